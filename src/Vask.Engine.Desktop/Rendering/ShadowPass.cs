using System.Numerics;
using Raylib_cs;
using Vask.Engine.Content;
using Vask.Engine.Diagnostics;
using Vask.Engine.Rendering;

namespace Vask.Engine.Desktop.Rendering;

/// <summary>
/// Draws the depth map of the sun: the queue's shadow casters inside the sun's view, both faces,
/// skinned ones posed by their bones. Still casters can be kept in a map of their own, drawn again
/// only when the sun or the covered area moves (see <see cref="ShadowCache"/>).
/// </summary>
internal sealed class ShadowPass : IDisposable
{
    private readonly ShaderProgram _depth;
    private readonly DepthCopy _copy;
    private readonly ShaderProgram _depthSkinned;
    private readonly int _depthModel;
    private readonly int _depthViewProj;
    private readonly int _depthSkinnedViewProj;
    private readonly int _depthSkinnedBones;
    private readonly List<GpuMesh> _casterMeshes = [];
    private ShadowMap? _map;
    private ShadowMap? _still;
    // The maps the cached state was made for: a map made anew is drawn or copied whole.
    private ShadowMap? _stillFor;
    private ShadowMap? _mapFor;
    // Where the frame's map differs from the still one.
    private TexelRect _dirty;
    private bool _warned;

    private ShadowPass(ShaderProgram depth, ShaderProgram depthSkinned, DepthCopy copy)
    {
        _copy = copy;
        _depth = depth;
        _depthSkinned = depthSkinned;
        _depthModel = depth.Location("uModel");
        _depthViewProj = depth.Location("uViewProj");
        _depthSkinnedViewProj = depthSkinned.Location("uViewProj");
        _depthSkinnedBones = depthSkinned.Location("uBones");
    }

    /// <summary>The depth texture of the last map made; none before the first or when none could be made.</summary>
    public ShadowMap? Map => _map;

    /// <summary>Where the map of still casters lies and when it is drawn again.</summary>
    public ShadowCache Cache { get; } = new();

    /// <summary>A few centimetres of bias, in the map's depth units, for the last map drawn.</summary>
    public float DepthBias { get; private set; }

    /// <summary>Loads the depth programs; throws as <see cref="ShaderProgram.Load"/> does.</summary>
    public static ShadowPass Load(AssetDatabase assets)
    {
        var depth = ShaderProgram.Load(assets, "Shadow", "#define SKINNED 0\n");
        ShaderProgram? skinned = null;
        try
        {
            skinned = ShaderProgram.Load(assets, "Shadow", "#define SKINNED 1\n");
            return new ShadowPass(depth, skinned, DepthCopy.Load(assets));
        }
        catch
        {
            depth.Dispose();
            skinned?.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Draws the map for the camera's view; false (said once) when no map could be made. With
    /// <paramref name="cached"/> the still casters are drawn only when <see cref="Cache"/> says so,
    /// into a map of their own that is copied each frame before the moving casters go over it.
    /// With <paramref name="leaveOutGentleGround"/> ground too gentle to shadow itself under this sun casts nothing.
    /// Without <paramref name="movingCasters"/> only the still casters are drawn, and the cached map is sampled as it is.
    /// </summary>
    public bool Draw(RenderQueue queue, GpuMeshCache meshes, BonePalette bones, RenderWorld world, Camera camera, Light sun,
        int size, float distance, bool cached, RenderStats stats, out Matrix4x4 lightViewProj, out float normalOffset,
        bool leaveOutGentleGround = false, bool movingCasters = true)
    {
        float? sunElevation = leaveOutGentleGround ? sun.Elevation : null;
        lightViewProj = Matrix4x4.Identity;
        normalOffset = 0f;
        var overCopy = cached && movingCasters;
        if (!EnsureMap(ref _map, size, compare: true) || (overCopy && !EnsureMap(ref _still, size, compare: false)))
        {
            if (!_warned)
            {
                _warned = true;
                Log.Warning("The sun's shadow map could not be made; shadows are off.");
            }

            return false;
        }

        float texel;
        var casterVersion = HashCode.Combine(world.StaticVersion, queue.StaticBatched, leaveOutGentleGround, movingCasters);
        if (cached && !movingCasters)
        {
            // The still casters straight into the frame's map, kept until the sun or the covered area moves.
            if (Cache.Update(camera, sun.Direction, distance, size, casterVersion) || _mapFor != _map)
            {
                queue.CollectCasters(world, Frustum.FromViewProjection(Cache.LightViewProjection), still: true, moving: false, sunElevation);
                DrawCasters(queue, meshes, bones, _map!, Cache.LightViewProjection, stats, clear: true);
                stats.ShadowRedraws++;
                _mapFor = _map;
                _stillFor = null;
            }

            lightViewProj = Cache.LightViewProjection;
            texel = Cache.TexelSize;
        }
        else if (cached)
        {
            if (Cache.Update(camera, sun.Direction, distance, size, casterVersion) || _stillFor != _still)
            {
                lightViewProj = Cache.LightViewProjection;
                queue.CollectCasters(world, Frustum.FromViewProjection(lightViewProj), still: true, moving: false, sunElevation);
                DrawCasters(queue, meshes, bones, _still!, lightViewProj, stats, clear: true);
                stats.ShadowRedraws++;
                _stillFor = _still;
                _dirty = TexelRect.Full(size);
            }

            lightViewProj = Cache.LightViewProjection;
            texel = Cache.TexelSize;

            // Cull the moving casters by the view's own fit, narrower than the covered area.
            var view = ShadowFit.LightViewProjection(camera, sun.Direction, distance, size, out _);
            queue.CollectCasters(world, Frustum.FromViewProjection(view), still: false, moving: true);
            var moving = TexelRect.Covering(queue.MovingCasterBounds, lightViewProj, size);

            // The frame's map is the still one where last frame's moving casters were and where
            // this frame's go; copying only there keeps the copy small (memory is what software GL
            // pays for most). A new frame map is copied whole.
            if (_mapFor != _map)
            {
                _mapFor = _map;
                _dirty = TexelRect.Full(size);
            }

            _copy.Copy(_still!, _map!, _dirty.Union(moving));
            _dirty = moving;
            DrawCasters(queue, meshes, bones, _map!, lightViewProj, stats, clear: false);
        }
        else
        {
            Cache.Invalidate();
            _mapFor = null;
            lightViewProj = ShadowFit.LightViewProjection(camera, sun.Direction, distance, size, out texel);
            queue.CollectCasters(world, Frustum.FromViewProjection(lightViewProj), moving: movingCasters, sunElevation: sunElevation);
            DrawCasters(queue, meshes, bones, _map!, lightViewProj, stats, clear: true);
        }

        normalOffset = texel * 1.5f;
        DepthBias = 0.04f / (texel * size + ShadowFit.CasterReach);
        return true;
    }

    public void Dispose()
    {
        _map?.Dispose();
        _map = null;
        _still?.Dispose();
        _still = null;
        _depth.Dispose();
        _depthSkinned.Dispose();
        _copy.Dispose();
    }

    private static bool EnsureMap(ref ShadowMap? map, int size, bool compare)
    {
        if (map is null || map.Size != size)
        {
            map?.Dispose();
            map = ShadowMap.Create(size, compare);
        }

        return map is not null;
    }

    private void DrawCasters(RenderQueue queue, GpuMeshCache meshes, BonePalette bones, ShadowMap target, in Matrix4x4 lightViewProj,
        RenderStats stats, bool clear)
    {
        meshes.Resolve(queue.Casters, _casterMeshes);
        Rlgl.EnableFramebuffer(target.Framebuffer);
        Rlgl.Viewport(0, 0, target.Size, target.Size);
        if (clear)
        {
            Rlgl.ClearScreenBuffers();
        }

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
    }
}
