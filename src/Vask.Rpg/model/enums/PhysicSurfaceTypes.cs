namespace Vask.Rpg;

/// <summary>The medium a unit is in; selects its movement mode.</summary>
public enum PhysicSurfaceTypes
{
    OnGround = 0,
    InAir = 1,
    OnWater = 2,
    UnderWater = 3,
}
