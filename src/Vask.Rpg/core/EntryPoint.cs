using Vask.Engine.Content;
using Vask.Engine.Hosting;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>Placed in the first scene: registers the root record and builds the user interface.</summary>
[ContentType]
public sealed class EntryPoint : SceneComponent
{
    /// <summary>The root record to register; when empty the resource "BootConfig" is used.</summary>
    public BootConfig? BootConfig;

    /// <summary>Developer setting: run as if on this platform (a phone shows the on-screen controls on a desktop).</summary>
    public RuntimePlatform? SimulatedPlatform;

    protected override void Awake()
    {
        if (SimulatedPlatform is { } platform)
        {
            Platform.Current = platform;
        }

        BootConfig.Init(BootConfig);
        Logic.InitUI();
    }
}
