namespace Vask.Engine.Physics;

/// <summary>The fields every primitive of one collider shares.</summary>
internal readonly record struct PrimitiveTemplate(int Owner, int LayerBit, int Flags);
