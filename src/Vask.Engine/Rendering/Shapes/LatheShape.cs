using System.Globalization;
using System.Numerics;
using Vask.Engine.Content;

namespace Vask.Engine.Rendering;

/// <summary>
/// A solid turned about y from a profile: limbs that taper, a torso with a waist, a rat's body.
/// Each profile point is (radius, height), from the bottom up; each ring is an ellipse
/// <see cref="Depth"/> times as deep along z as it is wide along x. Shaded smooth along the profile.
/// </summary>
[ContentType]
public sealed class LatheShape : MeshShape
{
    public List<Vector2> Profile = [];

    /// <summary>Depth of each ring along z over its width along x (1 turns round rings).</summary>
    public float Depth = 1f;

    public int Segments = 10;

    protected override Mesh BuildLocal()
    {
        // Far keeps every other ring, tiny thins that again.
        var profile = Building switch
        {
            MeshDetail.Far => Thinned(Profile),
            MeshDetail.Tiny => Thinned(Thinned(Profile)),
            _ => [.. Profile],
        };
        return ProceduralMesh.Lathe(profile, Depth, Detail(Segments, 6, tinyLeast: IsThin() ? 3 : 4));
    }

    /// <summary>A limb rather than a body: over three times as long as it is wide, so three sides still read as round.</summary>
    private bool IsThin()
    {
        var (widest, low, high) = (0f, float.MaxValue, float.MinValue);
        foreach (var p in Profile)
        {
            (widest, low, high) = (MathF.Max(widest, MathF.Abs(p.X)), MathF.Min(low, p.Y), MathF.Max(high, p.Y));
        }

        return widest * 2f * 3f < high - low;
    }

    /// <summary>Every other ring of a profile of more than four, the first and last kept.</summary>
    private static Vector2[] Thinned(IReadOnlyList<Vector2> profile)
    {
        if (profile.Count <= 4)
        {
            return [.. profile];
        }

        var kept = new List<Vector2>((profile.Count / 2) + 2);
        for (var i = 0; i < profile.Count; i++)
        {
            if (i % 2 == 0 || i == profile.Count - 1)
            {
                kept.Add(profile[i]);
            }
        }

        return [.. kept];
    }

    protected override string Describe()
        => string.Join(" ", Profile.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.X},{p.Y}")))
            + string.Create(CultureInfo.InvariantCulture, $" {Depth} {Segments}");
}
