using Vask.Engine.Content;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>The root of the UI template: the screen templates, the screen manager and the pool of inventory cards.</summary>
[ContentType]
public sealed class UI : SceneComponent
{
    public UIScreenPrefabs ScreenPrefabs;

    public UIScreenManager UIScreenManager = null!;

    public UIInventoryCardPool CardPool = null!;
}
