using System.Numerics;

namespace Vask.Engine.Physics;

/// <summary>The static collision scene of one engine context.</summary>
public sealed class PhysicsScene
{
    /// <summary>Whether casts report trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public static PhysicsScene Of(EngineContext context)
    {
        var scene = context.GetService<PhysicsScene>();
        if (scene is null)
        {
            scene = new PhysicsScene();
            context.SetService(scene);
        }

        return scene;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
        => throw new NotImplementedException();

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
        => throw new NotImplementedException();
}
