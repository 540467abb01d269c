using System.Numerics;
using Vask.Engine.Content;

namespace Vask.Engine.Geometry;

/// <summary>
/// An authored terrain: a rectangle of ground shaped by a list of features applied in order. The
/// height field is built once, on first use, and shared by the terrain's mesh and collider.
/// </summary>
[ContentType]
public sealed class TerrainData : Asset
{
    private HeightField? _field;

    /// <summary>The corner of the terrain with the lowest x and z; its y is the base level.</summary>
    public Vector3 Origin;

    [ValueRange(0, MinExclusive = true)]
    public float SizeX = 200f;

    [ValueRange(0, MinExclusive = true)]
    public float SizeZ = 200f;

    [ValueRange(0, MinExclusive = true)]
    public float CellSize = 2f;

    /// <summary>Height of untouched ground above the origin.</summary>
    public float BaseHeight;

    public List<TerrainFeature> Features = [];

    public HeightField HeightField => _field ??= Build();

    public HeightField Build()
    {
        var nx = Math.Max(2, (int)MathF.Round(SizeX / CellSize) + 1);
        var nz = Math.Max(2, (int)MathF.Round(SizeZ / CellSize) + 1);
        var field = new HeightField(nx, nz, CellSize, Origin);
        for (var j = 0; j < nz; j++)
        {
            for (var i = 0; i < nx; i++)
            {
                var x = Origin.X + i * CellSize;
                var z = Origin.Z + j * CellSize;
                var h = BaseHeight;
                foreach (var f in Features)
                {
                    h = f.Apply(x, z, h);
                }

                field[i, j] = h;
            }
        }

        return field;
    }
}
