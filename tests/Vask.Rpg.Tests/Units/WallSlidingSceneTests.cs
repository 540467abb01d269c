using System.Numerics;
using Vask.Engine.Physics;
using Vask.Engine.Scenes;
using Vask.Testing.Sandbox;

namespace Vask.Rpg.Tests.Units;

/// <summary>
/// A humanoid walking into a wall at an angle slides along it, never through it and never closer
/// than the safe gap, and walks out of a corner as soon as it turns away.
/// </summary>
public sealed class WallSlidingSceneTests : IDisposable
{
    // A wall across +x with its face at x = 3.75, and one across +z with its face at z = 5.75:
    // they meet in a corner at (3.75, 5.75).
    private const float WallFaceX = 3.75f;
    private const float WallFaceZ = 5.75f;

    private readonly SandboxWorld _world = SandboxWorld.Create(addGeometry: AddWalls);

    public void Dispose() => _world.Dispose();

    private static SimulationConfig Config => BootConfig.I.Simulation;

    // The gap is kept along each step; a step slanted at the wall ends closer across to it, by
    // the sine of its slant, and the slants here are 30 degrees or more.
    private static float Nearest => Config.UnitColliderRadius + (0.45f * Config.PhysicSafeDist);

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    public void Walking_into_a_wall_at_an_angle_slides_along_it(float degreesIntoWall)
    {
        // Already facing the way it walks, so what it does at the wall is not a turn's doing.
        var unit = _world.AddStandingUnit("Units/Humanoid", new Vector3(2.5f, 0f, -4f), degreesIntoWall);
        var controller = SandboxWorld.ControllerOf(unit);
        var r = degreesIntoWall * (MathF.PI / 180f);

        // Along the wall (+z) and into it (+x) by the angle.
        var heading = new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
        float? touchedAt = null;
        var ticksAfter = 0;
        for (var i = 0; i < 150 && ticksAfter < 30; i++)
        {
            controller.Input.LookAxis = heading;
            controller.Input.MoveForwardAxis = 1f;
            _world.Tick();
            Assert.True(unit.Position.X <= WallFaceX - Nearest, $"tick {i}: at {unit.Position}, through the safe gap");
            if (touchedAt is null && unit.Position.X > WallFaceX - Config.UnitColliderRadius - Config.PhysicSafeDist - 0.02f)
            {
                touchedAt = unit.Position.Z;
            }
            else if (touchedAt is not null)
            {
                ticksAfter++;
            }
        }

        // Pressed against the wall it kept going along it, at a good share of its speed there.
        Assert.NotNull(touchedAt);
        var along = unit.Position.Z - touchedAt.Value;
        var speed = unit.UnitConfig.MainMovementSpeed;
        Assert.True(along > 0.6f * speed * ticksAfter * SandboxWorld.TickSeconds * MathF.Cos(r), $"slid only {along} m along the wall in {ticksAfter} ticks");
    }

    [Fact]
    public void Walked_into_a_corner_the_unit_keeps_its_gap_from_both_walls_and_walks_out_when_it_turns()
    {
        var unit = _world.AddStandingUnit("Units/Humanoid", new Vector3(1.5f, 0f, 3.5f));
        var controller = SandboxWorld.ControllerOf(unit);
        var into = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        for (var i = 0; i < 90; i++)
        {
            controller.Input.LookAxis = into;
            controller.Input.MoveForwardAxis = 1f;
            _world.Tick();
            Assert.True(unit.Position.X <= WallFaceX - Nearest && unit.Position.Z <= WallFaceZ - Nearest, $"tick {i}: at {unit.Position}");
        }

        Assert.True(unit.Position.X > WallFaceX - 0.6f && unit.Position.Z > WallFaceZ - 0.6f, $"not in the corner: {unit.Position}");

        // Any way out frees it: back out, along either wall.
        Vector3[] ways = [-into, -Vector3.UnitZ, -Vector3.UnitX];
        var corner = unit.Position;
        foreach (var way in ways)
        {
            unit.Position = corner;
            var moved = _world.TickUntil(
                () =>
                {
                    controller.Input.LookAxis = way;
                    controller.Input.MoveForwardAxis = 1f;
                    return Vector3.Distance(unit.Position, corner) > 1f;
                },
                3f);
            Assert.True(moved, $"stuck at {unit.Position} trying to leave along {way}");
        }
    }

    private static void AddWalls(Scene scene)
    {
        var east = scene.CreateObject("WallEast");
        east.Node.Position = new Vector3(WallFaceX + 0.25f, 2f, 0f);
        east.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 4f, 12f);
        var north = scene.CreateObject("WallNorth");
        north.Node.Position = new Vector3(1f, 2f, WallFaceZ + 0.25f);
        north.AddComponent<BoxCollider>().Size = new Vector3(6f, 4f, 0.5f);
    }
}
