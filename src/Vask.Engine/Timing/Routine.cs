/*
 * Runs a coroutine from an explicit stack of iterators, the innermost on top. Scheduler calls
 * Step, which advances the top until a yield needs waiting and records that in Wait with its
 * deadline, condition or awaited routine. For waits kept in the frame list, Scheduler polls
 * IsReady before calling Step again; end-of-fixed-step waits resume without that poll.
 */
using System.Collections;
using Vask.Engine.Scenes;

namespace Vask.Engine.Timing;

/// <summary>
/// A stepped routine. It yields <c>null</c> (next frame), <see cref="WaitForFixedStepEnd"/>,
/// <see cref="WaitForSeconds"/>, <see cref="WaitUntil"/>, another <see cref="IEnumerator"/> (run
/// nested) or another <see cref="Routine"/> (wait for it to finish).
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(SceneComponent? owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public SceneComponent? Owner { get; }

    public bool IsDone { get; private set; }

    internal RoutineWait Wait { get; private set; }

    internal double WaitUntilTime { get; private set; }

    internal Func<bool>? Condition { get; private set; }

    internal Routine? Awaited { get; private set; }

    /// <summary>
    /// Removes nothing from the scheduler's lists; the entry goes when its list is next walked.
    /// Routines awaiting this one see IsDone and can resume.
    /// </summary>
    public void Stop()
    {
        IsDone = true;
        _stack.Clear();
    }

    /// <summary>Whether the routine may resume now, for a frame-list wait.</summary>
    internal bool IsReady(TimeState time) => Wait switch
    {
        RoutineWait.NextFrame => true,
        RoutineWait.ScaledSeconds => time.FrameTime >= WaitUntilTime,
        RoutineWait.UnscaledSeconds => time.UnscaledTime >= WaitUntilTime,
        RoutineWait.Condition => Condition!(),
        RoutineWait.Routine => Awaited!.IsDone,
        _ => false,
    };

    /// <summary>Runs until the next yield; returns false when finished.</summary>
    internal bool Step(TimeState time)
    {
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                // A finished nested iterator hands control back to its parent within the same
                // call, without costing a frame.
                _stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    Wait = RoutineWait.NextFrame;
                    return true;
                case WaitForFixedStepEnd:
                    Wait = RoutineWait.FixedStepEnd;
                    return true;
                case WaitForSeconds w:
                    Wait = w.Unscaled ? RoutineWait.UnscaledSeconds : RoutineWait.ScaledSeconds;
                    // With Time at 3.0, a wait of 0.5 stores 3.5, and IsReady holds from the first
                    // frame whose FrameTime reaches 3.5.
                    WaitUntilTime = (w.Unscaled ? time.UnscaledTime : time.Time) + w.Seconds;
                    return true;
                case WaitUntil u:
                    Wait = RoutineWait.Condition;
                    Condition = u.Condition;
                    // A condition that already holds continues at once instead of giving up a
                    // frame.
                    if (Condition())
                    {
                        continue;
                    }

                    return true;
                case Routine r:
                    if (r.IsDone)
                    {
                        continue;
                    }

                    Wait = RoutineWait.Routine;
                    Awaited = r;
                    return true;
                case IEnumerator nested:
                    // The loop steps the nested iterator immediately, so its first part runs in
                    // this same call.
                    _stack.Push(nested);
                    continue;
                default:
                    Wait = RoutineWait.NextFrame;
                    return true;
            }
        }

        IsDone = true;
        return false;
    }
}
