namespace Vask.Engine.Rendering;

/// <summary>
/// The noise a <see cref="GroundLook"/> samples: a square RGBA8 image that repeats without a seam,
/// four smooth noises of different grain in its channels (r finest, b coarsest, a speckle).
/// </summary>
public static class GroundNoise
{
    public const int Size = 128;

    /// <summary>Rows of RGBA bytes, <see cref="Size"/> by <see cref="Size"/>; the same on every call.</summary>
    public static byte[] Build()
    {
        var values = new float[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var k = (y * Size + x) * 4;
                values[k] = Fbm(x, y, 8, 3, 11);
                values[k + 1] = Fbm(x, y, 4, 3, 23);
                values[k + 2] = Fbm(x, y, 2, 2, 37);
                values[k + 3] = Fbm(x, y, 32, 1, 51);
            }
        }

        // A coarse lattice has few points and may happen to span only part of the range: stretch
        // every channel over all of it, so each shades as strongly as the look expects.
        var pixels = new byte[values.Length];
        for (var c = 0; c < 4; c++)
        {
            float min = float.MaxValue, max = float.MinValue;
            for (var k = c; k < values.Length; k += 4)
            {
                min = MathF.Min(min, values[k]);
                max = MathF.Max(max, values[k]);
            }

            var scale = max > min ? 255f / (max - min) : 0f;
            for (var k = c; k < values.Length; k += 4)
            {
                pixels[k] = (byte)Math.Clamp((int)(((values[k] - min) * scale) + 0.5f), 0, 255);
            }
        }

        return pixels;
    }

    /// <summary>Octaves of value noise on lattices that divide the image, so both ends meet.</summary>
    private static float Fbm(int x, int y, int cells, int octaves, int seed)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        for (var o = 0; o < octaves; o++)
        {
            var n = cells << o;
            sum += amp * Periodic(x * n / (float)Size, y * n / (float)Size, n, seed + o * 7);
            norm += amp;
            amp *= 0.5f;
        }

        return sum / norm;
    }

    private static float Periodic(float x, float y, int period, int seed)
    {
        var ix = (int)MathF.Floor(x);
        var iy = (int)MathF.Floor(y);
        var fx = x - ix;
        var fy = y - iy;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        var a = Hash(ix % period, iy % period, seed);
        var b = Hash((ix + 1) % period, iy % period, seed);
        var c = Hash(ix % period, (iy + 1) % period, seed);
        var d = Hash((ix + 1) % period, (iy + 1) % period, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y, int seed)
    {
        var h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
