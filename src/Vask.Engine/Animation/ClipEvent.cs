using Vask.Engine.Content;

namespace Vask.Engine.Animation;

/// <summary>A named moment of a clip (a footstep, the release of a shot), raised by the animator as play passes it.</summary>
[ContentType]
public sealed class ClipEvent
{
    /// <summary>Seconds from the start of the clip.</summary>
    public float Time;

    public string Name = "";
}
