using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Mathematics;
using Vask.Engine.Scenes;

namespace Vask.Engine.Rendering;

/// <summary>
/// A view into the world from its node, looking along the node's forward axis. The main camera is
/// the enabled one tagged "MainCamera", or else the first enabled one. Screen points are pixels
/// from the top-left corner of the window, with the depth in metres along the camera's forward
/// axis as third component (negative behind the camera). They are taken from the picture on
/// screen: when the renderer shows a picture a frame after drawing it, from the pose it was drawn
/// from (<see cref="ShownPose"/>), so what is put over the world stays on what the player sees.
/// </summary>
[ContentType]
public sealed class Camera : SceneComponent
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClip = 0.2f;

    public float FarClip = 600f;

    public Color BackgroundColor = new(0.55f, 0.65f, 0.78f);

    /// <summary>The main camera of the running engine, or null.</summary>
    public static Camera? Main => EngineContext.HasCurrent ? RenderWorld.Of(EngineContext.Current).MainCamera : null;

    /// <summary>Size of the image in pixels; the renderer keeps it equal to the window's.</summary>
    public int PixelWidth { get; set; } = 1280;

    public int PixelHeight { get; set; } = 720;

    /// <summary>
    /// The pose the picture now on screen was drawn from, when the renderer shows each picture in
    /// the frame after it drew it; null when the screen shows the current pose. Set by the renderer
    /// (<see cref="SetShownPose"/>), never by content.
    /// </summary>
    public CameraPose? ShownPose { get; private set; }

    /// <summary>Says which pose the picture on screen was drawn from; null for the current one.</summary>
    public void SetShownPose(CameraPose? pose) => ShownPose = pose;

    /// <summary>The pose now, as a picture drawn this frame would take it.</summary>
    public CameraPose Pose => new(Node.Position, Node.Rotation, FieldOfView);

    public float Aspect => PixelHeight > 0 ? PixelWidth / (float)PixelHeight : 1f;

    /// <summary>World to camera space (row vectors): x right, y up, z forward.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Node.Rotation) * Matrix4x4.CreateTranslation(Node.Position);
            return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>Camera space to clip space (row vectors): w is the depth, clip z runs from -w at the near plane to w at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClip, FarClip);

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    public Frustum Frustum => Frustum.FromViewProjection(ViewProjectionMatrix);

    /// <summary>Left-handed perspective for row vectors with OpenGL's clip depth.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovDegrees * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>Pixels from the top-left corner and the depth along the forward axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, (1f - v.Y) * PixelHeight, v.Z);
    }

    /// <summary>0..1 across the view from the bottom-left corner, and the depth along the forward axis.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var pose = ShownPose ?? Pose;
        var local = Vector3.Transform(world - pose.Position, Quaternion.Inverse(pose.Rotation));
        var depth = local.Z;
        var w = MathF.Abs(depth) < 1e-6f ? (depth < 0 ? -1e-6f : 1e-6f) : depth;
        var f = 1f / MathF.Tan(pose.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var ndcX = local.X * f / Aspect / w;
        var ndcY = local.Y * f / w;
        return new Vector3((ndcX + 1f) * 0.5f, (ndcY + 1f) * 0.5f, depth);
    }

    /// <summary>The ray from the camera through a screen point (pixels from the top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var pose = ShownPose ?? Pose;
        var f = 1f / MathF.Tan(pose.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var ndcX = screen.X / PixelWidth * 2f - 1f;
        var ndcY = 1f - screen.Y / PixelHeight * 2f;
        var local = new Vector3(ndcX * Aspect / f, ndcY / f, 1f);
        return new Ray(pose.Position, Vector3.Normalize(Vector3.Transform(local, pose.Rotation)));
    }

    protected override void OnEnable() => RenderWorld.Of(SceneObject.Scene.Context).Add(this);

    protected override void OnDisable() => RenderWorld.Of(SceneObject.Scene.Context).Remove(this);
}
