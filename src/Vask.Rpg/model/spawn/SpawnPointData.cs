using System.Numerics;

namespace Vask.Rpg;

/// <summary>A point that builds one world object.</summary>
public abstract partial class SpawnPointData
{
    /// <summary>World position of the spawned object.</summary>
    public Vector3 Position;
}
