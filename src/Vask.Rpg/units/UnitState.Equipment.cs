namespace Vask.Rpg;

// Equipment: what is equipped, what displaces what, and what is active in the current stance.
public sealed partial class UnitState
{
    private readonly List<HumanoidEquipConfig> _shellChain = [];

    public IReadOnlyList<HumanoidEquipConfig> CurrentEquipment => _equipment;

    public bool IsEquipped(HumanoidEquipConfig equip) => _equipment.Contains(equip);

    /// <summary>
    /// Equips an item the unit holds while weapons are away: items it displaces leave, it goes last,
    /// and the shells it uses that the unit holds come with it.
    /// </summary>
    public bool TryEquip(HumanoidEquipConfig humanoidEquipConfig, bool invokeEvent)
    {
        if (GetCount(humanoidEquipConfig) < 1 || _fightingState != UnitFightingStates.Idle)
        {
            return false;
        }

        var type = humanoidEquipConfig.EquipType;
        _equipment.RemoveAll(equipped => equipped.EquipType.IsConflict(type));
        _equipment.Add(humanoidEquipConfig);
        AutoEquipShells(humanoidEquipConfig);
        if (invokeEvent)
        {
            OnEquipmentChanged?.Invoke();
        }

        return true;
    }

    public bool TryUnEquip(HumanoidEquipConfig humanoidEquipConfig)
    {
        if (_fightingState != UnitFightingStates.Idle || !_equipment.Remove(humanoidEquipConfig))
        {
            return false;
        }

        OnEquipmentChanged?.Invoke();
        return true;
    }

    /// <summary>The equipped items active in the current stance, read as the caller walks.</summary>
    public IEnumerable<HumanoidEquipConfig> GetActiveEquipment()
    {
        for (var i = 0; i < _equipment.Count; i++)
        {
            if (IsActive(_equipment[i]))
            {
                yield return _equipment[i];
            }
        }
    }

    public IEnumerable<UnitParameterModifier> GetActiveModifiers()
    {
        foreach (var item in GetActiveEquipment())
        {
            if (item.Modifiers is null)
            {
                continue;
            }

            foreach (var modifier in item.Modifiers)
            {
                yield return modifier;
            }
        }
    }

    /// <summary>Clothes and helmets always; one- and two-handed weapons and shields in melee; bows and crossbows in range.</summary>
    private bool IsActive(HumanoidEquipConfig item) => EquipKinds.Of(item.EquipType).IsActiveIn(_fightingState);

    private void AutoEquipShells(HumanoidEquipConfig item)
    {
        var shells = item.CompatibleShells;
        if (shells is null)
        {
            return;
        }

        // Shells that list shells in a loop would equip each other forever: each comes in once per chain.
        _shellChain.Add(item);
        for (var i = 0; i < shells.Length; i++)
        {
            if (shells[i] is not null && !_shellChain.Contains(shells[i]))
            {
                TryEquip(shells[i], false);
            }
        }

        _shellChain.Remove(item);
    }
}
