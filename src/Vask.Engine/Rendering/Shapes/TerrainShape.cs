using System.Runtime.CompilerServices;
using Vask.Engine.Content;
using Vask.Engine.Geometry;

namespace Vask.Engine.Rendering;

/// <summary>The mesh of an authored terrain, in the terrain's world coordinates (put it on a node at the origin).</summary>
[ContentType]
public sealed class TerrainShape : MeshShape
{
    public TerrainData? Terrain;

    public TerrainColors Colors = new();

    protected override Mesh BuildLocal()
    {
        var field = (Terrain ?? throw new InvalidOperationException("A terrain shape needs its Terrain.")).HeightField;
        return Building == MeshDetail.Coarse && Coarse(field, StaticBatcher.DefaultCellSize) is { } coarse ? coarse : TerrainMesh.Build(field, Colors);
    }

    /// <summary>
    /// The coarse mesh, its full rows kept along the edges of the static batches' cells of
    /// <paramref name="batchCell"/> metres; null when those edges do not fall on every other grid line.
    /// </summary>
    private Mesh? Coarse(HeightField field, float batchCell)
    {
        var every = batchCell / field.CellSize;
        var firstX = (MathF.Ceiling(field.Origin.X / batchCell) * batchCell - field.Origin.X) / field.CellSize;
        var firstZ = (MathF.Ceiling(field.Origin.Z / batchCell) * batchCell - field.Origin.Z) / field.CellSize;
        static bool Whole(float v) => MathF.Abs(v - MathF.Round(v)) < 1e-3f;
        return Whole(every) && Whole(firstX) && Whole(firstZ)
            ? TerrainMesh.BuildCoarse(field, (int)MathF.Round(every), (int)MathF.Round(firstX), (int)MathF.Round(firstZ), Colors)
            : null;
    }

    protected override string Describe()
    {
        var c = Colors;
        return $"{Terrain?.Name}#{(Terrain is null ? 0 : RuntimeHelpers.GetHashCode(Terrain))} {c.Grass} {c.GrassVariation} {c.Sand} {c.SandHeight} {c.SandBlend} {c.EarthStart} {c.RockStart} {c.RockFull} {c.RockHeight} {c.RockHeightBlend} {string.Join(';', c.Paths)} {string.Join(';', c.Marks)}";
    }
}
