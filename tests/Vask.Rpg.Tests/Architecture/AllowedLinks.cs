namespace Vask.Rpg.Tests.Architecture;

/// <summary>The uses across layers that the game's rules ask for, each with why.</summary>
public static class AllowedLinks
{
    private const string Hub = "the service hub builds the UI root and the input hub, shows the menu and the loading stages, and the world start adds the world's views";

    public static readonly LayerLink[] Allowed =
    [
        new("Logic", "UI", Hub),
        new("Logic", "UserInput", Hub),
        new("Logic", "UIScreenManager", Hub),
        new("Logic", "UIScreenPrefabs", Hub),
        new("Logic", "LocalizeAdapter", Hub),
        new("Logic", "ObjectViewFactory", Hub),
        new("Logic", "WorldViewer", Hub),
        new("Logic", "ArrowsView", Hub),
        new("Logic", "WorldUIController", Hub),
        new("Logic", "UIPerformanceOverlay", Hub),
        new("Logic", "ReplayDirector", "a playback run starts its world from the recording as soon as the UI is up"),
        new("PrefabsRoster", "EffectsByTagRoster", "the boot record names the impact effects the presentation shows"),
        new("VisibleObjectState", "WorldController", "every write of an object's position files it in the world controller's sector caches"),
    ];
}
