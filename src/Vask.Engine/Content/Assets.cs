/*
 * Forwards to the database of EngineContext.Current, looked up on each call, so results follow
 * whichever context is current then.
 */
namespace Vask.Engine.Content;

/// <summary>The content of the current engine context.</summary>
public static class Assets
{
    public static AssetDatabase Database => EngineContext.Current.Assets;

    public static T Load<T>(string name) where T : Asset => Database.Load<T>(name);

    public static T? TryLoad<T>(string name) where T : Asset => Database.TryLoad<T>(name);

    public static bool Exists(string name) => Database.Exists(name);
}
