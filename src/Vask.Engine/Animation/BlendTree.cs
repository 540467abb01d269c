using Vask.Engine.Content;

namespace Vask.Engine.Animation;

/// <summary>
/// Clips mixed by one float parameter: between the two children whose thresholds enclose the
/// value, in proportion; held at the ends. The clips run in step (by share of their length).
/// </summary>
[ContentType]
public sealed class BlendTree
{
    public string Parameter = "";

    public List<BlendChild> Children = [];

    /// <summary>Writes each child's weight (summing to 1) for <paramref name="value"/>; children must be sorted by threshold.</summary>
    public static void Weights(IReadOnlyList<BlendChild> sorted, float value, Span<float> weights)
    {
        weights.Clear();
        var n = sorted.Count;
        if (n == 0)
        {
            return;
        }

        if (value <= sorted[0].Threshold)
        {
            weights[0] = 1f;
            return;
        }

        if (value >= sorted[n - 1].Threshold)
        {
            weights[n - 1] = 1f;
            return;
        }

        for (var i = 0; i < n - 1; i++)
        {
            float a = sorted[i].Threshold, b = sorted[i + 1].Threshold;
            if (value >= a && value <= b)
            {
                var t = b - a > 1e-6f ? (value - a) / (b - a) : 0f;
                weights[i] = 1f - t;
                weights[i + 1] = t;
                return;
            }
        }
    }
}
