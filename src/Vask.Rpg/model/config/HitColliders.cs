namespace Vask.Rpg;

/// <summary>A unit's body as a target of blows and arrows.</summary>
public sealed class HitColliders
{
    /// <summary>Radius of the body as the target of a melee blow.</summary>
    public float MeleeHitRadius = 1f;

    public List<HitCollider> Colliders = [];
}
