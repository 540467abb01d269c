/*
 * Plays short scenes in a started world and checks what the HUD shows for them: the pick-up
 * prompt, the stance hint, the arrow count, the refusal notice, the hit flash and the health bar
 * over another unit. Each test starts its own game with StartWorld and reaches the running state
 * through the static Player, Logic and OnScreen helpers. Some widgets are read right after the
 * change and others only after a number of ticks, so the tick counts are part of what is tested.
 */
using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.UI;
using static Vask.Rpg.Tests.UI.WorldUITestGame;

namespace Vask.Rpg.Tests.UI;

/// <summary>What the HUD tells the player: what can be picked up and that it was, arrows left, why gear cannot change, what can be drawn.</summary>
public sealed class CombatFeedbackTests
{
    [Fact]
    public void The_prompt_names_the_nearest_item_and_passes_over_a_creature_standing_nearer_and_a_pick_up_is_confirmed()
    {
        using var game = StartWorld();
        var world = Logic.CurrentWorldState;
        // The list is copied because Remove changes the units being walked. The others go so that
        // nothing else competes for the selection.
        foreach (var unit in world.AllUnits.ToList())
        {
            if (!ReferenceEquals(unit, Player))
            {
                world.Remove(unit);
            }
        }

        // The rat stands 1 ahead and the sword 2.5 ahead on the same line, so a choice by distance
        // alone would take the rat.
        var rat = new UnitState(world.NextId, Assets.Load<UnitConfig>("Units/Rat"), Player.Position + (Player.ForwardAxis * 1f), Quaternion.Identity);
        world.Add(rat);
        // The controller is looked up after Add, since it can only be found for a unit in the
        // world.
        Logic.WorldController.GetController(rat)!.AIState = new BaseAIState();
        var sword = new ItemObjectState(world.NextId, Assets.Load<InventoryItemConfig>("Items/Sword"), Player.Position + (Player.ForwardAxis * 2.5f), Quaternion.Identity);
        world.Add(sword);
        game.Tick(70);

        var input = Logic.WorldController.PlayerUnitController!.Input;
        Assert.Same(sword, input.SelectedTarget);
        Assert.Equal("Pick up Sword", OnScreen<Label>("SelectPrompt/Text").Text);

        // Counted beforehand because the player may already carry a sword; the pick-up is proved
        // by a rise, not by a fixed total.
        var swords = Player.GetCount(Assets.Load<InventoryItemConfig>("Items/Sword"));
        game.Tap(Vask.Engine.Input.Key.E);
        Assert.True(game.Host.RunUntil(() => Player.GetCount(Assets.Load<InventoryItemConfig>("Items/Sword")) > swords, 3.0), "the sword was picked up");
        game.Tick(2);
        Assert.Equal("Picked up Sword", UIScreenManager.I.CurrentScreen!.GetComponent<UIHudMessage>()!.Current);
        Assert.True(UIScreenManager.I.CurrentScreen!.FindChild("Message")!.ActiveSelf);

        // With only the rat near, nothing is offered.
        game.Tick(70);
        Assert.Null(input.SelectedTarget);
        Assert.False(UIScreenManager.I.CurrentScreen!.FindChild("SelectPrompt")!.ActiveSelf);
    }

    [Fact]
    public void The_out_of_combat_hint_offers_the_bow_only_with_a_bow_equipped()
    {
        using var game = StartWorld();
        var hint = OnScreen<Label>("Desktop/Stance/Idle/Hint");
        Assert.Equal("LMB draw weapon", hint.Text);

        var bow = Assets.Load<HumanoidEquipConfig>("Items/Bow");
        Player.AddInventory(bow, 1);
        Assert.True(Player.TryEquip(bow, true));
        // No tick runs after the equip, so the hint has to change as part of it.
        Assert.Equal("LMB draw weapon · RMB draw bow", hint.Text);
    }

    [Fact]
    public void In_the_ranged_stance_the_hud_counts_the_arrows_and_says_when_there_are_none()
    {
        using var game = StartWorld();
        var bow = Assets.Load<HumanoidEquipConfig>("Items/Bow");
        var arrows = Assets.Load<InventoryItemConfig>("Items/Arrows");
        Player.AddInventory(bow, 1);
        Assert.True(Player.TryEquip(bow, true));
        Player.FightingState = UnitFightingStates.Range;
        game.Tick(2);
        var text = OnScreen<Label>("Ammo/Text");
        Assert.True(UIScreenManager.I.CurrentScreen!.FindChild("Ammo")!.ActiveSelf);
        Assert.Equal("No arrows left", text.Text);

        // A shot with nothing to shoot says so.
        Player.InitRandomAction(UnitActionTypes.SimpleAttackBow, false);
        // The ammo label already has these words; this waits for the separate message widget to
        // show them once the shot is tried.
        Assert.True(game.Host.RunUntil(() => UIScreenManager.I.CurrentScreen!.GetComponent<UIHudMessage>()!.Current == "No arrows left", 3.0));

        // Equipment cannot change in a fighting stance, so the stance drops to Idle for the equip
        // and then returns to Range.
        Player.FightingState = UnitFightingStates.Idle;
        Player.AddInventory(arrows, 12);
        Assert.True(Player.TryEquip((HumanoidEquipConfig)arrows, true));
        Player.FightingState = UnitFightingStates.Range;
        game.Tick(2);
        Assert.Equal("Arrows: 12", text.Text);

        Player.FightingState = UnitFightingStates.Idle;
        game.Tick(2);
        Assert.False(UIScreenManager.I.CurrentScreen!.FindChild("Ammo")!.ActiveSelf);
    }

    [Fact]
    public void Equipping_with_a_weapon_drawn_says_why_it_cannot_be_done()
    {
        using var game = StartWorld();
        var helmet = Assets.Load<HumanoidEquipConfig>("Items/Helmet");
        Player.AddInventory(helmet, 1);
        Player.FightingState = UnitFightingStates.Melee;
        var inventory = Assets.Load<Vask.Engine.Content.Template>("Screens/Inventory");
        // The screen is put straight into the scene rather than opened by key, so the test can
        // hold its list and call the click handler itself.
        var screen = game.Scene.Instantiate(inventory);
        game.Tick(1);
        var list = screen.GetComponent<UIPlayerInventory>()!;
        var stack = Player.GetInventory().First(s => ReferenceEquals(s.ItemConfig, helmet));
        list.OnCardClick(stack);
        Assert.False(Player.IsEquipped(helmet));
        Assert.Equal("Put your weapon away (R) to change equipment", list.Notice!.Text);
    }

    [Fact]
    public void A_hit_taken_flashes_the_screen_and_a_blow_exchanged_shows_the_other_units_health_over_it()
    {
        using var game = StartWorld();
        var world = Logic.CurrentWorldState;
        var rat = new UnitState(world.NextId, Assets.Load<UnitConfig>("Units/Rat"), Player.Position + (Player.ForwardAxis * 3f), Quaternion.Identity);
        world.Add(rat);
        Logic.WorldController.GetController(rat)!.AIState = new BaseAIState();
        game.Tick(130);
        var flash = UIScreenManager.I.CurrentScreen!.FindChild("HitFlash")!;
        var bar = UIScreenManager.I.CurrentScreen!.FindChild("TargetHealth")!;
        Assert.False(flash.ActiveSelf);
        Assert.False(bar.ActiveSelf);

        // The rat is only the source of this hit: the bar must appear for a blow received, before
        // the player has struck back.
        Player.ApplyHit(Hit.Create(rat));
        game.Tick(1);
        Assert.True(flash.ActiveSelf, "the screen flashes");
        Assert.True(bar.ActiveSelf, "the rat's health shows over it");
        game.Tick(40);
        Assert.False(flash.ActiveSelf);

        // The player's blow: the bar follows the rat's health.
        rat.ApplyHit(Hit.Create(Player));
        // Health is set outright after the hit, so the expected fill is 0.4 whatever damage the
        // blow did.
        rat.SetParameter(SpecificParameters.CurrentHealth, rat.GetParameter(DependedParameters.MaxHealth) * 0.4f);
        game.Tick(1);
        Assert.Equal(0.4f, OnScreen<Image>("TargetHealth/Fill").FillAmount, 4);

        // The pale trail keeps the lost share a moment, then drains down to the fill.
        var trail = OnScreen<Image>("TargetHealth/Trail");
        // The trail still stands at 1 after 1 tick and after 21, while the fill is already at 0.4.
        // By tick 111 it has come down to meet it.
        Assert.Equal(1f, trail.FillAmount, 4);
        game.Tick(20);
        Assert.Equal(1f, trail.FillAmount, 4);
        game.Tick(90);
        Assert.Equal(0.4f, trail.FillAmount, 4);

        // Long after the last blow it goes.
        game.Tick(60 * 6);
        Assert.False(bar.ActiveSelf);
    }
}
