/*
 * Checks how rat and spider AI states wander, notice an enemy, attack and give up, by calling
 * Update by hand on units placed in a bare BehaviourWorld. A test takes a state from
 * AIStateRoster, updates it, then reads what it left in the controller's Input, the unit's
 * AttackList and the controller's AIState. Where a state may replace itself, the test stores it in
 * controller.AIState first and goes on updating through that property, so the next call reaches
 * the new state.
 */
using System.Numerics;

namespace Vask.Rpg.Tests.Behaviour;

public class RatStateTests
{
    private const float Tick = 0.03f;

    [Fact]
    public void A_new_rat_stands_until_its_first_delay_then_walks_to_a_point_near_home_and_stops_there()
    {
        using var world = new BehaviourWorld();
        AIHelperTests.AddGround(world, new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f));
        var rat = world.AddUnit(new BehaviourKinds().Rat(), Vector3.Zero);
        var controller = BehaviourWorld.ControllerFor(rat);
        var state = AIStateRoster.Get(AIStates.RatAIIdleRandomWalk, controller);

        var seconds = 0f;
        // The 25 second cap lies above the accepted 20, so a rat that never starts ends the loop
        // and fails the range check instead of hanging the test.
        while (controller.Input.MoveForwardAxis == 0f && seconds < 25f)
        {
            state.Update(Tick);
            seconds += Tick;
        }

        Assert.InRange(seconds, 10f, 20f);
        Assert.Equal(0.5f, controller.Input.MoveForwardAxis);
        // LookAxis is read as the whole offset to the goal, not as a unit direction, so adding it
        // to the position gives the wander point.
        var wanderPoint = rat.Position + controller.Input.LookAxis;
        Assert.InRange(wanderPoint.X, -5f, 5f);
        Assert.InRange(wanderPoint.Z, -5f, 5f);

        // Standing within 1 of the point, it stops.
        rat.Position = wanderPoint + new Vector3(0.5f, 0f, 0.5f);
        // The offset of 0.5 on both axes is about 0.71 long, inside the stopping distance of 1.
        state.Update(Tick);
        Assert.Equal(0f, controller.Input.MoveForwardAxis);
    }

    [Theory]
    [InlineData(AIStates.RatAIIdleRandomWalk, typeof(RatAttackAIState))]
    [InlineData(AIStates.SpiderAIIdleRandomWalk, typeof(SpiderAttackAIState))]
    public void An_idle_creature_that_sees_an_enemy_notes_it_and_attacks_from_the_next_tick(AIStates idle, Type attack)
    {
        using var world = new BehaviourWorld();
        var kinds = new BehaviourKinds();
        var creature = world.AddUnit(idle == AIStates.RatAIIdleRandomWalk ? kinds.Rat() : kinds.Spider(), Vector3.Zero);
        var human = world.AddUnit(kinds.Humanoid(), BehaviourKinds.At(0f, 8f));
        var controller = BehaviourWorld.ControllerFor(creature);
        controller.AIState = AIStateRoster.Get(idle, controller);
        // Kept so that the first update can be shown to note the enemy without changing state.
        var idleState = controller.AIState;

        controller.AIState.Update(Tick);
        Assert.Equal([human], creature.UnitAIData.AttackList);
        Assert.Same(idleState, controller.AIState);

        controller.AIState.Update(Tick);
        Assert.IsType(attack, controller.AIState);
        // The update that swaps the state does not yet raise the fighting state; the attack state
        // does that on its own first update.
        Assert.Equal(UnitFightingStates.Idle, creature.FightingState);

        controller.AIState.Update(Tick);
        Assert.Equal(UnitFightingStates.Melee, creature.FightingState);
        Assert.Same(human, controller.Input.FocusTarget);
    }

    /// <summary>
    /// The reach is set to 0.5, and the comparison is strict: at exactly 0.5 the rat still runs and
    /// requests nothing, while at 0.49 it stops and punches.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 1f, UnitActionTypes.None)]
    [InlineData(0.5f, 1f, UnitActionTypes.None)]
    [InlineData(0.49f, 0f, UnitActionTypes.Punch)]
    public void An_attacking_rat_runs_at_its_enemy_and_bites_only_below_its_reach(float distance, float forwardAxis, UnitActionTypes request)
    {
        using var world = new BehaviourWorld();
        var kinds = new BehaviourKinds();
        var rat = world.AddUnit(kinds.Rat(meleeAttackDist: 0.5f), Vector3.Zero);
        var human = world.AddUnit(kinds.Humanoid(), BehaviourKinds.At(distance, 0f));
        rat.UnitAIData.AttackList.Add(human);
        var controller = BehaviourWorld.ControllerFor(rat);
        var state = AIStateRoster.Get(AIStates.RatAIAttack, controller);

        state.Update(Tick);

        Assert.Equal(forwardAxis, controller.Input.MoveForwardAxis);
        Assert.Equal(request, controller.Input.TargetAction);
        Assert.Same(human, controller.Input.FocusTarget);
    }

    [Fact]
    public void A_rat_whose_enemy_died_goes_back_to_wandering_and_leaves_the_corpse_alone()
    {
        using var world = new BehaviourWorld();
        var kinds = new BehaviourKinds();
        var rat = world.AddUnit(kinds.Rat(), Vector3.Zero);
        var human = world.AddUnit(kinds.Humanoid(), BehaviourKinds.At(0f, 3f));
        var controller = BehaviourWorld.ControllerFor(rat);
        controller.AIState = AIStateRoster.Get(AIStates.RatAIIdleRandomWalk, controller);
        controller.AIState.Update(Tick);
        controller.AIState.Update(Tick);
        Assert.IsType<RatAttackAIState>(controller.AIState);

        BehaviourKinds.Kill(human);
        controller.AIState.Update(Tick);
        Assert.IsType<RatIdleAIState>(controller.AIState);
        Assert.Empty(rat.UnitAIData.AttackList);

        // Two updates, because noticing takes one and switching to attack takes the next; a corpse
        // taken for an enemy would show by then.
        controller.AIState.Update(Tick);
        controller.AIState.Update(Tick);
        Assert.IsType<RatIdleAIState>(controller.AIState);
        Assert.Empty(rat.UnitAIData.AttackList);
    }

    [Fact]
    public void A_rat_gives_up_an_enemy_that_got_out_of_sight()
    {
        using var world = new BehaviourWorld();
        var kinds = new BehaviourKinds();
        var rat = world.AddUnit(kinds.Rat(), Vector3.Zero);
        var human = world.AddUnit(kinds.Humanoid(), BehaviourKinds.At(0f, 3f));
        var controller = BehaviourWorld.ControllerFor(rat);
        controller.AIState = AIStateRoster.Get(AIStates.RatAIAttack, controller);
        rat.UnitAIData.AttackList.Add(human);
        controller.AIState.Update(Tick);
        Assert.IsType<RatAttackAIState>(controller.AIState);

        // Losing sight does not end the attack at once: the update right after the move keeps the
        // attack state.
        human.Position = BehaviourKinds.At(0f, 40f);
        controller.AIState.Update(Tick);
        Assert.IsType<RatAttackAIState>(controller.AIState);

        // Only the world clock moves between the two updates, so giving up hangs on world time and
        // not just on the Tick passed in.
        world.AdvanceTime(1.0);
        controller.AIState.Update(Tick);
        Assert.IsType<RatIdleAIState>(controller.AIState);
    }
}
