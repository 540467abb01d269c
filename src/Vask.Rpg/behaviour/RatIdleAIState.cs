using System.Numerics;

namespace Vask.Rpg;

/// <summary>
/// A creature at rest: it wanders to a random point near its home every 10 to 19 seconds,
/// watches for enemies and hands over to its attack state once it has one.
/// </summary>
public class RatIdleAIState : BaseAIState
{
    /// <summary>How far from home a wander point may lie.</summary>
    public const float HomePositionRadius = 5f;

    private float _delay;
    private Vector3 _targetPosition;

    /// <summary>The state to hand over to once an enemy is found.</summary>
    protected virtual AIStates AttackAI => AIStates.RatAIAttack;

    /// <summary>A whole number of seconds from 10 to 19.</summary>
    private static float RandomDelay => WorldRandom.Current.Range(10, 20);

    /// <summary>The first wander point is where the creature stands, so it waits out its first delay.</summary>
    public override BaseAIState Init(UnitController unitController)
    {
        ArgumentNullException.ThrowIfNull(unitController);
        _targetPosition = unitController.UnitState.Position;
        _delay = RandomDelay;
        return base.Init(unitController);
    }

    public override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        if (unitController.UnitState.UnitAIData.AttackList.Count > 0)
        {
            unitController.AIState = AIStateRoster.Get(AttackAI, unitController);
            return;
        }

        _delay -= deltaTime;
        if (_delay < 0f)
        {
            _delay = RandomDelay;
            _targetPosition = AIHelper.RandomWalk(unitController, HomePositionRadius);
        }

        AIHelper.MoveToTargetPoint(unitController, _targetPosition);
        AIHelper.CheckEnemies(unitController);
    }
}
