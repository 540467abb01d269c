/*
 * Measures the placement of spawn points and props in the shipped valley against its real
 * colliders and terrain, and checks that placed items have their icons and models. The constructor
 * gathers the box colliders of the loaded scene, and both placement tests compare positions with
 * them through Inside. Spawn points go through Check, which casts a ray for the ground, while
 * props are compared with the terrain's height field. Problems are collected as text and asserted
 * at the end, so one run names them all.
 */
using System.Numerics;
using Vask.Engine.Geometry;
using Vask.Engine.Physics;
using Vask.Rpg.Tests.Behaviour;

namespace Vask.Rpg.Tests.Model;

/// <summary>
/// What a designer checks after moving anything in the shipped valley: every spawn point and
/// every prop stands on the ground and inside no wall, rock or trunk. Failures name the record's
/// file (or the prop) and the position.
/// </summary>
public sealed class ValleyContentTests : IDisposable
{
    private readonly ShippedWorld _world = new();
    private readonly List<BoxCollider> _boxes = [];

    public ValleyContentTests() => _world.World.SceneObject.GetComponentsInChildren(_boxes);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Every_spawn_point_of_every_level_stands_on_the_ground_and_inside_no_collider()
    {
        var problems = new List<string>();
        foreach (var region in _world.World.SpawnConfig!.RegionUnitRespawns)
        {
            foreach (var unit in region.SpawnData!.Units)
            {
                // A unit may start up to 2 above the ground but not below it; an item has to lie
                // within 0.05 of it either way.
                Check(problems, $"{region.Name}: {unit.UnitConfig.Name}", unit.Position, 0f, 2f);
            }

            foreach (var item in region.SpawnData.Items)
            {
                Check(problems, $"{region.Name}: {item.InventoryItemConfig.Name}", item.Position, -0.05f, 0.05f);
            }
        }

        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void Every_prop_stands_on_the_terrain_clear_of_spawn_points_and_of_other_colliders()
    {
        var field = (_world.World.SceneObject.FindChild("Landscape/Terrain")!.GetComponent<TerrainCollider>()!.Terrain!).HeightField;
        // Takes in the records of every level, since a prop stays in place whichever level is
        // spawned.
        var spawns = _world.World.SpawnConfig!.RegionUnitRespawns
            .SelectMany(r => r.SpawnData!.Units.Select(u => u.Position).Concat(r.SpawnData.Items.Select(i => i.Position)))
            .ToList();
        var spawners = new List<PropsByVertexSpawner>();
        _world.World.SceneObject.GetComponentsInChildren(spawners);
        // Has to change along with the number of prop spawners in the scene.
        Assert.Equal(4, spawners.Count);
        var problems = new List<string>();
        var count = 0;
        foreach (var spawner in spawners)
        {
            Assert.True(spawner.SpawnedCount > 0, $"{spawner.SceneObject.Path} placed nothing");
            foreach (var prop in spawner.Node.Children)
            {
                count++;
                var p = prop.Position;
                var name = $"{prop.SceneObject.Path} at {p}";
                if (MathF.Abs(p.Y - field.SampleHeight(p.X, p.Z)) > 0.05f)
                {
                    problems.Add($"{name} is off the terrain");
                }

                // A prop's own boxes are skipped, since they may well enclose its foot. The point
                // is raised by 0.2 so that a box reaching just up to the ground does not count.
                var inside = _boxes.FirstOrDefault(b => !IsUnder(b, prop) && Inside(b, p + new Vector3(0f, 0.2f, 0f)));
                if (inside is not null)
                {
                    problems.Add($"{name} stands inside {inside.SceneObject.Path}");
                }

                // Measured on the ground plane, so a difference in height does not excuse a prop
                // within 1.5 of a spawn point.
                if (spawns.Any(s => new Vector2(s.X - p.X, s.Z - p.Z).Length() < 1.5f))
                {
                    problems.Add($"{name} stands on a spawn point");
                }
            }
        }

        // Keeps the test from passing on a nearly empty valley, where few props could cause a
        // problem.
        Assert.True(count > 300, $"{count} props");
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void Every_item_placed_in_the_valley_has_a_drawn_icon_and_every_weapon_shield_and_helmet_a_model_on_the_body()
    {
        // Covers items lying in regions and equipment worn by units. Many records share a
        // configuration, so each is checked once.
        var items = _world.World.SpawnConfig!.RegionUnitRespawns
            .SelectMany(r => r.SpawnData!.Items.Select(i => i.InventoryItemConfig).Concat(r.SpawnData.Units.SelectMany(u => u.Equipments)))
            .Distinct()
            .ToList();
        Assert.NotEmpty(items);
        var root = new Vask.Engine.Hosting.HostOptions().ContentRoot;
        Assert.All(items, i => Assert.True(File.Exists(Path.Combine(root, i.Icon + ".png")), $"{i.Name} has no icon at '{i.Icon}'"));
        EquipType[] held = [EquipType.OneHand, EquipType.TwoHand, EquipType.Spear, EquipType.Daggers, EquipType.Shield, EquipType.Bow, EquipType.CrossBow, EquipType.Helmet];
        Assert.All(items.OfType<WeaponEquipConfig>().Where(w => held.Contains(w.EquipType)), w => Assert.NotNull(w.WeaponView));
    }

    /// <summary>
    /// Adds up to two problems for a point: a wrong height above the ground and a position inside a
    /// box. Without ground there is no height to judge, so it stops after reporting that.
    /// </summary>
    private void Check(List<string> problems, string what, Vector3 p, float minAbove, float maxAbove)
    {
        // Starts 0.5 above the point and runs 4 down, so it reaches ground up to 3.5 below.
        // Starting higher lets it also hit a surface that the point has sunk slightly under.
        if (!Physics.Raycast(p + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, out var hit, 4f))
        {
            problems.Add($"{what} at {p} has no ground under it");
            return;
        }

        // Negative when the point is below the surface: -0.03 is accepted for an item and reported
        // for a unit.
        var above = p.Y - hit.Point.Y;
        if (above < minAbove || above > maxAbove)
        {
            problems.Add($"{what} at {p} stands {above:0.00} m above {hit.Collider.SceneObject.Path}");
        }

        var inside = _boxes.FirstOrDefault(b => Inside(b, p + new Vector3(0f, 0.2f, 0f)));
        if (inside is not null)
        {
            problems.Add($"{what} at {p} lies inside {inside.SceneObject.Path}");
        }
    }

    private static bool IsUnder(BoxCollider box, Vask.Engine.Scenes.SceneNode node)
    {
        // Starts at the box's own node, so a collider on the prop itself counts as well as one on
        // a descendant.
        for (var n = box.Node; n is not null; n = n.Parent)
        {
            if (ReferenceEquals(n, node))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Inside(BoxCollider box, Vector3 world)
    {
        // In the box's own space its sides follow the axes, so rotation and scale need no further
        // care. For size (2, 4, 2) and centre (0, 2, 0), the local point (0, 0.2, 0) becomes (0,
        // -1.8, 0) and is inside, as 1.8 < 2. At height 0 it gives exactly 2 and is outside,
        // because touching a face does not count.
        Matrix4x4.Invert(box.Node.LocalToWorldMatrix, out var toLocal);
        var local = Vector3.Transform(world, toLocal) - box.Center;
        var half = box.Size / 2f;
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
    }
}
