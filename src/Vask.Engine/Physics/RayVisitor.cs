using System.Numerics;

namespace Vask.Engine.Physics;

/// <summary>Keeps the nearest ray hit among the primitives of the leaves a walk reaches.</summary>
internal struct RayVisitor(CastRay ray, int layerMask, bool hitTriggers, float reach) : ILeafVisitor
{
    private readonly CastRay _ray = ray;
    private readonly int _layerMask = layerMask;
    private readonly bool _hitTriggers = hitTriggers;

    public float Best = reach;
    public Vector3 Normal;
    public int Owner = -1;

    public readonly float Limit => Best;

    public void Visit(in Primitive p)
    {
        if (PrimitiveCasts.Accepts(p, _layerMask, _hitTriggers) && PrimitiveCasts.Ray(p, _ray, ref Best, ref Normal))
        {
            Owner = p.Owner;
        }
    }
}
