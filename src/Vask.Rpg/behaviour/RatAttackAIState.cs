using System.Numerics;

namespace Vask.Rpg;

/// <summary>A rat going for its first enemy: it runs at it and bites once in reach.</summary>
public class RatAttackAIState : BaseAIState
{
    public override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        var target = AIHelper.FocusFirstEnemy(unitController, AIStates.RatAIIdleRandomWalk);
        if (target is null)
        {
            return;
        }

        var unitState = unitController.UnitState;
        var input = unitController.Input;
        var distance = Vector3.Distance(target.Position, unitState.Position);
        if (distance < unitState.GetParameter(DependedParameters.MeleeAttackDist))
        {
            input.MoveForwardAxis = 0f;
            input.TargetAction = UnitActionTypes.Punch;
        }
        else
        {
            input.MoveForwardAxis = 1f;
        }
    }
}
