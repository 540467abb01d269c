/*
 * Steps a unit's action by hand with `Process` and checks which events fire, when the action ends
 * and where a climb puts the unit. `InitLocalCord` or `InitClimbing` starts an action at time
 * zero, and each `Process` call advances it by the given seconds. The constructor subscribes
 * `_fired` once to the unit's action state, which is reused by later starts, so the list collects
 * event times across all actions of a test.
 */
using System.Numerics;
using Vask.Rpg.Tests.Support;
using A = Vask.Rpg.UnitActionTypes;

namespace Vask.Rpg.Tests.Units;

/// <summary>Event windows, the end of an action, and climb paths (which move straight, without physics).</summary>
public sealed class TimedActionTests : IDisposable
{
    private readonly RulesHost _host = new();
    private readonly UnitState _unit = RulesHost.Unit(TestKinds.Unit());
    private readonly List<float> _fired = [];

    public TimedActionTests() => _unit.ActionState.OnEvent += e => _fired.Add(e.Time);

    public void Dispose() => _host.Dispose();

    private UnitActionState Action => _unit.ActionState;

    [Fact]
    public void Each_event_fires_once_in_the_tick_whose_window_holds_it_in_authored_order()
    {
        // A window includes its start and excludes its end: the first covers 0 up to 0.25 and
        // fires just the event at 0, the second fires both events at 0.25, and the third, 0.5 up
        // to 0.8, fires the last two.
        Action.InitLocalCord(A.Punch, 1f, Events(0.5f, 0f, 0.25f, 0.25f, 0.75f), []);
        Action.Process(0.25f, null);
        Assert.Equal([0f], _fired);
        Action.Process(0.25f, null);
        Assert.Equal([0f, 0.25f, 0.25f], _fired);
        Action.Process(0.3f, null);
        Assert.Equal([0f, 0.25f, 0.25f, 0.5f, 0.75f], _fired);
        Assert.True(Action.InProcess);
        Action.Process(0.3f, null);
        Assert.False(Action.InProcess);
        // The closing tick passes the duration of 1 and must not repeat anything.
        Assert.Equal(5, _fired.Count);
    }

    [Fact]
    public void An_event_just_past_the_duration_still_fires_in_the_last_tick()
    {
        // The second tick's window runs from 0.3 to 0.6. It is not cut at the duration of 0.5, so
        // 0.55 still fires.
        Action.InitLocalCord(A.Punch, 0.5f, Events(0.55f), []);
        Action.Process(0.3f, null);
        Action.Process(0.3f, null);
        Assert.Equal([0.55f], _fired);
        Assert.False(Action.InProcess);
    }

    [Fact]
    public void An_action_without_duration_fires_its_first_window_and_ends_at_once()
    {
        Action.InitLocalCord(A.Hit, 0f, Events(0f, 0.01f, 0.5f), []);
        Action.Process(0.03f, null);
        // The window is the whole tick, 0 up to 0.03. The event at 0.5 is lost because the action
        // has already ended.
        Assert.Equal([0f, 0.01f], _fired);
        Assert.False(Action.InProcess);
    }

    [Fact]
    public void Every_action_but_a_jump_ends_at_rest()
    {
        _unit.Velocity = new Vector3(1f, -2f, 3f);
        Action.InitLocalCord(A.Jump, 0.1f, [], []);
        // Starting the jump must not touch the velocity either, or the take-off speed would be
        // gone.
        Assert.Equal(new Vector3(1f, -2f, 3f), _unit.Velocity);
        Action.Process(0.2f, null);
        Assert.Equal(new Vector3(1f, -2f, 3f), _unit.Velocity);
        Action.InitLocalCord(A.Landing, 0.1f, [], []);
        Action.Process(0.2f, null);
        Assert.Equal(Vector3.Zero, _unit.Velocity);
    }

    [Fact]
    public void A_new_start_replaces_the_running_action_without_its_remaining_events()
    {
        Action.InitLocalCord(A.Punch, 1f, Events(0.5f), []);
        Action.Process(0.3f, null);
        Action.InitLocalCord(A.Kick, 1f, Events(0.1f), []);
        Action.Process(0.3f, null);
        // The clock restarts with the kick, so 0.1 fires. The punch's event at 0.5 would have come
        // due at 0.6 in total, but went with its action.
        Assert.Equal([0.1f], _fired);
        Assert.Equal(A.Kick, Action.Type);
    }

    [Fact]
    public void A_climb_rises_to_its_point_and_ends_on_it()
    {
        _unit.Position = new Vector3(2f, 0f, 0f);
        // A quarter turn about Y points local +z along world +x, so forward offsets in the path
        // become x offsets.
        _unit.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var climb = new Vector3(3f, 1.4f, 0f);
        Action.InitClimbing(A.Climb, 1.2f, [], [TestKinds.Point(0.4f, 0f, 1.6f, 0f), TestKinds.Point(0.8f, 0f, 0f, 0.5f), TestKinds.Point(1.2f, 0f, 0f, 1f)], climb);
        // The first point takes its height from the start, 0 + 1.6, but the second from the climb
        // point, 1.4 + 0. The last one is the climb point itself.
        KinematicPhysicsTests.AssertNear(new Vector3(2f, 1.6f, 0f), Action.GetPathPoint(0));
        KinematicPhysicsTests.AssertNear(new Vector3(2.5f, 1.4f, 0f), Action.GetPathPoint(1));
        Assert.Equal(climb, Action.GetPathPoint(2));

        Action.Process(0.2f, null);
        KinematicPhysicsTests.AssertNear(new Vector3(2f, 0.8f, 0f), _unit.Position);
        Action.Process(0.2f, null);
        KinematicPhysicsTests.AssertNear(new Vector3(2f, 1.6f, 0f), _unit.Position);
        Action.Process(0.6f, null);
        // The tick ends at 1.0 and heads straight from the current place to the point due at 1.2,
        // skipping the one at 0.8. It covers 0.6 of the remaining 0.8 seconds, or 0.75: x is 2 +
        // 0.75 and y is 1.6 - 0.75 * 0.2 = 1.45.
        KinematicPhysicsTests.AssertNear(new Vector3(2.75f, 1.45f, 0f), _unit.Position);
        Action.Process(0.3f, null);
        // Exact, because the last tick passes 1.2 and lands on the point instead of interpolating.
        Assert.Equal(climb, _unit.Position);
        Assert.False(Action.InProcess);
    }

    [Fact]
    public void A_climb_with_one_point_ends_on_the_climb_point_and_a_path_out_of_order_takes_the_first_point_due()
    {
        var climb = new Vector3(0f, 1f, 1f);
        Action.InitClimbing(A.Climb, 1f, [], [TestKinds.Point(1f, 0f, 0f, 0f)], climb);
        Action.Process(0.5f, null);
        // A lone point is also the last, so it sits on the climb point despite its zero offset;
        // half the time gives half the way.
        KinematicPhysicsTests.AssertNear(new Vector3(0f, 0.5f, 0.5f), _unit.Position);

        // Reset before the start, since path points are placed from the unit's position at that
        // moment.
        _unit.Position = Vector3.Zero;
        Action.InitClimbing(A.Climb, 1f, [], [TestKinds.Point(0.8f, 0f, 0f, 4f), TestKinds.Point(0.2f, 0f, 0f, 1f), TestKinds.Point(1f, 0f, 0f, 2f)], new Vector3(0f, 0f, 2f));
        Action.Process(0.4f, null);
        // At 0.4 the first listed point not yet past is the one at 0.8 with z 4, and half of that
        // way is 2.
        KinematicPhysicsTests.AssertNear(new Vector3(0f, 0f, 2f), _unit.Position);
    }

    /// <summary>
    /// The second event argument is 0 throughout, since these tests look at the times alone.
    /// </summary>
    private static UnitAnimationEvent[] Events(params float[] times) => [.. times.Select(t => new UnitAnimationEvent(t, 0f))];
}
