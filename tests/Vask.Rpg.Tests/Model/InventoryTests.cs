/*
 * Checks the inventory a unit carries, through a TestUnit built fresh in each test. Adding and
 * removing work on one entry per item kind, while the listing, the count and the total weight are
 * read back from those entries. Listing turns the stacks into plain pairs, so kind, count and
 * order are compared together.
 */
namespace Vask.Rpg.Tests.Model;

public sealed class InventoryTests
{
    /// <summary>
    /// 0.25 and 2 are exact in binary, so sums of weights can be compared without a tolerance.
    /// </summary>
    private static readonly InventoryItemConfig Arrow = new() { Weight = 0.25f };
    private static readonly InventoryItemConfig Stone = new() { Weight = 2f };

    private static TestUnit NewUnit() => new(1, new UnitConfig());

    private static (InventoryItemConfig, int)[] Listing(ContainerState c) => [.. c.GetInventory().Select(s => (s.ItemConfig, s.Count))];

    [Fact]
    public void Counts_of_one_kind_add_up_in_one_entry_with_their_weight()
    {
        var unit = NewUnit();
        unit.AddInventory(Arrow, 3);
        unit.AddInventory(new InventoryItemStack(Arrow, 2));
        unit.AddInventory(Stone, 1);

        Assert.Equal([(Arrow, 5), (Stone, 1)], Listing(unit));
        Assert.Equal(5, unit.GetCount(Arrow));
        Assert.Equal((5 * 0.25f) + 2f, unit.InventoryWeight);
    }

    [Fact]
    public void Removing_reduces_the_entry_and_drops_it_at_zero_or_below()
    {
        var unit = NewUnit();
        unit.AddInventory(Arrow, 4);
        unit.AddInventory(Stone, 3);

        unit.RemoveInventory(Arrow, 1);
        Assert.Equal(3, unit.GetCount(Arrow));

        unit.RemoveInventory(new InventoryItemStack(Stone, 5));
        // 3 - 5 would be -2, but the entry is gone, so the count reads 0 and the weight is not
        // lowered by it.
        Assert.Equal(0, unit.GetCount(Stone));
        Assert.Equal([(Arrow, 3)], Listing(unit));
        Assert.Equal(0.75f, unit.InventoryWeight);
    }

    [Fact]
    public void Removing_a_kind_not_held_changes_nothing()
    {
        var unit = NewUnit();
        unit.AddInventory(Arrow, 2);

        unit.RemoveInventory(Stone, 1);

        Assert.Equal([(Arrow, 2)], Listing(unit));
        Assert.Equal(0.5f, unit.InventoryWeight);
    }

    [Fact]
    public void Adding_nothing_of_a_new_kind_lists_it_with_count_zero()
    {
        var unit = NewUnit();

        // Unlike a removal down to zero, adding zero keeps an entry.
        unit.AddInventory(Stone, 0);

        Assert.Equal([(Stone, 0)], Listing(unit));
        Assert.Equal(0f, unit.InventoryWeight);
    }

    [Fact]
    public void Listing_the_inventory_is_lazy_and_gives_fresh_stacks()
    {
        var unit = NewUnit();
        var listing = unit.GetInventory();
        // Added after GetInventory was called, yet found in the listing, which is only worked out
        // when it is read.
        unit.AddInventory(Arrow, 1);

        var first = Assert.Single(listing);
        // Changes the returned stack alone; the next listing still says 1.
        first.Count = 99;

        Assert.Equal(1, Assert.Single(unit.GetInventory()).Count);
        Assert.Equal(0f, NewUnit().InventoryWeight);
    }
}
