/*
 * Drives the spider's attack state by hand in a small behaviour world and checks what one update
 * leaves in the controller's input: forward axis, requested action, focus target and look axis.
 * Attacking prepares every case with an enemy, by listing the target before it builds the
 * controller and fetches the state. Those tests then update the state they were handed. The test
 * without enemies updates through the controller instead, because there the controller's state is
 * itself the result.
 */
using System.Numerics;

namespace Vask.Rpg.Tests.Behaviour;

public class SpiderStateTests
{
    private const float Tick = 0.03f;

    /// <summary>
    /// The rows separate distance from reach. With a reach of 1 the spider walks in at 11, stands
    /// from 10 down to 3, closes in again at 2 and bites at 0.9. The last row has the same distance
    /// of 5 as a standing one, but a reach of 6 turns it into a bite, so the bite must follow the
    /// configured reach and not a fixed distance.
    /// </summary>
    [Theory]
    [InlineData(11f, 1f, 1f, UnitActionTypes.None)]
    [InlineData(10f, 1f, 0f, UnitActionTypes.None)]
    [InlineData(5f, 1f, 0f, UnitActionTypes.None)]
    [InlineData(3f, 1f, 0f, UnitActionTypes.None)]
    [InlineData(2f, 1f, 1f, UnitActionTypes.None)]
    [InlineData(0.9f, 1f, 0f, UnitActionTypes.Punch)]
    [InlineData(5f, 6f, 0f, UnitActionTypes.Punch)]
    public void A_spider_holds_a_middle_distance_and_bites_in_reach(float distance, float reach, float forwardAxis, UnitActionTypes request)
    {
        using var world = new BehaviourWorld();
        var kinds = new BehaviourKinds();
        var spider = world.AddUnit(kinds.Spider(meleeAttackDist: reach), Vector3.Zero);

        // Off to the side, so that the shot decision does not face it.
        var human = world.AddUnit(kinds.Humanoid(), BehaviourKinds.At(distance, 0f));
        var (controller, state) = Attacking(spider, human);

        state.Update(Tick);

        Assert.Equal(forwardAxis, controller.Input.MoveForwardAxis);
        Assert.Equal(request, controller.Input.TargetAction);
        Assert.Same(human, controller.Input.FocusTarget);
        Assert.Equal(UnitFightingStates.Melee, spider.FightingState);
    }

    /// <summary>
    /// The spider starts 6 up with the target 4 across. Facing is what rules out the leap: with a
    /// shell the facing spider shoots, and without one it requests nothing.
    /// </summary>
    [Theory]
    [InlineData(false, false, UnitActionTypes.Jump)]
    [InlineData(true, true, UnitActionTypes.SimpleAttackBow)]
    [InlineData(true, false, UnitActionTypes.None)]
    public void A_spider_leaps_at_a_target_well_below_unless_it_faces_it_and_uses_its_power_attack(bool facing, bool shooter, UnitActionTypes request)
    {
        using var world = new BehaviourWorld();
        var kinds = new BehaviourKinds();
        var spider = world.AddUnit(kinds.Spider(rangeShell: shooter ? new WeaponEquipConfig() : null), new Vector3(0f, 6f, 0f));
        var human = world.AddUnit(kinds.Humanoid(), BehaviourKinds.At(0f, 4f));
        var direction = Vector3.Normalize(human.Position - spider.Position);
        if (facing)
        {
            spider.Rotation = Vask.Engine.Mathematics.MathUtil.LookRotation(direction, Vector3.UnitY);
        }

        var (controller, state) = Attacking(spider, human);

        state.Update(Tick);

        Assert.Equal(request, controller.Input.TargetAction);
        // The look axis is compared by distance with a small tolerance, since the direction is a
        // normalised float vector that need not match bit for bit.
        Assert.True(Vector3.Distance(direction, controller.Input.LookAxis) < 1e-5f);
    }

    [Fact]
    public void A_spider_above_a_gentle_slope_does_not_leap()
    {
        using var world = new BehaviourWorld();
        var kinds = new BehaviourKinds();
        // The drop is 2 over 6 across here, against 6 over 4 in the leaping test, so being higher
        // than the target is not enough for a leap.
        var spider = world.AddUnit(kinds.Spider(), new Vector3(0f, 2f, 0f));
        var human = world.AddUnit(kinds.Humanoid(), BehaviourKinds.At(6f, 0f));
        var (controller, state) = Attacking(spider, human);

        state.Update(Tick);

        Assert.Equal(UnitActionTypes.None, controller.Input.TargetAction);
    }

    [Fact]
    public void A_facing_spider_shoots_on_its_first_update_and_then_every_two_seconds()
    {
        using var world = new BehaviourWorld();
        var kinds = new BehaviourKinds();
        var spider = world.AddUnit(kinds.Spider(rangeShell: new WeaponEquipConfig()), Vector3.Zero);
        var human = world.AddUnit(kinds.Humanoid(), BehaviourKinds.At(0f, 6f));
        var (controller, state) = Attacking(spider, human);

        var shots = new List<int>();
        // 250 updates of 0.03 s cover 7.5 s, which has room for shots near 0, 2, 4 and 6 s but not
        // for a fifth near 8 s.
        for (var tick = 0; tick < 250; tick++)
        {
            state.Update(Tick);
            if (controller.Input.TargetAction == UnitActionTypes.SimpleAttackBow)
            {
                shots.Add(tick);
            }

            // The controller consumes each request.
            controller.Input.TargetAction = UnitActionTypes.None;
        }

        Assert.Equal(0, shots[0]);
        Assert.Equal(4, shots.Count);
        // Zipping the list with itself shifted by one pairs each shot with the next. 66 ticks are
        // only 1.98 s, so a gap has to be at least 67 ticks; the 1e-4 absorbs float rounding.
        Assert.All(shots.Zip(shots.Skip(1)), pair => Assert.True((pair.Second - pair.First) * Tick >= 2f - 1e-4f));
    }

    [Fact]
    public void A_spider_without_enemies_goes_back_to_wandering()
    {
        using var world = new BehaviourWorld();
        var spider = world.AddUnit(new BehaviourKinds().Spider(), Vector3.Zero);
        var controller = BehaviourWorld.ControllerFor(spider);
        controller.AIState = AIStateRoster.Get(AIStates.SpiderAIAttack, controller);

        controller.AIState.Update(Tick);

        Assert.IsType<SpiderIdleAIState>(controller.AIState);
    }

    /// <summary>
    /// The target has to be listed before the first update, because an attack state with nobody to
    /// attack hands over to idling. The state is returned as well as stored, so a test keeps
    /// updating the same instance whatever the controller holds later.
    /// </summary>
    private static (UnitController Controller, BaseAIState State) Attacking(UnitState spider, UnitState target)
    {
        spider.UnitAIData.AttackList.Add(target);
        var controller = BehaviourWorld.ControllerFor(spider);
        var state = AIStateRoster.Get(AIStates.SpiderAIAttack, controller);
        controller.AIState = state;
        return (controller, state);
    }
}
