using System.Numerics;
using Raylib_cs;
using Vask.Engine.Content;
using Vask.Engine.Rendering;
using Color = Vask.Engine.Mathematics.Color;
using Material = Vask.Engine.Rendering.Material;

namespace Vask.Engine.Desktop.Rendering;

/// <summary>
/// Draws lit surfaces with our own programs: ambient, sun, point lights, fog and the sun's shadow
/// map. It switches program, material and texture only when an item needs another.
/// </summary>
internal sealed class LitPass : IDisposable
{
    private readonly AssetDatabase _assets;
    private readonly LitVariant?[] _variants = new LitVariant?[LitVariant.Count];
    private readonly TextureCache _textures;
    private RenderQueue? _queue;
    private FrameUniforms _frame;
    private long _frameNumber;
    private LitVariant? _active;
    private uint _boundTexture;
    private bool _cullingOn;
    private int _flushEvery;
    private int _sinceFlush;

    private LitPass(AssetDatabase assets, LitVariant first)
    {
        _assets = assets;
        _variants[0] = first;
        _textures = new TextureCache(assets);
    }

    /// <summary>The texture lit programs sample where there is no shadow map.</summary>
    public uint White => _textures.White.Id;

    /// <summary>Loads the plain lit program; throws as <see cref="ShaderProgram.Load"/> does.</summary>
    public static LitPass Load(AssetDatabase assets) => new(assets, new LitVariant(assets, 0));

    /// <summary>
    /// Starts the frame's drawing with its scene values, the point lights gathered in the queue
    /// and the shadow texture; back faces are culled from here on. Every <paramref name="flushEvery"/>
    /// draws (0 never) the GL is handed what was drawn so far.
    /// </summary>
    public void Begin(long frameNumber, in FrameUniforms frame, RenderQueue queue, uint shadowTexture, int flushEvery = 0)
    {
        _flushEvery = flushEvery;
        _sinceFlush = 0;
        _frameNumber = frameNumber;
        _frame = frame;
        _queue = queue;
        _cullingOn = true;
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(shadowTexture);
        Rlgl.ActiveTextureSlot(0);
        _active = null;
        _boundTexture = 0;
    }

    /// <summary>Takes the lit programs up again after another program was drawn with; culling is back on.</summary>
    public void Resume()
    {
        _active = null;
        _cullingOn = true;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    /// <summary>Draws the items, each with its uploaded mesh.</summary>
    public void Draw(ReadOnlySpan<DrawItem> items, List<GpuMesh> meshes, BonePalette bones, RenderStats stats)
    {
        for (var i = 0; i < items.Length; i++)
        {
            Draw(items[i], meshes[i], bones, stats);
            if (_flushEvery > 0 && ++_sinceFlush == _flushEvery)
            {
                _sinceFlush = 0;
                GlExtras.Flush();
            }
        }
    }

    public void Dispose()
    {
        for (var i = 0; i < _variants.Length; i++)
        {
            _variants[i]?.Dispose();
            _variants[i] = null;
        }

        _textures.Dispose();
    }

    private void Draw(in DrawItem item, GpuMesh mesh, BonePalette bones, RenderStats stats)
    {
        var m = item.Material;
        var lights = item.PointLights & ((1 << _frame.PointCount) - 1);
        var v = Activate(m, item.Skin is not null, BitOperations.PopCount((uint)lights));
        var loc = v.Loc;
        if (!ReferenceEquals(m, v.BoundMaterial))
        {
            v.BoundMaterial = m;
            var c = m.EffectiveColor;
            ShaderProgram.Set(loc.Color, new Vector4(c.R, c.G, c.B, c.A));
            ShaderProgram.Set(loc.Emission, Rgb(m.Emission));
            ShaderProgram.Set(loc.Gloss, m.Glossiness);
            ShaderProgram.Set(loc.Unlit, m.Unlit ? 1f : 0f);
            ShaderProgram.Set(loc.DoubleSided, m.DoubleSided ? 1f : 0f);
            if (m.Ground is { } g && (v.Flags & LitVariant.Ground) != 0)
            {
                SetGround(loc, g);
            }
        }

        if ((v.Flags & (LitVariant.Texture | LitVariant.Ground)) != 0)
        {
            var texture = (v.Flags & LitVariant.Ground) != 0 ? _textures.GroundNoise : _textures.Get(m.Texture);
            if (texture != _boundTexture)
            {
                Rlgl.EnableTexture(texture);
                _boundTexture = texture;
            }
        }

        SetCulling(!m.DoubleSided);
        if (LitVariant.PointLightsOf(v.Flags) > 0)
        {
            SetPointLights(v, lights);
        }

        ShaderProgram.Set(loc.ReceiveShadows, item.ReceiveShadows ? 1f : 0f);
        ShaderProgram.Set(loc.LightFactor, item.Light);
        ShaderProgram.Set(loc.Fade, item.Fade.ToShader());
        if (item.Skin is not null)
        {
            bones.Upload(loc.Bones, item.Skin);
        }
        else
        {
            ShaderProgram.SetMatrix(loc.Model, item.Model);
            ShaderProgram.SetMatrix(loc.NormalMatrix, item.Normal);
        }

        if (mesh.Draw())
        {
            stats.DrawCalls++;
            stats.Triangles += mesh.TriangleCount;
        }
    }

    /// <summary>Switches to the variant a material needs, giving it this frame's scene values once.</summary>
    private LitVariant Activate(Material m, bool skinned, int pointLights)
    {
        var flags = LitVariant.FlagsFor(m, _frame.Shadows, skinned, _frame.Ground, _frame.SharpShadows, pointLights);
        var v = _variants[flags] ??= new LitVariant(_assets, flags);
        if (v != _active)
        {
            v.Program.Use();
            _active = v;
        }

        if (v.SceneFrame == _frameNumber)
        {
            return v;
        }

        v.SceneFrame = _frameNumber;
        v.BoundMaterial = null;
        var f = _frame;
        var loc = v.Loc;
        ShaderProgram.SetMatrix(loc.ViewProj, f.ViewProj);
        ShaderProgram.Set(loc.CameraPos, f.Eye);
        ShaderProgram.Set(loc.AmbientSky, f.AmbientSky);
        ShaderProgram.Set(loc.AmbientGround, f.AmbientGround);
        ShaderProgram.Set(loc.ToSun, f.ToSun);
        ShaderProgram.Set(loc.SunColor, f.SunColor);
        v.BoundPointLights = -1;
        ShaderProgram.Set(loc.Fog, f.Fog);
        ShaderProgram.Set(loc.FogRange, f.FogRange);
        ShaderProgram.Set(loc.ShadowParams, f.ShadowParams);
        ShaderProgram.SetMatrix(loc.ShadowViewProj, f.ShadowViewProj);
        ShaderProgram.Set(loc.Time, f.Time);
        ShaderProgram.Set(loc.Texture, 0);
        ShaderProgram.Set(loc.Noise, 0);
        ShaderProgram.Set(loc.ShadowMap, 1);
        return v;
    }

    /// <summary>
    /// Hands the program the point lights of <paramref name="mask"/> (a bit each), the only ones
    /// that reach the item, and dark ones for the rest of its rounds: they add nothing.
    /// </summary>
    private void SetPointLights(LitVariant v, int mask)
    {
        if (mask == v.BoundPointLights)
        {
            return;
        }

        v.BoundPointLights = mask;
        var positions = _queue!.PointPositions;
        var colors = _queue.PointColors;
        var rounds = LitVariant.PointLightsOf(v.Flags);
        Span<Vector4> pos = stackalloc Vector4[RenderQueue.MaxPointLights];
        Span<Vector3> color = stackalloc Vector3[RenderQueue.MaxPointLights];
        pos.Fill(new Vector4(0f, 0f, 0f, 1f));
        color.Clear();
        var count = 0;
        for (var k = 0; k < positions.Length && count < rounds; k++)
        {
            if ((mask & (1 << k)) != 0)
            {
                (pos[count], color[count]) = (positions[k], colors[k]);
                count++;
            }
        }

        var loc = v.Loc;
        ShaderProgram.Set(loc.PointPos, pos, rounds);
        ShaderProgram.Set(loc.PointColor, color, rounds);
    }

    private static void SetGround(in LitLocations loc, GroundLook g)
    {
        ShaderProgram.Set(loc.GroundRock, Rgb(g.Rock));
        ShaderProgram.Set(loc.GroundEarth, Rgb(g.Earth));
        ShaderProgram.Set(loc.GroundFoam, Rgb(g.Foam));
        ShaderProgram.Set(loc.GroundDeep, Rgb(g.Deep));
        ShaderProgram.Set(loc.GroundWater, new Vector4(g.WaterLevel, 1f / MathF.Max(g.DeepDepth, 0.01f), 1f / MathF.Max(g.WetHeight, 0.01f), 1f / MathF.Max(g.GrainSize, 0.01f)));
    }

    private void SetCulling(bool on)
    {
        if (on == _cullingOn)
        {
            return;
        }

        _cullingOn = on;
        if (on)
        {
            Rlgl.EnableBackfaceCulling();
        }
        else
        {
            Rlgl.DisableBackfaceCulling();
        }
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
