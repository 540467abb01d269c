/*
 * Builds repeatable collision scenes from random numbers. RollingTerrain makes a height field from
 * a seed, AddTerrain puts it in a scene, and the other methods scatter colliders over it, using
 * the field to find the ground height. Those methods draw from the caller's generator, so the same
 * seed gives the same scene only if the calls, their counts and the order of draws stay the same.
 */
using System.Numerics;
using Vask.Engine.Geometry;
using Vask.Engine.Physics;
using Vask.Engine.Scenes;

namespace Vask.Testing.Physics;

/// <summary>Makes seeded worlds of the game's kind (rolling terrain, boxes, a few spheres and meshes) for tests and benchmarks.</summary>
public static class CollisionSceneBuilder
{
    public static HeightField RollingTerrain(int cells, float cellSize, int seed)
    {
        var rng = new Random(seed);
        // A side of n cells needs n + 1 samples. The origin centres the field: 10 cells of size 2
        // span -10 to 10 on X and Z.
        var field = new HeightField(cells + 1, cells + 1, cellSize, new Vector3(-cells * cellSize * 0.5f, 0f, -cells * cellSize * 0.5f));
        float p1 = rng.NextSingle() * 6f, p2 = rng.NextSingle() * 6f;
        for (var j = 0; j <= cells; j++)
        {
            for (var i = 0; i <= cells; i++)
            {
                // The two waves and the noise of up to 0.2 either way keep heights within about
                // 4.7 of zero.
                var h = 3f * MathF.Sin(i * 0.07f + p1) * MathF.Cos(j * 0.05f + p2) + 1.5f * MathF.Sin(i * 0.23f + j * 0.17f) + (rng.NextSingle() - 0.5f) * 0.4f;
                field[i, j] = h;
            }
        }

        return field;
    }

    public static TerrainCollider AddTerrain(Scene scene, HeightField field, int layer = 0)
    {
        var obj = scene.CreateObject("Terrain");
        obj.Layer = layer;
        var t = obj.AddComponent<TerrainCollider>();
        t.HeightField = field;
        return t;
    }

    /// <summary>Boxes standing on (and sunk into) the terrain, turned about y and a little tilted.</summary>
    public static void AddBoxes(Scene scene, Random rng, HeightField field, int count, Func<Random, int>? layer = null)
    {
        for (var k = 0; k < count; k++)
        {
            var obj = scene.CreateObject($"Box{k}");
            // The layer callback draws from the same generator before the position does, so a
            // callback that uses it shifts all later values.
            obj.Layer = layer?.Invoke(rng) ?? 0;
            obj.Tag = k % 3 == 0 ? "Stone" : "Untagged";
            var x = field.Origin.X + rng.NextSingle() * field.SizeX;
            var z = field.Origin.Z + rng.NextSingle() * field.SizeZ;
            var size = new Vector3(0.5f + rng.NextSingle() * 4f, 0.5f + rng.NextSingle() * 3f, 0.5f + rng.NextSingle() * 4f);
            // The centre sits 0.3 of the height above ground: a box 2 high is centred at 0.6 and
            // reaches 0.4 below the surface before tilting.
            obj.Node.Position = new Vector3(x, field.SampleHeight(x, z) + size.Y * 0.3f, z);
            // Yaw covers a full turn, while pitch and roll stay within 0.15 radians.
            obj.Node.Rotation = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6.283f, (rng.NextSingle() - 0.5f) * 0.3f, (rng.NextSingle() - 0.5f) * 0.3f);
            var box = obj.AddComponent<BoxCollider>();
            box.Size = size;
        }
    }

    public static void AddSpheres(Scene scene, Random rng, HeightField field, int count, Func<Random, int>? layer = null)
    {
        for (var k = 0; k < count; k++)
        {
            var obj = scene.CreateObject($"Sphere{k}");
            obj.Layer = layer?.Invoke(rng) ?? 0;
            var x = field.Origin.X + rng.NextSingle() * field.SizeX;
            var z = field.Origin.Z + rng.NextSingle() * field.SizeZ;
            var r = 0.3f + rng.NextSingle() * 2f;
            // Half a radius above ground leaves the lower part buried: with r = 2 the centre is 1
            // up and the bottom 1 down.
            obj.Node.Position = new Vector3(x, field.SampleHeight(x, z) + r * 0.5f, z);
            obj.AddComponent<SphereCollider>().Radius = r;
        }
    }

    /// <summary>Small closed meshes (turned tetrahedra and ramps) scattered over the terrain.</summary>
    public static void AddMeshes(Scene scene, Random rng, HeightField field, int count, Func<Random, int>? layer = null)
    {
        for (var k = 0; k < count; k++)
        {
            var obj = scene.CreateObject($"Mesh{k}");
            obj.Layer = layer?.Invoke(rng) ?? 0;
            var x = field.Origin.X + rng.NextSingle() * field.SizeX;
            var z = field.Origin.Z + rng.NextSingle() * field.SizeZ;
            obj.Node.Position = new Vector3(x, field.SampleHeight(x, z), z);
            obj.Node.Rotation = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6.283f, 0f, 0f);
            var s = 1f + rng.NextSingle() * 3f;
            // Three base corners at ground level and a tip above them; s = 2 gives a base 4 wide
            // and a tip 3 high.
            Vector3[] v = [new(-s, 0, -s), new(s, 0, -s), new(0, 0, s), new(0, s * 1.5f, 0)];
            // Each edge is used by two triangles in opposite directions, which closes the mesh and
            // keeps its winding consistent. Keep that property when changing the indices.
            obj.AddComponent<MeshCollider>().SetMesh(v, [0, 2, 1, 0, 1, 3, 1, 2, 3, 2, 0, 3]);
        }
    }
}
