using Vask.Engine.Content;

namespace Vask.Engine.Geometry;

/// <summary>Gentle rolling unevenness: a few octaves of smooth value noise added to the ground.</summary>
[ContentType]
public sealed class TerrainNoise : TerrainFeature
{
    public float Amplitude = 1.5f;

    /// <summary>Length in metres of the largest wave.</summary>
    public float Scale = 40f;

    public int Octaves = 3;

    public int Seed = 1;

    public override float Apply(float x, float z, float height)
    {
        float sum = 0f, amp = 1f, norm = 0f, freq = 1f / MathF.Max(0.001f, Scale);
        for (var o = 0; o < Math.Max(1, Octaves); o++)
        {
            sum += amp * (ValueNoise(x * freq, z * freq, Seed + o * 131) * 2f - 1f);
            norm += amp;
            amp *= 0.5f;
            freq *= 2f;
        }

        return height + Amplitude * sum / norm;
    }

    /// <summary>Smooth noise between 0 and 1 with one wave per unit, the same for the same seed.</summary>
    internal static float ValueNoise(float x, float z, int seed)
    {
        var ix = (int)MathF.Floor(x);
        var iz = (int)MathF.Floor(z);
        var fx = x - ix;
        var fz = z - iz;
        fx = fx * fx * (3f - 2f * fx);
        fz = fz * fz * (3f - 2f * fz);
        var a = Hash(ix, iz, seed);
        var b = Hash(ix + 1, iz, seed);
        var c = Hash(ix, iz + 1, seed);
        var d = Hash(ix + 1, iz + 1, seed);
        return a + (b - a) * fx + (c - a) * fz + (a - b - c + d) * fx * fz;
    }

    private static float Hash(int x, int z, int seed)
    {
        var h = (uint)(x * 374761393 + z * 668265263 + seed * 144665);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
