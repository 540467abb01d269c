using System.Numerics;

namespace Vask.Engine.Rendering;

/// <summary>Where a camera stood, which way it looked and how wide, when a picture was drawn from it.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView);
