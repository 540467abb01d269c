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
        => TerrainMesh.Build((Terrain ?? throw new InvalidOperationException("A terrain shape needs its Terrain.")).HeightField, Colors);

    protected override string Describe()
    {
        var c = Colors;
        return $"{Terrain?.Name}#{(Terrain is null ? 0 : RuntimeHelpers.GetHashCode(Terrain))} {c.Grass} {c.GrassVariation} {c.Sand} {c.SandHeight} {c.SandBlend} {c.EarthStart} {c.RockStart} {c.RockFull} {c.RockHeight} {c.RockHeightBlend} {string.Join(';', c.Paths)} {string.Join(';', c.Marks)}";
    }
}
