/*
 * Yields, in row order, the actions that EquipKinds lists for the item's type.
 */
namespace Vask.Rpg;

// The actions an item's type offers.
public abstract partial class HumanoidEquipConfig
{
    public IEnumerable<UnitActionTypes> GetAvailableActions()
    {
        // In an iterator this throw, as for a Spear, waits until enumeration starts; a Helmet's
        // empty list yields nothing.
        var actions = EquipKinds.Of(EquipType).Actions
            ?? throw new ArgumentOutOfRangeException(nameof(EquipType), EquipType, "This item type offers no action list.");
        foreach (var action in actions)
        {
            yield return action;
        }
    }
}
