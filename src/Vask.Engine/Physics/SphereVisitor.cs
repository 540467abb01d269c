namespace Vask.Engine.Physics;

/// <summary>Keeps the nearest contact of a moving sphere among the primitives of the leaves a walk reaches.</summary>
internal struct SphereVisitor(CastRay ray, int layerMask, bool hitTriggers, SweepHit best) : ILeafVisitor
{
    private readonly CastRay _ray = ray;
    private readonly int _layerMask = layerMask;
    private readonly bool _hitTriggers = hitTriggers;

    public SweepHit Best = best;

    public readonly float Limit => float.MaxNative(Best.Key, 0f);

    public void Visit(in Primitive p)
    {
        if (PrimitiveCasts.Accepts(p, _layerMask, _hitTriggers))
        {
            PrimitiveCasts.Sphere(p, _ray, ref Best);
        }
    }
}
