using Vask.Engine.Content;
using Vask.Engine.Scenes;

namespace Vask.Engine.Navigation;

/// <summary>Puts the walkable faces of the colliders on its object into a numbered area (0..31).</summary>
[ContentType]
public sealed class NavigationArea : SceneComponent
{
    public int Area;
}
