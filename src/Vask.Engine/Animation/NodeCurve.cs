using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Mathematics;

namespace Vask.Engine.Animation;

/// <summary>
/// Key frames of one node of a model, found by its path below the animator ("Hips/Spine").
/// A rotation key is [time, x, y, z] in Euler degrees or [time, x, y, z, w] as a quaternion; a
/// position key is [time, x, y, z] in the parent's space. Keys are in time order.
/// </summary>
[ContentType]
public sealed class NodeCurve : IContentCheck
{
    private Key<Quaternion>[]? _rotations;
    private Key<Vector3>[]? _positions;

    public string Path = "";

    public List<float[]> Rotations = [];

    public List<float[]> Positions = [];

    public bool HasRotation => RotationKeys.Length > 0;

    public bool HasPosition => PositionKeys.Length > 0;

    internal Key<Quaternion>[] RotationKeys => _rotations ??= ReadRotations();

    internal Key<Vector3>[] PositionKeys => _positions ??= ReadPositions();

    /// <summary>The rotation at <paramref name="time"/> seconds, held at the first and last keys.</summary>
    public Quaternion SampleRotation(float time)
    {
        var keys = RotationKeys;
        if (keys.Length == 0)
        {
            return Quaternion.Identity;
        }

        var i = Find(keys, time, out var t);
        return i + 1 >= keys.Length ? keys[i].Value : Quaternion.Slerp(keys[i].Value, keys[i + 1].Value, t);
    }

    /// <summary>The position at <paramref name="time"/> seconds, held at the first and last keys.</summary>
    public Vector3 SamplePosition(float time)
    {
        var keys = PositionKeys;
        if (keys.Length == 0)
        {
            return Vector3.Zero;
        }

        var i = Find(keys, time, out var t);
        return i + 1 >= keys.Length ? keys[i].Value : Vector3.Lerp(keys[i].Value, keys[i + 1].Value, t);
    }

    void IContentCheck.Check(ContentReader reader, string path)
    {
        if (FindProblem(Rotations, 4, 5) is var (r, rotationProblem))
        {
            throw reader.Error($"{path}.Rotations[{r}]", rotationProblem);
        }

        if (FindProblem(Positions, 4, 4) is var (q, positionProblem))
        {
            throw reader.Error($"{path}.Positions[{q}]", positionProblem);
        }
    }

    /// <summary>Checks the keys, naming the first problem; called when a clip is first used.</summary>
    internal void Validate(string where)
    {
        Check(Rotations, where + ".Rotations", 4, 5);
        Check(Positions, where + ".Positions", 4, 4);
    }

    /// <summary>Index of the last key at or before <paramref name="time"/> and the share of the way to the next.</summary>
    private static int Find<T>(Key<T>[] keys, float time, out float t)
    {
        t = 0f;
        if (time <= keys[0].Time)
        {
            return 0;
        }

        var last = keys.Length - 1;
        if (time >= keys[last].Time)
        {
            return last;
        }

        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var span = keys[hi].Time - keys[lo].Time;
        t = span > 1e-6f ? (time - keys[lo].Time) / span : 0f;
        return lo;
    }

    private static void Check(List<float[]> keys, string where, int min, int max)
    {
        if (FindProblem(keys, min, max) is var (index, problem))
        {
            throw new InvalidOperationException($"{where}[{index}]: {problem}.");
        }
    }

    /// <summary>The first malformed key: its index and what is wrong with it.</summary>
    private static (int Index, string Problem)? FindProblem(List<float[]> keys, int min, int max)
    {
        var previous = float.NegativeInfinity;
        for (var i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            if (k is null || k.Length < min || k.Length > max)
            {
                return (i, $"a key needs {(min == max ? $"{min}" : $"{min} or {max}")} numbers (time first)");
            }

            if (k[0] < previous)
            {
                return (i, $"keys must be in time order ({k[0]} comes after {previous})");
            }

            previous = k[0];
        }

        return null;
    }

    private Key<Quaternion>[] ReadRotations()
    {
        var result = new Key<Quaternion>[Rotations.Count];
        for (var i = 0; i < result.Length; i++)
        {
            var k = Rotations[i];
            var q = k.Length >= 5 ? Quaternion.Normalize(new Quaternion(k[1], k[2], k[3], k[4])) : MathUtil.FromEuler(k[1], k[2], k[3]);
            // Neighbouring keys on the same side of the sphere, so blending takes the short way.
            if (i > 0 && Quaternion.Dot(result[i - 1].Value, q) < 0)
            {
                q = -q;
            }

            result[i] = new Key<Quaternion>(k[0], q);
        }

        return result;
    }

    private Key<Vector3>[] ReadPositions()
    {
        var result = new Key<Vector3>[Positions.Count];
        for (var i = 0; i < result.Length; i++)
        {
            var k = Positions[i];
            result[i] = new Key<Vector3>(k[0], new Vector3(k[1], k[2], k[3]));
        }

        return result;
    }

    internal readonly record struct Key<T>(float Time, T Value);
}
