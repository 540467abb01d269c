/*
 * Lists the uses between layers that the layer check lets through. LayerCheck.Violations compares
 * both names of an entry exactly with the type names, less any generic arity, so renaming a type
 * means changing its entries here. Direction counts: a link from Logic to UI does not cover a use
 * of Logic by UI. Entries that matched come back in the check's used set, which tells them from
 * entries that no use needs.
 */
namespace Vask.Rpg.Tests.Architecture;

/// <summary>The uses across layers that the game's rules ask for, each with why.</summary>
public static class AllowedLinks
{
    private const string Hub = "the service hub builds the UI root and the input hub, shows the menu and the loading stages, and the world start adds the world's views";

    /// <summary>
    /// The lookup takes the first entry with matching names, so a second entry for the same pair
    /// with another reason would never be marked as used.
    /// </summary>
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
        new("EntryPoint", "UserInput", "the start checks that the bindings name every axis the input hub reads, so a broken file stops the start with its error"),
        new("EntryPoint", "Soundscape", "the start reads the sound tables, so a broken one stops the start with its error instead of a silent game"),
        new("EntryPoint", "PlayerSettings", "the start reads the player's settings file before the menu shows"),
        new("Logic", "SettingsFollower", Hub),
        new("PrefabsRoster", "EffectsByTagRoster", "the boot record names the impact effects the presentation shows"),
        new("WorldConfig", "WorldGameObject", "a world record checks when it loads that its template's root carries the world object the start needs"),
        new("VisibleObjectState", "WorldController", "every write of an object's position files it in the world controller's sector caches"),
    ];
}
