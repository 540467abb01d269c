namespace Vask.Engine.Rendering;

/// <summary>
/// What there is to draw in one engine: the enabled renderers, lights and cameras. Components
/// enter on enable and leave on disable, so the renderer never walks the scene.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<MeshRenderer> _dynamic = [];
    private readonly List<MeshRenderer> _static = [];
    private readonly List<Light> _lights = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<SkinnedModel> _models = [];

    public IReadOnlyList<MeshRenderer> DynamicRenderers => _dynamic;

    /// <summary>Renderers merged into static batches.</summary>
    public IReadOnlyList<MeshRenderer> StaticRenderers => _static;

    public IReadOnlyList<Light> Lights => _lights;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<SkinnedModel> Models => _models;

    /// <summary>Bumped when the set of static renderers changes, so batches are rebuilt.</summary>
    public int StaticVersion { get; private set; }

    public Material DefaultMaterial { get; } = new() { Name = "Default" };

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.SceneObject.Tag == Camera.MainCameraTag)
                {
                    return c;
                }
            }

            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>The brightest enabled directional light, or null.</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            foreach (var l in _lights)
            {
                if (l.Type == LightType.Directional && (best is null || l.Intensity > best.Intensity))
                {
                    best = l;
                }
            }

            return best;
        }
    }

    public static RenderWorld Of(EngineContext context) => ContextService.Get<RenderWorld>(context);

    /// <summary>
    /// Appends the dynamic renderers drawn on their own whose world box meets the frustum, and
    /// returns how many were tested.
    /// </summary>
    public int CollectVisible(in Frustum frustum, List<MeshRenderer> results)
    {
        var tested = 0;
        foreach (var r in _dynamic)
        {
            if (r.Absorbed || r.Mesh is null)
            {
                continue;
            }

            tested++;
            if (frustum.Intersects(r.WorldBounds))
            {
                results.Add(r);
            }
        }

        return tested;
    }

    internal void Add(MeshRenderer r)
    {
        if (r.Static)
        {
            _static.Add(r);
            StaticVersion++;
        }
        else
        {
            _dynamic.Add(r);
        }
    }

    internal void Remove(MeshRenderer r)
    {
        if (_static.Remove(r))
        {
            StaticVersion++;
        }
        else
        {
            _dynamic.Remove(r);
        }
    }

    internal void Add(Light l) => _lights.Add(l);

    internal void Remove(Light l) => _lights.Remove(l);

    internal void Add(SkinnedModel m) => _models.Add(m);

    internal void Remove(SkinnedModel m) => _models.Remove(m);

    internal void Add(Camera c) => _cameras.Add(c);

    internal void Remove(Camera c) => _cameras.Remove(c);
}
