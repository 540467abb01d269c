using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>Marks a bone of a unit's model at which arrows can stick.</summary>
[ContentType]
public sealed class BoneView : SceneComponent
{
    /// <summary>Half the side of the cube around the bone in which random points are drawn.</summary>
    public float RandomRadius = 0.2f;

    /// <summary>A random point near the bone.</summary>
    public Vector3 GetRandomPosition() => Vector3Extensions.GetRandom(Node.Position, RandomRadius);
}
