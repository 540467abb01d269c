using Vask.Engine.Scenes;

namespace Vask.Engine.Timing;

/// <summary>A named timer on scaled time, owned by a component and stopped with it.</summary>
public sealed class RepeatingTimer
{
    internal RepeatingTimer(SceneComponent owner, string name, double due, float interval, Action callback)
    {
        Owner = owner;
        Name = name;
        Due = due;
        Interval = interval;
        Callback = callback;
    }

    public SceneComponent Owner { get; }

    public string Name { get; }

    public float Interval { get; }

    public bool IsStopped { get; private set; }

    internal double Due { get; set; }

    internal Action Callback { get; }

    public void Stop() => IsStopped = true;
}
