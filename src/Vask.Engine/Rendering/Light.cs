using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Mathematics;
using Vask.Engine.Scenes;

namespace Vask.Engine.Rendering;

/// <summary>A light: a directional sun shining along its node's forward axis, or a point light with a range.</summary>
[ContentType]
public sealed class Light : SceneComponent
{
    public LightType Type = LightType.Directional;

    public Color Color = Color.White;

    public float Intensity = 1f;

    /// <summary>Distance at which a point light has faded out.</summary>
    public float Range = 10f;

    /// <summary>Whether a directional light casts shadows.</summary>
    public bool Shadows = true;

    /// <summary>The direction the light travels (the node's forward axis).</summary>
    public Vector3 Direction => Node.Forward;

    /// <summary>How high a directional light stands above the horizon, in radians (below 0 under it).</summary>
    public float Elevation => ElevationOf(Direction);

    public static float ElevationOf(Vector3 direction)
    {
        var length = direction.Length();
        return length > 1e-6f ? MathF.Asin(Math.Clamp(-direction.Y / length, -1f, 1f)) : MathF.PI / 2f;
    }

    protected override void OnEnable() => RenderWorld.Of(SceneObject.Scene.Context).Add(this);

    protected override void OnDisable() => RenderWorld.Of(SceneObject.Scene.Context).Remove(this);
}
