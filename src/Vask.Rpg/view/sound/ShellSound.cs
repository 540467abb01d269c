namespace Vask.Rpg;

/// <summary>How one kind of shot sounds: its release, its flight and what it strikes.</summary>
public sealed class ShellSound
{
    public WeaponEquipConfig? Shell;

    public string Release = "";

    /// <summary>A sound that follows the shot while it flies; empty for none.</summary>
    public string Flight = "";

    public string HitBody = "";

    /// <summary>Played for any surface instead of the surface table; empty to use the table.</summary>
    public string HitSurface = "";
}
