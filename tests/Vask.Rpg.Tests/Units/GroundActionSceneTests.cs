/*
 * Runs whole action paths in a sandbox world and checks where a standing or landing unit ends up.
 * The tests place units, set a request or a velocity, tick until the action stops, and then
 * compare position, surface and velocity. xUnit builds a new instance per test, so `_world` is
 * never shared and is disposed afterwards.
 */
using System.Numerics;
using Vask.Testing.Sandbox;
using A = Vask.Rpg.UnitActionTypes;

namespace Vask.Rpg.Tests.Units;

/// <summary>Action paths followed on the ground: held at drops and by enemies, with the rest of the path carried along.</summary>
public sealed class GroundActionSceneTests : IDisposable
{
    private readonly SandboxWorld _world = SandboxWorld.Create();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_dodge_over_a_drop_stays_at_the_edge_and_carries_the_rest_of_its_path_back()
    {
        // On the high ledge (top at 4, edge at x -8), facing +z: a dodge right heads for the drop.
        var unit = _world.AddStandingUnit("Units/Humanoid", new Vector3(-8.6f, 0f, 0f));
        unit.FightingState = UnitFightingStates.Melee;
        SandboxWorld.ControllerOf(unit).Input.TargetAction = A.DodgeRight;
        _world.Tick();
        // The right dodge goes 2 units towards +x, so its point 1 first lies at -8.6 + 2 = -6.6,
        // out past the edge at -8.
        Assert.Equal(-6.6f, unit.ActionState.GetPathPoint(1).X, 3);
        _world.TickUntil(() => !unit.ActionState.InProcess, 1f);
        Assert.Equal(4f, unit.Position.Y, 3);
        Assert.InRange(unit.Position.X, -8.6f, -8f);
        Assert.Equal(PhysicSurfaceTypes.OnGround, unit.PhysicSurfaceType);
        // Point 1 began at X -6.6. It now matches the held position, so the unreached part of the
        // path was shifted back along with the unit.
        KinematicPhysicsTests.AssertNear(unit.Position, unit.ActionState.GetPathPoint(1));
    }

    [Fact]
    public void A_dodge_into_an_enemy_stops_short_of_it()
    {
        var unit = _world.AddStandingUnit("Units/Humanoid", new Vector3(0f, 0f, -20f));
        var enemy = _world.AddStandingUnit("Units/Humanoid", new Vector3(0f, 0f, -18.5f));
        unit.UnitAIData.AttackList.Add(enemy);
        unit.FightingState = UnitFightingStates.Melee;
        SandboxWorld.ControllerOf(unit).Input.TargetAction = A.DodgeForward;
        _world.Tick();
        Assert.True(_world.TickUntil(() => !unit.ActionState.InProcess, 1f));
        Assert.True(unit.Position.Z < -18.5f + 0.4f, $"ended at {unit.Position}");
        Assert.True(unit.Position.Z > -20f);
        // The enemy stays exactly where it was placed, so the dodge does not push it.
        Assert.Equal(-18.5f, enemy.Position.Z, 3);
    }

    [Fact]
    public void A_landing_unit_keeps_its_heading_and_falling_velocity_until_its_landing_ends()
    {
        var unit = _world.AddUnit("Units/Humanoid", new Vector3(0f, 2f, -20f));
        unit.Velocity = new Vector3(0f, 0f, 2f);
        var controller = SandboxWorld.ControllerOf(unit);
        controller.Input.LookAxis = Vector3.UnitX;
        Assert.True(_world.TickUntil(() => unit.PhysicSurfaceType == PhysicSurfaceTypes.OnGround, 3f));
        // Captured in the tick that reached the ground, to be compared exactly one tick later.
        var landing = unit.Velocity;
        Assert.True(landing.Y < 0f);
        Assert.Equal(A.Landing, unit.ActionState.Type);
        // The look axis has pointed to +x since the start, yet the unit still faces +z: neither
        // the fall nor the touchdown turned it.
        Assert.True(Vector3.Dot(unit.ForwardAxis, Vector3.UnitZ) > 0.999f);
        _world.Tick();
        Assert.Equal(landing, unit.Velocity);
        Assert.True(_world.TickUntil(() => !unit.ActionState.InProcess, 1f));
        Assert.Equal(Vector3.Zero, unit.Velocity);
    }
}
