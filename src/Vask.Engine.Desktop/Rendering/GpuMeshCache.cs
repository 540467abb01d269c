using Vask.Engine.Rendering;
using Mesh = Vask.Engine.Rendering.Mesh;

namespace Vask.Engine.Desktop.Rendering;

/// <summary>
/// The uploaded copy of every mesh the scene draws: uploaded at first sight, uploaded again when
/// the mesh changed, freed after a while unused; the merged static batches are kept apart.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const int UnusedFrames = 600;

    private readonly Dictionary<Mesh, GpuMesh> _meshes = [];
    private readonly List<GpuMesh> _static = [];
    // Per batch, its coarse mesh and that uploaded, when it has one.
    private readonly List<(Mesh Mesh, GpuMesh Gpu)?> _staticCoarse = [];
    private readonly List<Mesh> _stale = [];
    private long _frame;

    /// <summary>Starts a frame: meshes used from now on count as used in it.</summary>
    public void BeginFrame(long frame) => _frame = frame;

    /// <summary>Replaces the uploaded static batches by those given.</summary>
    public void SetStatic(IReadOnlyList<StaticBatch> batches)
    {
        ReleaseStatic();
        for (var i = 0; i < batches.Count; i++)
        {
            _static.Add(GpuMesh.Upload(batches[i].Mesh));
            _staticCoarse.Add(batches[i].Coarse is { } coarse ? (coarse, GpuMesh.Upload(coarse)) : null);
        }
    }

    /// <summary>The uploaded mesh of every item, in the items' order.</summary>
    public void Resolve(ReadOnlySpan<DrawItem> items, List<GpuMesh> into)
    {
        into.Clear();
        for (var i = 0; i < items.Length; i++)
        {
            var item = items[i];
            into.Add(item.Batch < 0 ? Of(item.Mesh)
                : _staticCoarse[item.Batch] is { } coarse && ReferenceEquals(coarse.Mesh, item.Mesh) ? coarse.Gpu
                : _static[item.Batch]);
        }
    }

    public GpuMesh Of(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var g))
        {
            g = GpuMesh.Upload(mesh);
            _meshes[mesh] = g;
        }
        else
        {
            g.RefreshIfChanged();
        }

        g.LastUsedFrame = _frame;
        return g;
    }

    /// <summary>Frees uploaded meshes nobody drew for a while (views that went away).</summary>
    public void SweepUnused()
    {
        if (_frame % UnusedFrames != 0)
        {
            return;
        }

        _stale.Clear();
        foreach (var (mesh, g) in _meshes)
        {
            if (_frame - g.LastUsedFrame > UnusedFrames)
            {
                _stale.Add(mesh);
            }
        }

        foreach (var mesh in _stale)
        {
            _meshes[mesh].Dispose();
            _meshes.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values)
        {
            m.Dispose();
        }

        _meshes.Clear();
        ReleaseStatic();
    }

    private void ReleaseStatic()
    {
        foreach (var m in _static)
        {
            m.Dispose();
        }

        foreach (var c in _staticCoarse)
        {
            c?.Gpu.Dispose();
        }

        _static.Clear();
        _staticCoarse.Clear();
    }
}
