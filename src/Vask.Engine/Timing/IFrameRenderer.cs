namespace Vask.Engine.Timing;

/// <summary>Something that draws at the end of every frame (the scene, then the UI).</summary>
public interface IFrameRenderer
{
    /// <summary>Lower orders draw first.</summary>
    int Order { get; }

    void Render(EngineContext context);
}
