namespace Vask.Rpg;

/// <summary>An attitude toward one listed unit kind.</summary>
public sealed class AttitudeData
{
    public UnitAttitudeConfig Unit = null!;
    public UnitAttitude Attitude = null!;
}
