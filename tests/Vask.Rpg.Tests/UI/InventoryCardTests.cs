/*
 * Checks the inventory screen through its cards: the text for each kind of item, what a card
 * shows, what a click changes, and how cards return to a pool and come out again. OpenInventory
 * starts a world and opens the screen with Tab; Cards, Card and ClickCard then work on whichever
 * screen is current, so they need the inventory to be open. Clicks are sent to the card's place on
 * the screen, so layout and input take part in the tests too.
 */
using Vask.Engine.Content;
using Vask.Engine.Input;
using Vask.Engine.UI;
using Vask.Rpg.Tests.Core;
using static Vask.Rpg.Tests.UI.WorldUITestGame;

namespace Vask.Rpg.Tests.UI;

public sealed class InventoryCardTests
{
    private static HumanoidEquipConfig Sword => Assets.Load<HumanoidEquipConfig>("Items/Sword");

    private static InventoryItemConfig Apple => Assets.Load<InventoryItemConfig>("Items/Apple");

    /// <summary>
    /// Inactive cards are left out. The list is gathered anew but holds the live cards, so two
    /// results are equal only if the same cards stand in the same order.
    /// </summary>
    private static List<UIInventoryCard> Cards()
    {
        var cards = new List<UIInventoryCard>();
        BootedGame.Screens.CurrentScreen!.GetComponentsInChildren(cards, includeInactive: false);
        return cards;
    }

    /// <summary>
    /// Single throws when an item has no card or more than one, so each lookup also checks that.
    /// </summary>
    private static UIInventoryCard Card(InventoryItemConfig item) => Cards().Single(c => c.Config == item);

    private static void ClickCard(BootedGame game, InventoryItemConfig item)
    {
        // The card's rectangle comes from layout, so layout runs first; otherwise the click could
        // use a stale place.
        UISystem.Of(game.Host.Context).Layout();
        game.Input.Click(Card(item).GetComponent<RectNode>()!.Rect.Center);
        game.Tick(2);
    }

    private static BootedGame OpenInventory()
    {
        var game = StartWorld();
        game.Tap(Key.Tab);
        Assert.Equal("Inventory", BootedGame.CurrentScreenName);
        return game;
    }

    [Theory]
    [InlineData("Items/Sword", "One-handed weapon")]
    [InlineData("Items/Spear", "Spear · shown when carried; in a fight you strike bare-handed")]
    [InlineData("Items/Daggers", "Paired daggers · shown when carried; in a fight you strike bare-handed")]
    [InlineData("Items/SilverRing", "Ring · worn for looks; no effect")]
    [InlineData("Items/CopperBracelet", "Bracelet · worn for looks; no effect")]
    [InlineData("Items/BoneAmulet", "Amulet · worn for looks; no effect")]
    [InlineData("Items/Arrows", "Ammunition")]
    [InlineData("Items/Apple", "Item")]
    public void A_card_says_what_a_kind_without_effect_does_not_do(string item, string text)
    {
        using var game = StartWorld();
        Assert.Equal(text, UIInventoryCard.KindText(Assets.Load<InventoryItemConfig>(item)));
    }

    [Fact]
    public void The_screen_lists_one_card_per_stack_in_inventory_order_with_names_counts_and_marks()
    {
        using var game = OpenInventory();
        var stacks = Player.GetInventory().ToList();
        var cards = Cards();

        Assert.Equal(stacks.Select(s => s.ItemConfig), cards.Select(c => c.Config));
        foreach (var (stack, card) in stacks.Zip(cards))
        {
            Assert.Equal(stack.Count.ToShortNotation(), card.Count!.Text);
            Assert.Equal(LocalizeAdapter.GetText(stack.ItemConfig.Name), card.Name!.Text);
            // Only equipment can carry the mark; for other items the pattern fails and the mark is
            // expected to be off.
            var equipped = stack.ItemConfig is HumanoidEquipConfig e && Player.IsEquipped(e);
            Assert.Equal(equipped, card.Selection!.ActiveSelf);
        }

        // The loop only compares cards with the model and would pass with nothing equipped, so
        // these lines pin one marked and one unmarked card.
        Assert.True(Card(Sword).Selection!.ActiveSelf);
        Assert.False(Card(Apple).Selection!.ActiveSelf);
        Assert.Equal("Sword", Card(Sword).Name!.Text);
    }

    /// <summary>
    /// 1500 is written out in full because the K form starts at 10000. The exact texts also rely on
    /// the player starting without arrows.
    /// </summary>
    [Theory]
    [InlineData(1500, "1 500")]
    [InlineData(25000, "25K")]
    public void Big_stacks_show_their_count_in_short_notation(int count, string shown)
    {
        using var game = StartWorld();
        var arrows = Assets.Load<InventoryItemConfig>("Items/Arrows");
        Player.AddInventory(arrows, count);
        game.Tap(Key.Tab);

        Assert.Equal(shown, Card(arrows).Count!.Text);
    }

    [Fact]
    public void Clicking_equipment_takes_it_off_and_puts_it_on_and_other_items_do_nothing()
    {
        using var game = OpenInventory();

        ClickCard(game, Sword);
        Assert.False(Player.IsEquipped(Sword));
        Assert.False(Card(Sword).Selection!.ActiveSelf);

        // The same click now has the opposite effect, since the result depends on whether the item
        // is worn at that moment.
        ClickCard(game, Sword);
        Assert.True(Player.IsEquipped(Sword));
        Assert.True(Card(Sword).Selection!.ActiveSelf);

        // Copied, so that the later check does not compare the live equipment with itself.
        var equipment = Player.CurrentEquipment.ToList();
        var before = Cards();
        ClickCard(game, Apple);
        Assert.Equal(equipment, Player.CurrentEquipment);
        Assert.Equal(before, Cards());
        // The player starts with 2 apples, so the click has used up none.
        Assert.Equal(2, Player.GetCount(Apple));
    }

    [Fact]
    public void A_refused_change_in_a_fighting_stance_leaves_the_list_as_it_is()
    {
        using var game = OpenInventory();
        // Equipment is locked in this stance, so the click below must be refused.
        Player.FightingState = UnitFightingStates.Melee;
        var before = Cards();
        // The marks are stored as values because the cards are live and would otherwise be
        // compared with themselves.
        var marks = before.Select(c => c.Selection!.ActiveSelf).ToList();

        ClickCard(game, Sword);

        Assert.True(Player.IsEquipped(Sword));
        Assert.Equal(before, Cards());
        Assert.Equal(marks, Cards().Select(c => c.Selection!.ActiveSelf));
    }

    [Fact]
    public void Opening_the_screen_again_reuses_the_pooled_cards_reset_and_refilled()
    {
        using var game = OpenInventory();
        var pool = Logic.UI.CardPool;
        var first = Cards();
        // No card is spare after the first opening, which makes the later pool counts exact.
        Assert.Equal(0, pool.SpareCount);

        game.Tap(Key.Escape);
        Assert.Equal(first.Count, pool.SpareCount);
        // Returned cards must be hidden but still alive, or they could not be shown again.
        Assert.All(first, c => Assert.False(c.IsDestroyed));
        Assert.All(first, c => Assert.False(c.SceneObject.ActiveInHierarchy));

        // One item fewer this time: the cards come back oldest first, one stays spare.
        Player.RemoveInventory(Apple, 2);
        game.Tap(Key.Tab);
        var second = Cards();
        // Removing both apples removes their whole stack: with 8 stacks before, 7 cards are taken
        // and 1 stays spare.
        Assert.Equal(first.Count - 1, second.Count);
        Assert.All(second, c => Assert.Contains(c, first));
        Assert.Equal(1, pool.SpareCount);
        // A reused card must show its new item, not the one it held before.
        Assert.Equal(Player.GetInventory().Select(s => s.ItemConfig), second.Select(c => c.Config));
        Assert.Equal(Player.IsEquipped(Sword), Card(Sword).Selection!.ActiveSelf);

        // A rebuild hands the old handlers back: one click is one change.
        ClickCard(game, Sword);
        Assert.False(Player.IsEquipped(Sword));
        // A handler left over from earlier use would make this 2, and a single click would then
        // take the sword off and put it on again.
        Assert.Equal(1, Card(Sword).MainButton!.OnClick.Count);
    }

    [Fact]
    public void An_empty_bag_says_so()
    {
        using var game = StartWorld();
        // Copied first, because removing a stack changes the inventory being walked.
        foreach (var stack in Player.GetInventory().ToList())
        {
            Player.RemoveInventory(stack);
        }

        game.Tap(Key.Tab);
        Assert.Empty(Cards());
        Assert.True(BootedGame.Screens.CurrentScreen!.FindChild("Panel/Empty")!.ActiveSelf);
    }
}
