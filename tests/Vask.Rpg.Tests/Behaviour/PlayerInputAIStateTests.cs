/*
 * Tests how the player's state turns the input hub into requests on a unit's controller. Each test
 * makes a world and a hub, wraps a player unit with Driven, sets buttons, axes or turns on the
 * hub, and runs Update by hand. The results are read from controller.Input, from the unit's attack
 * list, and from the hub, where a press stays pending until it is taken. The lock-on tests need
 * several updates in order, since the lock is made in one tick and kept, used or dropped in later
 * ones.
 */
using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Physics;

namespace Vask.Rpg.Tests.Behaviour;

public class PlayerInputAIStateTests
{
    private const float Tick = 0.03f;

    /// <summary>
    /// The buttons whose leftover presses the table test checks. Focus is not among them, as the
    /// table does not cover it.
    /// </summary>
    private static readonly ButtonTypes[] PlayButtons =
    [
        ButtonTypes.Jump, ButtonTypes.SimpleAttack, ButtonTypes.PowerAttack, ButtonTypes.KickAttack,
        ButtonTypes.SwitchToIdle, ButtonTypes.SwitchToMelee, ButtonTypes.SwitchToRange, ButtonTypes.Accept,
    ];

    /// <summary>
    /// When several buttons ask for something, the later decision replaces the earlier: in melee
    /// SimpleAttack with Accept gives PickUp, and unarmed SimpleAttack with PowerAttack gives None.
    /// A press can be used up without a request, like PowerAttack in Idle without a weapon. It
    /// stays pending when the stance does not read it, or when its partner already answered: in
    /// Idle, SimpleAttack with SwitchToMelee leaves SwitchToMelee waiting.
    /// </summary>
    public static TheoryData<UnitFightingStates, EquipType, ButtonTypes[], UnitActionTypes, ButtonTypes[]> ButtonTable => new()
    {
        // stance, equipped weapon, buttons pressed in one tick, request, presses left pending
        { UnitFightingStates.Idle, EquipType.None, [ButtonTypes.Jump], UnitActionTypes.Jump, [] },
        { UnitFightingStates.Idle, EquipType.None, [ButtonTypes.SimpleAttack], UnitActionTypes.IdleToMeleeFighting, [] },
        { UnitFightingStates.Idle, EquipType.OneHand, [ButtonTypes.SimpleAttack], UnitActionTypes.IdleToMeleeOneHand, [] },
        { UnitFightingStates.Idle, EquipType.TwoHand, [ButtonTypes.SwitchToMelee], UnitActionTypes.IdleToMeleeTwoHand, [] },
        { UnitFightingStates.Idle, EquipType.None, [ButtonTypes.SimpleAttack, ButtonTypes.SwitchToMelee], UnitActionTypes.IdleToMeleeFighting, [ButtonTypes.SwitchToMelee] },
        { UnitFightingStates.Idle, EquipType.None, [ButtonTypes.PowerAttack], UnitActionTypes.None, [] },
        { UnitFightingStates.Idle, EquipType.Bow, [ButtonTypes.PowerAttack], UnitActionTypes.IdleToRangeBow, [] },
        { UnitFightingStates.Idle, EquipType.CrossBow, [ButtonTypes.SwitchToRange], UnitActionTypes.IdleToRangeCrossbow, [] },
        { UnitFightingStates.Idle, EquipType.Bow, [ButtonTypes.PowerAttack, ButtonTypes.SwitchToRange], UnitActionTypes.IdleToRangeBow, [ButtonTypes.SwitchToRange] },
        { UnitFightingStates.Idle, EquipType.None, [ButtonTypes.Jump, ButtonTypes.PowerAttack], UnitActionTypes.None, [] },
        { UnitFightingStates.Idle, EquipType.None, [ButtonTypes.KickAttack, ButtonTypes.SwitchToIdle], UnitActionTypes.None, [ButtonTypes.KickAttack, ButtonTypes.SwitchToIdle] },
        { UnitFightingStates.Idle, EquipType.OneHand, [ButtonTypes.SimpleAttack, ButtonTypes.Accept], UnitActionTypes.PickUp, [] },
        { UnitFightingStates.Melee, EquipType.None, [ButtonTypes.Jump], UnitActionTypes.Jump, [] },
        { UnitFightingStates.Melee, EquipType.None, [ButtonTypes.SimpleAttack], UnitActionTypes.Punch, [] },
        { UnitFightingStates.Melee, EquipType.OneHand, [ButtonTypes.SimpleAttack], UnitActionTypes.SimpleAttackOneHand, [] },
        { UnitFightingStates.Melee, EquipType.TwoHand, [ButtonTypes.SimpleAttack], UnitActionTypes.SimpleAttackTwoHand, [] },
        { UnitFightingStates.Melee, EquipType.OneHand, [ButtonTypes.PowerAttack], UnitActionTypes.PowerAttackOneHand, [] },
        { UnitFightingStates.Melee, EquipType.None, [ButtonTypes.SimpleAttack, ButtonTypes.PowerAttack], UnitActionTypes.None, [] },
        { UnitFightingStates.Melee, EquipType.None, [ButtonTypes.KickAttack], UnitActionTypes.Kick, [] },
        { UnitFightingStates.Melee, EquipType.None, [ButtonTypes.SwitchToIdle], UnitActionTypes.MeleeFightingToIdle, [] },
        { UnitFightingStates.Melee, EquipType.TwoHand, [ButtonTypes.SwitchToIdle], UnitActionTypes.MeleeTwoHandToIdle, [] },
        { UnitFightingStates.Melee, EquipType.None, [ButtonTypes.SwitchToMelee, ButtonTypes.SwitchToRange], UnitActionTypes.None, [ButtonTypes.SwitchToMelee, ButtonTypes.SwitchToRange] },
        { UnitFightingStates.Melee, EquipType.OneHand, [ButtonTypes.SimpleAttack, ButtonTypes.Accept], UnitActionTypes.PickUp, [] },
        { UnitFightingStates.Range, EquipType.Bow, [ButtonTypes.SimpleAttack], UnitActionTypes.SimpleAttackBow, [] },
        { UnitFightingStates.Range, EquipType.CrossBow, [ButtonTypes.SimpleAttack], UnitActionTypes.SimpleAttackCrossbow, [] },
        { UnitFightingStates.Range, EquipType.Bow, [ButtonTypes.SimpleAttack, ButtonTypes.PowerAttack], UnitActionTypes.None, [] },
        { UnitFightingStates.Range, EquipType.Bow, [ButtonTypes.KickAttack], UnitActionTypes.Kick, [] },
        { UnitFightingStates.Range, EquipType.CrossBow, [ButtonTypes.SwitchToIdle], UnitActionTypes.RangeCrossbowToIdle, [] },
        { UnitFightingStates.Range, EquipType.Bow, [ButtonTypes.SwitchToRange], UnitActionTypes.None, [ButtonTypes.SwitchToRange] },
        { UnitFightingStates.Range, EquipType.Bow, [ButtonTypes.Accept], UnitActionTypes.PickUp, [] },
    };

    [Theory]
    [MemberData(nameof(ButtonTable))]
    public void Buttons_become_requests_by_stance(UnitFightingStates stance, EquipType weapon, ButtonTypes[] pressed, UnitActionTypes request, ButtonTypes[] pending)
    {
        using var world = new BehaviourWorld();
        var userInput = world.AddUserInput();
        var player = world.AddUnit(new BehaviourKinds().Humanoid(), Vector3.Zero);
        if (weapon != EquipType.None)
        {
            BehaviourKinds.Equip(player, BehaviourKinds.Weapon(weapon));
        }

        // Written straight to the unit, so no switching action has to play out before the buttons
        // are tried.
        player.FightingState = stance;
        var (controller, state) = Driven(player);
        foreach (var button in pressed)
        {
            userInput.SetButtonPressed(button);
        }

        state.Update(Tick);

        Assert.Equal(request, controller.Input.TargetAction);
        // Taking a press also removes it, so each button is asked once. The comparison works both
        // ways: a press wrongly used up fails just as one wrongly left over.
        Assert.All(PlayButtons, button => Assert.Equal(pending.Contains(button), userInput.TakePressedButton(button)));
    }

    [Theory]
    [InlineData(false, false, UnitActionTypes.Jump)]
    [InlineData(true, false, UnitActionTypes.Climb)]
    [InlineData(true, true, UnitActionTypes.ClimbBig)]
    public void Jump_asks_for_the_big_climb_first_then_the_climb_then_a_jump(bool step, bool ledgeAbove, UnitActionTypes request)
    {
        using var world = new BehaviourWorld();
        var userInput = world.AddUserInput();
        // Loaded from content, because the humanoid built in BehaviourKinds sets nothing about
        // climbing.
        var player = world.AddUnit(Assets.Load<UnitConfig>("Units/Humanoid"), Vector3.Zero);
        var scene = world.Host.Context.Scene;
        if (step)
        {
            // A knee-high step just ahead, in reach of the climb.
            var block = scene.CreateObject("Step");
            // The box spans y 0 to 1 and starts at z = 0.5, half a unit ahead of the player.
            block.Node.Position = new Vector3(0f, 0.5f, 1.5f);
            block.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 2f);
        }

        if (ledgeAbove)
        {
            // A ledge over the step, in reach of the big climb only: both climbs fit.
            var ledge = scene.CreateObject("Ledge");
            // The slab is 0.2 thick, so its top is at y = 3, two above the top of the step.
            ledge.Node.Position = new Vector3(0f, 2.9f, 1.5f);
            ledge.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, 2f);
        }

        // Hands the positions just set to the physics scene, so that the climb checks below see
        // the boxes where they now are.
        PhysicsScene.Of(world.Host.Context).SyncTransforms();
        // Both checks prove the setup. In the last row each climb is available, so the request for
        // ClimbBig can only come from the order in which the state tries them.
        Assert.Equal(step, player.IsActionAvailable(UnitActionTypes.Climb));
        Assert.Equal(ledgeAbove, player.IsActionAvailable(UnitActionTypes.ClimbBig));
        var (controller, state) = Driven(player);
        userInput.SetButtonPressed(ButtonTypes.Jump);

        state.Update(Tick);

        Assert.Equal(request, controller.Input.TargetAction);
    }

    [Fact]
    public void Out_of_play_mode_the_unit_s_input_and_the_presses_are_left_alone()
    {
        using var world = new BehaviourWorld();
        var userInput = world.AddUserInput();
        var player = world.AddUnit(new BehaviourKinds().Humanoid(), Vector3.Zero);
        var (controller, state) = Driven(player);
        // A value the hub would not produce here, so any write by the state would show.
        controller.Input.MoveForwardAxis = 0.25f;
        userInput.GameControllerEnable = false;
        userInput.SetMoveAxis(new Vector2(1f, 1f));
        userInput.AddTurn(new Vector2(40f, 0f));
        userInput.SetButtonPressed(ButtonTypes.Jump);

        state.Update(Tick);

        Assert.Equal(0.25f, controller.Input.MoveForwardAxis);
        Assert.Equal(Vector3.UnitZ, controller.Input.LookAxis);
        Assert.Equal(UnitActionTypes.None, controller.Input.TargetAction);
        // The press and the turn are still there to be taken, so they wait in the hub and are not
        // thrown away out of play mode.
        Assert.True(userInput.TakePressedButton(ButtonTypes.Jump));
        Assert.Equal(new Vector2(40f, 0f), userInput.TakeTurnDelta());
    }

    [Theory]
    [InlineData(50f)]
    [InlineData(-50f)]
    [InlineData(200f)]
    [InlineData(-200f)]
    public void Pitching_on_and_on_stops_short_of_straight_up_or_down_and_never_turns_the_look_over(float pitchPerTick)
    {
        using var world = new BehaviourWorld();
        var userInput = world.AddUserInput();
        var player = world.AddUnit(new BehaviourKinds().Humanoid(), Vector3.Zero);
        var (controller, state) = Driven(player);
        // Six ticks of 50 add up to 300 degrees, far past the pole. With 200 a single step would
        // already jump over it, so limiting only the result of small steps would not pass.
        for (var i = 0; i < 6; i++)
        {
            userInput.AddTurn(new Vector2(0f, pitchPerTick));
            state.Update(Tick);
            var look = controller.Input.LookAxis;
            // The look starts along +z, so a z that is zero or negative means it reached or
            // crossed the vertical.
            Assert.True(look.Z > 0f, $"tick {i}: the look turned over to {look}");
            // For a look of length one, y is the sine of the pitch, which the limit bounds. The
            // small margin takes up float rounding.
            Assert.True(MathF.Abs(look.Y) <= MathF.Sin(PlayerInputAIState.LookPitchLimit * MathF.PI / 180f) + 1e-4f, $"tick {i}: {look}");
        }

        // The sign is reversed because a positive pitch looks down. This also shows that the look
        // reaches the limit and does not stop early.
        Assert.Equal(-MathF.Sign(pitchPerTick) * MathF.Sin(PlayerInputAIState.LookPitchLimit * MathF.PI / 180f), controller.Input.LookAxis.Y, 3);
    }

    [Fact]
    public void Without_a_turn_the_sideways_axis_turns_the_view_at_ninety_degrees_a_second()
    {
        using var world = new BehaviourWorld();
        var userInput = world.AddUserInput();
        var player = world.AddUnit(new BehaviourKinds().Humanoid(), Vector3.Zero);
        var (controller, state) = Driven(player);
        userInput.SetMoveAxis(new Vector2(1f, 0.6f));

        state.Update(0.1f);

        // Ninety degrees a second for 0.1 seconds is 9 degrees, from +z towards +x, hence sine on
        // x and cosine on z.
        AssertDirection(new Vector3(MathF.Sin(9f * MathF.PI / 180f), 0f, MathF.Cos(9f * MathF.PI / 180f)), controller.Input.LookAxis);
        Assert.Equal(0.6f, controller.Input.MoveForwardAxis);
    }

    [Fact]
    public void A_look_turn_yaws_about_up_and_pitches_about_right_and_wins_over_the_sideways_axis()
    {
        using var world = new BehaviourWorld();
        var userInput = world.AddUserInput();
        var player = world.AddUnit(new BehaviourKinds().Humanoid(), Vector3.Zero);
        var (controller, state) = Driven(player);
        // If this axis counted as well, it would add 90 * 0.03 = 2.7 degrees and miss the expected
        // +x direction by far more than the tolerance.
        userInput.SetMoveAxis(new Vector2(1f, 0f));
        userInput.AddTurn(new Vector2(90f, 0f));

        state.Update(Tick);
        AssertDirection(Vector3.UnitX, controller.Input.LookAxis);

        // Looking along world z again, a positive pitch looks down.
        controller.Input.LookAxis = Vector3.UnitZ;
        userInput.AddTurn(new Vector2(0f, 30f));
        state.Update(Tick);
        // Thirty degrees down from +z gives y = -sin 30 = -0.5 and z = cos 30, the root of 3 over
        // 2.
        AssertDirection(new Vector3(0f, -0.5f, MathF.Sqrt(3f) / 2f), controller.Input.LookAxis);
    }

    [Theory]
    [InlineData(UnitFightingStates.Range, 25f, true)]
    [InlineData(UnitFightingStates.Range, 30f, true)]
    [InlineData(UnitFightingStates.Melee, 25f, false)]
    [InlineData(UnitFightingStates.Melee, 5f, true)]
    [InlineData(UnitFightingStates.Idle, 5f, true)]
    [InlineData(UnitFightingStates.Idle, 5.1f, false)]
    public void The_attack_list_holds_the_living_visible_units_in_reach_of_the_stance(UnitFightingStates stance, float distance, bool listed)
    {
        using var world = new BehaviourWorld();
        world.AddUserInput();
        var kinds = new BehaviourKinds();
        // Sight is set to 40, beyond the farthest row at 30, so that the reach of the stance
        // decides and not the vision.
        var player = world.AddUnit(new UnitConfig
        {
            UnitType = kinds.HumanoidType,
            BaseParameters = [new UnitParameterModifier { Type = DependedParameters.VisionLightDist, AdditionalValue = 40f }],
        }, Vector3.Zero);
        var rat = world.AddUnit(kinds.Rat(), BehaviourKinds.At(0f, distance));
        // At a distance of 1 it is in reach in every stance, so only its being dead can keep it
        // out.
        var corpse = world.AddUnit(kinds.Rat(), BehaviourKinds.At(1f, 0f));
        BehaviourKinds.Kill(corpse);
        player.FightingState = stance;
        var (_, state) = Driven(player);
        // Put in by hand to show that an update also removes entries that no longer belong, and
        // does not just add new ones.
        player.UnitAIData.AttackList.Add(corpse);

        state.Update(Tick);

        Assert.Equal(listed ? [rat] : [], player.UnitAIData.AttackList);
    }

    [Theory]
    [InlineData(UnitFightingStates.Idle, 4f, true)]
    [InlineData(UnitFightingStates.Idle, 6f, false)]
    [InlineData(UnitFightingStates.Melee, 1f, false)]
    [InlineData(UnitFightingStates.Range, 1f, false)]
    public void Only_a_weaponless_player_selects_the_nearest_object_within_five(UnitFightingStates stance, float distance, bool selected)
    {
        using var world = new BehaviourWorld();
        var userInput = world.AddUserInput();
        var player = world.AddUnit(new BehaviourKinds().Humanoid(), Vector3.Zero);
        var item = new ItemObjectState(world.World.NextId, new InventoryItemConfig(), BehaviourKinds.At(distance, 0f), Quaternion.Identity);
        world.World.Add(item);
        // A second item one unit farther away. In the first row it lies at 5 and the other at 4,
        // so the choice of the nearest is put to the test.
        world.World.Add(new ItemObjectState(world.World.NextId, new InventoryItemConfig(), BehaviourKinds.At(0f, distance + 1f), Quaternion.Identity));
        player.FightingState = stance;
        var (controller, state) = Driven(player);
        userInput.SetButtonPressed(ButtonTypes.Accept);

        state.Update(Tick);

        Assert.Equal(selected ? item : null, controller.Input.SelectedTarget);
        // PickUp is requested in every row, also with nothing selected, so whoever carries out the
        // action must expect a null target.
        Assert.Equal(UnitActionTypes.PickUp, controller.Input.TargetAction);
    }

    [Fact]
    public void The_focus_button_locks_onto_the_nearest_target_in_front_and_lets_go_on_the_next_press()
    {
        using var world = new BehaviourWorld();
        var userInput = world.AddUserInput();
        var kinds = new BehaviourKinds();
        var player = world.AddUnit(kinds.Humanoid(), Vector3.Zero);
        // The closest of the three, but behind the player, who looks along +z. Of the two in
        // front, the one at (1, 3) is about 3.16 away and beats the one at 4.
        world.AddUnit(kinds.Rat(), BehaviourKinds.At(0f, -1f));
        var ahead = world.AddUnit(kinds.Rat(), BehaviourKinds.At(1f, 3f));
        world.AddUnit(kinds.Rat(), BehaviourKinds.At(0f, 4f));
        var (controller, state) = Driven(player);

        // A tick without the button, to show that targets in reach are not locked onto by
        // themselves.
        state.Update(Tick);
        Assert.Null(controller.Input.FocusTarget);

        userInput.SetButtonPressed(ButtonTypes.Focus);
        state.Update(Tick);
        Assert.Same(ahead, controller.Input.FocusTarget);

        // Locked on, the view no longer turns with the sideways axis; the look follows the target.
        userInput.SetMoveAxis(new Vector2(1f, 0f));
        state.Update(Tick);
        // Without a lock this tick would have turned the axis by 2.7 degrees.
        Assert.Equal(Vector3.UnitZ, controller.Input.LookAxis);
        Assert.Same(ahead, controller.Input.FocusTarget);

        // The same button undoes the lock, and the press does not move it on to the next target.
        userInput.SetButtonPressed(ButtonTypes.Focus);
        state.Update(Tick);
        Assert.Null(controller.Input.FocusTarget);
    }

    [Fact]
    public void The_focus_button_finds_nothing_when_no_target_is_in_front()
    {
        using var world = new BehaviourWorld();
        var userInput = world.AddUserInput();
        var kinds = new BehaviourKinds();
        var player = world.AddUnit(kinds.Humanoid(), Vector3.Zero);
        world.AddUnit(kinds.Rat(), BehaviourKinds.At(0f, -2f));
        // In front, but far outside the reach of 5 that applies without a weapon drawn, so it
        // never enters the attack list.
        world.AddUnit(kinds.Rat(), BehaviourKinds.At(0f, 12f));
        var (controller, state) = Driven(player);

        userInput.SetButtonPressed(ButtonTypes.Focus);
        state.Update(Tick);

        Assert.Null(controller.Input.FocusTarget);
        // The press is used up even when it finds nobody. Left pending, it would lock on later,
        // when a target happened to come near.
        Assert.False(userInput.TakePressedButton(ButtonTypes.Focus));
    }

    [Fact]
    public void The_lock_lets_go_of_a_target_that_dies_or_leaves_the_attack_list()
    {
        using var world = new BehaviourWorld();
        var userInput = world.AddUserInput();
        var kinds = new BehaviourKinds();
        var player = world.AddUnit(kinds.Humanoid(), Vector3.Zero);
        var first = world.AddUnit(kinds.Rat(), BehaviourKinds.At(0f, 2f));
        var second = world.AddUnit(kinds.Rat(), BehaviourKinds.At(0f, 3f));
        var (controller, state) = Driven(player);

        userInput.SetButtonPressed(ButtonTypes.Focus);
        state.Update(Tick);
        Assert.Same(first, controller.Input.FocusTarget);

        BehaviourKinds.Kill(first);
        state.Update(Tick);
        // The lock is dropped and does not jump to the second rat, though that one is alive and in
        // reach. It takes a new press.
        Assert.Null(controller.Input.FocusTarget);

        userInput.SetButtonPressed(ButtonTypes.Focus);
        state.Update(Tick);
        Assert.Same(second, controller.Input.FocusTarget);

        // Alive but 6 away, past the reach of 5, so the unit drops out of the attack list and the
        // lock goes with it.
        second.Position = BehaviourKinds.At(0f, 6f);
        state.Update(Tick);
        Assert.Null(controller.Input.FocusTarget);
    }

    [Fact]
    public void The_lock_holds_when_a_jump_or_a_landing_drops_the_unit_s_focus()
    {
        using var world = new BehaviourWorld();
        var userInput = world.AddUserInput();
        var kinds = new BehaviourKinds();
        var player = world.AddUnit(kinds.Humanoid(), Vector3.Zero);
        var rat = world.AddUnit(kinds.Rat(), BehaviourKinds.At(0f, 2f));
        var (controller, state) = Driven(player);
        userInput.SetButtonPressed(ButtonTypes.Focus);
        state.Update(Tick);

        // Clears the focus on the controller's input from outside the state. That the next update
        // brings it back shows the state remembers the lock by itself and treats the input's focus
        // as output.
        controller.Input.Reset();
        state.Update(Tick);

        Assert.Same(rat, controller.Input.FocusTarget);
    }

    /// <summary>
    /// Half a unit of axis is enough for a dodge and 0.3 is not. With both axes at 0.5 the request
    /// is DodgeRight, and at -0.5 DodgeLeft, so the forward axis only decides when the sideways one
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, UnitActionTypes.DodgeForward)]
    [InlineData(0f, -0.5f, UnitActionTypes.DodgeBack)]
    [InlineData(0.5f, 0.5f, UnitActionTypes.DodgeRight)]
    [InlineData(-0.5f, -0.5f, UnitActionTypes.DodgeLeft)]
    [InlineData(0.3f, 0.3f, UnitActionTypes.None)]
    public void Locked_on_in_melee_the_movement_axes_dodge_and_sideways_wins(float right, float forward, UnitActionTypes request)
    {
        using var world = new BehaviourWorld();
        var userInput = world.AddUserInput();
        var kinds = new BehaviourKinds();
        var player = world.AddUnit(kinds.Humanoid(), Vector3.Zero);
        world.AddUnit(kinds.Rat(), BehaviourKinds.At(0f, 2f));
        player.FightingState = UnitFightingStates.Melee;
        var (controller, state) = Driven(player);
        userInput.SetButtonPressed(ButtonTypes.Focus);
        // The lock is made in a tick of its own with the axes at rest, so that the request read
        // below comes from the second update alone.
        state.Update(Tick);
        Assert.NotNull(controller.Input.FocusTarget);

        userInput.SetMoveAxis(new Vector2(right, forward));
        state.Update(Tick);

        Assert.Equal(request, controller.Input.TargetAction);
        // The forward axis still reaches the input unchanged, whether or not a dodge was
        // requested.
        Assert.Equal(forward, controller.Input.MoveForwardAxis);
    }

    [Fact]
    public void A_target_killed_in_the_tick_is_let_go_before_the_held_axes_could_dodge()
    {
        using var world = new BehaviourWorld();
        var userInput = world.AddUserInput();
        var kinds = new BehaviourKinds();
        var player = world.AddUnit(kinds.Humanoid(), Vector3.Zero);
        var rat = world.AddUnit(kinds.Rat(), BehaviourKinds.At(0f, 2f));
        player.FightingState = UnitFightingStates.Melee;
        var (controller, state) = Driven(player);
        userInput.SetButtonPressed(ButtonTypes.Focus);
        state.Update(Tick);
        Assert.Same(rat, controller.Input.FocusTarget);

        // The rat dies while the lock is on and the axis is already at 1. If the state looked at
        // the axes before it checked the target, this tick would give DodgeRight.
        BehaviourKinds.Kill(rat);
        userInput.SetMoveAxis(new Vector2(1f, 0f));
        state.Update(Tick);

        Assert.Equal(UnitActionTypes.None, controller.Input.TargetAction);
        Assert.Null(controller.Input.FocusTarget);
        // With the lock gone the same axis steers the view in the same tick, so the release also
        // comes before the turning.
        Assert.True(controller.Input.LookAxis.X > 0f, "the sideways axis turns the view again");
    }

    [Fact]
    public void Locked_on_outside_melee_the_movement_axes_do_not_dodge()
    {
        using var world = new BehaviourWorld();
        var userInput = world.AddUserInput();
        var kinds = new BehaviourKinds();
        var player = world.AddUnit(kinds.Humanoid(), Vector3.Zero);
        world.AddUnit(kinds.Rat(), BehaviourKinds.At(0f, 2f));
        // The stance is left at what a new unit has, unlike in the tests that set Melee. Both axes
        // at 1 are well past what triggers a dodge there.
        var (controller, state) = Driven(player);
        userInput.SetButtonPressed(ButtonTypes.Focus);
        state.Update(Tick);

        userInput.SetMoveAxis(new Vector2(1f, 1f));
        state.Update(Tick);

        Assert.Equal(UnitActionTypes.None, controller.Input.TargetAction);
    }

    /// <summary>
    /// Gives the player a controller and the state that drives it. ControllerFor makes a new
    /// controller on each call, so tests must read the input from the one returned here; another
    /// one for the same unit would show nothing of the updates.
    /// </summary>
    private static (UnitController Controller, BaseAIState State) Driven(UnitState player)
    {
        var controller = BehaviourWorld.ControllerFor(player);
        var state = AIStateRoster.Get(AIStates.Player, controller);
        controller.AIState = state;
        return (controller, state);
    }

    /// <summary>
    /// Compares by the distance between the two vectors, so a wrong length fails as well as a wrong
    /// angle. Near length one, 1e-4 is about 0.006 degrees.
    /// </summary>
    private static void AssertDirection(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
