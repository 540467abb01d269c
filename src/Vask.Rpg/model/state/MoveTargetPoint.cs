using System.Numerics;

namespace Vask.Rpg;

/// <summary>A point of an action's path, reached at a time in seconds from its start.</summary>
public struct MoveTargetPoint
{
    public float Time;
    public Vector3 Position;

    public MoveTargetPoint(float time, Vector3 position)
    {
        Time = time;
        Position = position;
    }

    public override readonly string ToString() => $"{Time}s {Position}";
}
