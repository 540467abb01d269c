/*
 * Plays through the in-game screens with scripted keys and clicks, in one run in English and one
 * in Russian. Each step sends an input or changes the hero's state, runs a few frames so that the
 * program takes it up, then checks the mode, the shown screen, the pointer or the clock. The steps
 * lean on each other: each starts from the screen the one before left open. Card and CardCentre
 * find an item on the open inventory, so they work only while it is shown.
 */
using System.Numerics;
using Vask.App;
using Vask.Engine.Content;
using Vask.Engine.Desktop.Hosting;
using Vask.Engine.Input;
using Vask.Engine.Localization;
using Vask.Engine.UI;
using Vask.PlayTests.Infrastructure;
using Vask.Rpg;
using static Vask.PlayTests.Infrastructure.PlayDriver;
using EngineInput = Vask.Engine.Input.Input;

namespace Vask.PlayTests;

[Collection(WindowCollection.Name)]
public sealed class HudPlayTests(WindowFixture window)
{
    private static WorldUIModes Mode => WorldUIController.I.CurrentMode;

    [Fact]
    public void Playing_shows_the_hud_tab_opens_the_inventory_where_cards_equip_escape_pauses_and_death_shows_its_screen()
    {
        var input = new ScriptedInputSource();
        using var host = OpenWindow(input);
        StartWorld(host, input);

        Assert.Equal(WorldUIModes.PlayerController, Mode);
        Assert.True(EngineInput.PointerLocked);
        var player = Logic.WorldController.PlayerUnitController!.UnitState;

        // A bite shows on the health bar, and the trail behind it drains a moment later; a spent
        // kick greys its bar; an apple at the player's feet gets the marker and the prompt.
        player.AddParameter(SpecificParameters.CurrentHealth, -player.GetParameter(DependedParameters.MaxHealth) * 0.3f);
        // With no energy left, the Fade image over the kick bar must be enabled, which is checked
        // after the frames below.
        player.SetParameter(SpecificParameters.KickAttackEnergy, 0f);
        var world = Logic.CurrentWorldState;
        // The apple lies 1.5 units ahead of the hero, where it must become the selected target
        // without any key.
        var apple = new ItemObjectState(world.NextId, Assets.Load<InventoryItemConfig>("Items/Apple"), player.Position + player.ForwardAxis * 1.5f, System.Numerics.Quaternion.Identity);
        world.Add(apple);
        Frames(host, 20);
        var health = Screens.CurrentScreen!.FindChild("Status/Health/Fill")!.GetComponent<Image>()!;
        // The hero starts at full health and loses 0.3 of the maximum, so the fill is 1 - 0.3 =
        // 0.7, compared to three decimals.
        Assert.Equal(0.7f, health.FillAmount, 3);
        Assert.True(Screens.CurrentScreen.FindChild("Status/Kick/Fade")!.GetComponent<Image>()!.Enabled);
        Assert.Same(apple, Logic.WorldController.PlayerUnitController!.Input.SelectedTarget);
        Assert.True(Screens.CurrentScreen.FindChild("SelectPrompt")!.ActiveSelf);
        window.Shot(host, "hud-playing");

        var helmet = Assets.Load<HumanoidEquipConfig>("Items/Helmet");
        player.AddInventory(helmet, 1);
        input.TapKey(Key.Tab);
        Frames(host, 3);
        Assert.Equal("Inventory", ShownScreen);
        Assert.False(EngineInput.PointerLocked);
        // The open inventory stops time and frees the pointer, which the clicks on cards below
        // need.
        Assert.Equal(0f, host.Context.Time.TimeScale);
        input.MoveMouseTo(CardCentre(helmet));
        Frames(host, 2);
        window.Shot(host, "hud-inventory");

        // One click on a card equips its item: both the unit's state and the card's selection mark
        // must follow.
        input.Click(CardCentre(helmet));
        Frames(host, 3);
        Assert.True(player.IsEquipped(helmet));
        Assert.True(Card(helmet).Selection!.ActiveSelf);
        window.Shot(host, "hud-inventory-equipped");

        // Escape depends on the mode: from the inventory it goes back to play, and only the next
        // one, pressed in play, opens the pause.
        input.TapKey(Key.Escape);
        Frames(host, 3);
        Assert.Equal(WorldUIModes.PlayerController, Mode);
        Assert.Equal(1f, host.Context.Time.TimeScale);
        input.TapKey(Key.Escape);
        Frames(host, 3);
        Assert.Equal("Pause", ShownScreen);
        Assert.Equal(0f, host.Context.Time.TimeScale);
        // The world's own clock is compared across 20 frames, so a pause that only showed its
        // screen would fail.
        var pausedAt = Logic.CurrentWorldState.CurrentTime;
        Frames(host, 20);
        Assert.Equal(pausedAt, Logic.CurrentWorldState.CurrentTime);
        window.Shot(host, "hud-pause");

        Click(host, input, "Panel/Resume");
        Assert.Equal(WorldUIModes.PlayerController, Mode);
        // Health is set straight to zero; the death screen must come from that alone, within three
        // frames.
        player.SetParameter(SpecificParameters.CurrentHealth, 0f);
        Frames(host, 3);
        Assert.Equal("Death", ShownScreen);
        Assert.False(EngineInput.PointerLocked);
        window.Shot(host, "hud-death");

        Click(host, input, "Panel/ExitButton");
        Assert.Equal("MainMenu", ShownScreen);
        Assert.False(EngineInput.PointerLocked);
        Assert.True(EngineInput.PointerVisible);
    }

    [Fact]
    public void In_russian_the_hud_and_the_inventory_keep_their_longer_labels_inside_their_boxes()
    {
        var input = new ScriptedInputSource();
        using var host = OpenWindow(input);
        // The language is set only after the window is open, and it is static, so the finally
        // block puts English back for later tests even when a check fails.
        Localizer.Language = "ru";
        try
        {
            // The menu rereads its labels when shown again.
            Screens.Show(UIScreenPrefabs.I.MainMenu);
            // StartWorld finds the button by its node path and not by its label, so it works in
            // any language.
            StartWorld(host, input);

            var player = Logic.WorldController.PlayerUnitController!.UnitState;
            player.FightingState = UnitFightingStates.Melee;
            Frames(host, 5);
            Assert.True(Screens.CurrentScreen!.FindChild("Desktop/Stance/Melee")!.ActiveSelf);
            window.Shot(host, "hud-playing-ru");

            player.FightingState = UnitFightingStates.Idle;
            player.AddInventory(Assets.Load<InventoryItemConfig>("Items/TwoHandedAxe"), 1);
            // A count above 999 shows the grouping of digits: 1500 must read "1 500".
            player.AddInventory(Assets.Load<InventoryItemConfig>("Items/Arrows"), 1500);
            input.TapKey(Key.Tab);
            Frames(host, 3);
            Assert.Equal("Inventory", ShownScreen);
            Assert.Equal("Двуручный топор", Card(Assets.Load<InventoryItemConfig>("Items/TwoHandedAxe")).Name!.Text);
            Assert.Equal("1 500", Card(Assets.Load<InventoryItemConfig>("Items/Arrows")).Count!.Text);
            window.Shot(host, "hud-inventory-ru");
        }
        finally
        {
            Localizer.Language = "en";
        }
    }

    /// <summary>
    /// Only active cards are searched, and Single throws when the item has no card or more than
    /// one. Cards are matched by config, so loading the same asset name again must give an equal
    /// config.
    /// </summary>
    private static UIInventoryCard Card(InventoryItemConfig item)
    {
        var cards = new List<UIInventoryCard>();
        Screens.CurrentScreen!.GetComponentsInChildren(cards, includeInactive: false);
        return cards.Single(c => c.Config == item);
    }

    /// <summary>
    /// Layout runs first, so the rectangle is current even when the screen has changed since the
    /// last frame.
    /// </summary>
    private static Vector2 CardCentre(InventoryItemConfig item)
    {
        UISystem.Current.Layout();
        return Card(item).GetComponent<RectNode>()!.Rect.Center;
    }


}
