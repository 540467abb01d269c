using System.Numerics;

namespace Vask.Rpg;

/// <summary>
/// Every object of a world: an id, a pose, a velocity and the authored kind it is. Plain state;
/// controllers move it and views show it.
/// </summary>
public abstract class VisibleObjectState : IPositionGetter
{
    private Vector3 _position;

    /// <summary>World orientation; the object's own axes are x right, y up, z forward.</summary>
    public Quaternion Rotation;

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Stores the pose without reporting it: the world files new objects when they are added.</summary>
    protected VisibleObjectState(int id, Vector3 position, Quaternion rotation)
    {
        Id = id;
        _position = position;
        Rotation = rotation;
    }

    /// <summary>The object's id in its world; fixed for life.</summary>
    public int Id { get; }

    /// <summary>World position; every write is reported, also one that keeps the value.</summary>
    public Vector3 Position
    {
        get => _position;
        set
        {
            _position = value;
            OnPositionUpdated();
        }
    }

    /// <summary>Whether the object counts as gone for its spawn region.</summary>
    public abstract bool NeedRespawn { get; }

    /// <summary>The authored record of the object's kind.</summary>
    public abstract VisibleObjectConfig VisibleObjectConfig { get; }

    public Vector3 ForwardAxis => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 RightAxis => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 UpAxis => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Turns the object by the shortest rotation that carries its up axis onto
    /// <paramref name="upAxis"/>; the velocity turns with it, the position stays.
    /// </summary>
    public void SetUpAxis(Vector3 upAxis)
    {
        var q = FromToRotation(UpAxis, upAxis);
        if (q.IsIdentity)
        {
            return;
        }

        Rotation = Quaternion.Normalize(q * Rotation);
        Velocity = Vector3.Transform(Velocity, q);
    }

    /// <summary>The point others aim at and look at: the kind's focus offset in the object's own axes.</summary>
    public Vector3 GetFocusPoint() => Position + Vector3.Transform(VisibleObjectConfig.FocusPoint, Rotation);

    /// <summary>The focus offset taken in world axes, whatever the object's rotation.</summary>
    public Vector3 GetWaterBalancePoint() => Position + VisibleObjectConfig.FocusPoint;

    public Vector3 GetWaterSurfaceOffset() => -VisibleObjectConfig.FocusPoint;

    public override string ToString() => $"{GetType().Name} #{Id}";

    /// <summary>Called after every write of <see cref="Position"/>; files the object in the world's sector caches.</summary>
    protected virtual void OnPositionUpdated()
        => Logic.WorldController.PositionsCash?.OnPositionUpdated(this);

    private static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        var dot = Vector3.Dot(a, b);
        if (!float.IsFinite(dot) || dot >= 1f - 1e-7f)
        {
            return Quaternion.Identity;
        }

        if (dot <= -1f + 1e-6f)
        {
            // Opposite directions: any axis across them serves; prefer turning about forward.
            var axis = Vector3.Cross(a, Vector3.UnitZ);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(a, Vector3.UnitX);
            }

            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }
}
