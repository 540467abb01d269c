namespace Vask.Rpg;

/// <summary>The mode of the user interface while a world runs; each mode but None has a screen of its name.</summary>
public enum WorldUIModes
{
    None = 0,
    PlayerController = 1,
    Inventory = 2,
    Death = 3,
    Pause = 4,
    Settings = 5,
    Dialog = 6,
}
