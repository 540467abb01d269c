using System.Numerics;

namespace Vask.Rpg;

/// <summary>
/// A spider fighting its first enemy: it holds a middle distance, bites what comes in reach, and
/// every two seconds decides to leap down at a target well below it or to use its power attack
/// (a shot, for spiders that carry a projectile) when it faces the target.
/// </summary>
public class SpiderAttackAIState : BaseAIState
{
    /// <summary>Between these distances the spider stands its ground.</summary>
    public const float HoldDistanceMin = 3f;

    public const float HoldDistanceMax = 10f;

    /// <summary>Seconds between two leap-or-shoot decisions.</summary>
    public const float DecisionInterval = 2f;

    /// <summary>A target whose direction points further down than this (30 degrees below level) is leapt at.</summary>
    public const float JumpDownDirectionY = -0.5f;

    /// <summary>Within this angle, in degrees, of its look the spider faces its target.</summary>
    public const float FacingAngle = 10f;

    private float _delay;

    /// <summary>The first decision comes at the first tick.</summary>
    public override BaseAIState Init(UnitController unitController)
    {
        _delay = 0f;
        return base.Init(unitController);
    }

    public override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        var target = AIHelper.FocusFirstEnemy(unitController, AIStates.SpiderAIIdleRandomWalk);
        if (target is null)
        {
            return;
        }

        var unitState = unitController.UnitState;
        var input = unitController.Input;
        var offset = target.Position - unitState.Position;
        var distance = offset.Length();
        var reach = unitState.GetParameter(DependedParameters.MeleeAttackDist);
        var holdsDistance = distance >= HoldDistanceMin && distance <= HoldDistanceMax;
        input.MoveForwardAxis = holdsDistance || distance < reach ? 0f : 1f;

        if (distance < reach)
        {
            input.TargetAction = unitState.GetSimpleAttackActions();
            return;
        }

        _delay -= deltaTime;
        if (_delay > 0f)
        {
            return;
        }

        _delay = DecisionInterval;
        var direction = distance > 0f ? offset / distance : Vector3.Zero;
        if (direction.Y < JumpDownDirectionY)
        {
            input.TargetAction = UnitActionTypes.Jump;
        }

        input.LookAxis = direction;
        if (MotionMath.Angle(unitState.LookVector, direction) < FacingAngle)
        {
            input.TargetAction = unitState.GetPowerAttackActions();
        }
    }
}
