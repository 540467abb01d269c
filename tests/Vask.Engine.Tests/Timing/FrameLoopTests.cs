/*
 * Checks how frame time turns into fixed steps, updates, routines, timers and async continuations.
 * The host is ticked by hand with a frame count and a frame length in seconds, so results do not
 * depend on the real clock. A typical test sets the step and scale on the host's Time, attaches a
 * Probe to a scene object, ticks, and then reads the probe's counters, a local list or the shared
 * Recorder log. Settings and components have to be in place before the ticks they should affect.
 */
using System.Collections;
using Vask.Engine.Hosting;
using Vask.Engine.Scenes;
using Vask.Engine.Tests.Support;
using Vask.Engine.Timing;

namespace Vask.Engine.Tests.Timing;

public sealed class FrameLoopTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Recorder is reached statically and outlives a test, whereas xUnit builds a new instance of
    /// this class for each case; clearing here stops entries from leaking between cases.
    /// </summary>
    public FrameLoopTests() => Recorder.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Expected steps are total scaled time divided by the step, rounded down: 60 frames of 1/60 s
    /// give 1 / 0.03 = 33. Two limits show in the last rows. A 0.25 s frame would hold 12 steps of
    /// 0.02 or 25 of 0.01, but both stop at 10, and a 5 s frame counts as 0.25 s, giving 8 steps of
    /// 0.03.
    /// </summary>
    [Theory]
    [InlineData(0.03, 1.0, 1.0 / 60, 60, 33)]
    [InlineData(0.03, 1.0, 0.1, 3, 10)]
    [InlineData(0.03, 2.0, 0.03, 10, 20)]
    [InlineData(0.03, 0.5, 0.03, 10, 5)]
    [InlineData(0.03, 0.0, 0.05, 20, 0)]
    [InlineData(0.02, 1.0, 0.25, 1, 10)]
    [InlineData(0.01, 1.0, 0.25, 1, 10)]
    [InlineData(0.03, 1.0, 5.0, 1, 8)]
    public void Fixed_steps_follow_the_scaled_time_up_to_the_cap(double step, double scale, double frame, int frames, int expectedSteps)
    {
        var t = _host.Context.Time;
        t.FixedDeltaTime = (float)step;
        t.TimeScale = (float)scale;
        var probe = new Probe();
        _host.Context.Scene.CreateObject("P").AddComponent(probe);

        _host.Tick(frames, frame);

        Assert.Equal(expectedSteps, probe.FixedUpdates);
        // Update runs once per frame however many fixed steps ran, including none at scale zero.
        Assert.Equal(frames, probe.Updates);
    }

    /// <summary>
    /// The fraction is the time left over after whole steps, divided by the step. Two frames of
    /// 1/60 s make 0.0333 s: one step of 0.03 and 0.0033 left, or 0.1111 of the next.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 1, 0.5556)]
    [InlineData(1.0 / 60, 2, 0.1111)]
    [InlineData(1.0 / 60, 3, 0.6667)]
    [InlineData(0.03, 5, 0.0)]
    [InlineData(5.0, 1, 0.3333)]
    public void The_frame_reports_how_far_it_ran_into_the_next_fixed_step(double frame, int frames, double expected)
    {
        var t = _host.Context.Time;
        t.FixedDeltaTime = 0.03f;
        _host.Tick(frames, frame);

        // A stall counts as a quarter second: eight steps and a third of the next.
        Assert.Equal(expected, t.FixedStepFraction, 3);
        Assert.InRange(t.FixedStepFraction, 0f, 1f);
    }

    [Fact]
    public void Time_inside_a_fixed_step_reports_the_step_and_unscaled_time_ignores_the_scale()
    {
        var t = _host.Context.Time;
        t.FixedDeltaTime = 0.03f;
        t.TimeScale = 0.5f;
        var seen = new List<float>();
        var probe = new Probe { Hook = (_, what) => seen.Add(Time.DeltaTime) };
        _host.Context.Scene.CreateObject("P").AddComponent(probe);
        // Drops values the hook may have recorded while the component was being attached, so only
        // the ticks below count.
        seen.Clear();

        // Four frames of 0.06 s make 0.24 s unscaled and, at scale 0.5, 0.12 s of frame time.
        _host.Tick(4, 0.06);

        Assert.Equal(0.24, t.UnscaledTime, 5);
        Assert.Equal(0.12, t.FrameTime, 5);
        Assert.Contains(0.03f, seen);
        Assert.Contains(0.03f, seen.Where((_, i) => i > 0));
        // A step must be above zero and a scale must not be negative; a scale of zero is valid and
        // pauses scaled time.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.FixedDeltaTime = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TimeScale = -1f);
    }

    [Fact]
    public void A_routine_waiting_for_the_fixed_step_end_resumes_after_that_steps_callbacks()
    {
        var t = _host.Context.Time;
        t.FixedDeltaTime = 0.02f;
        var probe = new Probe { Label = "P" };
        _host.Context.Scene.CreateObject("P").AddComponent(probe);
        // Uses up exactly one fixed step, leaving no remainder, and lets first-frame callbacks
        // happen before the log is cleared.
        _host.Tick(1, 0.02);
        Recorder.Clear();

        // StartRoutine runs the body at once up to its first yield, so the log must be cleared
        // before this call or "routine.begin" would be lost.
        probe.StartRoutine(Body());
        // 0.04 s holds two steps of 0.02 s, so both waits end within this single frame, each after
        // its own FixedUpdate and before Update.
        _host.Tick(1, 0.04);

        Assert.Equal(["routine.begin", "P.FixedUpdate", "routine.after-fixed", "P.FixedUpdate", "routine.after-second-fixed", "P.Update", "P.LateUpdate"], Recorder.Calls);

        static IEnumerator Body()
        {
            Recorder.Calls.Add("routine.begin");
            yield return WaitForFixedStepEnd.Instance;
            Recorder.Calls.Add("routine.after-fixed");
            yield return WaitForFixedStepEnd.Instance;
            Recorder.Calls.Add("routine.after-second-fixed");
        }
    }

    [Fact]
    public void Routines_wait_frames_seconds_nested_routines_and_stop_with_their_component()
    {
        var probe = new Probe { Label = "P" };
        _host.Context.Scene.CreateObject("P").AddComponent(probe);
        var log = new List<string>();
        probe.StartRoutine(Body(log));
        Assert.Equal(["start"], log);

        _host.Tick(1, 0.1);
        Assert.Equal(["start", "frame"], log);
        // Inner begins waiting at 0.1 s and needs 0.35 s. Three ticks would give only 0.3 s, so
        // the fourth, at 0.5 s, ends the wait.
        _host.Tick(4, 0.1);
        Assert.Equal(["start", "frame", "inner"], log);
        // Inner resumes from its last yield and finishes, and the outer body continues in that
        // same frame.
        _host.Tick(1, 0.1);
        Assert.Equal(["start", "frame", "inner", "after-inner"], log);

        // The body now waits one second; twenty ticks cover two, so "never" would appear if
        // disabling the component did not stop the routine.
        probe.Enabled = false;
        _host.Tick(20, 0.1);
        Assert.Equal(["start", "frame", "inner", "after-inner"], log);

        static IEnumerator Body(List<string> log)
        {
            log.Add("start");
            yield return null;
            log.Add("frame");
            yield return Inner(log);
            log.Add("after-inner");
            yield return new WaitForSeconds(1f);
            log.Add("never");
        }

        static IEnumerator Inner(List<string> log)
        {
            yield return new WaitForSeconds(0.35f);
            log.Add("inner");
            yield return null;
        }
    }

    [Fact]
    public void An_async_routine_resumes_on_the_next_frame_on_the_main_thread()
    {
        var log = new List<string>();
        var thread = Environment.CurrentManagedThreadId;
        // An async method runs synchronously up to its first incomplete await, which is why
        // "before" is logged without a tick.
        var task = Run();
        Assert.Equal(["before"], log);

        _host.Tick();
        Assert.Equal(["before", "frame 1"], log);
        _host.Tick();
        Assert.Equal(["before", "frame 1", "frame 2"], log);
        // Nothing waits on the task, so it can only be complete here because the second Tick ran
        // the continuation itself.
        Assert.True(task.IsCompletedSuccessfully);

        async Task Run()
        {
            log.Add("before");
            await MainLoop.Yield();
            // A failure here is stored in the task and cuts the log short, which the assertions
            // after the ticks then reveal.
            Assert.Equal(thread, Environment.CurrentManagedThreadId);
            log.Add($"frame {_host.Context.Time.FrameCount}");
            await MainLoop.Yield();
            log.Add($"frame {_host.Context.Time.FrameCount}");
        }
    }

    [Fact]
    public void Repeating_timers_run_on_scaled_time_stand_still_at_scale_zero_and_stop_with_their_component()
    {
        var probe = new Probe { Label = "P" };
        _host.Context.Scene.CreateObject("P").AddComponent(probe);
        var fired = new List<double>();
        // The first delay is 0.5 s and the interval 1 s, so calls are due at 0.5, 1.5, 2.5 and so
        // on in scaled time. Rounding hides the float error of adding up 0.1 s frames.
        probe.StartTimer("Tick", 0.5f, 1f, () => fired.Add(Math.Round(_host.Context.Time.FrameTime, 3)));

        _host.Tick(4, 0.1);
        Assert.Empty(fired);
        _host.Tick(1, 0.1);
        Assert.Equal([0.5], fired);

        _host.Context.Time.TimeScale = 0f;
        // Ten unscaled seconds pass, yet frame time stays at 0.5, so the next call is still a full
        // second away.
        _host.Tick(100, 0.1);
        Assert.Single(fired);

        _host.Context.Time.TimeScale = 1f;
        _host.Tick(10, 0.1);
        Assert.Equal([0.5, 1.5], fired);
        Assert.True(probe.IsTimerRunning("Tick"));

        _host.Context.Scene.DestroyImmediate(probe.SceneObject);
        Assert.False(probe.IsTimerRunning("Tick"));
        // Three more seconds would bring further calls if the timer had survived its component.
        _host.Tick(30, 0.1);
        Assert.Equal(2, fired.Count);
    }
}
