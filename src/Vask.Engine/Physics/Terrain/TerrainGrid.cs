using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Vask.Engine.Geometry;

namespace Vask.Engine.Physics;

/// <summary>
/// A height field placed in the world, with the height range of every cell and of every tile of
/// 16 x 16 cells, so that casts skip what they pass over or under. Long rays walk the tiles and then
/// the cells in order along their path, short ones test the cells under their box; spheres test the
/// cells under stretches of their path.
/// </summary>
internal sealed class TerrainGrid
{
    public const int TileCells = 16;
    private const float Slack = 1e-4f;

    public float[] TileMin = [];
    public float[] TileMax = [];
    public int TilesX;
    public int TilesZ;

    /// <summary>The terrain's bounds (a little widened) laid out as a node, for the box test.</summary>
    public BvhNode Box;

    public float[] Heights = [];
    public float[] CellMin = [];
    public float[] CellMax = [];
    public int CountX;
    public int CountZ;
    public float CellSize;
    public float InvCellSize;

    /// <summary>World position of vertex (0, 0) with height 0.</summary>
    public Vector3 Origin;

    /// <summary>(x, z, x, z) of the corner, the inverse cell size and the last cell, for <see cref="CellRect"/>.</summary>
    private Vector128<float> _rectOrigin, _rectScale, _rectLast;

    public int CellsX => CountX - 1;

    public int CellsZ => CountZ - 1;

    public void Set(HeightField field, Vector3 offset)
    {
        CountX = field.CountX;
        CountZ = field.CountZ;
        CellSize = field.CellSize;
        InvCellSize = 1f / field.CellSize;
        Origin = field.Origin + offset;
        // Four heights past the end, so that rows can be read four cells at a time up to the last one.
        if (Heights.Length != CountX * CountZ + 4)
        {
            Heights = new float[CountX * CountZ + 4];
            CellMin = new float[CellsX * CellsZ];
            CellMax = new float[CellsX * CellsZ];
        }

        field.Heights.CopyTo(Heights);
        _rectOrigin = Vector128.Create(Origin.X, Origin.Z, Origin.X, Origin.Z);
        _rectScale = Vector128.Create(InvCellSize);
        _rectLast = Vector128.Create(CellsX - 1f, CellsZ - 1f, CellsX - 1f, CellsZ - 1f);
        TilesX = (CellsX + TileCells - 1) / TileCells;
        TilesZ = (CellsZ + TileCells - 1) / TileCells;
        if (TileMin.Length != TilesX * TilesZ)
        {
            TileMin = new float[TilesX * TilesZ];
            TileMax = new float[TilesX * TilesZ];
        }

        Array.Fill(TileMin, float.MaxValue);
        Array.Fill(TileMax, float.MinValue);
        for (var j = 0; j < CellsZ; j++)
        {
            for (var i = 0; i < CellsX; i++)
            {
                var k = j * CountX + i;
                float h00 = Heights[k], h10 = Heights[k + 1], h01 = Heights[k + CountX], h11 = Heights[k + CountX + 1];
                var c = j * CellsX + i;
                CellMin[c] = Origin.Y + MathF.Min(MathF.Min(h00, h10), MathF.Min(h01, h11));
                CellMax[c] = Origin.Y + MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11));
                var t = j / TileCells * TilesX + i / TileCells;
                TileMin[t] = MathF.Min(TileMin[t], CellMin[c]);
                TileMax[t] = MathF.Max(TileMax[t], CellMax[c]);
            }
        }

        var lo = float.MaxValue;
        var hi = float.MinValue;
        for (var t = 0; t < TileMin.Length; t++)
        {
            lo = MathF.Min(lo, TileMin[t]);
            hi = MathF.Max(hi, TileMax[t]);
        }

        Box = new BvhNode
        {
            Min = new Vector3(Origin.X, lo, Origin.Z) - new Vector3(Slack),
            Max = new Vector3(Origin.X + CellsX * CellSize, hi, Origin.Z + CellsZ * CellSize) + new Vector3(Slack),
        };
    }

    public float TileSize => TileCells * CellSize;

    /// <summary>Cells (x0, z0, x1, z1) under the ground plan of the box [lo, hi], clamped into the grid.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector128<int> CellRect(Vector128<float> lo, Vector128<float> hi) => GridRect(lo, hi, _rectOrigin, _rectScale, _rectLast);

    /// <summary>Columns (x0, z0, x1, z1) of a grid with the given (x, z, x, z) corner, scale and last column under [lo, hi].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<int> GridRect(Vector128<float> lo, Vector128<float> hi, Vector128<float> origin, Vector128<float> scale, Vector128<float> last)
    {
        var xz = Sse.IsSupported
            ? Sse.Shuffle(lo, hi, 0b10_00_10_00)
            : Vector128.Create(lo.GetElement(0), lo.GetElement(2), hi.GetElement(0), hi.GetElement(2));
        var cells = Vector128.Floor((xz - origin) * scale);
        return Vector128.ConvertToInt32Native(Vector128.MinNative(Vector128.MaxNative(cells, Vector128<float>.Zero), last));
    }

    /// <summary>Corner heights of cell (i, j) over the terrain's zero: (i, j), (i + 1, j), (i, j + 1), (i + 1, j + 1).</summary>
    public Vector4 CellHeights(int i, int j)
    {
        var k = j * CountX + i;
        return new Vector4(Heights[k], Heights[k + 1], Heights[k + CountX], Heights[k + CountX + 1]);
    }

    public float InvTileSize => InvCellSize / TileCells;

    public Vector3 Vertex(int i, int j) => new(Origin.X + i * CellSize, Origin.Y + Heights[j * CountX + i], Origin.Z + j * CellSize);

    /// <summary>The two triangles of cell (i, j), split along the (i + 1, j)-(i, j + 1) diagonal.</summary>
    public void CellTriangles(int i, int j, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d)
    {
        a = Vertex(i, j);
        b = Vertex(i, j + 1);
        c = Vertex(i + 1, j);
        d = Vertex(i + 1, j + 1);
    }
}
