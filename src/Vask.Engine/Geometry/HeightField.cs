using System.Numerics;

namespace Vask.Engine.Geometry;

/// <summary>
/// A grid of heights over the xz plane. Vertex (i, j) lies at Origin + (i * CellSize, h, j * CellSize).
/// Each cell is split along the diagonal from (i + 1, j) to (i, j + 1); sampling follows the same two
/// triangles, so what stands on a sampled height stands exactly on the collider and the mesh.
/// </summary>
public sealed class HeightField
{
    private readonly float[] _heights;

    public HeightField(int countX, int countZ, float cellSize, Vector3 origin, float[]? heights = null)
    {
        if (countX < 2 || countZ < 2)
        {
            throw new ArgumentOutOfRangeException(nameof(countX), "A height field needs at least 2 x 2 vertices.");
        }

        if (!(cellSize > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), "The cell size must be positive.");
        }

        CountX = countX;
        CountZ = countZ;
        CellSize = cellSize;
        Origin = origin;
        _heights = heights ?? new float[countX * countZ];
        if (_heights.Length != countX * countZ)
        {
            throw new ArgumentException("One height per vertex is needed.", nameof(heights));
        }
    }

    public int CountX { get; }

    public int CountZ { get; }

    public float CellSize { get; }

    public Vector3 Origin { get; }

    public float SizeX => (CountX - 1) * CellSize;

    public float SizeZ => (CountZ - 1) * CellSize;

    public ReadOnlySpan<float> Heights => _heights;

    /// <summary>Bumped on every change, so meshes and colliders built from it know to rebuild.</summary>
    public int Version { get; private set; }

    public float this[int i, int j]
    {
        get => _heights[j * CountX + i];
        set
        {
            _heights[j * CountX + i] = value;
            Version++;
        }
    }

    /// <summary>World position of vertex (i, j).</summary>
    public Vector3 Vertex(int i, int j) => new(Origin.X + i * CellSize, Origin.Y + this[i, j], Origin.Z + j * CellSize);

    public bool Contains(float x, float z)
        => x >= Origin.X && z >= Origin.Z && x <= Origin.X + SizeX && z <= Origin.Z + SizeZ;

    /// <summary>Height of the surface at world (x, z), clamped to the field's edge outside it.</summary>
    public float SampleHeight(float x, float z)
    {
        Locate(x, z, out var i, out var j, out var u, out var v);
        float h;
        if (u + v <= 1f)
        {
            var ha = this[i, j];
            h = ha + (this[i + 1, j] - ha) * u + (this[i, j + 1] - ha) * v;
        }
        else
        {
            var hd = this[i + 1, j + 1];
            h = hd + (this[i, j + 1] - hd) * (1f - u) + (this[i + 1, j] - hd) * (1f - v);
        }

        return Origin.Y + h;
    }

    /// <summary>Upward unit normal of the triangle under world (x, z).</summary>
    public Vector3 SampleNormal(float x, float z)
    {
        Locate(x, z, out var i, out var j, out var u, out var v);
        Vector3 n;
        if (u + v <= 1f)
        {
            n = TriangleNormal(Vertex(i, j), Vertex(i, j + 1), Vertex(i + 1, j));
        }
        else
        {
            n = TriangleNormal(Vertex(i + 1, j), Vertex(i, j + 1), Vertex(i + 1, j + 1));
        }

        return n;
    }

    /// <summary>The (min, max) corners of the box that holds every vertex.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var h in _heights)
        {
            lo = MathF.Min(lo, h);
            hi = MathF.Max(hi, h);
        }

        return (new Vector3(Origin.X, Origin.Y + lo, Origin.Z), new Vector3(Origin.X + SizeX, Origin.Y + hi, Origin.Z + SizeZ));
    }

    private void Locate(float x, float z, out int i, out int j, out float u, out float v)
    {
        var fx = Math.Clamp((x - Origin.X) / CellSize, 0f, CountX - 1);
        var fz = Math.Clamp((z - Origin.Z) / CellSize, 0f, CountZ - 1);
        i = Math.Min((int)fx, CountX - 2);
        j = Math.Min((int)fz, CountZ - 2);
        u = fx - i;
        v = fz - j;
    }

    private static Vector3 TriangleNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        // Left-handed world: (b - a) x (c - a) for a, b, c counter-clockwise seen from above points up.
        var n = Vector3.Cross(b - a, c - a);
        if (n.Y < 0)
        {
            n = -n;
        }

        return Vector3.Normalize(n);
    }
}
