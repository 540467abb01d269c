/*
 * Checks the movement arithmetic of `PhysicHelper` without a physics scene. `FakeCasts` answers
 * sphere sweeps from `SphereHitDistance` and ground rays from `GroundY`, and records the queries
 * in `Sweeps` and `Rays`, so a test can check both the answer and the question asked. A step first
 * meets the blockers, which may pull its finish back, and then the sweep, which stops it short of
 * solid geometry. `AssertNear` also serves the other test classes here.
 */
using System.Numerics;
using Vask.Rpg.Tests.Support;

namespace Vask.Rpg.Tests.Units;

/// <summary>The collision step, the probes, free fall and arrow bending with the default constants (O 1, R 0.2, S 0.1).</summary>
public sealed class KinematicPhysicsTests : IDisposable
{
    private readonly RulesHost _host = new();
    private readonly FakeCasts _casts = new();
    private readonly PhysicHelper _physic;

    public KinematicPhysicsTests() => _physic = new PhysicHelper(_casts);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The hit distance is capped at the step length 0.5 and then loses the gap of 0.1. So 0.3
    /// gives 0.2, and 0.55 gives 0.5 - 0.1 = 0.4. A hit nearer than the gap moves the unit
    /// backwards: 0.05 gives -0.05.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.2f)]
    [InlineData(0.05f, -0.05f)]
    [InlineData(0.55f, 0.4f)]
    [InlineData(0f, -0.1f)]
    public void A_swept_step_stops_a_safe_gap_short_of_the_hit(float hitDistance, float expectedZ)
    {
        _casts.SphereHitDistance = hitDistance;
        var end = _physic.UnitColliderInterpolate(Vector3.Zero, new Vector3(0f, 0f, 0.5f), Vector3.UnitY, []);
        AssertNear(new Vector3(0f, 0f, expectedZ), end);
        var sweep = Assert.Single(_casts.Sweeps);
        // The sphere travels one offset above the feet, while the returned position stays at foot
        // level.
        AssertNear(new Vector3(0f, 1f, 0f), sweep.Origin);
        Assert.Equal(0.2f, sweep.Radius);
        // Reach is the step 0.5 plus the gap 0.1, so a wall just past the finish is noticed too.
        Assert.Equal(0.6f, sweep.Reach, 5);
        Assert.Equal(PhysicHelper.SolidLayerMask, sweep.Mask);
    }

    [Fact]
    public void A_step_with_nothing_in_reach_ends_exactly_at_its_finish_and_a_zero_step_makes_no_sweep()
    {
        var finish = new Vector3(0.1f, 0f, 0.3873f);
        // Compared exactly: a free step returns the finish itself, with no rounding from a
        // direction and a length.
        Assert.Equal(finish, _physic.UnitColliderInterpolate(Vector3.Zero, finish, Vector3.UnitY, []));
        _casts.Sweeps.Clear();
        // A hit at distance 0 would push the unit back if a sweep were made, so the unchanged
        // position shows the early return.
        _casts.SphereHitDistance = 0f;
        Assert.Equal(Vector3.One, _physic.UnitColliderInterpolate(Vector3.One, Vector3.One, Vector3.UnitY, []));
        Assert.Empty(_casts.Sweeps);
    }

    [Fact]
    public void Blocker_passes_pull_the_finish_back_by_half_the_radius_until_it_is_outside_or_at_the_start()
    {
        var blocker = Blocker(3f, new Vector3(0f, 0f, 1f));
        var end = _physic.UnitColliderInterpolate(new Vector3(0f, 0f, -3f), Vector3.Zero, Vector3.UnitY, [blocker]);
        // Each pull is half the radius, 1.5: the finish goes from 0 to -1.5, still 2.5 from the
        // centre and inside radius 3, then to -3, which is the start.
        AssertNear(new Vector3(0f, 0f, -3f), end);
    }

    [Fact]
    public void A_single_pull_back_leaves_the_step_to_the_sweep()
    {
        var blocker = Blocker(1f, new Vector3(0f, 0f, 2f));
        var end = _physic.UnitColliderInterpolate(Vector3.Zero, new Vector3(0f, 0f, 1.5f), Vector3.UnitY, [blocker]);
        // The finish at 1.5 is 0.5 from the centre, so one pull of 0.5 takes it to 1, exactly on
        // the radius. That counts as outside, and the sweep follows.
        AssertNear(new Vector3(0f, 0f, 1f), end);
        Assert.Single(_casts.Sweeps);
    }

    [Fact]
    public void Five_pulls_in_a_row_end_the_step_where_it_stands_without_a_sweep()
    {
        // A row of small blockers along the step: each pass is pulled back by the next one.
        var row = new[] { 0.5f, 0.4f, 0.3f, 0.2f, 0.1f }.Select(z => Blocker(0.2f, new Vector3(0f, 0f, z))).ToArray();
        _casts.SphereHitDistance = 0f;
        var end = _physic.UnitColliderInterpolate(new Vector3(0f, 0f, -1f), new Vector3(0f, 0f, 0.5f), Vector3.UnitY, row);
        // Pulls of 0.1 take z through 0.4, 0.3, 0.2, 0.1 and 0. There it is still within 0.2 of
        // the blocker at 0.1, so the limit of five ends the loop, not a free spot.
        AssertNear(Vector3.Zero, end);
        Assert.Empty(_casts.Sweeps);
    }

    [Fact]
    public void Blockers_hold_only_steps_that_end_inside_them_and_come_closer()
    {
        // Finishing at a distance equal to the radius is not inside, so the step is untouched.
        var ahead = Blocker(1f, new Vector3(0f, 0f, 2f));
        var exactlyAtRadius = new Vector3(0f, 0f, 1f);
        Assert.Equal(exactlyAtRadius, _physic.UnitColliderInterpolate(Vector3.Zero, exactlyAtRadius, Vector3.UnitY, [ahead]));

        // Both ends lie inside radius 5, but the step leads away from the centre; without this
        // rule overlapping units could not separate.
        var around = Blocker(5f, Vector3.Zero);
        var away = new Vector3(0f, 0f, 0.8f);
        Assert.Equal(away, _physic.UnitColliderInterpolate(new Vector3(0f, 0f, 0.5f), away, Vector3.UnitY, [around]));
    }

    [Fact]
    public void The_ground_probe_reaches_one_offset_below_in_ground_mode_and_none_below_otherwise()
    {
        _casts.GroundY = 0f;
        // The ray starts at 0.8 + 1 = 1.8 and reaches 2, down to -0.2, so ground at 0 is found.
        Assert.True(_physic.TryDetectGround(new Vector3(1f, 0.8f, 2f), out var ground, Vector3.UnitY, true));
        AssertNear(new Vector3(1f, 0f, 2f), ground);
        var ray = _casts.Rays[^1];
        AssertNear(new Vector3(1f, 1.8f, 2f), ray.Origin);
        Assert.Equal(2f, ray.Reach);
        Assert.Equal(PhysicHelper.GroundLayerMask, ray.Mask);

        // From 2.2 the ray ends at 0.2, above the ground. On a miss the out value is the position
        // passed in.
        Assert.False(_physic.TryDetectGround(new Vector3(1f, 1.2f, 2f), out ground, Vector3.UnitY, true));
        Assert.Equal(new Vector3(1f, 1.2f, 2f), ground);
        // Outside ground mode the ray ends at the feet: from 0.5 it misses ground at 0, while feet
        // at -0.5 have already passed it.
        Assert.False(_physic.TryDetectGround(new Vector3(0f, 0.5f, 0f), out _, Vector3.UnitY, false));
        Assert.True(_physic.TryDetectGround(new Vector3(0f, -0.5f, 0f), out _, Vector3.UnitY, false));
    }

    [Fact]
    public void A_walking_step_without_ground_in_reach_moves_nothing()
    {
        var unit = RulesHost.Unit(TestKinds.Unit(), new Vector3(0f, 0f, 0f));
        unit.Velocity = new Vector3(0f, 0f, 2f);
        // The probe from height 1 reaches down to -1, so ground at -1.2 is missed and at -0.8 is
        // found. On a miss the horizontal move is refused as well, but the velocity is kept.
        _casts.GroundY = -1.2f;
        _physic.InterpolatePositionOnGround(unit, 0.1f, Vector3.UnitY, []);
        Assert.Equal(Vector3.Zero, unit.Position);
        Assert.Equal(new Vector3(0f, 0f, 2f), unit.Velocity);

        _casts.GroundY = -0.8f;
        _physic.InterpolatePositionOnGround(unit, 0.1f, Vector3.UnitY, []);
        AssertNear(new Vector3(0f, -0.8f, 0.2f), unit.Position);
    }

    [Fact]
    public void A_wall_walker_standing_still_is_kept_on_its_surface_by_the_probe_down()
    {
        var unit = RulesHost.Unit(TestKinds.Unit(), new Vector3(0f, 0.3f, 0f));
        _casts.GroundY = 0f;
        var up = _physic.InterpolatePositionOnWall(unit, 0.1f, Vector3.UnitY, []);
        Assert.Equal(Vector3.UnitY, up);
        AssertNear(Vector3.Zero, unit.Position);
        // Without movement a single ray is enough, and it pulls the unit from 0.3 down onto the
        // surface.
        Assert.Single(_casts.Rays);

        _casts.GroundY = null;
        unit.Velocity = new Vector3(1f, 0f, 0f);
        Assert.Equal(Vector3.UnitX, _physic.InterpolatePositionOnWall(unit, 0.1f, Vector3.UnitX, []));
        // Subtracts the ray of the first call: with nothing to hit, the moving unit tries three
        // probes and then keeps its old up axis.
        Assert.Equal(3, _casts.Rays.Count - 1);
        Assert.Equal(0.1f + 0.8f, _casts.Rays[1].Reach, 5);
    }

    [Fact]
    public void Free_fall_slows_the_horizontal_speed_and_adds_gravity()
    {
        // The horizontal speed drops from 5 to 4.5 with its direction kept, and the vertical speed
        // falls by 3 in half a second.
        AssertNear(new Vector3(2.7f, -3f, 3.6f), _physic.RecalculateVelocityInFreeFalling(new Vector3(3f, 0f, 4f), 0.5f));
        // A horizontal speed below the 0.5 loss stops at zero instead of reversing.
        AssertNear(new Vector3(0f, -4f, 0f), _physic.RecalculateVelocityInFreeFalling(new Vector3(0.1f, -1f, 0.1f), 0.5f));
    }

    [Fact]
    public void Gravity_turns_an_arrow_down_without_changing_its_speed()
    {
        var bent = _physic.RecalculateArrowVelocity(new Vector3(10f, 0f, 0f), 2f, 0.5f);
        Assert.Equal(10f, bent.Length(), 4);
        // The last two arguments multiply to a drop of 1, giving the direction (10, -1, 0), which
        // is then scaled back to length 10.
        AssertNear(Vector3.Normalize(new Vector3(10f, -1f, 0f)), Vector3.Normalize(bent));
    }

    /// <summary>
    /// The ray runs down from 1.5 to 0.3, so 1.0 is found, 0.29 lies just under its end and 1.6
    /// above its start.
    /// </summary>
    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(0.29f, false)]
    [InlineData(1.6f, false)]
    public void The_climb_probe_finds_a_top_between_its_begin_and_its_height_one_step_ahead(float top, bool found)
    {
        _casts.GroundY = top;
        var hit = _physic.TryGetClimbPoint(new Vector3(2f, 0f, 0f), Vector3.UnitZ, 1.5f, 0.3f, out var point);
        Assert.Equal(found, hit);
        Assert.Equal(found ? new Vector3(2f, top, 1f) : Vector3.Zero, point);
        var ray = _casts.Rays[^1];
        AssertNear(new Vector3(2f, 1.5f, 1f), ray.Origin);
        Assert.Equal(1.2f, ray.Reach, 5);
    }

    private static UnitState Blocker(float radius, Vector3 position)
        => RulesHost.Unit(new UnitConfig { VisibleRadius = radius }, position);

    /// <summary>
    /// The tolerance applies to the distance between the points, not to each component.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
