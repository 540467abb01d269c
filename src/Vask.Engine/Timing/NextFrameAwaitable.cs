using System.Runtime.CompilerServices;

namespace Vask.Engine.Timing;

/// <summary>Awaiting it resumes the async routine on the main loop in the next frame.</summary>
public readonly struct NextFrameAwaitable(Scheduler scheduler)
{
    public Awaiter GetAwaiter() => new(scheduler);

    public readonly struct Awaiter(Scheduler scheduler) : INotifyCompletion
    {
        public bool IsCompleted => false;

        public void OnCompleted(Action continuation) => scheduler.QueueNextFrame(continuation);

        public void GetResult()
        {
        }
    }
}
