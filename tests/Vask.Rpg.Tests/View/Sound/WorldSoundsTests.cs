/*
 * Drives sandbox units through fights, steps, jumps and pickups and compares the cues that were
 * played, with their order and position. SoundWorld records every cue in Played. World.Tick
 * advances the simulation, while Frame runs host frames of 1/60 second, in which the sounds follow
 * the units. Cues of a hit or an equip are there as soon as the call returns, but footsteps,
 * hisses and splashes need frames. Tests therefore set up their units, run a frame where a
 * starting state matters, clear Played and only then act.
 */
using System.Numerics;
using Vask.Engine.Audio;
using Vask.Engine.Content;

namespace Vask.Rpg.Tests.View.Sound;

/// <summary>The simulation's events become cues at the right places.</summary>
public sealed class WorldSoundsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no cue or unit carries over from
    /// one test to the next.
    /// </summary>
    private readonly SoundWorld _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void A_sword_swing_that_lands_on_a_rat_whooshes_at_the_attacker_and_strikes_flesh_at_the_rat()
    {
        var world = _s.World;
        var fighter = world.AddStandingUnit("Units/Humanoid", new Vector3(5f, 0f, 0f));
        var sword = Assets.Load<WeaponEquipConfig>("Items/Sword");
        fighter.AddInventory(sword, 1);
        Assert.True(fighter.TryEquip(sword, true));
        fighter.FightingState = UnitFightingStates.Melee;
        // One unit along z from the fighter and turned by 180 degrees, close enough for the sword
        // to reach.
        var rat = world.AddStandingUnit("Units/Rat", fighter.Position + new Vector3(0f, 0f, 1f), 180f);
        fighter.UnitAIData.AttackList.Add(rat);
        _s.Frame();
        _s.Played.Clear();

        // Taken before the action starts, because the swing must be heard exactly where the
        // attacker stood when it began.
        var swingFrom = fighter.GetFocusPoint();
        fighter.InitRandomAction(UnitActionTypes.SimpleAttackOneHand, false);
        var health = rat.GetParameter(SpecificParameters.CurrentHealth);
        // The blow lands some time into the swing, so the world ticks until the rat loses health;
        // running out of time fails the test here and not at the cues.
        Assert.True(world.TickUntil(() => rat.GetParameter(SpecificParameters.CurrentHealth) < health, 2f));

        var swing = _s.Single("SwingOneHand");
        Assert.Equal(swingFrom, swing.At);
        var hit = _s.Single("HitFlesh");
        Assert.NotNull(hit.At);
        Assert.True(Vector3.Distance(rat.GetFocusPoint(), hit.At!.Value) < 0.01f, $"the blow is heard at the rat, not at {hit.At}");
        Assert.DoesNotContain("HitArmour", _s.Cues);
    }

    /// <summary>
    /// Only the row with leather armour expects the armour sound; a null in the second place means
    /// the unit wears nothing.
    /// </summary>
    [Theory]
    [InlineData("Units/Humanoid", null, "HitFlesh")]
    [InlineData("Units/Humanoid", "Items/LeatherArmor", "HitArmour")]
    [InlineData("Units/Rat", null, "HitFlesh")]
    [InlineData("Units/Spider", null, "HitFlesh")]
    public void A_blow_strikes_flesh_or_armour_by_what_the_target_wears(string target, string? wears, string cue)
    {
        var unit = _s.World.AddStandingUnit(target, new Vector3(3f, 0f, 3f));
        if (wears is not null)
        {
            var armour = Assets.Load<ClothEquipConfig>(wears);
            unit.AddInventory(armour, 1);
            Assert.True(unit.TryEquip(armour, true));
        }

        _s.Played.Clear();
        // The unit serves as its own attacker, which spares a second one. Comparing the whole list
        // also proves that 3 damage adds no fatal cue.
        unit.ApplyHit(new Hit { UnitSource = unit, DamageCrushing = 3f });
        Assert.Equal([cue], _s.Cues);
    }

    [Fact]
    public void A_fatal_blow_on_a_rat_adds_the_fatal_hit_and_its_death_cry_and_the_player_dying_rings_the_sting()
    {
        var rat = _s.World.AddStandingUnit("Units/Rat", new Vector3(3f, 0f, 3f));
        _s.Played.Clear();
        rat.ApplyHit(new Hit { UnitSource = rat, DamageCutting = 100f });
        // The order counts: first what was struck, then the fatal hit, then the creature's own
        // cry, all placed at the rat's focus point.
        Assert.Equal(["HitFlesh", "FatalHit", "RatDeath"], _s.Cues);
        Assert.All(_s.Played, p => Assert.Equal(rat.GetFocusPoint(), p.At));

        var player = _s.World.AddStandingUnit("Units/Humanoid", new Vector3(-3f, 0f, 3f));
        // Secures the premise of the next step: the sting is expected for this humanoid because it
        // is the state's player.
        Assert.Same(player, _s.World.State.PlayerUnitState);
        _s.Played.Clear();
        player.ApplyHit(new Hit { UnitSource = rat, DamageCutting = 1000f });
        Assert.Equal(["HitFlesh", "FatalHit", "DeathSting"], _s.Cues);
        // The last cue is the sting, and it has no position: it is not tied to a place in the
        // world, unlike the blows before it.
        Assert.Null(_s.Played[^1].At);
        Assert.True(_s.Sounds.PlayerDead);
    }

    [Fact]
    public void A_blow_that_misses_strikes_the_wall_ahead_with_the_stone_sound_and_one_at_nothing_is_silent()
    {
        // Turned by -90 degrees the unit faces the wall at x = -8, half a unit ahead, and the miss
        // has to be heard there to two decimals.
        var unit = _s.World.AddStandingUnit("Units/Humanoid", new Vector3(-7.5f, 0f, 0f), -90f);
        _s.Played.Clear();
        unit.MissMeleeAttack();
        var miss = _s.Single("MissStone");
        Assert.Equal(-8f, miss.At!.Value.X, 2);

        _s.Played.Clear();
        // From the origin, facing the other way, the blow meets nothing, so no cue may be played.
        var away = _s.World.AddStandingUnit("Units/Humanoid", new Vector3(0f, 0f, 0f), 90f);
        away.MissMeleeAttack();
        Assert.Empty(_s.Played);
    }

    [Fact]
    public void An_arrow_is_released_heard_in_flight_where_it_flies_and_strikes_the_wall_as_stone()
    {
        var archer = _s.World.AddStandingUnit("Units/Spider", new Vector3(-4f, 0f, 0f), -90f);
        // A spider given arrows is heard as a bow, while the spider test below keeps its own shell
        // and hears spit: the cue follows the shell, not the creature.
        archer.UnitConfig.PermanentRangeShell = Assets.Load<WeaponEquipConfig>("Items/Arrows");
        _s.Played.Clear();
        // A hand-made action with a single event at 0 releases the shot on the first world tick,
        // with no real bow animation to wait for.
        archer.ActionState.InitLocalCord(UnitActionTypes.SimpleAttackBow, 0.01f, [new UnitAnimationEvent(0f, 0f)], []);
        _s.World.Tick();
        _s.Frame();
        Assert.Equal(["BowRelease", "ArrowFlight"], _s.Cues);
        // Single also checks that exactly one arrow is in the air.
        var flight = SandboxController(archer).Arrows.Single();
        // Fetched while the arrow flies, so that the same voice can be checked again after the
        // impact.
        var voice = FlightVoice();
        Assert.True(_s.Mixer.IsPlaying(voice));

        // 30 ticks are enough for the arrow to cross the 4 units from x = -4 to the wall at x =
        // -8.
        _s.World.Tick(30);
        _s.Frame();
        var hit = _s.Single("ArrowStone");
        Assert.Equal(-8f, hit.At!.Value.X, 2);
        Assert.Empty(SandboxController(archer).Arrows);
        _s.Frame(4);
        Assert.False(_s.Mixer.IsPlaying(voice), "the flight stops at the impact");
        _ = flight;
    }

    [Fact]
    public void A_spider_spits_with_its_own_sounds_and_hisses_when_it_notices_an_enemy()
    {
        var spider = _s.World.AddStandingUnit("Units/Spider", new Vector3(-4f, 0f, 0f), -90f);
        var player = _s.World.AddStandingUnit("Units/Humanoid", new Vector3(4f, 0f, 4f));
        // Lets the sounds see the spider while its attack list is still empty, so the entry added
        // below counts as newly noticed.
        _s.Frame();
        _s.Played.Clear();

        spider.UnitAIData.AttackList.Add(player);
        // Two frames but one hiss expected: the cue marks the moment of noticing and is not
        // repeated while the attack lasts.
        _s.Frame(2);
        Assert.Equal(["SpiderHiss"], _s.Cues);
        Assert.True(_s.Sounds.FightActive, "a creature is attacking the player");

        _s.Played.Clear();
        spider.ActionState.InitLocalCord(UnitActionTypes.SimpleAttackBow, 0.01f, [new UnitAnimationEvent(0f, 0f)], []);
        _s.World.Tick(40);
        Assert.Equal(["SpiderSpit", "SpitSplat"], _s.Cues);

        spider.UnitAIData.AttackList.Clear();
        // 60 frames are one second, after which the fight still counts as active. With 240 more,
        // five seconds in all, it must be over, so the hold lies between the two.
        _s.Frame(60);
        Assert.True(_s.Sounds.FightActive, "the fight layer holds a while after the attack ends");
        _s.Frame(60 * 4);
        Assert.False(_s.Sounds.FightActive);
    }

    [Fact]
    public void Footsteps_follow_the_ground_walked_on_and_the_water_brings_splashes_and_strokes()
    {
        var walker = _s.World.AddStandingUnit("Units/Humanoid", new Vector3(3f, 0f, 5f));
        _s.Frame();
        _s.Played.Clear();
        // 30 frames of 0.1 cover 3 units and give two footsteps; the walks of 15 frames below
        // cover 1.5 units and give one.
        Walk(walker, new Vector3(0.1f, 0f, 0f), 30);
        Assert.Equal(["StepGrass", "StepGrass"], _s.Cues);

        // Up on the stone ledge.
        _s.Played.Clear();
        var ledge = _s.World.AddStandingUnit("Units/Humanoid", new Vector3(10f, 0f, -2f));
        // Spawned with y = 0 but expected above 1: the unit must have been set on top of the
        // ledge, or the stone sound would not be tested.
        Assert.True(ledge.Position.Y > 1f, $"on the ledge at {ledge.Position}");
        _s.Frame();
        Walk(ledge, new Vector3(0f, 0f, 0.1f), 15);
        Assert.Equal(["StepStone"], _s.Cues);

        // Jumping into the pond: a splash, then strokes.
        _s.Played.Clear();
        var swimmer = _s.World.AddUnit("Units/Humanoid", new Vector3(0f, -0.6f, 15f));
        swimmer.PhysicSurfaceType = PhysicSurfaceTypes.InAir;
        // The frame in the air is needed, as the splash comes from the change of surface between
        // one frame and the next.
        _s.Frame();
        swimmer.PhysicSurfaceType = PhysicSurfaceTypes.OnWater;
        _s.Frame();
        Walk(swimmer, new Vector3(0.1f, 0f, 0f), 15);
        Assert.Equal(["Splash", "SwimStroke"], _s.Cues);

        // Wading where the ground lies under the water level.
        _s.Played.Clear();
        swimmer.PhysicSurfaceType = PhysicSurfaceTypes.OnGround;
        // The surface type says ground, yet the step must sound wet, so the choice depends on the
        // height too.
        swimmer.Position = new Vector3(swimmer.Position.X, -1f, swimmer.Position.Z);
        _s.Frame();
        Walk(swimmer, new Vector3(0.1f, 0f, 0f), 15);
        Assert.Equal(["StepWater"], _s.Cues);
    }

    [Fact]
    public void The_player_is_heard_jumping_landing_picking_up_and_equipping_but_not_putting_on_the_spawn_kit()
    {
        var player = _s.World.AddStandingUnit("Units/Humanoid", new Vector3(3f, 0f, 3f));
        var sword = Assets.Load<WeaponEquipConfig>("Items/Sword");
        player.AddInventory(sword, 1);
        Assert.True(player.TryEquip(sword, true));
        _s.Frame(70);
        // Played has not been cleared since the spawn, so this covers the first equip. After 70
        // frames, a little over a second, the same sword is heard.
        Assert.Empty(_s.Played);

        Assert.True(player.TryUnEquip(sword));
        Assert.True(player.TryEquip(sword, true));
        Assert.Equal(["Unequip", "Equip"], _s.Cues);

        _s.Played.Clear();
        var controller = Vask.Testing.Sandbox.SandboxWorld.ControllerOf(player);
        // The player is its own target here, which is no item, so the pickup action runs but must
        // stay silent.
        controller.Input.SelectedTarget = player;
        player.ActionState.InitLocalCord(UnitActionTypes.PickUp, 0.01f, [new UnitAnimationEvent(0f, 0f)], []);
        _s.World.Tick();
        Assert.Empty(_s.Played);
        var apple = _s.World.AddItem("Items/Apple", player.Position);
        controller.Input.SelectedTarget = apple;
        player.ActionState.InitLocalCord(UnitActionTypes.PickUp, 0.01f, [new UnitAnimationEvent(0f, 0f)], []);
        _s.World.Tick();
        Assert.Equal(["PickUp"], _s.Cues);

        _s.Played.Clear();
        player.InitRandomAction(UnitActionTypes.Jump, false);
        Assert.Equal(["Jump"], _s.Cues);
        // Ticks and frames in turn, as the game runs them.
        var flew = false;
        // The player starts on the ground, so without flew the loop would end before the jump. The
        // limit of 100 keeps a jump that never lands from hanging the test.
        for (var i = 0; i < 100 && !(flew && player.PhysicSurfaceType == PhysicSurfaceTypes.OnGround); i++)
        {
            _s.World.Tick();
            _s.Frame();
            flew |= player.PhysicSurfaceType == PhysicSurfaceTypes.InAir;
        }

        Assert.True(flew);
        Assert.Equal(PhysicSurfaceTypes.OnGround, player.PhysicSurfaceType);
        // The list was not cleared after the jump, so this also shows that each of the two cues
        // came exactly once.
        Assert.Equal(["Jump", "Land"], _s.Cues);
    }

    [Fact]
    public void Leaving_the_world_stops_its_sounds_and_lets_go_of_its_units()
    {
        var rat = _s.World.AddStandingUnit("Units/Rat", new Vector3(3f, 0f, 3f));
        _s.Frame(3);
        Assert.True(_s.Sounds.Ambience.IsPlaying, "the open valley's ambience plays");
        var cry = _s.Bank.PlayAt("RatSqueak", rat.Position);
        var ui = _s.Bank.Play("UiClick");
        Assert.True(_s.Mixer.IsPlaying(cry));

        // Destroys the object carrying the WorldSounds component; both the ambience and the cry
        // placed in the world must fall silent at once.
        _s.World.Scene.DestroyImmediate(_s.World.World.SceneObject);
        Assert.False(_s.Mixer.IsPlaying(cry));
        Assert.False(_s.Sounds.Ambience.IsPlaying);
        Assert.True(_s.Mixer.IsPlaying(ui), "interface sounds outlive the world");
        Assert.Null(WorldSounds.Current);

        _s.Played.Clear();
        // The rat outlives the sounds and still takes hits. An empty list shows that its events no
        // longer reach them.
        rat.ApplyHit(new Hit { UnitSource = rat, DamageCutting = 1f });
        Assert.Empty(_s.Played);
    }

    private static UnitController SandboxController(UnitState unit) => Vask.Testing.Sandbox.SandboxWorld.ControllerOf(unit);

    private VoiceHandle FlightVoice()
    {
        // Reads a private field by name, so renaming _arrows breaks this at run time and not at
        // compile time. Single demands exactly one arrow in flight.
        var field = typeof(WorldSounds).GetField("_arrows", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        return ((List<ArrowSound>)field.GetValue(_s.Sounds)!).Single().Voice;
    }

    /// <summary>
    /// Moves the unit directly, one step per frame, because the sounds measure the way walked from
    /// frame to frame; one big jump would not be the same.
    /// </summary>
    private void Walk(UnitState unit, Vector3 step, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            unit.Position += step;
            _s.Frame();
        }
    }
}
