using System.Numerics;
using Vask.Engine.Randomness;

namespace Vask.Rpg;

public static class Vector3Extensions
{
    /// <summary>A random point in the cube of half side <paramref name="halfSize"/> around <paramref name="position"/>; draws x, y, z in turn.</summary>
    public static Vector3 GetRandom(Vector3 position, float halfSize)
    {
        var x = SharedRandom.Range(-halfSize, halfSize);
        var y = SharedRandom.Range(-halfSize, halfSize);
        var z = SharedRandom.Range(-halfSize, halfSize);
        return position + new Vector3(x, y, z);
    }
}
