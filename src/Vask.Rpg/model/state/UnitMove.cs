using System.Numerics;

namespace Vask.Rpg;

/// <summary>A timed local move; declared for authored data, nothing reads it yet.</summary>
public sealed class UnitMove
{
    public float StartTime;
    public float EndTime;
    public Vector3 LocalVelocity;
}
