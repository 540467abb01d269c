using System.Numerics;

namespace Vask.Rpg;

/// <summary>Anything a sector cache can file: it only needs the current position.</summary>
public interface IPositionGetter
{
    Vector3 Position { get; }
}
