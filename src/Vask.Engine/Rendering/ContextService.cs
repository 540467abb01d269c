namespace Vask.Engine.Rendering;

/// <summary>Per-engine singletons of the rendering model, made on first use.</summary>
internal static class ContextService
{
    public static T Get<T>(EngineContext context) where T : class, new()
    {
        var s = context.GetService<T>();
        if (s is null)
        {
            s = new T();
            context.SetService(s);
        }

        return s;
    }
}
