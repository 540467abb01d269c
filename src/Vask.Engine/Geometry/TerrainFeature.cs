namespace Vask.Engine.Geometry;

/// <summary>One shaping step of a terrain: takes the height so far at (x, z) and returns the new one.</summary>
public abstract class TerrainFeature
{
    public abstract float Apply(float x, float z, float height);

    /// <summary>1 inside <paramref name="inner"/>, falling smoothly to 0 at <paramref name="outer"/>.</summary>
    protected static float Smooth(float distance, float inner, float outer)
    {
        if (distance <= inner)
        {
            return 1f;
        }

        if (distance >= outer)
        {
            return 0f;
        }

        var t = (distance - inner) / (outer - inner);
        return 1f - t * t * (3f - 2f * t);
    }
}
