using System.Numerics;
using Vask.Engine.Geometry;

namespace Vask.Engine.Physics;

/// <summary>
/// A height field placed in the world, with the height range of every cell so that casts can skip
/// cells they pass over or under. It enters the hierarchy as tiles of cells; inside a tile rays
/// walk the cells in order and spheres test the cells under their path.
/// </summary>
internal sealed class TerrainShape
{
    public const int TileCells = 16;
    private const float Slack = 1e-4f;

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
        for (var j = 0; j < CellsZ; j++)
        {
            for (var i = 0; i < CellsX; i++)
            {
                var k = j * CountX + i;
                float h00 = Heights[k], h10 = Heights[k + 1], h01 = Heights[k + CountX], h11 = Heights[k + CountX + 1];
                var c = j * CellsX + i;
                CellMin[c] = Origin.Y + MathF.Min(MathF.Min(h00, h10), MathF.Min(h01, h11));
                CellMax[c] = Origin.Y + MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11));
            }
        }
    }

    public Vector3 Vertex(int i, int j) => new(Origin.X + i * CellSize, Origin.Y + Heights[j * CountX + i], Origin.Z + j * CellSize);

    /// <summary>The two triangles of cell (i, j), split along the (i + 1, j)-(i, j + 1) diagonal.</summary>
    public void CellTriangles(int i, int j, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d)
    {
        a = Vertex(i, j);
        b = Vertex(i, j + 1);
        c = Vertex(i + 1, j);
        d = Vertex(i + 1, j + 1);
    }

    /// <summary>Appends one tile primitive per block of cells.</summary>
    public void AppendTiles(List<Primitive> into, int terrainIndex, int owner, int layerBit, int flags)
    {
        for (var j0 = 0; j0 < CellsZ; j0 += TileCells)
        {
            for (var i0 = 0; i0 < CellsX; i0 += TileCells)
            {
                var i1 = Math.Min(i0 + TileCells, CellsX);
                var j1 = Math.Min(j0 + TileCells, CellsZ);
                var lo = float.MaxValue;
                var hi = float.MinValue;
                for (var j = j0; j < j1; j++)
                {
                    for (var i = i0; i < i1; i++)
                    {
                        lo = MathF.Min(lo, CellMin[j * CellsX + i]);
                        hi = MathF.Max(hi, CellMax[j * CellsX + i]);
                    }
                }

                // Bounds a little wider than the cells, so casts along a tile's edge still enter it.
                into.Add(new Primitive
                {
                    A = new Vector3(Origin.X + i0 * CellSize, lo, Origin.Z + j0 * CellSize) - new Vector3(Slack),
                    B = new Vector3(Origin.X + i1 * CellSize, hi, Origin.Z + j1 * CellSize) + new Vector3(Slack),
                    C = new Vector3(terrainIndex, 0f, 0f),
                    Q = new Quaternion(i0, j0, i1, j1),
                    Kind = PrimitiveKind.TerrainTile | flags,
                    Owner = owner,
                    LayerBit = layerBit,
                });
            }
        }
    }
}
