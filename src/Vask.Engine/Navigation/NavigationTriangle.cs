using System.Numerics;

namespace Vask.Engine.Navigation;

/// <summary>One walkable face as stored in a grid cell (a face spanning several cells is stored in each).</summary>
internal struct NavigationTriangle
{
    public Vector3 A;
    public int Id;
    public Vector3 B;
    public int Area;
    public Vector3 C;
}
