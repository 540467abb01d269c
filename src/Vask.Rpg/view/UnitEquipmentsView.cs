using Vask.Engine.Content;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>
/// Places the models of the unit's weapons, shield, helmet and jewellery at the mount points of its
/// body: weapons in the hands while the stance uses them, sheathed otherwise; what is worn always
/// where it is worn. They are rebuilt on every change.
/// </summary>
[ContentType]
public sealed class UnitEquipmentsView : ObjectViewComponent
{
    private readonly List<WeaponView> spawnedViews = [];
    private UnitState? _unitState;

    public SceneNode? OneHand;
    public SceneNode? OneHandSheath;
    public SceneNode? TwoHand;
    public SceneNode? TwoHandSheath;
    public SceneNode? Bow;
    public SceneNode? BowSheath;
    public SceneNode? Crossbow;
    public SceneNode? CrossbowSheath;
    public SceneNode? Shield;
    public SceneNode? ShieldSheath;
    public SceneNode? Helmet;
    public SceneNode? Ring;
    public SceneNode? Bracelet;
    public SceneNode? Amulet;

    /// <summary>The models placed now.</summary>
    public IReadOnlyList<WeaponView> SpawnedViews => spawnedViews;

    public override void Init()
    {
        _unitState = (UnitState)ObjectView!.VisibleObjectState;
        _unitState.OnFightingStateChanged += OnEquipmentChanged;
        _unitState.OnEquipmentChanged += OnEquipmentChanged;
        OnEquipmentChanged();
    }

    public override void OnDispose()
    {
        if (_unitState is not null)
        {
            _unitState.OnFightingStateChanged -= OnEquipmentChanged;
            _unitState.OnEquipmentChanged -= OnEquipmentChanged;
            _unitState = null;
        }
    }

    public void OnEquipmentChanged()
    {
        if (_unitState is null)
        {
            return;
        }

        var scene = SceneObject.Scene;
        foreach (var view in spawnedViews)
        {
            scene.Destroy(view.SceneObject);
        }

        spawnedViews.Clear();
        foreach (var item in _unitState.CurrentEquipment)
        {
            if (item is not WeaponEquipConfig weapon || weapon.WeaponView is not { } template)
            {
                continue;
            }

            var mount = GetCurrentContainer(weapon.EquipType);
            if (mount is null)
            {
                continue;
            }

            var model = scene.Instantiate(template, mount, mount.Position, mount.Rotation);
            spawnedViews.Add(model.GetComponent<WeaponView>() ?? model.AddComponent<WeaponView>());
        }
    }

    /// <summary>The mount point of an equip type in the unit's current stance; null for kinds that are not shown.</summary>
    public SceneNode? GetCurrentContainer(EquipType equipType)
    {
        var kind = EquipKinds.Of(equipType);
        var inUse = kind.IsShownDrawnIn(_unitState?.FightingState ?? UnitFightingStates.Idle);
        return kind.Mount switch
        {
            EquipMount.OneHand => inUse ? OneHand : OneHandSheath,
            EquipMount.TwoHand => inUse ? TwoHand : TwoHandSheath,
            EquipMount.Shield => inUse ? Shield : ShieldSheath,
            EquipMount.Bow => inUse ? Bow : BowSheath,
            EquipMount.Crossbow => inUse ? Crossbow : CrossbowSheath,
            EquipMount.Helmet => Helmet,
            EquipMount.Ring => Ring,
            EquipMount.Bracelet => Bracelet,
            EquipMount.Amulet => Amulet,
            _ => null,
        };
    }
}
