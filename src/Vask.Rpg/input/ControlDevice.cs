namespace Vask.Rpg;

/// <summary>The kind of device input a binding names.</summary>
public enum ControlDevice
{
    None = 0,
    Key = 1,
    Mouse = 2,
    PadButton = 3,
    PadTrigger = 4,
}
