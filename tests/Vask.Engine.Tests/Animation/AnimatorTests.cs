/*
 * Checks the Animator's triggers, conditions, cross-fades, blending, clip events and error reports
 * on a small controller built in code. The states are told apart by the yaw they give one bone: 0
 * in Idle, 90 in Walk, -30 in Hit, and 0 rising to 40 over a second in Attack. xUnit makes a new
 * instance for each test, so each starts with its own host, nodes and animator. Tests advance time
 * by calling Evaluate themselves, except the last, which ticks the host.
 */
using System.Numerics;
using Vask.Engine.Animation;
using Vask.Engine.Diagnostics;
using Vask.Engine.Hosting;
using Vask.Engine.Mathematics;
using Vask.Engine.Scenes;

namespace Vask.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Parameters can be addressed by hash or by name; the tests mix both, so the two must reach
    /// the same parameter.
    /// </summary>
    private static readonly int Speed = Animator.StringToHash("Speed");
    private static readonly int Attack = Animator.StringToHash("Attack");
    private static readonly int Hit = Animator.StringToHash("Hit");

    private readonly HeadlessHost _host = new();
    private readonly Animator _animator;
    private readonly SceneNode _bone;
    private readonly SceneNode _tip;

    public AnimatorTests()
    {
        var model = _host.Context.Scene.CreateObject("Model");
        // The object's name has to match the Path of the curves in the clips, or no clip would
        // turn it.
        _bone = _host.Context.Scene.CreateObject("Bone", model.Node).Node;
        _tip = _host.Context.Scene.CreateObject("Tip", _bone).Node;
        // One unit along Z from the bone, so the tip's world position shows the bone's rotation.
        _tip.LocalPosition = new Vector3(0f, 0f, 1f);
        _animator = model.AddComponent<Animator>();
        _animator.Controller = Controller();
    }

    /// <summary>
    /// Wrapped to the range around zero, so a tiny negative angle compares as nearly 0 and not as
    /// nearly 360.
    /// </summary>
    private float Yaw => MathUtil.WrapDegrees180(MathUtil.ToEuler(_bone.LocalRotation).Y);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_it_fires_and_waits_while_none_can()
    {
        _animator.SetTrigger(Attack);
        // The change from Idle to Attack has no duration, so a single call completes it.
        _animator.Evaluate(0.01f);
        Assert.Equal("Attack", _animator.CurrentState);
        Assert.False(_animator.IsTriggerSet(Attack));

        _animator.Play("Walk");
        _animator.SetTrigger(Attack);
        _animator.Evaluate(0.01f);
        Assert.Equal("Walk", _animator.CurrentState);
        Assert.True(_animator.IsTriggerSet(Attack), "no transition from Walk uses it, so it stays set");

        // Back to Idle through a cross-fade; the waiting trigger fires as soon as the fade is over.
        _animator.SetFloat(Speed, 0f);
        _animator.Evaluate(0.01f);
        Assert.True(_animator.IsInTransition);
        // This step lies inside the 0.2 s fade, so the trigger must wait. The next 0.15 s takes
        // the fade past its end, and Attack is entered within that same call.
        _animator.Evaluate(0.1f);
        Assert.True(_animator.IsTriggerSet(Attack), "a cross-fade runs to its end first");
        Assert.Equal("Idle", _animator.NextState);
        _animator.Evaluate(0.15f);
        Assert.Equal("Attack", _animator.CurrentState);
        Assert.False(_animator.IsTriggerSet(Attack));

        _animator.SetTrigger("Hit");
        // Set by name and reset by hash. Had the reset missed, the any-state transition would
        // enter Hit on the next step.
        _animator.ResetTrigger(Hit);
        _animator.Evaluate(0.01f);
        Assert.Equal("Attack", _animator.CurrentState);
    }

    /// <summary>
    /// Greater and Less are strict at the threshold, while Equals allows a small tolerance: 3.0004
    /// counts as 3.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.51f, true)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.49f, true)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.5f, false)]
    [InlineData(AnimatorConditionMode.Equals, 3f, 3.0004f, true)]
    [InlineData(AnimatorConditionMode.Equals, 3f, 2f, false)]
    [InlineData(AnimatorConditionMode.NotEqual, 3f, 2f, true)]
    [InlineData(AnimatorConditionMode.NotEqual, 3f, 3f, false)]
    public void Conditions_compare_a_float_with_their_threshold(AnimatorConditionMode mode, float threshold, float value, bool holds)
        => Assert.Equal(holds, new AnimatorCondition { Mode = mode, Threshold = threshold }.Holds(value));

    [Fact]
    public void A_parameter_condition_starts_a_cross_fade_whose_weight_grows_with_time()
    {
        // Exactly at the threshold of 0.5, which Greater does not accept, so Idle stays.
        _animator.SetFloat(Speed, 0.5f);
        _animator.Evaluate(0.01f);
        Assert.Equal("Idle", _animator.CurrentState);

        _animator.SetFloat("Speed", 1f);
        _animator.Evaluate(0.01f);
        Assert.Equal("Walk", _animator.NextState);
        // The step that starts the fade does not count towards it. If its 0.01 s did, the weight
        // after the next 0.1 s would be 0.55 instead of 0.1 / 0.2 = 0.5.
        Assert.Equal(0f, _animator.TransitionWeight, 3);
        Assert.Equal(0f, Yaw, 1);

        _animator.Evaluate(0.1f);
        Assert.Equal(0.5f, _animator.TransitionWeight, 3);
        Assert.Equal(45f, Yaw, 1);
        // The tip hangs from the bone and follows its pose.
        var halfway = MathUtil.FromEuler(0f, 45f, 0f);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, halfway), _tip.Position) < 1e-3f);

        _animator.Evaluate(0.1f);
        Assert.False(_animator.IsInTransition);
        Assert.Equal("Walk", _animator.CurrentState);
        Assert.Equal(90f, Yaw, 1);
        // At 90 degrees of yaw the tip's offset along Z has swung onto the X axis.
        Assert.True(Vector3.Distance(Vector3.UnitX, _tip.Position) < 1e-3f);
    }

    [Fact]
    public void A_clip_played_once_leaves_at_its_end_through_an_exit_time_transition()
    {
        _animator.SetTrigger(Attack);
        // A step of zero takes the transition without moving the clip, so the times below count
        // from exactly 0.
        _animator.Evaluate(0f);
        _animator.Evaluate(0.5f);
        Assert.Equal("Attack", _animator.CurrentState);
        // Half of the one-second clip gives half of its 40 degrees.
        Assert.Equal(20f, Yaw, 1);
        _animator.Evaluate(0.45f);
        Assert.Equal("Attack", _animator.CurrentState);
        Assert.Equal(0.95f, _animator.CurrentNormalizedTime, 3);
        // The exit time is 1 in normalized time. The clip stood at 0.95, and this step would carry
        // it to 1.05, so it leaves for Idle.
        _animator.Evaluate(0.1f);
        Assert.Equal("Idle", _animator.CurrentState);
        Assert.Equal(0f, Yaw, 1);
    }

    [Fact]
    public void Any_state_transitions_interrupt_every_state_but_do_not_restart_their_own_unless_allowed()
    {
        foreach (var from in new[] { "Idle", "Walk", "Attack" })
        {
            // Each round ends in Hit, so the next starting state has to be set explicitly.
            _animator.Play(from);
            _animator.SetTrigger(Hit);
            _animator.Evaluate(0.01f);
            Assert.Equal("Hit", _animator.CurrentState);
        }

        _animator.Evaluate(0.2f);
        _animator.SetTrigger(Hit);
        _animator.Evaluate(0.01f);
        Assert.Equal("Hit", _animator.CurrentState);
        // Hit lasts 0.5 s, so 0.2 s and 0.01 s more put it at 0.42 or slightly above; a restart
        // would have left it near 0.
        Assert.True(_animator.CurrentNormalizedTime > 0.3f, "not restarted");

        _animator.Controller = Controller(hitRestarts: true);
        // Starts well into the clip, so that a time below 0.1 afterwards can only come from a
        // restart.
        _animator.Play("Hit", 0.5f);
        _animator.SetTrigger(Hit);
        _animator.Evaluate(0.01f);
        Assert.True(_animator.CurrentNormalizedTime < 0.1f, "restarted");
    }

    [Fact]
    public void A_blend_state_mixes_its_clips_by_the_parameter()
    {
        // The child with the higher threshold is listed first, so the mix must not depend on the
        // children being listed in order.
        var turn = Yawing("Turn", 90f, loop: true);
        _animator.Controller = new AnimatorController
        {
            Name = "Blend",
            Parameters = [new AnimatorParameter { Name = "Speed" }],
            States = [new AnimatorState { Name = "Move", Blend = new BlendTree { Parameter = "Speed", Children = [
                new BlendChild { Clip = turn, Threshold = 1f },
                new BlendChild { Clip = Yawing("Still", 0f, loop: true), Threshold = 0f }] } }],
        };
        _animator.SetFloat(Speed, 0.5f);
        _animator.Evaluate(0.1f);
        Assert.Equal(45f, Yaw, 1);
        // Beyond the highest threshold the last clip is used alone; the yaw is not extrapolated to
        // 180.
        _animator.SetFloat(Speed, 2f);
        _animator.Evaluate(0.1f);
        Assert.Equal(90f, Yaw, 1);
    }

    [Fact]
    public void Unknown_names_warn_once_and_broken_controllers_name_their_fault()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            _animator.SetFloat("Missing", 1f);
            _animator.SetFloat("Missing", 2f);
            // Speed exists but is a float, not a trigger, which accounts for the second warning.
            // The two writes to the missing name share the first, and reading it returns 0 without
            // adding a third.
            _animator.SetTrigger(Speed);
            Assert.Equal(0f, _animator.GetFloat("Missing"));
            Assert.Equal(2, log.Messages(LogLevel.Warning).Count());
        }
        finally
        {
            // Sinks are registered on the static Log, so this one is removed even when an
            // assertion fails.
            Log.RemoveSink(log);
        }

        var broken = Controller();
        broken.Transitions.Add(new AnimatorTransition { From = "Idle", To = "Dance" });
        _animator.Controller = broken;
        // Only Evaluate is expected to throw. Assigning the controller stands outside the check,
        // so an exception there would fail the test.
        var e = Assert.Throws<InvalidOperationException>(() => _animator.Evaluate(0.1f));
        Assert.Contains("Dance", e.Message);
    }

    [Fact]
    public void Clip_events_are_raised_once_each_time_play_passes_them()
    {
        var step = Yawing("Step", 0f, loop: true);
        step.Events = [new ClipEvent { Time = 0f, Name = "Left" }, new ClipEvent { Time = 0.25f, Name = "Right" }];
        var strike = Yawing("Strike", 0f, loop: false);
        strike.Events = [new ClipEvent { Time = 0.5f, Name = "Release" }];
        // Neither DefaultState nor the transition's From is set: the first listed state, Walk, is
        // expected to run, and the transition to be able to leave it.
        _animator.Controller = new AnimatorController
        {
            Name = "Events",
            Parameters = [new AnimatorParameter { Name = "Attack", Type = AnimatorParameterType.Trigger }],
            States = [new AnimatorState { Name = "Walk", Clip = step }, new AnimatorState { Name = "Strike", Clip = strike }],
            Transitions = [new AnimatorTransition { To = "Strike", Trigger = "Attack", Duration = 0f }],
        };
        var heard = new List<string>();
        _animator.EventRaised += heard.Add;

        // A half-second loop for 1.1 s in 0.1 s steps: the left foot at 0, 0.5 and 1.0, the right at 0.25 and 0.75.
        for (var i = 0; i < 11; i++)
        {
            _animator.Evaluate(0.1f);
        }

        Assert.Equal(["Left", "Right", "Left", "Right", "Left"], heard);

        heard.Clear();
        _animator.SetTrigger(Attack);
        // Enters Strike without advancing time. Had Walk gone on instead, its Right event would be
        // heard again during the steps below.
        _animator.Evaluate(0f);
        for (var i = 0; i < 10; i++)
        {
            _animator.Evaluate(0.1f);
        }

        // Release sits at the very end of a clip that does not loop. It must still be raised, and
        // not again during the half second of steps that follow.
        Assert.Equal(["Release"], heard);
    }

    [Fact]
    public void The_animator_runs_by_itself_after_the_frame_callbacks()
    {
        _animator.SetFloat(Speed, 1f);
        // Thirty ticks make half a second, more than the 0.2 s fade needs, and nothing here calls
        // Evaluate.
        _host.Tick(30, 1.0 / 60.0);
        Assert.Equal("Walk", _animator.CurrentState);
        Assert.Equal(90f, Yaw, 1);
    }

    /// <summary>
    /// Builds new objects on each call, so a test may alter its controller freely. Walk is listed
    /// before Idle, so starting in Idle depends on DefaultState and not on the order. A speed of
    /// exactly 0.5 fires neither the transition to Walk nor the one back.
    /// </summary>
    private static AnimatorController Controller(bool hitRestarts = false) => new()
    {
        Name = "Test",
        Parameters =
        [
            new AnimatorParameter { Name = "Speed" },
            new AnimatorParameter { Name = "Attack", Type = AnimatorParameterType.Trigger },
            new AnimatorParameter { Name = "Hit", Type = AnimatorParameterType.Trigger },
        ],
        DefaultState = "Idle",
        States =
        [
            new AnimatorState { Name = "Walk", Clip = Yawing("Walk", 90f, loop: true) },
            new AnimatorState { Name = "Idle", Clip = Yawing("Idle", 0f, loop: true) },
            new AnimatorState
            {
                Name = "Attack",
                Clip = new AnimationClip
                {
                    Name = "Attack", Length = 1f, Loop = false,
                    Curves = [new NodeCurve { Path = "Bone", Rotations = [[0f, 0f, 0f, 0f], [1f, 0f, 40f, 0f]] }],
                },
            },
            new AnimatorState { Name = "Hit", Clip = Yawing("Hit", -30f, loop: false) },
        ],
        Transitions =
        [
            new AnimatorTransition { From = "Idle", To = "Walk", Duration = 0.2f, Conditions = [new AnimatorCondition { Parameter = "Speed", Mode = AnimatorConditionMode.Greater, Threshold = 0.5f }] },
            new AnimatorTransition { From = "Walk", To = "Idle", Duration = 0.2f, Conditions = [new AnimatorCondition { Parameter = "Speed", Mode = AnimatorConditionMode.Less, Threshold = 0.5f }] },
            new AnimatorTransition { From = "Idle", To = "Attack", Trigger = "Attack", Duration = 0f },
            new AnimatorTransition { From = "Attack", To = "Idle", HasExitTime = true, ExitTime = 1f, Duration = 0f },
            new AnimatorTransition { From = AnimatorTransition.AnyState, To = "Hit", Trigger = "Hit", Duration = 0f, CanTransitionToSelf = hitRestarts },
        ],
    };

    /// <summary>
    /// Both keys hold the same yaw, so the pose does not change with clip time, and a yaw between
    /// two states' values can only come from a fade or a blend. Each key is a time followed by
    /// angles in degrees, with yaw as the middle angle.
    /// </summary>
    private static AnimationClip Yawing(string name, float yaw, bool loop) => new()
    {
        Name = name,
        Length = 0.5f,
        Loop = loop,
        Curves = [new NodeCurve { Path = "Bone", Rotations = [[0f, 0f, yaw, 0f], [0.5f, 0f, yaw, 0f]] }],
    };
}
