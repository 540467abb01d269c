namespace Vask.Engine.Physics;

/// <summary>A terrain of the collision scene with the collider fields casts filter by.</summary>
internal readonly record struct TerrainEntry(TerrainGrid Shape, int Owner, int LayerBit, int Flags)
{
    public bool Accepts(int layerMask, bool hitTriggers)
        => (LayerBit & layerMask) != 0 && (hitTriggers || (Flags & PrimitiveKind.TriggerFlag) == 0);
}
