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

    protected override void OnEnable() => RenderWorld.Of(SceneObject.Scene.Context).Add(this);

    protected override void OnDisable() => RenderWorld.Of(SceneObject.Scene.Context).Remove(this);
}
