using Vask.Engine.Content;

namespace Vask.Engine.Animation;

/// <summary>One clip of a blend and the parameter value at which it plays alone.</summary>
[ContentType]
public sealed class BlendChild
{
    public AnimationClip? Clip;

    public float Threshold;
}
