using System.Numerics;
using Vask.Engine.Geometry;

namespace Vask.Engine.Physics;

/// <summary>
/// A height field placed in the world, with the height range of every cell and of every tile of
/// 16 x 16 cells, so that casts skip what they pass over or under. Rays walk the tiles and then the
/// cells in order along their path; spheres test the cells under stretches of their path.
/// </summary>
internal sealed class TerrainShape
{
    public const int TileCells = 16;
    private const int BlockCells = 4;
    private const float Slack = 1e-4f;

    /// <summary>Height ranges of blocks of 4 x 4 cells and coarser, for rejecting short stretches at once.</summary>
    public readonly HeightPyramid Ranges = new();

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

    public int CellsX => CountX - 1;

    public int CellsZ => CountZ - 1;

    public void Set(HeightField field, Vector3 offset)
    {
        CountX = field.CountX;
        CountZ = field.CountZ;
        CellSize = field.CellSize;
        InvCellSize = 1f / field.CellSize;
        Origin = field.Origin + offset;
        if (Heights.Length != CountX * CountZ)
        {
            Heights = new float[CountX * CountZ];
            CellMin = new float[CellsX * CellsZ];
            CellMax = new float[CellsX * CellsZ];
        }

        field.Heights.CopyTo(Heights);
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

        // Blocks of 4 x 4 cells at the base keep the ranges small enough to stay in cache; single
        // cells are read from the heights where needed.
        Ranges.Reset((CellsX + BlockCells - 1) / BlockCells, (CellsZ + BlockCells - 1) / BlockCells);
        for (var j = 0; j < CellsZ; j++)
        {
            for (var i = 0; i < CellsX; i++)
            {
                var c = j * CellsX + i;
                Ranges.Add(i / BlockCells, j / BlockCells, CellMin[c], CellMax[c]);
            }
        }

        Ranges.Complete();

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

    /// <summary>Whether the cells under the stretch [ta, tb] of the ray may reach its heights (give or take <paramref name="slack"/>).</summary>
    public bool MayReach(Vector3 o, Vector3 d, float ta, float tb, float slack)
    {
        var p0 = o + d * ta;
        var p1 = o + d * tb;
        var lo = Vector3.Min(p0, p1);
        var hi = Vector3.Max(p0, p1);

        // A cell walk may stray past the ends by rounding; the margin keeps its cells inside.
        var pad = CellSize * 1e-3f + 1e-6f * (MathF.Abs(o.X) + MathF.Abs(o.Z) + tb);
        var x0 = Cell(lo.X - pad - Origin.X, CellsX);
        var x1 = Cell(hi.X + pad - Origin.X, CellsX);
        var z0 = Cell(lo.Z - pad - Origin.Z, CellsZ);
        var z1 = Cell(hi.Z + pad - Origin.Z, CellsZ);
        return Ranges.MayReach(x0 / BlockCells, z0 / BlockCells, x1 / BlockCells, z1 / BlockCells, lo.Y - slack, hi.Y + slack);
    }

    private int Cell(float offset, int cells) => (int)Math.Clamp(MathF.Floor(offset * InvCellSize), 0f, cells - 1);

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
