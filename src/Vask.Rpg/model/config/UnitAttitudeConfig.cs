using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>A unit kind with its attitudes toward other kinds.</summary>
[ContentType]
public sealed class UnitAttitudeConfig : Asset
{
    /// <summary>The attitude toward any kind that has no row.</summary>
    public UnitAttitude? DefaultUnitAttitude;

    /// <summary>Rows searched in order; the first one for a kind wins.</summary>
    public List<AttitudeData> AttitudeData = [];

    /// <summary>The attitude toward <paramref name="otherUnit"/>: its first row, else the default.</summary>
    public UnitAttitude? Get(UnitAttitudeConfig? otherUnit)
    {
        foreach (var row in AttitudeData)
        {
            if (ReferenceEquals(row.Unit, otherUnit))
            {
                return row.Attitude;
            }
        }

        return DefaultUnitAttitude;
    }
}
