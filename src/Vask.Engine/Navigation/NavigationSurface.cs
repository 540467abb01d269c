using Vask.Engine.Content;
using Vask.Engine.Diagnostics;
using Vask.Engine.Physics;
using Vask.Engine.Scenes;

namespace Vask.Engine.Navigation;

/// <summary>
/// The navigation data of a world: the faces of the colliders under this object on the walkable
/// layers, no steeper than <see cref="SlopeLimit"/>. It joins the navigation service when enabled
/// and leaves when disabled. The faces are gathered at the first frame after it is enabled (when
/// the whole world is awake), or at the first sample before that; <see cref="Rebuild"/> gathers
/// them again after the world changed.
/// </summary>
[ContentType]
public sealed class NavigationSurface : SceneComponent
{
    private readonly List<Collider> _colliders = [];
    private NavigationData? _data;

    /// <summary>Steepest walkable face, in degrees from horizontal.</summary>
    public float SlopeLimit = 45f;

    /// <summary>Layers whose colliders give walkable faces (bit per layer; layer 0 by default).</summary>
    public int LayerMask = 1;

    /// <summary>Faces in the data after the last build.</summary>
    public int TriangleCount => Data.TriangleCount;

    internal NavigationData Data => _data ??= Build();

    /// <summary>Gathers the faces again from the colliders as they are now.</summary>
    public void Rebuild() => _data = Build();

    protected override void OnEnable()
    {
        _data = null;
        NavigationService.Of(SceneObject.Scene.Context).Add(this);
    }

    protected override void Start() => _ = Data;

    protected override void OnDisable()
    {
        NavigationService.Of(SceneObject.Scene.Context).Remove(this);
        _data = null;
    }

    private NavigationData Build()
    {
        _colliders.Clear();
        SceneObject.GetComponentsInChildren(_colliders, includeInactive: false);
        var builder = new NavigationDataBuilder(SlopeLimit);
        foreach (var c in _colliders)
        {
            if (!c.Enabled || c.IsTrigger || !c.SceneObject.ActiveInHierarchy || (LayerMask & (1 << (c.SceneObject.Layer & 31))) == 0)
            {
                continue;
            }

            var area = c.SceneObject.GetComponent<NavigationArea>()?.Area ?? 0;
            if (area is < 0 or > 31)
            {
                Log.Warning($"NavigationArea on '{c.SceneObject.Path}' names area {area}; areas run from 0 to 31, so {Math.Clamp(area, 0, 31)} is used.");
                area = Math.Clamp(area, 0, 31);
            }

            builder.Add(c, area);
        }

        return builder.Finish();
    }
}
