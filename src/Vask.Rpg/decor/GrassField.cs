using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Geometry;
using Vask.Engine.Physics;
using Vask.Engine.Rendering;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>
/// Lays grass spawners out on a square grid over a rectangle of terrain, each a little above the
/// ground, so grass covers the land near the camera wherever it goes. Points whose ground lies
/// below <see cref="MinGroundHeight"/> (the lake) get no spawner.
/// </summary>
[ContentType]
public sealed class GrassField : SceneComponent
{
    public TerrainData? Terrain;

    /// <summary>The collider grass grows on (the terrain's), passed to every spawner.</summary>
    public Collider? Target;

    public Template? Prefab;

    public RandomConfig? RandomConfig;

    /// <summary>Optional: the terrain's renderer; its paths and rock keep no grass.</summary>
    public MeshRenderer? Ground;

    /// <summary>Corners of the rectangle in world x and z.</summary>
    public Vector2 Min = new(-100f, -100f);

    public Vector2 Max = new(100f, 100f);

    /// <summary>Distance between spawners; a little under twice their radius leaves no gaps.</summary>
    public float Spacing = 16f;

    /// <summary>Height of a spawner above the ground: above roofs, so no grass grows indoors.</summary>
    public float Lift = 6f;

    public float MinGroundHeight = 0.4f;

    public float Step = 3f;

    public float Chance = 0.8f;

    public float Radius = 10f;

    public float DistToCamera = 50f;

    public List<GrassSpawner> Spawners { get; } = [];

    protected override void Awake()
    {
        var field = (Terrain ?? throw new InvalidOperationException($"{SceneObject.Path}: the grass field has no Terrain.")).HeightField;
        if (!(Spacing > 0f))
        {
            throw new InvalidOperationException($"{SceneObject.Path}: the grass field needs a Spacing above 0.");
        }

        for (var z = Min.Y; z <= Max.Y; z += Spacing)
        {
            for (var x = Min.X; x <= Max.X; x += Spacing)
            {
                var ground = field.SampleHeight(x, z);
                if (ground < MinGroundHeight)
                {
                    continue;
                }

                var obj = SceneObject.Scene.CreateObject($"Grass {x:0} {z:0}", Node);
                obj.Node.Position = new Vector3(x, ground + Lift, z);
                var spawner = obj.AddComponent<GrassSpawner>();
                spawner.Target = Target;
                spawner.Prefab = Prefab;
                spawner.RandomConfig = RandomConfig;
                spawner.Ground = (Ground?.Shape as TerrainShape)?.Colors;
                spawner.Step = Step;
                spawner.Chance = Chance;
                spawner.Radius = Radius;
                spawner.DistToCamera = DistToCamera;
                Spawners.Add(spawner);
            }
        }
    }
}
