using Vask.ContentTools.Json;

namespace Vask.ContentTools.Views;

/// <summary>
/// Keys of one node in a clip: rotations and positions as [share of the length, x, y, z], the
/// share turned into seconds when the clip is written.
/// </summary>
public sealed record Pose(IReadOnlyList<Num[]>? Rotations, IReadOnlyList<Num[]>? Positions)
{
    /// <summary>The rotations of <paramref name="r"/> and the positions of <paramref name="p"/>.</summary>
    public static Pose Both(Pose r, Pose p) => new(r.Rotations, p.Positions);
}
