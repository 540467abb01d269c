/*
 * Keeps suspended routines in a frame list and a fixed-step list, and advances both through
 * StepAndFile, which steps a routine and files it again by its new wait. BeginFrame must come
 * before RunFrame, because it makes the continuations queued so far due; RunFrame then handles
 * routines, those continuations and the synchronization context, in that order. Timers sit in
 * their own list and run only from RunTimers.
 */
using System.Collections;
using Vask.Engine.Diagnostics;
using Vask.Engine.Scenes;

namespace Vask.Engine.Timing;

/// <summary>Stepped routines, async continuations and repeating timers of one engine context.</summary>
public sealed class Scheduler
{
    private readonly TimeState _time;
    /// <summary>
    /// Each wait list has a buffer it is swapped with before a walk, so routines filed during the
    /// walk go into the other list and don't break the enumeration.
    /// </summary>
    private List<Routine> _frameWaits = [];
    private List<Routine> _frameBuffer = [];
    private List<Routine> _fixedWaits = [];
    private List<Routine> _fixedBuffer = [];
    /// <summary>
    /// Continuations added while _thisFrame runs collect here until the next BeginFrame. RunFrame
    /// has to empty _thisFrame before that swap, or old entries would return to the queue.
    /// </summary>
    private List<Action> _nextFrame = [];
    private List<Action> _thisFrame = [];
    private readonly List<RepeatingTimer> _timers = [];

    internal Scheduler(TimeState time) => _time = time;

    public MainLoopSynchronizationContext SynchronizationContext { get; } = new();

    /// <summary>
    /// Includes stopped routines until a walk drops them.
    /// </summary>
    public int ActiveRoutineCount => _frameWaits.Count + _fixedWaits.Count;

    public int TimerCount => _timers.Count;

    /// <summary>Starts a routine not tied to a component (it runs until it ends or is stopped).</summary>
    public Routine Start(IEnumerator body) => Start(null, body);

    internal Routine Start(SceneComponent? owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        // The body runs up to its first wait before Start returns, so the routine may already be
        // done.
        StepAndFile(r);
        return r;
    }

    internal RepeatingTimer StartTimer(SceneComponent owner, string name, float firstDelay, float interval, Action callback)
    {
        // A negative first delay counts as zero, making the timer due at the current frame time.
        var t = new RepeatingTimer(owner, name, _time.FrameTime + Math.Max(0f, firstDelay), interval, callback);
        _timers.Add(t);
        return t;
    }

    internal void QueueNextFrame(Action continuation) => _nextFrame.Add(continuation);

    /// <summary>Called at the start of a frame: what was queued last frame becomes due now.</summary>
    internal void BeginFrame()
    {
        (_thisFrame, _nextFrame) = (_nextFrame, _thisFrame);
    }

    internal void RunFixedStepEnd()
    {
        if (_fixedWaits.Count == 0)
        {
            return;
        }

        (_fixedWaits, _fixedBuffer) = (_fixedBuffer, _fixedWaits);
        foreach (var r in _fixedBuffer)
        {
            StepAndFile(r);
        }

        _fixedBuffer.Clear();
    }

    /// <summary>Resumes frame routines and async continuations that are due.</summary>
    internal void RunFrame()
    {
        if (_frameWaits.Count > 0)
        {
            (_frameWaits, _frameBuffer) = (_frameBuffer, _frameWaits);
            foreach (var r in _frameBuffer)
            {
                if (r.IsDone)
                {
                    // Not filing it again is what drops a stopped routine.
                    continue;
                }

                if (r.IsReady(_time))
                {
                    StepAndFile(r);
                }
                else
                {
                    _frameWaits.Add(r);
                }
            }

            _frameBuffer.Clear();
        }

        if (_thisFrame.Count > 0)
        {
            foreach (var continuation in _thisFrame)
            {
                try
                {
                    continuation();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "Async routine failed");
                }
            }

            _thisFrame.Clear();
        }

        SynchronizationContext.Drain(e => Log.Exception(e, "Async continuation failed"));
    }

    internal void RunTimers()
    {
        if (_timers.Count == 0)
        {
            return;
        }

        var now = _time.FrameTime;
        // The count is taken up front, so timers started by a callback wait for the next call.
        var n = _timers.Count;
        for (var i = 0; i < n; i++)
        {
            var t = _timers[i];
            if (t.IsStopped || t.Due > now)
            {
                continue;
            }

            if (t.Interval > 0f)
            {
                // Advancing from the old due time keeps the rhythm despite late frames. With Due
                // 1.0, Interval 0.5 and now 1.7, it fires once and Due becomes 1.5, so the next
                // call fires it again.
                t.Due += t.Interval;
            }
            else
            {
                // An interval of zero or less means a single shot.
                t.Stop();
            }

            try
            {
                t.Callback();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Timer '{t.Name}' on '{t.Owner.SceneObject.Path}' failed");
            }
        }

        // Removal waits until after the loop so that indices stay valid while callbacks run.
        _timers.RemoveAll(static t => t.IsStopped);
    }

    private void StepAndFile(Routine r)
    {
        bool more;
        try
        {
            more = r.Step(_time);
        }
        catch (Exception e)
        {
            // Marks the failed routine done so that routines awaiting it are not held forever.
            r.Stop();
            more = false;
            var where = r.Owner is null ? "" : $" on '{r.Owner.SceneObject.Path}'";
            Log.Exception(e, $"Routine{where} failed");
        }

        if (!more)
        {
            r.Owner?.ForgetRoutine(r);
            return;
        }

        if (r.Wait == RoutineWait.FixedStepEnd)
        {
            _fixedWaits.Add(r);
        }
        else
        {
            _frameWaits.Add(r);
        }
    }
}
