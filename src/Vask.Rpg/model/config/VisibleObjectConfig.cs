using System.Numerics;
using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>An authored kind of object that appears in the world.</summary>
public abstract class VisibleObjectConfig : EntityConfig
{
    /// <summary>The view instantiated for every object of this kind.</summary>
    public Template? View;

    /// <summary>Radius of the body when it stands in another unit's way.</summary>
    public float VisibleRadius = 0.5f;

    /// <summary>Offset, in the object's own axes, of the point others aim at; also marks its water balance.</summary>
    public Vector3 FocusPoint = new(0f, 1f, 0f);
}
