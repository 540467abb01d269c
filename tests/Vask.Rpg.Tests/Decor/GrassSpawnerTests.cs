/*
 * Checks where a GrassSpawner puts its tufts, when it takes them away and how they are drawn. A
 * test builds a spawner in its own DecorWorld through the Spawner helper, moves the camera or
 * changes the ground, and calls TrySpawn by hand, which both places and removes grass. Tables
 * filled by a function make the random draws known, so exact points and counts can be expected,
 * and Places turns the result into comparable pairs.
 */
using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Physics;
using Vask.Engine.Rendering;

namespace Vask.Rpg.Tests.Decor;

public sealed class GrassSpawnerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the world is up before Assets.Load runs for the
    /// template; keep this field first.
    /// </summary>
    private readonly DecorWorld _world = new();
    private readonly Template _tuft = Assets.Load<Template>("Decor/GrassTuft");

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The default place is 2 m up, so a tuft found at height 0 shows that the spawner put it on
    /// the ground below. Nothing here calls TrySpawn, which leaves callers time to set Ground on
    /// the returned component.
    /// </summary>
    private GrassSpawner Spawner(RandomConfig table, float chance = 1f, Vector3? at = null, Collider? target = null)
    {
        var obj = _world.Scene.CreateObject("Spawner");
        obj.Node.Position = at ?? new Vector3(0f, 2f, 0f);
        var s = obj.AddComponent<GrassSpawner>();
        s.Prefab = _tuft;
        s.RandomConfig = table;
        s.Chance = chance;
        s.Target = target;
        return s;
    }

    /// <summary>
    /// Rounding to three decimals allows exact comparison despite float noise. The order of placing
    /// is kept, and the height is dropped.
    /// </summary>
    private static List<(float X, float Z)> Places(GrassSpawner s)
        => [.. s.Grass.Select(g => (MathF.Round(g.Node.Position.X, 3), MathF.Round(g.Node.Position.Z, 3)))];

    [Fact]
    public void The_default_grid_covers_the_33_points_of_the_disc_on_the_ground()
    {
        var s = Spawner(VaskRandomTests.Table(256, _ => 0));
        s.TrySpawn();

        // Steps of 3 from -10 to 8 give 7 x 7 = 49 points, and those within 10 of the centre stay:
        // (-7, -7) does with 98 <= 100, (-7, 8) does not with 113. The outer loop runs over x, and
        // the comparison with Places fixes that order too.
        float[] axis = [-10f, -7f, -4f, -1f, 2f, 5f, 8f];
        var expected = axis.SelectMany(a => axis.Select(b => (a, b))).Where(p => (p.a * p.a) + (p.b * p.b) <= 100f).ToList();
        Assert.Equal(33, expected.Count);
        Assert.Equal(expected, Places(s));
        Assert.All(s.Grass, g => Assert.Equal(0f, g.Node.Position.Y, 4));
        Assert.All(s.Grass, g => Assert.Same(Logic.WorldRoot, g.Node.Parent));
    }

    [Fact]
    public void No_tuft_grows_on_a_worn_path_and_a_faint_track_keeps_its_grass()
    {
        // A path along x = 2 (bare 2 m wide, no fray) takes the column of points at x = 2; a track
        // worn below half keeps them.
        var path = new TerrainPath { Points = [new Vector2(2f, -20f), new Vector2(2f, 20f)], Width = 2f, Fray = 0f };
        var s = Spawner(VaskRandomTests.Table(256, _ => 0));
        s.Ground = new TerrainColors { Paths = [path] };
        s.TrySpawn();
        // The disc holds 6 points at x = 2, so 33 - 6 = 27 remain; the columns at -1 and 5 lie
        // clear of the bare strip from 1 to 3.
        Assert.Equal(27, s.Grass.Count);
        Assert.DoesNotContain(Places(s), p => p.X == 2f);

        path.Wear = 0.4f;
        var faint = Spawner(VaskRandomTests.Table(256, _ => 0), at: new Vector3(0f, 2f, 0f));
        faint.Ground = new TerrainColors { Paths = [path] };
        faint.TrySpawn();
        Assert.Equal(33, faint.Grass.Count);
    }

    [Fact]
    public void Each_grid_point_draws_once_and_each_placed_tuft_once_more_for_its_turn()
    {
        // 1, 0, 1, 0, ...: the first point is skipped; after it every point draws 0 (placed) and
        // its turn draws 1 (a full turn), so the skips never come back.
        var s = Spawner(VaskRandomTests.Table(256, i => i % 2 == 0 ? 256 : 0), chance: 0.5f);
        s.TrySpawn();

        Assert.Equal(32, s.Grass.Count);
        // (-7, -7) is the first point of the walk inside the disc, since no point at x = -10 or z
        // = -10 is in it. It draws 256 / 256 = 1, above the chance of 0.5.
        Assert.DoesNotContain((-7f, -7f), Places(s));
        // A quaternion and its negative are the same rotation, so a full turn may give a dot
        // product near 1 or near -1.
        Assert.All(s.Grass, g => Assert.True(Quaternion.Dot(g.Node.Rotation, Quaternion.Identity) is > 0.9999f or < -0.9999f));
    }

    [Fact]
    public void The_camera_at_the_distance_counts_as_far_and_leaving_returns_the_tufts_to_the_pool()
    {
        var s = Spawner(Assets.Load<RandomConfig>("Decor/Random"));
        // The helper sets no distance, so the limit of 50 is the spawner's own default.
        _world.CameraNode.Position = s.Node.Position + new Vector3(0f, 0f, 50f);
        s.TrySpawn();
        Assert.False(s.IsSpawned);
        Assert.Empty(s.Grass);

        _world.CameraNode.Position = s.Node.Position + new Vector3(0f, 0f, 49.9f);
        s.TrySpawn();
        Assert.True(s.IsSpawned);
        var placed = s.Grass.Select(g => (g.Node.Position, g.Node.Rotation)).ToList();
        // Kept as instances, to tell reused tufts from new ones at the same places.
        var instances = s.Grass.ToHashSet();
        Assert.NotEmpty(placed);

        _world.CameraNode.Position = s.Node.Position + new Vector3(0f, 0f, 80f);
        s.TrySpawn();
        Assert.Empty(s.Grass);
        Assert.Equal(instances.Count, DetailsPool.Pool[_tuft].Count);
        Assert.All(instances, g => Assert.False(g.ActiveSelf));

        // Back near: the same tufts, at the same places with the same turns, from the pool.
        _world.CameraNode.Position = s.Node.Position;
        s.TrySpawn();
        // Compared in order and with the turns, so the random walk has to start over at each
        // placing instead of going on from the last draw.
        Assert.Equal(placed, s.Grass.Select(g => (g.Node.Position, g.Node.Rotation)));
        Assert.True(instances.SetEquals(s.Grass));
        Assert.Empty(DetailsPool.Pool[_tuft]);
    }

    [Fact]
    public void Points_over_a_hole_deeper_than_ten_metres_and_off_the_target_get_no_grass()
    {
        // East of x = 0 the ground drops 12 m; a box that is not the target covers the far north.
        _world.Ground.Node.Position = new Vector3(-50.5f, -0.5f, 0f);
        // The top face is at -12.5 + 0.5 = -12, and the box begins at x = 0.
        var pit = _world.AddBox("Pit", new Vector3(50f, -12.5f, 0f), new Vector3(100f, 1f, 100f));
        // Spans x from -11 to 1 and z from 6 to 10, so it covers the grid points (-4, 8) and (-1,
        // 8).
        var rock = _world.AddBox("Rock", new Vector3(-5f, 0.5f, 8f), new Vector3(12f, 1f, 4f));
        var s = Spawner(VaskRandomTests.Table(256, _ => 0), target: _world.Ground);
        s.TrySpawn();

        Assert.NotEmpty(s.Grass);
        Assert.All(Places(s), p => Assert.True(p.X < 0f, $"grass at {p}"));
        Assert.All(Places(s), p => Assert.False(p.Z >= 6f && p.X >= -11f, $"grass under the rock at {p}"));
        Assert.NotNull(pit);
        Assert.NotNull(rock);
    }

    [Fact]
    public void The_placed_tufts_are_drawn_as_one_merged_mesh()
    {
        var s = Spawner(VaskRandomTests.Table(256, _ => 0));
        s.TrySpawn();

        var renderers = RenderWorld.Of(_world.Host.Context).DynamicRenderers;
        // Both names are searched, so tufts still drawn one by one beside the batch would make the
        // list longer than one.
        var grassRenderers = renderers.Where(r => r.Mesh?.Name is "Grass" or "GrassTuft").ToList();
        var batch = Assert.Single(grassRenderers);
        Assert.Same(s.Batch, batch);
        Assert.Equal(s.Grass.Count * s.Grass[0].GetComponent<MeshRenderer>()!.Mesh!.VertexCount, batch.Mesh!.VertexCount);

        _world.CameraNode.Position = new Vector3(0f, 0f, 500f);
        s.TrySpawn();
        // The list is not fetched again: this reads through the reference taken before the camera
        // left.
        Assert.DoesNotContain(renderers, r => r.Mesh?.Name is "Grass" or "GrassTuft");
    }

    [Fact]
    public void Grass_switched_off_is_taken_away_at_the_next_check_and_a_missing_table_names_the_spawner()
    {
        var s = Spawner(Assets.Load<RandomConfig>("Decor/Random"));
        s.TrySpawn();
        Assert.True(s.IsSpawned);
        GrassSpawner.Shown = false;
        s.TrySpawn();
        Assert.Empty(s.Grass);
        // Shown is static, so without this line the value would outlive the test.
        GrassSpawner.Shown = true;

        var broken = Spawner(null!);
        // Renamed after the component was added, so the message must read the name when the error
        // is raised.
        broken.SceneObject.Name = "Meadow";
        var error = Assert.Throws<InvalidOperationException>(broken.TrySpawn);
        Assert.Contains("grass spawner Meadow", error.Message);
        Assert.Contains("RandomConfig", error.Message);
    }
}
