/*
 * Carries an item kind and count into and out of ContainerState, which copies both values and does
 * not keep the stack.
 */
namespace Vask.Rpg;

/// <summary>A number of items of one kind.</summary>
public sealed class InventoryItemStack
{
    public InventoryItemConfig ItemConfig = null!;
    public int Count;

    public InventoryItemStack()
    {
    }

    public InventoryItemStack(InventoryItemConfig itemConfig, int count)
    {
        ItemConfig = itemConfig;
        Count = count;
    }

    /// <summary>
    /// Without a kind the name is left blank, so a count of 3 gives " x3".
    /// </summary>
    public override string ToString() => $"{ItemConfig?.Name} x{Count}";
}
