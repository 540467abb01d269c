using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Mathematics;
using Vask.Engine.Rendering;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>
/// Places props once, on every vertex of a mesh painted with the marker colour, choosing among
/// the variants with a table-driven sequence from tick 0, so the same world always looks the
/// same. Props whose renderers are static are merged with the world's other static geometry.
/// </summary>
[ContentType]
public sealed class PropsByVertexSpawner : SceneComponent
{
    private const float SameColorSquared = 1e-10f;

    private VaskRandom? _random;

    /// <summary>The node whose space the mesh's vertices are in.</summary>
    public SceneNode? Transform;

    /// <summary>The renderer holding the painted mesh.</summary>
    public MeshRenderer? Mesh;

    public Color TargetVertexColor;

    public Template[] PropsVariants = [];

    public RandomConfig? RandomConfig;

    /// <summary>How many props the last enable placed.</summary>
    public int SpawnedCount { get; private set; }

    protected override void OnEnable() => Spawn();

    private void Spawn()
    {
        SpawnedCount = 0;
        foreach (var pos in GetPositions())
        {
            SpawnAtPosition(pos);
            SpawnedCount++;
        }
    }

    private IEnumerable<Vector3> GetPositions()
    {
        _random = VaskRandom.For(RandomConfig, $"The props spawner {SceneObject.Path}");
        if (PropsVariants.Length == 0)
        {
            throw new InvalidOperationException($"{SceneObject.Path}: the props spawner has no PropsVariants.");
        }

        var mesh = Mesh?.Mesh ?? throw new InvalidOperationException($"{SceneObject.Path}: the props spawner has no Mesh.");
        var space = Transform ?? Mesh.Node;
        if (!mesh.HasColors)
        {
            yield break;
        }

        var target = TargetVertexColor.ToVector4();
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            if (Vector4.DistanceSquared(mesh.Colors[i].ToVector4(), target) < SameColorSquared)
            {
                yield return space.TransformPoint(mesh.Vertices[i]);
            }
        }
    }

    private void SpawnAtPosition(Vector3 pos)
    {
        var index = _random!.Range(0, PropsVariants.Length - 1);
        SceneObject.Scene.Instantiate(PropsVariants[index], Node, pos, Quaternion.Identity);
    }
}
