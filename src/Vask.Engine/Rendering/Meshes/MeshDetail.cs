namespace Vask.Engine.Rendering;

/// <summary>How finely a shape's mesh is built: in full, or with fewer segments for a model seen small or far.</summary>
public enum MeshDetail
{
    Full,

    /// <summary>About half the segments around each curve.</summary>
    Coarse,

    /// <summary>About a third of the segments, every other ring of a turned profile, and no parts too small to see.</summary>
    Far,
}
