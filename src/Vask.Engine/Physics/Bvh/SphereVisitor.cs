namespace Vask.Engine.Physics;

/// <summary>Keeps the nearest contact of a moving sphere among the primitives of the leaves a walk reaches.</summary>
internal ref struct SphereVisitor : ILeafVisitor
{
    private readonly ref readonly CastRay _ray;
    private readonly int _layerMask;
    private readonly bool _hitTriggers;

    public SweepHit Best;

    public SphereVisitor(ref readonly CastRay ray, int layerMask, bool hitTriggers, SweepHit best)
    {
        _ray = ref ray;
        _layerMask = layerMask;
        _hitTriggers = hitTriggers;
        Best = best;
    }

    public readonly float Limit => float.MaxNative(Best.Key, 0f);

    public void Visit(in Primitive p)
    {
        if (PrimitiveCasts.Accepts(p, _layerMask, _hitTriggers))
        {
            PrimitiveCasts.Sphere(p, in _ray, ref Best);
        }
    }
}
