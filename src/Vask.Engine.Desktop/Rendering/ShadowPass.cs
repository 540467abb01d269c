using System.Numerics;
using Raylib_cs;
using Vask.Engine.Content;
using Vask.Engine.Diagnostics;
using Vask.Engine.Rendering;

namespace Vask.Engine.Desktop.Rendering;

/// <summary>
/// Draws the depth map of the sun: the queue's shadow casters inside the sun's view, both faces,
/// skinned ones posed by their bones.
/// </summary>
internal sealed class ShadowPass : IDisposable
{
    private readonly ShaderProgram _depth;
    private readonly ShaderProgram _depthSkinned;
    private readonly int _depthModel;
    private readonly int _depthViewProj;
    private readonly int _depthSkinnedViewProj;
    private readonly int _depthSkinnedBones;
    private readonly List<GpuMesh> _casterMeshes = [];
    private ShadowMap? _map;
    private bool _warned;

    private ShadowPass(ShaderProgram depth, ShaderProgram depthSkinned)
    {
        _depth = depth;
        _depthSkinned = depthSkinned;
        _depthModel = depth.Location("uModel");
        _depthViewProj = depth.Location("uViewProj");
        _depthSkinnedViewProj = depthSkinned.Location("uViewProj");
        _depthSkinnedBones = depthSkinned.Location("uBones");
    }

    /// <summary>The depth texture of the last map made; none before the first or when none could be made.</summary>
    public ShadowMap? Map => _map;

    /// <summary>A few centimetres of bias, in the map's depth units, for the last map drawn.</summary>
    public float DepthBias { get; private set; }

    /// <summary>Loads the depth programs; throws as <see cref="ShaderProgram.Load"/> does.</summary>
    public static ShadowPass Load(AssetDatabase assets)
    {
        var depth = ShaderProgram.Load(assets, "Shadow", "#define SKINNED 0\n");
        try
        {
            return new ShadowPass(depth, ShaderProgram.Load(assets, "Shadow", "#define SKINNED 1\n"));
        }
        catch
        {
            depth.Dispose();
            throw;
        }
    }

    /// <summary>Draws the map for the camera's view; false (said once) when no map could be made.</summary>
    public bool Draw(RenderQueue queue, GpuMeshCache meshes, BonePalette bones, RenderWorld world, Camera camera, Light sun,
        RenderSettings settings, RenderStats stats, out Matrix4x4 lightViewProj, out float normalOffset)
    {
        var size = Math.Clamp(settings.ShadowMapSize, 128, 4096);
        if (_map is null || _map.Size != size)
        {
            _map?.Dispose();
            _map = ShadowMap.Create(size);
        }

        lightViewProj = Matrix4x4.Identity;
        normalOffset = 0f;
        if (_map is null)
        {
            if (!_warned)
            {
                _warned = true;
                Log.Warning("The sun's shadow map could not be made; shadows are off.");
            }

            return false;
        }

        lightViewProj = ShadowFit.LightViewProjection(camera, sun.Direction, settings.ShadowDistance, size, out var texel);
        normalOffset = texel * 1.5f;
        DepthBias = 0.04f / (texel * size + ShadowFit.CasterReach);
        queue.CollectCasters(world, Frustum.FromViewProjection(lightViewProj));
        meshes.Resolve(queue.Casters, _casterMeshes);

        Rlgl.EnableFramebuffer(_map.Framebuffer);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Both faces: thin sheets (terrain, planes) must cast too; the normal offset keeps acne away.
        Rlgl.DisableBackfaceCulling();
        _depthSkinned.Use();
        ShaderProgram.SetMatrix(_depthSkinnedViewProj, lightViewProj);
        _depth.Use();
        ShaderProgram.SetMatrix(_depthViewProj, lightViewProj);
        var skinnedOn = false;
        var casters = queue.Casters;
        for (var i = 0; i < casters.Length; i++)
        {
            ref readonly var c = ref casters[i];
            if ((c.Skin is not null) != skinnedOn)
            {
                skinnedOn = !skinnedOn;
                (skinnedOn ? _depthSkinned : _depth).Use();
            }

            if (c.Skin is not null)
            {
                bones.Upload(_depthSkinnedBones, c.Skin);
            }
            else
            {
                ShaderProgram.SetMatrix(_depthModel, c.Model);
            }

            var mesh = _casterMeshes[i];
            if (mesh.Draw())
            {
                stats.ShadowDrawCalls++;
                stats.ShadowTriangles += mesh.TriangleCount;
            }
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableFramebuffer();
        return true;
    }

    public void Dispose()
    {
        _map?.Dispose();
        _map = null;
        _depth.Dispose();
        _depthSkinned.Dispose();
    }
}
