using System.Numerics;

namespace Vask.Rpg;

/// <summary>
/// One arrow in flight, owned by the controller of the unit that shot it. Once its flight has
/// ended and its last event has been raised, the controller shoots the same object again: keep
/// nothing of it past that event.
/// </summary>
public sealed class ArrowData
{
    public Vector3 Position;

    /// <summary>Direction of flight; its length stays that of the look vector it started as.</summary>
    public Vector3 VelocityVector;

    /// <summary>The arrow expires once farther than this from its shooter.</summary>
    public float Dist;

    /// <summary>The damage it carries, made when it was released.</summary>
    public Hit Hit = null!;

    /// <summary>The shell shot: its speed, gravity coefficient and extra hit reach.</summary>
    public WeaponEquipConfig Config = null!;
}
