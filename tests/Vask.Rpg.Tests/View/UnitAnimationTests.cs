/*
 * Checks how a unit's state becomes animator input. The two calculations, move state and forward
 * share, are tested as plain functions with tables of values. The other tests show a unit in a
 * ViewWorld, change its state, tick a frame and read the floats back from the animator. Triggers
 * take another path: they arrive during the call that starts the action, before any tick.
 */
using System.Numerics;
using Vask.Engine.Animation;
using Vask.Engine.Diagnostics;
using E = Vask.Rpg.EquipType;
using F = Vask.Rpg.UnitFightingStates;
using S = Vask.Rpg.PhysicSurfaceTypes;

namespace Vask.Rpg.Tests.View;

/// <summary>The animation parameters a unit's view writes each frame and the triggers it forwards.</summary>
public sealed class UnitAnimationTests : IDisposable
{
    private readonly ViewWorld _world = new(withViewer: false);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The medium decides first: air gives 2 and water 6, whatever the stance or weapon. On the
    /// ground idle gives 0, and otherwise the weapon decides, with daggers counting as one-handed
    /// and the spear as two-handed. A shield or helmet in melee falls back to 0.
    /// </summary>
    public static TheoryData<S, F, E, float?> MoveStates() => new()
    {
        { S.OnGround, F.Idle, E.TwoHand, 0f },
        { S.OnGround, F.Melee, E.OneHand, 1f },
        { S.OnGround, F.Melee, E.TwoHand, 3f },
        { S.OnGround, F.Range, E.Bow, 4f },
        { S.OnGround, F.Range, E.CrossBow, 5f },
        { S.OnGround, F.Range, E.None, 7f },
        { S.OnGround, F.Melee, E.Shield, 0f },
        { S.OnGround, F.Melee, E.Helmet, 0f },
        { S.OnGround, F.Melee, E.Spear, 3f },
        { S.OnGround, F.Melee, E.Daggers, 1f },
        { S.InAir, F.Melee, E.Spear, 2f },
        { S.InAir, F.Idle, E.None, 2f },
        { S.OnWater, F.Range, E.Bow, 6f },
        { S.UnderWater, F.Idle, E.None, 6f },
    };

    [Theory]
    [MemberData(nameof(MoveStates))]
    public void Move_state_by_medium_stance_and_weapon(S surface, F stance, E weapon, float? expected)
        => Assert.Equal(expected, UnitAnimation.GetMoveState(surface, stance, weapon));

    /// <summary>
    /// Only z counts, divided by the main speed and held between -1 and 1: 2.25 / 4.5 gives 0.5,
    /// while 9 / 4.5 would be 2 and is cut to 1. Pure sideways speed gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 4.5f, 1f)]
    [InlineData(0f, 0f, -4.5f, -1f)]
    [InlineData(0f, 0f, 9f, 1f)]
    [InlineData(4.5f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 2.25f, 0.5f)]
    public void Forward_is_the_local_forward_speed_as_a_share_of_the_main_speed(float x, float y, float z, float expected)
        => Assert.Equal(expected, UnitAnimation.GetForward(new Vector3(x, y, z), 4.5f), 5);

    [Fact]
    public void Forward_is_read_in_the_units_own_frame_each_frame()
    {
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var rat = _world.AddUnit("Units/Rat", new Vector3(3f, 0f, 0f), rotation: turned);
        var animator = AnimatorOf(ViewWorld.Show(rat));

        // Turned a quarter to the right, the rat runs along world x: its own forward.
        rat.Velocity = new Vector3(rat.UnitConfig.MainMovementSpeed, 0f, 0f);
        _world.Tick(1);
        Assert.Equal(1f, animator.GetFloat(AnimatorKeys.Forward), 4);

        // World z is now sideways for the turned rat, so a speed of 2 must leave nothing forward.
        rat.Velocity = new Vector3(0f, 0f, 2f);
        _world.Tick(1);
        Assert.Equal(0f, animator.GetFloat(AnimatorKeys.Forward), 4);
    }

    [Fact]
    public void The_move_state_follows_stance_and_medium_frame_by_frame()
    {
        var unit = _world.Player;
        unit.PhysicSurfaceType = S.OnGround;
        // Equipped while idle, the sword does not count yet: the state stays 0 until the stance
        // turns to melee.
        ViewWorld.Equip<WeaponEquipConfig>(unit, "Items/Sword");
        var animator = AnimatorOf(ViewWorld.Show(unit));
        _world.Tick(1);
        Assert.Equal(0f, animator.GetFloat(AnimatorKeys.MoveState));

        unit.FightingState = F.Melee;
        _world.Tick(1);
        Assert.Equal(1f, animator.GetFloat(AnimatorKeys.MoveState));

        unit.PhysicSurfaceType = S.OnWater;
        _world.Tick(1);
        Assert.Equal(6f, animator.GetFloat(AnimatorKeys.MoveState));
        // None of the states passed through may have logged the error for a missing move state.
        Assert.DoesNotContain(UnitAnimation.NoMoveStateError, _world.Host.LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void Triggers_of_started_actions_reach_the_animator_and_play()
    {
        var rat = _world.AddUnit("Units/Rat", new Vector3(3f, 0f, 0f));
        rat.PhysicSurfaceType = S.OnGround;
        var view = ViewWorld.Show(rat);
        var animator = AnimatorOf(view);
        _world.Tick(1);
        Assert.Equal("Locomotion", animator.CurrentState);

        rat.InitRandomAction(UnitActionTypes.Hit, false);
        // Checked before the tick, since the animator uses up the trigger once it takes the
        // transition.
        Assert.True(animator.IsTriggerSet(Animator.StringToHash("Hit")));
        _world.Tick(3);
        // The blend may still be running after three ticks, so the hit state can be either the
        // current or the next one.
        Assert.Contains("Hit", new[] { animator.CurrentState, animator.NextState });

        // A destroyed view no longer listens.
        _world.Host.Context.Scene.DestroyImmediate(view.SceneObject);
        // The unit lives on and starts the action as before; only the link to the destroyed view's
        // animator must be gone.
        rat.InitRandomAction(UnitActionTypes.BigHit, false);
        Assert.False(animator.IsTriggerSet(Animator.StringToHash("BigHit")));
    }

    [Fact]
    public void A_view_made_for_a_dead_unit_goes_straight_to_the_death_pose()
    {
        var rat = _world.AddUnit("Units/Rat", new Vector3(3f, 0f, 0f));
        // Health is zero before the view exists and no death action is started, so the view itself
        // has to find the unit dead when it is made.
        rat.SetParameter(SpecificParameters.CurrentHealth, 0f);
        var animator = AnimatorOf(ViewWorld.Show(rat));
        _world.Tick(2);
        Assert.Contains("FatalHit", new[] { animator.CurrentState, animator.NextState });
    }

    private static Animator AnimatorOf(ObjectView view) => view.GetComponent<UnitAnimation>()!.Animator!;
}
