using System.Numerics;

namespace Vask.Rpg.Tests.Spatial;

/// <summary>A bare object with a position, as the sector caches see world objects.</summary>
internal sealed class Marker(string name, Vector3 position) : IPositionGetter
{
    public Vector3 Position { get; set; } = position;

    public override string ToString() => name;
}
