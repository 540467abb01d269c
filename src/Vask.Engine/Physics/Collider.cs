using Vask.Engine.Scenes;

namespace Vask.Engine.Physics;

/// <summary>
/// Static collision geometry on its object's layer, with its object's tag. Colliders of inactive
/// objects take no part in casts.
/// </summary>
public abstract class Collider : SceneComponent
{
    /// <summary>Triggers are hit only when the scene's setting says so.</summary>
    public bool IsTrigger;
}
