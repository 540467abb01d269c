using System.Numerics;

namespace Vask.Rpg;

/// <summary>A world object with an inventory: item kinds with their counts and their total weight.</summary>
public abstract class ContainerState : VisibleObjectState
{
    private readonly Dictionary<InventoryItemConfig, int> _inventory = [];

    protected ContainerState(int id, Vector3 position, Quaternion rotation)
        : base(id, position, rotation)
    {
    }

    /// <summary>Sum over the kinds of their weight times their count.</summary>
    public float InventoryWeight { get; private set; }

    /// <summary>Adds <paramref name="count"/> of a kind, making its entry when it has none.</summary>
    public void AddInventory(InventoryItemConfig item, int count)
    {
        ArgumentNullException.ThrowIfNull(item);
        _inventory[item] = _inventory.GetValueOrDefault(item) + count;
        RecalculateWeight();
    }

    public void AddInventory(InventoryItemStack inventoryItemStack)
    {
        ArgumentNullException.ThrowIfNull(inventoryItemStack);
        AddInventory(inventoryItemStack.ItemConfig, inventoryItemStack.Count);
    }

    /// <summary>Takes <paramref name="count"/> of a kind away; the entry goes at 0 or less. A kind not held is ignored.</summary>
    public void RemoveInventory(InventoryItemConfig item, int count)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!_inventory.TryGetValue(item, out var held))
        {
            return;
        }

        var left = held - count;
        if (left <= 0)
        {
            _inventory.Remove(item);
        }
        else
        {
            _inventory[item] = left;
        }

        RecalculateWeight();
    }

    public void RemoveInventory(InventoryItemStack inventoryItemStack)
    {
        ArgumentNullException.ThrowIfNull(inventoryItemStack);
        RemoveInventory(inventoryItemStack.ItemConfig, inventoryItemStack.Count);
    }

    /// <summary>One new stack per kind, in the inventory's order; the inventory must not change while it is walked.</summary>
    public IEnumerable<InventoryItemStack> GetInventory()
    {
        foreach (var (item, count) in _inventory)
        {
            yield return new InventoryItemStack(item, count);
        }
    }

    /// <summary>
    /// Writes the stacks into <paramref name="stacks"/> in the order of <see cref="GetInventory"/>,
    /// reusing the stack objects already there, and returns how many there are; entries past that
    /// are left as they were.
    /// </summary>
    public int FillInventory(List<InventoryItemStack> stacks)
    {
        ArgumentNullException.ThrowIfNull(stacks);
        var n = 0;
        foreach (var (item, count) in _inventory)
        {
            if (n == stacks.Count)
            {
                stacks.Add(new InventoryItemStack());
            }

            stacks[n].ItemConfig = item;
            stacks[n].Count = count;
            n++;
        }

        return n;
    }

    /// <summary>How many of a kind are held, 0 without an entry.</summary>
    public int GetCount(InventoryItemConfig item) => _inventory.GetValueOrDefault(item);

    private void RecalculateWeight()
    {
        var weight = 0f;
        foreach (var (item, count) in _inventory)
        {
            weight += item.Weight * count;
        }

        InventoryWeight = weight;
    }
}
