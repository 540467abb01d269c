using Vask.Engine.Content;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>Declared scene component for region markers; it has no fields and no behaviour yet.</summary>
[ContentType]
public sealed class Regions : SceneComponent
{
}
