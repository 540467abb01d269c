/*
 * Pins down how the record classes behave when built in memory, without loading any content: the
 * values a new instance carries, the numbers behind the stored enumerations, and the lookups that
 * records offer over their own lists. Tests build their records inline and compare either values
 * or object identity, so a lookup has to hand back the configured instance and not an equal one.
 * The state reached outside a test's own objects is the shared random generator, which the shuffle
 * test seeds before it generates a table.
 */
using System.Numerics;
using Vask.Engine.Randomness;

namespace Vask.Rpg.Tests.Model;

public sealed class RecordDefaultsTests
{
    [Fact]
    public void New_records_carry_their_designer_defaults()
    {
        // Walks the derived kinds as well as the plain ones, so a derived class that reset the
        // inherited radius or focus point would fail here.
        foreach (VisibleObjectConfig kind in new VisibleObjectConfig[] { new ContainerConfig(), new UnitConfig(), new InventoryItemConfig(), new WeaponEquipConfig(), new ClothEquipConfig() })
        {
            Assert.Equal((0.5f, new Vector3(0f, 1f, 0f)), (kind.VisibleRadius, kind.FocusPoint));
        }

        var unit = new UnitConfig();
        Assert.Equal(
            (AIStates.Player, 5f, 5f, 5f, 4f, 1.4f, false),
            (unit.StartAIState, unit.MainMovementSpeed, unit.MainMovementSpeedChangePerSecond, unit.AlterMovementSpeed, unit.JumpVelocity, unit.RangeAttackYOffset, unit.CanStickingToWalls));

        var region = new RegionRespawn();
        Assert.Equal((0, 18000f, 0.3f, default(Bounds)), (region.Level, region.RecoveryIntervalSeconds, region.NeedRespawnPercentLimit, region.RegionArea));

        Assert.Equal(0.5f, new HitCollider().HalfSize);
        Assert.Equal(1f, new HitColliders().MeleeHitRadius);

        var weapon = new WeaponEquipConfig();
        Assert.Equal((0.1f, 20f, 0f, EquipType.None), (weapon.RangeGravityCoefficient, weapon.RangeVelocity, weapon.RangeBonusDetectHit, weapon.EquipType));
        // Cloth sets its own kind, whereas a new weapon stays at None until its content names one.
        Assert.Equal(EquipType.Cloth, new ClothEquipConfig().EquipType);

        var attitude = new UnitAttitude();
        Assert.Equal((5f, 7f, 5f, 5f, false), (attitude.MaxDistanceToBeginAttack, attitude.MaxDistanceToBeginWarning, attitude.WarningDuration, attitude.FollowDist, attitude.ForcedAttack));

        var sim = new SimulationConfig();
        // The two arrays are matched by position, so a new setting must go in at the same index in
        // both. The sixth number, 6, for example, belongs to GravityAcceleration.
        Assert.Equal(
            new[] { 0.1f, 1f, 0.1f, 10f, 1f, 6f, 1f, 0.2f, 0.1f, 1.5f, 4f, 2f, 70f, 5f, 1f, 0.2f },
            new[]
            {
                sim.SecondsPerTick, sim.UpdateVisibleListMinInterval, sim.MaxPhysicDeltaTime, sim.MaxSpeed, sim.AirFrictionXZ, sim.GravityAcceleration,
                sim.GroundToPhysicCenterOffset, sim.UnitColliderRadius, sim.PhysicSafeDist, sim.ClimbHeight, sim.ClimbBigHeight, sim.ClimbSpeed,
                sim.VisionFieldOfView, sim.VisionMinDist, sim.SurfaceToUnderWaterTransitionLength, sim.SurfaceWaterMagnitudeDist,
            });

        Assert.Equal(("Untagged", 1f), (new EffectsByTag().Tag, new EffectsByTag().MinYNormal));
        Assert.Equal(256, new RandomConfig().MaxValue);
    }

    /// <summary>
    /// Content may store these enumerations as plain numbers, so renumbering a member would
    /// silently give existing records another meaning. The whole list is compared, which means that
    /// adding, removing or renaming a member also fails until its row is updated.
    /// </summary>
    [Theory]
    [InlineData(typeof(DependedParameters), "MaxHealth=0 KickAttackStopping=20 MeleeAttackCutting=21 MeleeAttackCrushing=22 MeleeAttackStabbing=23 MeleeAttackStopping=24 MeleeAttackPoison=25 MeleeAttackAngle=29 MeleeAttackDist=30 RangeAttackCutting=31 RangeAttackCrushing=32 RangeAttackStabbing=33 RangeAttackStopping=34 RangeAttackPoison=35 RangeAttackDist=50 ProtectionCutting=60 ProtectionCrushing=61 ProtectionStabbing=62 ProtectionStopping=63 ProtectionPoison=64 InventoryMaxWeight=70 VisionLightDist=80 VisionDarkDist=81 Level=90 SimpleAttackEnergyMax=110 PowerAttackEnergyMax=111 KickAttackEnergyMax=112 SimpleAttackEnergyCoolDown=120 PowerAttackEnergyCoolDown=121 KickAttackEnergyCoolDown=122")]
    [InlineData(typeof(UnitActionTypes), "None=0 SimpleAttackOneHand=20 PowerAttackOneHand=21 SimpleAttackTwoHand=22 PowerAttackTwoHand=23 SimpleAttackBow=24 SimpleAttackCrossbow=25 Kick=26 Punch=27 DodgeRight=60 DodgeLeft=61 DodgeForward=62 DodgeBack=63 Jump=100 Landing=101 LandingHard=102 Climb=103 ClimbBig=104 IdleToMeleeFighting=121 IdleToMeleeOneHand=122 IdleToMeleeTwoHand=123 IdleToRangeBow=124 IdleToRangeCrossbow=125 MeleeFightingToIdle=126 MeleeOneHandToIdle=127 MeleeTwoHandToIdle=128 RangeBowToIdle=129 RangeCrossbowToIdle=130 Hit=160 BigHit=161 FatalHit=162 BlockBySword=200 BlockByShield=201 PickUp=221 Drop=222")]
    [InlineData(typeof(AIStates), "Player=0 RatAIIdleRandomWalk=10 SpiderAIIdleRandomWalk=20 RatAIAttack=110 SpiderAIAttack=120")]
    [InlineData(typeof(SpecificParameters), "CurrentHealth=0 Experience=10 SimpleAttackEnergy=30 PowerAttackEnergy=31 KickAttackEnergy=32")]
    [InlineData(typeof(EquipType), "None=0 OneHand=1 TwoHand=2 Spear=3 Daggers=4 Shield=5 Bow=6 CrossBow=7 Helmet=8 Cloth=9 Shells=10 Ring=11 Bracelet=12 Amulet=13")]
    [InlineData(typeof(ButtonTypes), "Jump=0 SimpleAttack=1 PowerAttack=2 KickAttack=3 SwitchToIdle=4 SwitchToMelee=5 SwitchToRange=6 Tab=7 Accept=8 Cancel=9 Focus=10")]
    [InlineData(typeof(MaterialTypes), "None=0 Air=1 Water=2 Ground=3 Stone=4 Iron=5 Wood=6 RedBlood=7 GreenBlood=8 BlackBlood=9 Bone=10")]
    [InlineData(typeof(PhysicSurfaceTypes), "OnGround=0 InAir=1 OnWater=2 UnderWater=3")]
    [InlineData(typeof(UnitFightingStates), "Idle=0 Melee=1 Range=2")]
    [InlineData(typeof(LightingAreaTypes), "OpenDarkArea=0 OpenLightArea=1 ClosedDarkArea=2 ClosedLightArea=3")]
    [InlineData(typeof(WorldUIModes), "None=0 PlayerController=1 Inventory=2 Death=3 Pause=4 Settings=5 Dialog=6")]
    [InlineData(typeof(UnitAttitudeTypes), "AttackIfVisible=0 Attak=1")]
    [InlineData(typeof(EffectTypes), "Sparks=0 SmallBlood=1")]
    public void Stored_enumeration_values_keep_their_numbers(Type enumeration, string expected)
    {
        // Enum.GetValues sorts by numeric value and not by declaration order, so the expected
        // strings must be written in ascending order.
        var actual = string.Join(' ', Enum.GetValues(enumeration).Cast<object>().Select(v => $"{v}={Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture)}"));

        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Base_parameters_are_read_once_with_zero_for_missing_ones()
    {
        // MaxHealth is listed twice on purpose: modifiers of one type add up, so 30 + 5 gives the
        // 35 expected below.
        var unit = new UnitConfig
        {
            BaseParameters =
            [
                new UnitParameterModifier(DependedParameters.MaxHealth, 30f),
                new UnitParameterModifier(DependedParameters.VisionLightDist, 12f),
                new UnitParameterModifier(DependedParameters.MaxHealth, 5f),
            ],
        };

        // This first read has to come before the list is changed below, because it fixes what the
        // unit answers from then on.
        Assert.Equal(0f, unit.GetParameter(DependedParameters.ProtectionPoison));
        Assert.Equal(35f, unit.GetParameter(DependedParameters.MaxHealth));

        // The list now holds a poison protection of 3, yet the answer stays 0: the modifiers were
        // gathered at the first read. Code that edits BaseParameters after that point has no
        // effect on this instance.
        unit.BaseParameters.Add(new UnitParameterModifier(DependedParameters.ProtectionPoison, 3f));
        Assert.Equal(0f, unit.GetParameter(DependedParameters.ProtectionPoison));
    }

    [Fact]
    public void An_attitude_comes_from_the_first_row_of_the_kind_or_the_default()
    {
        var rat = new UnitAttitudeConfig();
        var spider = new UnitAttitudeConfig();
        // Hostile differs from the other two attitudes in content, but calm and fallback hold
        // equal values, so only the identity checks below can tell which one was returned.
        var hostile = new UnitAttitude { ForcedAttack = true };
        var calm = new UnitAttitude();
        var fallback = new UnitAttitude();
        var humanoid = new UnitAttitudeConfig
        {
            DefaultUnitAttitude = fallback,
            AttitudeData = [new AttitudeData { Unit = rat, Attitude = hostile }, new AttitudeData { Unit = rat, Attitude = calm }],
        };

        // Two rows name the rat, and the earlier one wins, so the order of AttitudeData matters. A
        // kind without a row and a null kind both end at DefaultUnitAttitude.
        Assert.Same(hostile, humanoid.Get(rat));
        Assert.Same(fallback, humanoid.Get(spider));
        Assert.Same(fallback, humanoid.Get(null));
    }

    [Fact]
    public void Action_variants_are_grouped_by_type_in_authored_order_once()
    {
        // Builds one authored variant whose trigger text serves as its label in the assertions.
        UnitActionContainer Variant(UnitActionTypes type, string trigger) => new() { Type = type, Data = new UnitActionData { AnimatorTrigger = trigger } };
        // The two punches are separated by a kick, so the test shows that grouping gathers
        // scattered variants and still keeps p1 before p2.
        var config = new UnitActionsConfig
        {
            Actions = [Variant(UnitActionTypes.Punch, "p1"), Variant(UnitActionTypes.Kick, "k"), Variant(UnitActionTypes.Punch, "p2")],
        };

        var map = config.ActionsDictionary;

        Assert.Equal(["p1", "p2"], map[UnitActionTypes.Punch].Select(c => c.Data.AnimatorTrigger));
        Assert.Equal(["k"], map[UnitActionTypes.Kick].Select(c => c.Data.AnimatorTrigger));
        // A type without variants has no key at all, rather than an empty group, so callers must
        // test for the key before indexing.
        Assert.False(map.ContainsKey(UnitActionTypes.Jump));
        // The grouping is built once and then reused, so the same dictionary object comes back on
        // a second read.
        Assert.Same(map, config.ActionsDictionary);
    }

    [Fact]
    public void Turn_multipliers_give_zero_for_unlisted_actions_and_refuse_a_type_listed_twice()
    {
        var multipliers = new ActionsTurnYMultipliers { Multipliers = [new ActionMultiplierData { Type = UnitActionTypes.Jump, Value = 0.5f }] };

        Assert.Equal(0.5f, multipliers.Get(UnitActionTypes.Jump));
        // An unlisted action yields 0, not 1, so a multiplier taken from here cancels the turn
        // unless the action is listed.
        Assert.Equal(0f, multipliers.Get(UnitActionTypes.Kick));

        var twice = new ActionsTurnYMultipliers
        {
            Multipliers = [new ActionMultiplierData { Type = UnitActionTypes.Kick }, new ActionMultiplierData { Type = UnitActionTypes.Kick }],
        };
        // Kick is the duplicate but Jump is asked for: the whole list is checked on a lookup, not
        // just the requested type, and the message names the offending type.
        var error = Assert.Throws<InvalidOperationException>(() => twice.Get(UnitActionTypes.Jump));
        Assert.Contains("Kick", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Despite its name, MinYNormal acts as an inclusive upper limit here. Stone at 0.2 or 0.5 fits
    /// the 0.5 row and gives A, while Stone at 1 exceeds that row and falls to the row with limit
    /// 1, giving B. Metal and Untagged match no row and get the default.
    /// </summary>
    [Theory]
    [InlineData("Stone", 0.2f, "A")]
    [InlineData("Stone", 1f, "B")]
    [InlineData("Stone", 0.5f, "A")]
    [InlineData("Metal", 1f, "Default")]
    [InlineData("Wood", 0.9f, "Default")]
    [InlineData("Untagged", 0.3f, "Default")]
    public void Impact_effects_are_chosen_by_tag_and_slope(string tag, float normalY, string expected)
    {
        // The templates are empty and are told apart by reference alone.
        var a = new Vask.Engine.Content.Template();
        var b = new Vask.Engine.Content.Template();
        var fallback = new Vask.Engine.Content.Template();
        // The Wood row matches by tag and has the default limit of 1, but it names no effect, so
        // the roster falls back to Default instead of returning null.
        var roster = new EffectsByTagRoster
        {
            Default = fallback,
            Effects =
            [
                new EffectsByTag { Tag = "Stone", MinYNormal = 0.5f, Effect = a },
                new EffectsByTag { Tag = "Stone", MinYNormal = 1f, Effect = b },
                new EffectsByTag { Tag = "Wood" },
            ],
        };

        var chosen = roster.GetPrefab(tag, normalY);

        Assert.Same(expected switch { "A" => a, "B" => b, _ => fallback }, chosen);
    }

    [Fact]
    public void A_random_table_is_a_shuffle_of_zero_to_max_read_modulo_max()
    {
        // A fixed seed makes the shuffle repeatable. Without it, the check that the order has
        // changed would depend on chance.
        SharedRandom.Seed(5);
        var table = new RandomConfig { MaxValue = 100 };
        table.Generate();

        // MaxValue is included, so 100 produces 101 entries, each number from 0 to 100 once.
        // Sorting the table must therefore restore the plain range.
        Assert.Equal(Enumerable.Range(0, 101), table.Values!.Order());
        Assert.NotEqual(Enumerable.Range(0, 101), table.Values!);
        // The index wraps at MaxValue and not at the table length: 255 % 100 reads entry 55, and
        // 100 % 100 reads entry 0 although an entry 100 exists.
        Assert.Equal(table.Values![55], table.Get(255));
        Assert.Equal(table.Values![0], table.Get(100));
        // A table that was neither generated nor loaded has no values, and reading it throws
        // rather than returning 0.
        Assert.Throws<InvalidOperationException>(() => new RandomConfig().Get(0));
    }

    [Fact]
    public void All_spawn_points_list_units_first()
    {
        var unit = new UnitSpawnPointData();
        var item = new ItemSpawnPointData();
        var data = new SpawnData { Units = [unit], Items = [item] };

        // Units come before items whatever order the lists were assigned in, and code that indexes
        // the combined sequence relies on that.
        Assert.Equal(new SpawnPointData[] { unit, item }, data.AllSpawns);
    }

    [Fact]
    public void Bounds_contain_their_faces()
    {
        // The second argument is the half size. A centre of (1, 2, 3) with extents (1, 1, 2) runs
        // from (0, 1, 1) to (2, 3, 5), so the full size is (2, 2, 4).
        var box = new Bounds(new Vector3(1f, 2f, 3f), new Vector3(1f, 1f, 2f));

        Assert.Equal((new Vector3(0f, 1f, 1f), new Vector3(2f, 3f, 5f), new Vector3(2f, 2f, 4f)), (box.Min, box.Max, box.Size));
        // This point is a corner, at the highest x and z and the lowest y, so it shows that both
        // ends of an axis count as inside.
        Assert.True(box.Contains(new Vector3(2f, 1f, 5f)));
        Assert.False(box.Contains(new Vector3(2.01f, 2f, 3f)));
        Assert.Equal(box, Bounds.FromMinMax(box.Min, box.Max));
    }
}
