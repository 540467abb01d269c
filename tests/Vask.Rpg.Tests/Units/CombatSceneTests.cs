/*
 * Plays out melee and bow attacks in the sandbox and checks who is hit, what health is left and
 * where arrows end. The constructor hooks list-filling handlers onto UnitController's static
 * events, so each test reads shots, impacts and expiries from four lists. Archer and Equip prepare
 * a unit, and Shoot requests the attack and waits for the arrow to appear. From there the tests
 * tick the world until the list they care about fills, then check that the other outcomes stayed
 * empty.
 */
using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Physics;
using Vask.Testing.Sandbox;
using A = Vask.Rpg.UnitActionTypes;
using S = Vask.Rpg.SpecificParameters;

namespace Vask.Rpg.Tests.Units;

/// <summary>A sword swing and arrows in the sandbox, asked for through the unit's input as a behaviour would.</summary>
public sealed class CombatSceneTests : IDisposable
{
    private readonly SandboxWorld _world = SandboxWorld.Create();
    private readonly List<ArrowData> _shots = [];
    private readonly List<(ArrowData Arrow, UnitState Unit)> _unitImpacts = [];
    private readonly List<(ArrowData Arrow, RaycastHit Hit)> _objectImpacts = [];
    private readonly List<ArrowData> _expired = [];

    public CombatSceneTests()
    {
        UnitController.GlobalOnShoot += _shots.Add;
        UnitController.GlobalOnArrowImpactUnit += OnUnitImpact;
        UnitController.GlobalOnArrowImpactObject += OnObjectImpact;
        UnitController.GlobalOnShootExpired += _expired.Add;
    }

    /// <summary>
    /// The events are static and would keep this instance's lists alive and filling after the test,
    /// so each handler is removed. Removing _shots.Add works although it creates a new delegate,
    /// because delegates with the same target and method compare equal. The world goes last, when
    /// nothing is listening any more.
    /// </summary>
    public void Dispose()
    {
        UnitController.GlobalOnShoot -= _shots.Add;
        UnitController.GlobalOnArrowImpactUnit -= OnUnitImpact;
        UnitController.GlobalOnArrowImpactObject -= OnObjectImpact;
        UnitController.GlobalOnShootExpired -= _expired.Add;
        _world.Dispose();
    }

    [Fact]
    public void A_sword_swing_hits_the_rat_in_front_and_misses_the_one_behind()
    {
        var hero = _world.AddStandingUnit("Units/Humanoid", new Vector3(0f, 0f, -15f));
        var front = _world.AddStandingUnit("Units/Rat", new Vector3(0f, 0f, -14f));
        var behind = _world.AddStandingUnit("Units/Rat", new Vector3(0f, 0f, -16f));
        // Both rats are listed as attackable and stand 1 m away, so the side they are on decides
        // who is hit. The one behind comes first, which shows that list order does not pick the
        // victim.
        hero.UnitAIData.AttackList.AddRange([behind, front]);
        Equip(hero, "Items/Sword");
        var controller = SandboxWorld.ControllerOf(hero);

        controller.Input.TargetAction = hero.GetIdleToMeleeActionType();
        Assert.Equal(A.IdleToMeleeOneHand, controller.Input.TargetAction);
        // The stance and the end of the draw action are both awaited, so the attack below is asked
        // for with the sword out and no action running.
        Assert.True(_world.TickUntil(() => hero.FightingState == UnitFightingStates.Melee && !hero.ActionState.InProcess, 2f));

        controller.Input.TargetAction = hero.GetSimpleAttackActions();
        _world.Tick();
        Assert.Equal(A.SimpleAttackOneHand, hero.ActionState.Type);
        Assert.Equal(4f, hero.GetParameter(S.SimpleAttackEnergy));
        Assert.True(_world.TickUntil(() => front.IsDead, 1f));
        Assert.Equal(A.FatalHit, front.ActionState.Type);
        // 6 is the rat's untouched health.
        Assert.Equal(6f, behind.GetParameter(S.CurrentHealth));
    }

    [Fact]
    public void An_arrow_flies_bends_down_and_hits_the_unit_it_reaches()
    {
        var archer = Archer(new Vector3(0f, 0f, -20f), Vector3.UnitZ);
        var target = _world.AddStandingUnit("Units/Humanoid", new Vector3(0f, 0f, -11f));
        archer.UnitAIData.AttackList.Add(target);
        Shoot(archer);
        var arrow = Assert.Single(_shots);
        Assert.Equal(60f, arrow.Dist);
        var heights = new List<float>();
        // Heights are recorded on every check until the impact, so the first and last entries
        // compare the start of the flight with its end.
        _world.TickUntil(() =>
        {
            heights.Add(arrow.Position.Y);
            return _unitImpacts.Count > 0;
        }, 2f);

        var impact = Assert.Single(_unitImpacts);
        Assert.Same(arrow, impact.Arrow);
        Assert.Same(target, impact.Unit);
        Assert.True(heights[^1] < heights[0], "the flight bends down");
        Assert.Equal(25f, target.GetParameter(S.CurrentHealth));
        Assert.Equal(A.Hit, target.ActionState.Type);
        // An arrow that has hit leaves its shooter's list of flying arrows.
        Assert.Empty(SandboxWorld.ControllerOf(archer).Arrows);
        Assert.Empty(_objectImpacts);
        Assert.Empty(_expired);
    }

    [Fact]
    public void Arrows_fly_on_and_hit_after_their_shooter_dies()
    {
        var archer = Archer(new Vector3(0f, 0f, -20f), Vector3.UnitZ);
        var target = _world.AddStandingUnit("Units/Humanoid", new Vector3(0f, 0f, -11f));
        archer.UnitAIData.AttackList.Add(target);
        Shoot(archer);
        // The arrow is already in the air here, so the shooter's death must not remove it. The
        // target ends at 25 health, the same as when the archer lives.
        archer.ApplyHit(new Hit { DamageCutting = 1000f });
        Assert.True(archer.IsDead);
        Assert.True(_world.TickUntil(() => _unitImpacts.Count > 0, 2f));
        Assert.Equal(25f, target.GetParameter(S.CurrentHealth));
    }

    [Fact]
    public void An_arrow_sticks_in_a_wall()
    {
        var archer = Archer(new Vector3(0f, 0f, 0f), -Vector3.UnitX);
        Shoot(archer);
        Assert.True(_world.TickUntil(() => _objectImpacts.Count > 0, 2f));
        var hit = _objectImpacts[0].Hit;
        Assert.Equal(-8f, hit.Point.X, 2);
        // The normal points back towards the archer, who shot along -X.
        KinematicPhysicsTests.AssertNear(Vector3.UnitX, hit.Normal);
        Assert.Empty(_unitImpacts);
        Assert.Empty(_expired);
    }

    [Fact]
    public void An_arrow_shot_into_the_sky_expires_past_its_range_from_where_its_shooter_stands()
    {
        var archer = Archer(new Vector3(0f, 0f, -20f), Vector3.Normalize(new Vector3(0f, 0.6f, 1f)));
        Shoot(archer);
        var arrow = _shots[0];
        _world.Tick(40);
        Assert.Empty(_expired);

        // The shooter follows its arrow, so it flies on past where it would have expired.
        archer.Position = new Vector3(0f, 0f, 20f);
        _world.Tick(40);
        Assert.Empty(_expired);
        Assert.True(_world.TickUntil(() => _expired.Count > 0, 3f));
        Assert.True(Vector3.Distance(arrow.Position, archer.Position) > 60f);
        Assert.Empty(_unitImpacts);
        Assert.Empty(_objectImpacts);
    }

    /// <summary>
    /// Equips before setting the stance, since equipment changes only in the idle stance. Setting
    /// FightingState directly skips the draw action. The yaw uses just X and Z of the look, so an
    /// upward tilt reaches the shot through LookAxis.
    /// </summary>
    private UnitState Archer(Vector3 position, Vector3 look)
    {
        var archer = _world.AddStandingUnit("Units/Humanoid", position, MathF.Atan2(look.X, look.Z) * 180f / MathF.PI);
        Equip(archer, "Items/Bow", "Items/Arrows");
        archer.FightingState = UnitFightingStates.Range;
        var controller = SandboxWorld.ControllerOf(archer);
        controller.Input.LookAxis = look;
        _world.Tick(30);
        return archer;
    }

    /// <summary>
    /// The arrow appears some ticks after the request. The wait is met by any recorded shot, so
    /// this suits the first shot of a test.
    /// </summary>
    private void Shoot(UnitState archer)
    {
        var controller = SandboxWorld.ControllerOf(archer);
        controller.Input.TargetAction = archer.GetSimpleAttackActions();
        Assert.True(_world.TickUntil(() => _shots.Count > 0, 1f));
    }

    /// <summary>
    /// Puts all items in the inventory first, then equips only the first one. Arrows are not
    /// equipped by name: a bow brings along compatible shells the unit already holds, so they must
    /// be added before TryEquip. At least one item is required.
    /// </summary>
    private static void Equip(UnitState unit, params string[] items)
    {
        foreach (var name in items)
        {
            unit.AddInventory(Assets.Load<HumanoidEquipConfig>(name), 1);
        }

        Assert.True(unit.TryEquip(Assets.Load<HumanoidEquipConfig>(items[0]), true));
    }

    private void OnUnitImpact(ArrowData arrow, UnitState unit) => _unitImpacts.Add((arrow, unit));

    private void OnObjectImpact(ArrowData arrow, RaycastHit hit) => _objectImpacts.Add((arrow, hit));
}
