/*
 * Selects which ReplayEntry fields ReplayPlayer uses: the tick's controls, the item name or the
 * hash.
 */
namespace Vask.Rpg;

public enum ReplayEntryKind
{
    Tick = 0,
    Equip = 1,
    Unequip = 2,
    Hash = 3,
}
