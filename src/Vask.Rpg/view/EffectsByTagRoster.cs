using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>Impact effects chosen by the tag and slope of the surface hit.</summary>
[ContentType]
public sealed partial class EffectsByTagRoster : Asset, IImpactEffects
{
    /// <summary>Used when no entry matches.</summary>
    public Template? Default;

    /// <summary>Entries in priority order.</summary>
    public EffectsByTag[] Effects = [];

    public static EffectsByTagRoster I => PrefabsRoster.I.EffectsByTagRoster
        ?? throw new InvalidOperationException($"{PrefabsRoster.I} names no EffectsByTagRoster record.");

    /// <summary>The effect of the first entry of the tag that admits the slope, else <see cref="Default"/>.</summary>
    public Template? GetPrefab(string tag, float surfaceNormalY)
    {
        foreach (var entry in Effects)
        {
            if (string.Equals(entry.Tag, tag, StringComparison.Ordinal) && entry.MinYNormal >= surfaceNormalY)
            {
                return entry.Effect ?? Default;
            }
        }

        return Default;
    }
}
