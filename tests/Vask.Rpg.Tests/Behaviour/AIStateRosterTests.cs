/*
 * Checks which state object the roster hands out for each AIStates value and what the fallback
 * does. Known values map to their own class, while an unknown one gets the plain BaseAIState,
 * which must leave the controller's input and the unit's attack list as they were.
 */
using System.Numerics;

namespace Vask.Rpg.Tests.Behaviour;

public class AIStateRosterTests
{
    [Theory]
    [InlineData(AIStates.Player, typeof(PlayerInputAIState))]
    [InlineData(AIStates.RatAIIdleRandomWalk, typeof(RatIdleAIState))]
    [InlineData(AIStates.SpiderAIIdleRandomWalk, typeof(SpiderIdleAIState))]
    [InlineData(AIStates.RatAIAttack, typeof(RatAttackAIState))]
    [InlineData(AIStates.SpiderAIAttack, typeof(SpiderAttackAIState))]
    [InlineData((AIStates)7, typeof(BaseAIState))]
    public void Each_value_gets_its_own_state(AIStates value, Type expected)
    {
        using var world = new BehaviourWorld();
        var unit = world.AddUnit(new BehaviourKinds().Rat(), Vector3.Zero);

        var state = AIStateRoster.Get(value, BehaviourWorld.ControllerFor(unit));

        // Compares exact types, so a subclass returned in place of BaseAIState would fail.
        Assert.Equal(expected, state.GetType());
    }

    [Fact]
    public void A_value_without_a_state_leaves_the_unit_standing()
    {
        using var world = new BehaviourWorld();
        var kinds = new BehaviourKinds();
        var unit = world.AddUnit(new UnitConfig { UnitType = kinds.RatType, StartAIState = (AIStates)55 }, Vector3.Zero);
        // Within sight of a rat-type unit that attacks its kind, so an idle state that looked for
        // enemies would fill the attack list.
        world.AddUnit(kinds.Humanoid(), new Vector3(0f, 0f, 2f));
        var controller = BehaviourWorld.ControllerFor(unit);
        var state = AIStateRoster.Get(unit.UnitConfig.StartAIState, controller);

        // A thousand ticks of 0.03 make 30 seconds, long enough for a delayed or random action to
        // show.
        for (var i = 0; i < 1000; i++)
        {
            state.Update(0.03f);
        }

        Assert.Equal(0f, controller.Input.MoveForwardAxis);
        Assert.Equal(Vector3.UnitZ, controller.Input.LookAxis);
        Assert.Equal(UnitActionTypes.None, controller.Input.TargetAction);
        Assert.Null(controller.Input.FocusTarget);
        Assert.Empty(unit.UnitAIData.AttackList);
    }
}
