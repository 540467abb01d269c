using System.Numerics;
using Raylib_cs;
using Vask.Engine.Content;
using Mesh = Vask.Engine.Rendering.Mesh;

namespace Vask.Engine.Desktop.Rendering;

/// <summary>
/// Paints the sky behind the scene: a gradient from the fog colour at the horizon to the zenith,
/// the sun's disc and a few drifting clouds, on one triangle over the screen, where the opaque
/// surfaces left the depth clear.
/// </summary>
internal sealed class SkyPass : IDisposable
{
    private readonly ShaderProgram _program;
    private readonly int _invViewProj;
    private readonly int _cameraPos;
    private readonly int _horizon;
    private readonly int _toSun;
    private readonly int _sunColor;
    private readonly int _time;
    private GpuMesh? _screen;

    private SkyPass(ShaderProgram program)
    {
        _program = program;
        _invViewProj = program.Location("uInvViewProj");
        _cameraPos = program.Location("uCameraPos");
        _horizon = program.Location("uHorizon");
        _toSun = program.Location("uToSun");
        _sunColor = program.Location("uSunColor");
        _time = program.Location("uTime");
    }

    /// <summary>Loads the sky program; throws as <see cref="ShaderProgram.Load"/> does.</summary>
    public static SkyPass Load(AssetDatabase assets) => new(ShaderProgram.Load(assets, "Sky"));

    public void Draw(in Matrix4x4 viewProj, Vector3 eye, Vector3 horizon, Vector3 toSun, Vector3 sunColor, float time)
    {
        if (!Matrix4x4.Invert(viewProj, out var inverse))
        {
            return;
        }

        _screen ??= GpuMesh.Upload(new Mesh([new(-1, -1, 0), new(3, -1, 0), new(-1, 3, 0)], [0, 1, 2]) { Name = "Sky" });
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        _program.Use();
        ShaderProgram.SetMatrix(_invViewProj, inverse);
        ShaderProgram.Set(_cameraPos, eye);
        ShaderProgram.Set(_horizon, horizon);
        ShaderProgram.Set(_toSun, toSun);
        ShaderProgram.Set(_sunColor, sunColor);
        ShaderProgram.Set(_time, time);
        _screen.Draw();
        Rlgl.DisableVertexArray();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        _screen?.Dispose();
        _screen = null;
        _program.Dispose();
    }
}
