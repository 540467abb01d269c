using Vask.Engine.Content;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>Marks the root of a weapon model.</summary>
[ContentType]
public sealed class WeaponView : SceneComponent
{
}
