namespace Vask.Rpg;

/// <summary>
/// The service hub: the process-wide simulation services and the world that is running now.
/// </summary>
public static class Logic
{
    public static WorldController WorldController { get; } = new();

    public static PhysicHelper PhysicHelper { get; } = new();

    public static VisionHelper VisionHelper { get; } = new();

    /// <summary>The scene object of the running world.</summary>
    public static WorldGameObject CurrentWorldGameObject { get; private set; } = null!;

    /// <summary>The registry of the running world.</summary>
    public static WorldState CurrentWorldState { get; private set; } = null!;

    /// <summary>Makes a world the running one; the world lifecycle calls this when a world starts.</summary>
    internal static void SetCurrentWorld(WorldGameObject worldGameObject, WorldState worldState)
    {
        CurrentWorldGameObject = worldGameObject;
        CurrentWorldState = worldState;
    }
}
