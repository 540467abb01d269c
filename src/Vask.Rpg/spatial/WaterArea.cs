using Vask.Engine.Content;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>An authored water region; no rule reads it yet.</summary>
[ContentType]
public sealed class WaterArea : SceneComponent
{
    public float SpeedForwardAxis;
}
