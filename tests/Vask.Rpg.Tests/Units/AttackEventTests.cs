/*
 * Plays actions with hand-placed events in a sandbox world and checks what each event does to
 * health, arrows, velocity, stance and inventory. The constructor sets up one fighter kind and an
 * attacker at z -16 facing +z. Swing and Fire write an action straight into ActionState, past the
 * availability rules, and tick the world once so that its events fall due. Misses, shots and arrow
 * impacts are reported through static events, so each subscription must be undone or it would leak
 * into later tests.
 */
using System.Numerics;
using Vask.Engine.Content;
using Vask.Rpg.Tests.Support;
using Vask.Testing.Sandbox;
using A = Vask.Rpg.UnitActionTypes;
using P = Vask.Rpg.DependedParameters;
using S = Vask.Rpg.SpecificParameters;

namespace Vask.Rpg.Tests.Units;

/// <summary>What the moments of actions do: the melee target choice, arrow releases, take-off, stance changes and pick-ups.</summary>
public sealed class AttackEventTests : IDisposable
{
    private readonly SandboxWorld _world = SandboxWorld.Create();
    private readonly UnitConfig _fighter;
    private readonly UnitState _attacker;
    private readonly List<UnitState> _misses = [];

    public AttackEventTests()
    {
        // Reach is the attack distance plus the hit radius, 1.5 + 0.5 = 2, and a cutting value of
        // 1 takes one point off a health of 10.
        _fighter = TestKinds.Unit((P.MeleeAttackDist, 1.5f), (P.MeleeAttackAngle, 90f), (P.MeleeAttackCutting, 1f));
        _fighter.HitColliders = new HitColliders { MeleeHitRadius = 0.5f, Colliders = [new HitCollider { Position = new Vector3(0f, 1f, 0f), HalfSize = 0.5f }] };
        _fighter.JumpVelocity = 4f;
        _attacker = Standing(new Vector3(0f, 0f, -16f));
        UnitState.GlobalOnMissMeleeAttack += _misses.Add;
    }

    public void Dispose()
    {
        // Delegates made from the same list and method compare equal, so this removes the handler
        // added in the constructor.
        UnitState.GlobalOnMissMeleeAttack -= _misses.Add;
        _world.Dispose();
    }

    /// <summary>
    /// The 90 degrees count to each side. A target at (2, 0) is exactly 90 off and at full reach,
    /// so it is hit; (1.9, -0.1) is nearer but about 93 degrees off, so it is missed.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, true)]
    [InlineData(0f, 2.01f, false)]
    [InlineData(2f, 0f, true)]
    [InlineData(1.9f, -0.1f, false)]
    [InlineData(0f, -1f, false)]
    public void A_blow_reaches_targets_in_reach_and_cone(float dx, float dz, bool hit)
    {
        var target = Standing(new Vector3(dx, 0f, -16f + dz));
        // Blows consider only units on the attack list; standing in reach is not enough.
        _attacker.UnitAIData.AttackList.Add(target);
        Swing();
        Assert.Equal(hit ? 9f : 10f, target.GetParameter(S.CurrentHealth));
        Assert.Equal(hit ? 0 : 1, _misses.Count);
    }

    /// <summary>
    /// Without an angle parameter the cone is 30 degrees to each side. Odd headings and an
    /// off-origin position bring in rounding error, so the comparison needs some tolerance at the
    /// edge, yet 0.01 of a degree or of a unit beyond it must still miss.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, 0f, true)]
    [InlineData(90f, -30f, 0f, true)]
    [InlineData(127f, 30f, 0f, true)]
    [InlineData(200f, -30f, 0f, true)]
    [InlineData(33f, 30.01f, 0f, false)]
    [InlineData(33f, 0f, 0.01f, false)]
    public void A_target_on_the_edge_of_the_default_cone_and_of_the_reach_is_hit(float heading, float offAngle, float beyondReach, bool hit)
    {
        var kind = TestKinds.Unit((P.MeleeAttackDist, 1.5f), (P.MeleeAttackCutting, 1f));
        kind.HitColliders = new HitColliders { MeleeHitRadius = 0.5f };
        var attacker = _world.AddUnit(kind, new Vector3(3.7f, 0f, -13.3f));
        attacker.PhysicSurfaceType = PhysicSurfaceTypes.OnGround;
        attacker.Rotation = MotionMath.AngleAxis(heading, Vector3.UnitY);
        var direction = Vector3.Transform(Vector3.UnitZ, MotionMath.AngleAxis(heading + offAngle, Vector3.UnitY));
        // The target is placed by turning forward through heading plus offAngle and going out to
        // the reach of 2, plus whatever lies beyond it.
        var target = Standing(attacker.Position + direction * (2f + beyondReach));
        attacker.UnitAIData.AttackList.Add(target);
        attacker.ActionState.InitLocalCord(A.Punch, 1f, [new UnitAnimationEvent(0f, 0f)], []);
        _world.Tick();
        Assert.Equal(hit ? 9f : 10f, target.GetParameter(S.CurrentHealth));
    }

    [Fact]
    public void A_target_straight_above_is_in_the_cone()
    {
        var target = Standing(new Vector3(0f, 0f, -16f));
        // Moved straight up, the target has no horizontal offset from the attacker, so there is no
        // heading to measure an angle from; that case must count as inside.
        target.Position = new Vector3(0f, 1.5f, -16f);
        _attacker.UnitAIData.AttackList.Add(target);
        Swing();
        Assert.Equal(9f, target.GetParameter(S.CurrentHealth));
    }

    [Fact]
    public void The_nearest_target_of_the_attack_list_is_hit_ties_going_to_the_earlier()
    {
        var bystander = Standing(new Vector3(0f, 0f, -15.5f));
        var far = Standing(new Vector3(0f, 0f, -14.5f));
        var left = Standing(new Vector3(-1f, 0f, -16f));
        var right = Standing(new Vector3(1f, 0f, -16f));
        // The bystander at 0.5 is nearest but not listed. Of the listed ones far is at 1.5 while
        // right and left tie at 1, and right wins because it was added first. One blow strikes one
        // target.
        _attacker.UnitAIData.AttackList.AddRange([far, right, left]);
        Swing();
        Assert.Equal(10f, bystander.GetParameter(S.CurrentHealth));
        Assert.Equal(10f, far.GetParameter(S.CurrentHealth));
        Assert.Equal(9f, right.GetParameter(S.CurrentHealth));
        Assert.Equal(10f, left.GetParameter(S.CurrentHealth));
    }

    [Fact]
    public void With_nobody_to_fight_every_blow_is_a_miss()
    {
        // This unit is within reach but on no attack list, so both blows count as misses.
        Standing(new Vector3(0f, 0f, -15f));
        Swing(2);
        Assert.Equal([_attacker, _attacker], _misses);
    }

    [Fact]
    public void A_creature_with_a_permanent_shell_shoots_it_and_a_bow_without_its_shells_shoots_nothing()
    {
        var shots = new List<ArrowData>();
        UnitController.GlobalOnShoot += shots.Add;
        try
        {
            var spider = _world.AddStandingUnit("Units/Spider", new Vector3(5f, 0f, -16f));
            Fire(spider, A.SimpleAttackBow);
            var arrow = Assert.Single(shots);
            Assert.Same(Assets.Load<WeaponEquipConfig>("Items/SpiderSpit"), arrow.Config);
            Assert.Equal(25f, arrow.Dist);
            Assert.Equal(2f, arrow.Hit.DamagePoison);
            KinematicPhysicsTests.AssertNear(spider.Position + new Vector3(0f, 0.4f, 0f), arrow.Position);
            Assert.Same(arrow, SandboxWorld.ControllerOf(spider).Arrows[0]);

            var archer = _world.AddStandingUnit("Units/Humanoid", new Vector3(-5f, 0f, -16f));
            var bow = Assets.Load<WeaponEquipConfig>("Items/Bow");
            archer.AddInventory(bow, 1);
            archer.TryEquip(bow, true);
            archer.FightingState = UnitFightingStates.Range;
            Fire(archer, A.SimpleAttackBow);
            // Still the spider's single shot: the archer has a bow but no arrows, so its release
            // adds nothing.
            Assert.Single(shots);
            Assert.Empty(SandboxWorld.ControllerOf(archer).Arrows);
        }
        finally
        {
            UnitController.GlobalOnShoot -= shots.Add;
        }
    }

    /// <summary>
    /// At a tick of 0.03 seconds a speed of 100 moves the arrow 3 units at a time. It comes to rest
    /// on a target at 3 but steps over one at 1.5, since the path between two ticks is not tested
    /// against units.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(3f, true)]
    public void Arrows_test_units_only_where_they_stand_at_the_start_of_a_tick(float targetDistance, bool hit)
    {
        var config = TestKinds.Unit((P.RangeAttackDist, 10f));
        config.RangeAttackYOffset = 1f;
        config.PermanentRangeShell = new WeaponEquipConfig { _equipType = EquipType.Shells, RangeVelocity = 100f, RangeGravityCoefficient = 0f };
        var shooter = _world.AddUnit(config, new Vector3(10f, 0f, -16f));
        shooter.PhysicSurfaceType = PhysicSurfaceTypes.OnGround;
        var target = Standing(new Vector3(10f, 0f, -16f + targetDistance));
        shooter.UnitAIData.AttackList.Add(target);
        var impacts = 0;
        Action<ArrowData, UnitState> count = (_, _) => impacts++;
        UnitController.GlobalOnArrowImpactUnit += count;
        try
        {
            Fire(shooter, A.SimpleAttackBow);
            _world.Tick(5);
        }
        finally
        {
            UnitController.GlobalOnArrowImpactUnit -= count;
        }

        Assert.Equal(hit ? 1 : 0, impacts);
        // Six ticks are more than the range of 10 needs at that speed, so the arrow is gone either
        // way, by impact or by expiry.
        Assert.Empty(SandboxWorld.ControllerOf(shooter).Arrows);
    }

    [Fact]
    public void A_jump_takes_off_along_forward_and_half_up_and_drops_the_pending_input()
    {
        var controller = SandboxWorld.ControllerOf(_attacker);
        var atTakeOff = Vector3.Zero;
        // The velocity is read at the event itself, because the rest of the tick may already
        // change it.
        _attacker.ActionState.OnEvent += _ => atTakeOff = _attacker.Velocity;
        _attacker.ActionState.InitLocalCord(A.Jump, 1f, [new UnitAnimationEvent(0f, 0f)], []);
        controller.Input.MoveForwardAxis = 1f;
        controller.Input.TargetAction = A.Kick;
        _world.Tick();
        // A jump velocity of 4 gives 4 along forward, here +z, and half of it, 2, upward.
        Assert.Equal(new Vector3(0f, 2f, 4f), atTakeOff);
        Assert.Equal(PhysicSurfaceTypes.InAir, _attacker.PhysicSurfaceType);
        Assert.Equal(0f, controller.Input.MoveForwardAxis);
        Assert.Equal(A.None, controller.Input.TargetAction);
    }

    [Theory]
    [InlineData(A.IdleToMeleeTwoHand, UnitFightingStates.Idle, UnitFightingStates.Melee)]
    [InlineData(A.IdleToRangeCrossbow, UnitFightingStates.Melee, UnitFightingStates.Range)]
    [InlineData(A.RangeBowToIdle, UnitFightingStates.Range, UnitFightingStates.Idle)]
    [InlineData(A.MeleeFightingToIdle, UnitFightingStates.Melee, UnitFightingStates.Idle)]
    public void Stance_changes_take_effect_at_their_moment(A action, UnitFightingStates from, UnitFightingStates to)
    {
        _attacker.FightingState = from;
        _attacker.ActionState.InitLocalCord(action, 1f, [new UnitAnimationEvent(0.1f, 0f)], []);
        // The event lies at 0.1 seconds: three ticks of 0.03 reach 0.09 and leave the stance
        // alone, the fourth passes it.
        _world.Tick(3);
        Assert.Equal(from, _attacker.FightingState);
        _world.Tick();
        Assert.Equal(to, _attacker.FightingState);
    }

    [Fact]
    public void A_pick_up_takes_an_item_lying_in_the_world_once_and_ignores_units()
    {
        var controller = SandboxWorld.ControllerOf(_attacker);
        var apple = _world.AddItem("Items/Apple", new Vector3(0f, 0f, -15f));
        var other = Standing(new Vector3(2f, 0f, -16f));
        controller.Input.SelectedTarget = other;
        Fire(_attacker, A.PickUp);
        Assert.Empty(_attacker.GetInventory());

        controller.Input.SelectedTarget = apple;
        Fire(_attacker, A.PickUp);
        Assert.Equal(1, _attacker.GetCount(apple.InventoryItemConfig));
        Assert.False(_world.State.CheckObjectExisting(apple));
        Assert.True(apple.NeedRespawn);

        // The apple is selected again on purpose, so the refusal comes from its no longer being in
        // the world and not from an empty selection.
        controller.Input.SelectedTarget = apple;
        Fire(_attacker, A.PickUp);
        Assert.Equal(1, _attacker.GetCount(apple.InventoryItemConfig));
    }

    private UnitState Standing(Vector3 position)
    {
        var unit = _world.AddUnit(_fighter, position);
        unit.PhysicSurfaceType = PhysicSurfaceTypes.OnGround;
        return unit;
    }

    private void Swing(int blows = 1)
    {
        // The blows are 0.01 seconds apart, so a few of them fall due within the single tick
        // below.
        var events = Enumerable.Range(0, blows).Select(i => new UnitAnimationEvent(i * 0.01f, 0f)).ToArray();
        _attacker.ActionState.InitLocalCord(A.Punch, 1f, events, []);
        _world.Tick();
    }

    private void Fire(UnitState unit, A action)
    {
        unit.ActionState.InitLocalCord(action, 0.01f, [new UnitAnimationEvent(0f, 0f)], []);
        _world.Tick();
    }
}
