using Vask.Engine.Content;

namespace Vask.Engine.Animation;

/// <summary>A state of a controller: it plays one clip or a blend of clips.</summary>
[ContentType]
public sealed class AnimatorState
{
    public string Name = "";

    public AnimationClip? Clip;

    public BlendTree? Blend;

    /// <summary>Playback rate; 2 plays twice as fast.</summary>
    public float Speed = 1f;
}
