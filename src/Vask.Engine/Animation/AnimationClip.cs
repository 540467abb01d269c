using Vask.Engine.Content;

namespace Vask.Engine.Animation;

/// <summary>Authored motion of a model: key frames of node rotations and positions, looping or played once.</summary>
[ContentType]
public sealed class AnimationClip : Asset, IContentCheck
{
    private bool _validated;

    /// <summary>Duration in seconds.</summary>
    [ValueRange(0, MinExclusive = true)]
    public float Length = 1f;

    public bool Loop = true;

    public List<NodeCurve> Curves = [];

    public List<ClipEvent> Events = [];

    /// <summary>The clip's own time for a share of its length: wrapped when looping, held at the end otherwise.</summary>
    public float TimeAt(float normalizedTime)
    {
        var n = Loop ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);
        return n * Length;
    }

    void IContentCheck.Check(ContentReader reader, string path)
    {
        for (var i = 0; i < Events.Count; i++)
        {
            if (Events[i] is { } e && (e.Time < 0f || e.Time > Length))
            {
                throw reader.Error($"{path}.Events[{i}].Time", $"{e.Time} is outside the clip's length {Length}");
            }
        }
    }

    /// <summary>Throws, naming the clip and key, when the authored keys are malformed.</summary>
    public void Validate()
    {
        if (_validated)
        {
            return;
        }

        if (!(Length > 0f))
        {
            throw new InvalidOperationException($"Clip '{Name}': Length must be positive.");
        }

        for (var i = 0; i < Curves.Count; i++)
        {
            Curves[i].Validate($"Clip '{Name}' Curves[{i}] ({Curves[i].Path})");
        }

        for (var i = 0; i < Events.Count; i++)
        {
            if (Events[i].Time < 0f || Events[i].Time > Length)
            {
                throw new InvalidOperationException($"Clip '{Name}' Events[{i}] ({Events[i].Name}): its time {Events[i].Time} is outside the clip's length {Length}.");
            }
        }

        _validated = true;
    }
}
