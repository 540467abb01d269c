namespace Vask.Rpg.Tests.Units;

/// <summary>The table of equipment kinds holds one row for every kind, and a value outside it has no rules.</summary>
public sealed class EquipKindsTests
{
    [Fact]
    public void Every_kind_has_its_own_row_and_an_unknown_value_has_none()
    {
        Assert.Equal(Enum.GetValues<EquipType>(), EquipKinds.All.Select(k => k.Type));
        foreach (var type in Enum.GetValues<EquipType>())
        {
            Assert.Equal(type, EquipKinds.Of(type).Type);
        }

        var unknown = EquipKinds.Of((EquipType)99);
        Assert.False(unknown.IsWeapon || unknown.IsActiveIn(UnitFightingStates.Melee) || ((EquipType)99).IsConflict((EquipType)99));
        Assert.Equal((UnitActionTypes.None, EquipMount.None), (unknown.SimpleAttack, unknown.Mount));
    }
}
