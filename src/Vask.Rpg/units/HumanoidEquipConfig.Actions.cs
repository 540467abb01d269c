namespace Vask.Rpg;

// The actions an item's type offers.
public abstract partial class HumanoidEquipConfig
{
    public IEnumerable<UnitActionTypes> GetAvailableActions()
    {
        UnitActionTypes[] actions = EquipType switch
        {
            EquipType.None => [UnitActionTypes.Punch, UnitActionTypes.Kick],
            EquipType.OneHand => [UnitActionTypes.SimpleAttackOneHand, UnitActionTypes.PowerAttackOneHand, UnitActionTypes.Kick, UnitActionTypes.BlockBySword],
            EquipType.TwoHand => [UnitActionTypes.SimpleAttackTwoHand, UnitActionTypes.PowerAttackTwoHand, UnitActionTypes.Kick, UnitActionTypes.BlockBySword],
            EquipType.Shield => [UnitActionTypes.BlockByShield],
            EquipType.Bow => [UnitActionTypes.SimpleAttackBow, UnitActionTypes.Punch],
            EquipType.CrossBow => [UnitActionTypes.SimpleAttackCrossbow, UnitActionTypes.Punch],
            EquipType.Helmet or EquipType.Cloth => [],
            _ => throw new ArgumentOutOfRangeException(nameof(EquipType), EquipType, "This item type offers no action list."),
        };
        foreach (var action in actions)
        {
            yield return action;
        }
    }
}
