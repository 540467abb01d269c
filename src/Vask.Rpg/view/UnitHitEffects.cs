using System.Numerics;
using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>Shows an effect, chosen by the strength of the hit, when the unit is hit.</summary>
[ContentType]
public sealed class UnitHitEffects : ObjectViewComponent
{
    private UnitState? _unitState;

    /// <summary>Effects in priority order: the first the hit qualifies for is shown.</summary>
    public HitEffectData[] HitEffectData = [];

    /// <summary>Points on the body for <see cref="GetClosestHitPosition"/>.</summary>
    public SpawnPointObject[] SpawnPoints = [];

    public override void Init()
    {
        _unitState = (UnitState)ObjectView!.VisibleObjectState;
        _unitState.OnHit += OnHit;
    }

    public override void OnDispose()
    {
        if (_unitState is not null)
        {
            _unitState.OnHit -= OnHit;
            _unitState = null;
        }
    }

    public void OnHit(Hit hit)
    {
        foreach (var data in HitEffectData)
        {
            if (data.MinDamagePercent <= hit.CompletedDamagePercent)
            {
                data.Spawn(Node.Position + Vector3.UnitY, Vector3.UnitY);
                return;
            }
        }
    }

    /// <summary>A random point at the spawn point nearest to <paramref name="position"/>; the later point wins a tie.</summary>
    public Vector3 GetClosestHitPosition(Vector3 position)
    {
        SpawnPointObject? best = null;
        var bestDistance = float.MaxValue;
        foreach (var point in SpawnPoints)
        {
            var d = Vector3.DistanceSquared(point.Transform?.Position ?? Vector3.Zero, position);
            if (d <= bestDistance)
            {
                best = point;
                bestDistance = d;
            }
        }

        return best?.Get() ?? position;
    }
}
