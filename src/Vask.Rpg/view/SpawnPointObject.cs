using System.Numerics;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>A point on a body and the cube of random points around it.</summary>
public sealed class SpawnPointObject
{
    public SceneNode? Transform;

    /// <summary>Half the side of the cube of random points around the node.</summary>
    public float Size;

    /// <summary>A random point around the node.</summary>
    public Vector3 Get() => Vector3Extensions.GetRandom(Transform?.Position ?? Vector3.Zero, Size);
}
