using Vask.Engine.Content;
using Vask.Engine.Localization;
using Vask.Engine.Scenes;
using Vask.Engine.Timing;

namespace Vask.Engine;

/// <summary>
/// Everything one running game owns: clock, loop, scene, content, localisation and the services
/// that engine modules attach. Static facades (<c>Time</c>, <c>Assets</c>, <c>Scene.Active</c>)
/// read the current context; one context runs at a time on the main thread.
/// </summary>
public sealed class EngineContext : IDisposable
{
    private static EngineContext? _current;
    private readonly Dictionary<Type, object> _services = [];

    public EngineContext(string contentRoot)
    {
        Types = new TypeRegistry();
        Types.RegisterAssembly(typeof(EngineContext).Assembly);
        Assets = new AssetDatabase(contentRoot, Types);
        Time = new TimeState();
        Scheduler = new Scheduler(Time);
        Scene = new Scene(this);
        Loop = new MainLoop(this);
        Localization = new LocalizationService(Assets);
    }

    public static EngineContext Current => _current ?? throw new InvalidOperationException("No engine context is running.");

    public static bool HasCurrent => _current is not null;

    public TypeRegistry Types { get; }

    public AssetDatabase Assets { get; }

    public TimeState Time { get; }

    public Scheduler Scheduler { get; }

    public Scene Scene { get; }

    public MainLoop Loop { get; }

    public LocalizationService Localization { get; }

    /// <summary>Event raised when the context is torn down, for modules that hold native resources.</summary>
    public event Action? Disposing;

    public void MakeCurrent() => _current = this;

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T GetRequiredService<T>() where T : class
        => GetService<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is attached to the engine.");

    public void RemoveService<T>() where T : class => _services.Remove(typeof(T));

    public void Dispose()
    {
        Disposing?.Invoke();
        Scene.Clear();
        if (_current == this)
        {
            _current = null;
        }
    }
}
