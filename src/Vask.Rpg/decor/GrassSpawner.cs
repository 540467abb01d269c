using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Physics;
using Vask.Engine.Rendering;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>
/// Covers a disc of ground around its node with grass while the camera is near, and takes the
/// grass away when the camera leaves. The grass comes from a table-driven sequence restarted at
/// every spawn, so the same tufts return to the same places. The placed instances are drawn as
/// one merged mesh on this node, not one by one.
/// </summary>
[ContentType]
public sealed class GrassSpawner : SceneComponent
{
    public const string TimerName = "TrySpawn";

    private const float RayLength = 10f;

    // How far the camera may come between two checks: grass placed at a check must still be
    // sunk out of sight at the nearest it can be, or it would pop in.
    private const float CheckTravel = 4f;

    private readonly List<SceneObject> _grass = [];
    private readonly List<MeshRenderer> _scratch = [];
    private SceneNode? _cameraTransform;
    private bool _spawned;
    private VaskRandom? _random;
    private MeshRenderer? _batch;

    /// <summary>When set, grass grows only on this collider.</summary>
    public Collider? Target;

    public Template? Prefab;

    /// <summary>Grid spacing in metres.</summary>
    public float Step = 3f;

    /// <summary>Share of grid points that get grass.</summary>
    public float Chance = 0.8f;

    /// <summary>Camera distance below which the grass is out.</summary>
    public float DistToCamera = 50f;

    public float Radius = 10f;

    public RandomConfig? RandomConfig;

    /// <summary>Optional: how the ground is worn; no tuft grows where it shows mostly bare earth or rock (paths, crags).</summary>
    public TerrainColors? Ground;

    /// <summary>Share of bare earth or rock above which a point keeps no grass.</summary>
    public const float BareShare = 0.5f;

    /// <summary>
    /// Grass on or off for every spawner (a setting): when off, spawners take their grass away at
    /// their next check and place none until it is on again.
    /// </summary>
    public static bool Shown { get; set; } = true;

    public bool IsSpawned => _spawned;

    public IReadOnlyList<SceneObject> Grass => _grass;

    /// <summary>The merged mesh the placed grass is drawn with; null before the first spawn.</summary>
    public MeshRenderer? Batch => _batch;

    /// <summary>
    /// Where the grass has sunk away: short of the nearest a tuft can be when the spawner comes
    /// or goes, so the spawner's edge never shows.
    /// </summary>
    public float FadeEnd => MathF.Max(DistToCamera - Radius - CheckTravel, 0f);

    protected override void Start() => StartTimer(TimerName, 1f, 1f, TrySpawn);

    public void TrySpawn()
    {
        if (_cameraTransform is null || _cameraTransform.SceneObject.IsDestroyed)
        {
            _cameraTransform = Camera.Main?.Node;
            if (_cameraTransform is null)
            {
                return;
            }
        }

        var near = Shown && Vector3.Distance(_cameraTransform.Position, Node.Position) < DistToCamera;
        if (near == _spawned)
        {
            return;
        }

        _spawned = near;
        if (near)
        {
            Spawn();
        }
        else
        {
            Clear();
        }
    }

    /// <summary>Authoring: destroys every placed instance at once instead of returning it to the pool.</summary>
    public void ClearInEditor()
    {
        foreach (var g in _grass)
        {
            SceneObject.Scene.DestroyImmediate(g);
        }

        _grass.Clear();
        _spawned = false;
        RefreshBatch();
    }

    private void Spawn()
    {
        if (Prefab is null)
        {
            throw new InvalidOperationException($"{SceneObject.Path}: the grass spawner has no Prefab.");
        }

        if (_random is null)
        {
            _random = VaskRandom.For(RandomConfig, $"The grass spawner {SceneObject.Path}");
        }
        else
        {
            _random.Reset();
        }

        var p = Node.Position;

        // A grid without a step has no points.
        var step = Step > 0f ? Step : float.PositiveInfinity;
        for (var a = -Radius; a < Radius; a += step)
        {
            for (var b = -Radius; b < Radius; b += step)
            {
                if (a * a + b * b > Radius * Radius)
                {
                    continue;
                }

                if (_random.Value > Chance)
                {
                    continue;
                }

                if (!Physics.Raycast(new Vector3(p.X + a, p.Y, p.Z + b), -Vector3.UnitY, out var hit, RayLength)
                    || (Target is not null && !ReferenceEquals(hit.Collider, Target)))
                {
                    continue;
                }

                if (IsBare(hit.Point, hit.Normal))
                {
                    continue;
                }

                var instance = DetailsPool.Get(Prefab);
                var yaw = _random.Value * 360f * MathF.PI / 180f;
                instance.Node.SetPositionAndRotation(hit.Point, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
                _grass.Add(instance);
            }
        }

        RefreshBatch();
    }

    private bool IsBare(Vector3 point, Vector3 normal)
    {
        if (Ground is null)
        {
            return false;
        }

        var shares = TerrainMesh.Shares(Ground, point, normal);
        return shares.X > BareShare || shares.Y > BareShare;
    }

    private void Clear()
    {
        foreach (var g in _grass)
        {
            DetailsPool.Return(Prefab!, g);
        }

        _grass.Clear();
        RefreshBatch();
    }

    // One mesh for all placed tufts: the instances keep their nodes (and the pool its spares), but
    // their own renderers stay off so a frame draws this spawner's grass in one call.
    private void RefreshBatch()
    {
        if (_grass.Count == 0)
        {
            if (_batch is not null)
            {
                _batch.Enabled = false;
            }

            return;
        }

        Matrix4x4.Invert(Node.LocalToWorldMatrix, out var toLocal);
        var parts = new List<MeshPart>();
        Material? material = null;
        var tallest = 0f;
        foreach (var g in _grass)
        {
            _scratch.Clear();
            g.GetComponentsInChildren(_scratch);
            foreach (var r in _scratch)
            {
                r.Enabled = false;
                if (r.Mesh is { } mesh)
                {
                    parts.Add(new MeshPart(mesh, r.LocalToWorld * toLocal));
                    material ??= r.Material;
                    tallest = MathF.Max(tallest, r.WorldBounds.Size.Y);
                }
            }
        }

        if (_batch is null)
        {
            _batch = SceneObject.AddComponent<MeshRenderer>();
            _batch.CastShadows = false;
        }

        _batch.Material = material;
        _batch.Mesh = MeshMerger.Merge(parts, "Grass");
        _batch.FadeWith(new DistanceFade(FadeEnd, tallest));
        _batch.Enabled = true;
    }
}
