using Vask.Engine.Physics;

namespace Vask.Rpg;

/// <summary>What shows a shell striking the world's geometry; the presentation provides it.</summary>
public interface IImpactEffects
{
    /// <summary>Shows the strike on the surface the cast hit.</summary>
    void Spawn(RaycastHit hit);
}
