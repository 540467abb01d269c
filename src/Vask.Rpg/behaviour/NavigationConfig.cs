using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Navigation;
using Vask.Engine.Physics;
using Vask.Engine.Scenes;
using NavigationQueries = Vask.Engine.Navigation.Navigation;

namespace Vask.Rpg;

/// <summary>The world's navigation: hands its navigation data to the engine and draws random reachable points.</summary>
[ContentType]
public sealed class NavigationConfig : SceneComponent
{
    /// <summary>How far above a found point a wall-walker looks for the surface it clings to.</summary>
    public const float StickToWallsRayLength = 10f;

    // The ray starts this far above the found point so that it does not meet the ground it stands on.
    private const float StickToWallsRayLift = 0.05f;

    /// <summary>Authored link; nothing reads it.</summary>
    public WorldGameObject? WorldGameObjectPrefab;

    /// <summary>Authored link; nothing reads it.</summary>
    public SceneNode? Landscape;

    /// <summary>
    /// The world's navigation data. The surface joins the engine's navigation by itself while it
    /// is enabled; random points are sampled from everything that has joined.
    /// </summary>
    public NavigationSurface? NavMeshData;

    /// <summary>
    /// A point on the navigation data near a random offset (turned with the unit) of up to
    /// <paramref name="radius"/> from <paramref name="sourcePosition"/>, within the areas of
    /// <paramref name="areaMask"/>; <paramref name="sourcePosition"/> itself when there is none.
    /// A wall-walker's point moves onto the surface straight above it, if there is one within 10.
    /// </summary>
    public Vector3 GetRandomPoint(Vector3 sourcePosition, float radius, UnitState unitState, int areaMask)
    {
        ArgumentNullException.ThrowIfNull(unitState);
        var x = WorldRandom.Current.Range(-radius, radius);
        var z = WorldRandom.Current.Range(-radius, radius);
        var offset = Vector3.Transform(new Vector3(x, 0f, z), unitState.Rotation);
        if (!NavigationQueries.SamplePosition(sourcePosition + offset, out var navHit, radius, areaMask))
        {
            return sourcePosition;
        }

        if (unitState.UnitConfig.CanStickingToWalls
            && Physics.Raycast(navHit.Position + (Vector3.UnitY * StickToWallsRayLift), Vector3.UnitY, out var hit, StickToWallsRayLength, areaMask))
        {
            return hit.Point;
        }

        return navHit.Position;
    }

    /// <summary>Path finding is not offered: always false, with an empty path.</summary>
    public bool TryGetPath(Vector3 sourcePosition, Vector3 targetPosition, UnitState unitState, out List<Vector3> path)
    {
        path = [];
        return false;
    }
}
