namespace Vask.Engine.Rendering;

/// <summary>How finely a shape's mesh is built: in full, or with fewer segments for a model seen small, far or tiny.</summary>
public enum MeshDetail
{
    Full,

    /// <summary>About half the segments around each curve.</summary>
    Coarse,

    /// <summary>About a third of the segments, every other ring of a turned profile, and no parts too small to see.</summary>
    Far,

    /// <summary>
    /// For a model a few dozen pixels high, where only its outline shows: about a quarter of the
    /// segments (three around a limb), a turned profile thinned twice over, and no part under a
    /// quarter of the largest beside it.
    /// </summary>
    Tiny,
}
