using Vask.Engine.Content;
using Vask.Engine.Mathematics;

namespace Vask.Engine.Rendering;

/// <summary>
/// How a terrain mesh paints its vertices: grass in broad patches of two shades, sand low down.
/// Rock (steep ground) and bare earth (paths, slopes on the way to rock) are not painted but
/// handed on as shares in the texture coordinates, for a <see cref="GroundLook"/> to draw.
/// </summary>
[ContentType]
public sealed class TerrainColors
{
    public Color Grass = new(0.33f, 0.52f, 0.22f);

    /// <summary>Second grass shade, mixed in by a smooth noise and more of it higher up, so meadows are not one flat colour.</summary>
    public Color GrassVariation = new(0.45f, 0.55f, 0.25f);

    public Color Sand = new(0.76f, 0.70f, 0.50f);

    /// <summary>World height below which the ground is sand.</summary>
    public float SandHeight = 0.5f;

    /// <summary>Height over which sand fades into grass.</summary>
    public float SandBlend = 0.6f;

    /// <summary>Slope (normal y) at which bare earth starts to show through the grass, before rock takes over.</summary>
    public float EarthStart = 0.95f;

    /// <summary>Slope (normal y) at which rock starts; fully rock at <see cref="RockFull"/>.</summary>
    public float RockStart = 0.85f;

    public float RockFull = 0.65f;

    /// <summary>World height above which rock breaks through in patches; fully out <see cref="RockHeightBlend"/> higher.</summary>
    public float RockHeight = float.MaxValue;

    public float RockHeightBlend = 5f;

    /// <summary>Trodden paths worn to earth.</summary>
    public List<TerrainPath> Paths = [];

    /// <summary>Marker colours painted over the rest; the first mark that takes a vertex wins (a clearing keeps the ordinary paint).</summary>
    public List<TerrainMark> Marks = [];
}
