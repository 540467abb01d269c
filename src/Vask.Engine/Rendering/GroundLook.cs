using Vask.Engine.Content;
using Vask.Engine.Mathematics;

namespace Vask.Engine.Rendering;

/// <summary>
/// Makes a material draw ground: its mesh's vertex colours are the soil and its texture
/// coordinates the shares of rock and bare earth (as <see cref="TerrainMesh"/> builds them).
/// Per pixel a tiling-free noise roughens the soil and frays the edges of rock and earth, and
/// near the water the ground turns wet, foams at the line and darkens with depth below it.
/// The material's texture and emission are not drawn on ground.
/// </summary>
[ContentType]
public sealed class GroundLook
{
    public Color Rock = new(0.45f, 0.42f, 0.38f);

    /// <summary>Worn earth of paths and bare patches.</summary>
    public Color Earth = new(0.43f, 0.33f, 0.22f);

    /// <summary>The thin line where the water laps the shore.</summary>
    public Color Foam = new(0.86f, 0.88f, 0.85f);

    /// <summary>What the lake floor fades to at <see cref="DeepDepth"/> under the water.</summary>
    public Color Deep = new(0.06f, 0.16f, 0.22f);

    /// <summary>World height of the water's surface.</summary>
    public float WaterLevel;

    /// <summary>Depth below the water at which the floor is fully <see cref="Deep"/>.</summary>
    public float DeepDepth = 4f;

    /// <summary>Height above the water over which the shore is darkened by the wet.</summary>
    public float WetHeight = 0.45f;

    /// <summary>Metres one repeat of the fine grain covers; the broad noise is several times larger.</summary>
    public float GrainSize = 4.5f;
}
