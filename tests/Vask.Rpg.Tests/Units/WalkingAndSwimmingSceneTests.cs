/*
 * Steers a unit through its controller's input axes in a sandbox world, ticks the simulation and
 * checks where the unit ends up and which surface it reports. xUnit builds a new instance of the
 * class for each test, so every test walks in its own world and Dispose ends that world. Three
 * tests set the input once and run 100 ticks; the pond test sets it before each tick, since it
 * checks the swim as it goes.
 */
using System.Numerics;
using Vask.Testing.Sandbox;

namespace Vask.Rpg.Tests.Units;

/// <summary>A humanoid walking the sandbox: stopping at a drop, into the pond, swimming across and out again.</summary>
public sealed class WalkingAndSwimmingSceneTests : IDisposable
{
    private readonly SandboxWorld _world = SandboxWorld.Create();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_unit_walking_off_the_high_ledge_stops_at_its_edge()
    {
        // The high ledge spans x -12..-8 with its top at 4; walk toward +x.
        var unit = _world.AddStandingUnit("Units/Humanoid", new Vector3(-10f, 0f, 0f), 90f);
        Assert.Equal(4f, unit.Position.Y, 3);
        var controller = SandboxWorld.ControllerOf(unit);
        controller.Input.LookAxis = Vector3.UnitX;
        controller.Input.MoveForwardAxis = 1f;
        _world.Tick(100);
        Assert.Equal(PhysicSurfaceTypes.OnGround, unit.PhysicSurfaceType);
        Assert.Equal(4f, unit.Position.Y, 3);
        // From x -10 it has to cover at least 1.5 m yet not pass the edge at -8, so neither
        // standing still nor falling off passes.
        Assert.InRange(unit.Position.X, -8.5f, -8f);
    }

    [Fact]
    public void A_unit_walks_into_the_pond_swims_across_and_comes_out_on_the_far_shore()
    {
        // The pond is centred at z 15 with its deep floor 4 m around it; the water stands at -0.6.
        var unit = _world.AddStandingUnit("Units/Humanoid", new Vector3(0f, 0f, 3f));
        var controller = SandboxWorld.ControllerOf(unit);
        var surfaces = new List<PhysicSurfaceTypes>();
        // The cap of 400 ticks lets a stuck unit leave the loop and fail on its position below.
        for (var i = 0; i < 400 && unit.Position.Z < 24f; i++)
        {
            controller.Input.LookAxis = Vector3.UnitZ;
            controller.Input.MoveForwardAxis = 1f;
            var before = unit.PhysicSurfaceType;
            _world.Tick();
            // Only changes are recorded, so a surface that flickers at a shore adds entries and
            // breaks the three-entry sequence expected below.
            if (surfaces.Count == 0 || surfaces[^1] != unit.PhysicSurfaceType)
            {
                surfaces.Add(unit.PhysicSurfaceType);
            }

            // The ticks that enter or leave the water are left out, because the balance point is
            // checked only between two swimming states.
            if (before == PhysicSurfaceTypes.OnWater && unit.PhysicSurfaceType == PhysicSurfaceTypes.OnWater)
            {
                // Swimming keeps the water balance point on the surface.
                Assert.Equal(-0.6f, unit.GetWaterBalancePoint().Y, 3);
                Assert.Equal(Vector3.UnitY, unit.UpAxis);
            }
        }

        Assert.Equal([PhysicSurfaceTypes.OnGround, PhysicSurfaceTypes.OnWater, PhysicSurfaceTypes.OnGround], surfaces);
        Assert.True(unit.Position.Z >= 24f, $"stuck at {unit.Position}");
        Assert.Equal(0f, unit.Position.Y, 2);
    }

    [Fact]
    public void A_walking_unit_is_held_off_the_enemies_it_walks_into()
    {
        var unit = _world.AddStandingUnit("Units/Humanoid", new Vector3(0f, 0f, -20f));
        var enemy = _world.AddStandingUnit("Units/Humanoid", new Vector3(0f, 0f, -16f));
        unit.UnitAIData.AttackList.Add(enemy);
        var controller = SandboxWorld.ControllerOf(unit);
        controller.Input.MoveForwardAxis = 1f;
        _world.Tick(100);
        // The unit starts 4 m from the enemy and must halt 0.2 to 0.6 m short of its centre,
        // without pushing it.
        Assert.InRange(unit.Position.Z, -16.6f, -16.2f);
        Assert.Equal(-16f, enemy.Position.Z, 3);
    }

    [Fact]
    public void A_unit_walks_into_a_wall_and_stops_short_of_it()
    {
        var unit = _world.AddStandingUnit("Units/Humanoid", new Vector3(4f, 0f, 0f), 90f);
        var controller = SandboxWorld.ControllerOf(unit);
        controller.Input.LookAxis = Vector3.UnitX;
        controller.Input.MoveForwardAxis = 1f;
        _world.Tick(100);
        Assert.InRange(unit.Position.X, 7.6f, 7.8f);
        Assert.Equal(0f, unit.Position.Y, 3);
    }
}
