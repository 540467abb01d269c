using System.Numerics;

namespace Vask.Engine.Rendering;

/// <summary>
/// One mesh to draw this frame with its material and matrices. <see cref="Batch"/> is the index of
/// the static batch it comes from in <see cref="RenderQueue.Batches"/>, or -1; a skinned piece
/// carries its model, whose bones place it, instead of a model matrix. <see cref="Light"/> scales
/// the light it takes; <see cref="Fade"/> sinks it into the ground with the distance.
/// <see cref="PointLights"/> has a bit for each of the queue's point lights that reaches it.
/// </summary>
public readonly record struct DrawItem(
    Mesh Mesh,
    int Batch,
    Matrix4x4 Model,
    Matrix4x4 Normal,
    Material Material,
    bool ReceiveShadows,
    bool CastShadows,
    float Distance,
    SkinnedModel? Skin = null,
    float Light = 1f,
    DistanceFade Fade = default,
    byte PointLights = byte.MaxValue);
