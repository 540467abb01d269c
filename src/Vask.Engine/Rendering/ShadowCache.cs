using System.Numerics;

namespace Vask.Engine.Rendering;

/// <summary>
/// Where the sun's map of still casters lies and when it must be drawn again. The map covers a
/// sphere somewhat larger than the camera's shadowed view, so the eye can move and turn inside it
/// for a while; it is placed anew when the view leaves it, when the sun turns, when the map's size
/// or the shadow distance changes, or when the still casters change. Moving casters are drawn over
/// a copy of it each frame with the same projection.
/// </summary>
public sealed class ShadowCache
{
    /// <summary>How much wider than the view's sphere the covered sphere is, as a share of its radius.</summary>
    public const float Slack = 0.35f;

    /// <summary>The cosine of the angle the sun may turn before the map is drawn again (about a quarter of a degree).</summary>
    public const float SunTolerance = 0.99999f;

    private Vector3 _centre;
    private float _viewRadius;
    private Vector3 _sun;
    private int _size;
    private int _casterVersion;
    private bool _valid;

    /// <summary>The sun's view-projection of the cached map (row vectors).</summary>
    public Matrix4x4 LightViewProjection { get; private set; } = Matrix4x4.Identity;

    /// <summary>One texel of the cached map, in metres.</summary>
    public float TexelSize { get; private set; }

    /// <summary>The radius of the covered sphere, in metres.</summary>
    public float Radius { get; private set; }

    /// <summary>How many times the map was placed anew.</summary>
    public int Redraws { get; private set; }

    /// <summary>
    /// Places the map for the camera's view; true when the still casters must be drawn again.
    /// <paramref name="casterVersion"/> changes whenever the set of still casters does.
    /// </summary>
    public bool Update(Camera camera, Vector3 sunDirection, float distance, int mapSize, int casterVersion)
    {
        ShadowFit.ViewSphere(camera, distance, out var centre, out var radius);
        var sun = sunDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        var fresh = _valid
            && _size == mapSize
            && _casterVersion == casterVersion
            && MathF.Abs(radius - _viewRadius) < 0.5f
            && Vector3.Dot(sun, _sun) >= SunTolerance
            && Vector3.Distance(centre, _centre) + radius <= Radius;
        if (fresh)
        {
            return false;
        }

        _valid = true;
        _centre = centre;
        _viewRadius = radius;
        _sun = sun;
        _size = mapSize;
        _casterVersion = casterVersion;
        Radius = MathF.Ceiling(radius * (1f + Slack));
        LightViewProjection = ShadowFit.Fit(centre, Radius, sun, mapSize, out var texel);
        TexelSize = texel;
        Redraws++;
        return true;
    }

    /// <summary>Forgets the map, so the next <see cref="Update"/> draws it again (a lost or remade target).</summary>
    public void Invalidate() => _valid = false;
}
