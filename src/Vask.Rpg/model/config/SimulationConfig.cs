using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>Simulation constants. Distances in metres, times in seconds.</summary>
[ContentType]
public sealed class SimulationConfig : Asset
{
    [ValueRange(0, MinExclusive = true)]
    public float SecondsPerTick = 0.1f;

    /// <summary>World time between two refreshes of a unit's visible lists.</summary>
    [ValueRange(0)]
    public float UpdateVisibleListMinInterval = 1f;

    [ValueRange(0, MinExclusive = true)]
    public float MaxPhysicDeltaTime = 0.1f;
    [ValueRange(0)]
    public float MaxSpeed = 10f;

    /// <summary>Rate at which a falling body's horizontal velocity moves toward zero.</summary>
    public float AirFrictionXZ = 1f;

    /// <summary>Downward acceleration of a falling body.</summary>
    public float GravityAcceleration = 6f;

    /// <summary>Distance along a unit's up axis from its feet to its physics centre.</summary>
    public float GroundToPhysicCenterOffset = 1f;

    [ValueRange(0, MinExclusive = true)]
    public float UnitColliderRadius = 0.2f;

    /// <summary>Gap kept between a swept unit collider and what it hits.</summary>
    [ValueRange(0)]
    public float PhysicSafeDist = 0.1f;

    public float ClimbHeight = 1.5f;
    public float ClimbBigHeight = 4f;
    [ValueRange(0, MinExclusive = true)]
    public float ClimbSpeed = 2f;
    [ValueRange(0, 360)]
    public float VisionFieldOfView = 70f;
    public float VisionMinDist = 5f;
    [ValueRange(0, MinExclusive = true)]
    public float SurfaceToUnderWaterTransitionLength = 1f;
    public float SurfaceWaterMagnitudeDist = 0.2f;

    /// <summary>Turning-speed multipliers per action type.</summary>
    public ActionsTurnYMultipliers? ActionsTurnYMultipliers;

    public static SimulationConfig I => BootConfig.I.Simulation
        ?? throw new InvalidOperationException($"{BootConfig.I} names no Simulation record.");
}
