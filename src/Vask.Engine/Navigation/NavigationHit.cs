using System.Numerics;

namespace Vask.Engine.Navigation;

/// <summary>The nearest point of the navigation data found by a sample.</summary>
public struct NavigationHit
{
    public Vector3 Position;

    /// <summary>Up side of the face the point lies on.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the sampled point.</summary>
    public float Distance;

    /// <summary>Area number of the face (0 is plain walkable ground).</summary>
    public int Area;
}
