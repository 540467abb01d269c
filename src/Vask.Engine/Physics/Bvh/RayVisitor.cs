using System.Numerics;

namespace Vask.Engine.Physics;

/// <summary>Keeps the nearest ray hit among the primitives of the leaves a walk reaches.</summary>
/// <remarks>It refers to the caller's cast rather than copying it: a cast is a few hundred bytes.</remarks>
internal ref struct RayVisitor : ILeafVisitor
{
    private readonly ref readonly CastRay _ray;
    private readonly int _layerMask;
    private readonly bool _hitTriggers;

    public float Best;
    public Vector3 Normal;
    public int Owner;

    public RayVisitor(ref readonly CastRay ray, int layerMask, bool hitTriggers, float reach, Vector3 normal, int owner)
    {
        _ray = ref ray;
        _layerMask = layerMask;
        _hitTriggers = hitTriggers;
        Best = reach;
        Normal = normal;
        Owner = owner;
    }

    public readonly float Limit => Best;

    public void Visit(in Primitive p)
    {
        if (PrimitiveCasts.Accepts(p, _layerMask, _hitTriggers) && PrimitiveCasts.Ray(p, in _ray, ref Best, ref Normal))
        {
            Owner = p.Owner;
        }
    }
}
