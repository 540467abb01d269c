using Vask.Engine.Content;
using Vask.Engine.Scenes;

namespace Vask.Engine.UI;

/// <summary>Clips what lies below its object to its object's rectangle, for drawing and for the pointer.</summary>
[ContentType]
public sealed class RectMask : SceneComponent
{
}
