using System.Numerics;

namespace Vask.Rpg;

/// <summary>A unit's behaviour data: whom it fights and where it lives.</summary>
public sealed class UnitAIData
{
    /// <summary>The units this unit is fighting; they block its moves and are what its attacks can hit.</summary>
    public List<UnitState> AttackList { get; } = [];

    /// <summary>Centre of the unit's random walk.</summary>
    public Vector3 HomePosition;
}
