namespace Vask.Engine.Hosting;

/// <summary>The platform the game believes it runs on; tests and developer settings may change it.</summary>
public static class Platform
{
    public static RuntimePlatform Current { get; set; } = RuntimePlatform.Desktop;

    public static bool IsMobile => Current is RuntimePlatform.Android or RuntimePlatform.IOS;
}
