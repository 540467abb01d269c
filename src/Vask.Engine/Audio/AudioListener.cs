using System.Numerics;

namespace Vask.Engine.Audio;

/// <summary>Where the world is heard from: usually the camera, its right axis deciding left and right.</summary>
public struct AudioListener
{
    public Vector3 Position;

    /// <summary>Unit vector to the listener's right.</summary>
    public Vector3 Right;

    public AudioListener(Vector3 position, Vector3 right)
    {
        Position = position;
        Right = right;
    }

    public static AudioListener Default => new(Vector3.Zero, Vector3.UnitX);
}
