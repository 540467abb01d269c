/*
 * Drops a humanoid from 3 m and follows it through landing until it stands still. Input is set
 * while it is airborne, so the checks after touchdown show which parts of that input landing
 * clears and which it keeps.
 */
using System.Numerics;
using Vask.Testing.Sandbox;

namespace Vask.Rpg.Tests.Units;

public sealed class FallingAndLandingSceneTests
{
    [Fact]
    public void A_new_unit_falls_lands_on_the_ground_and_plays_its_landing()
    {
        using var world = SandboxWorld.Create();
        var unit = world.AddUnit("Units/Humanoid", new Vector3(0f, 3f, -10f));
        var triggers = new List<string>();
        unit.OnAnimation += triggers.Add;
        Assert.Equal(PhysicSurfaceTypes.InAir, unit.PhysicSurfaceType);

        // Landing drops what was asked in the air but keeps where the unit looks and what it picked.
        var input = SandboxWorld.ControllerOf(unit).Input;
        // The rat stands 4 m away along +X. Focusing on it turns the look axis that way, which is
        // why a look.X above 0.5 is expected after landing.
        var other = world.AddStandingUnit("Units/Rat", new Vector3(4f, 0f, -10f));
        input.FocusTarget = other;
        input.SelectedTarget = other;
        input.MoveForwardAxis = 1f;

        Assert.True(world.TickUntil(() => unit.PhysicSurfaceType == PhysicSurfaceTypes.OnGround, 3f));
        var look = input.LookAxis;
        Assert.Null(input.FocusTarget);
        Assert.Same(other, input.SelectedTarget);
        Assert.Equal(0f, input.MoveForwardAxis);
        Assert.True(look.X > 0.5f, $"look axis {look} was not kept");
        Assert.Equal(0f, unit.Position.Y, 3);
        Assert.Equal(["Landing"], triggers);
        Assert.Equal(UnitActionTypes.Landing, unit.ActionState.Type);
        // These ticks let the landing action run out; the forward input given in the air must not
        // leave any speed behind.
        world.Tick(20);
        Assert.False(unit.ActionState.InProcess);
        Assert.Equal(Vector3.Zero, unit.Velocity);
    }
}
