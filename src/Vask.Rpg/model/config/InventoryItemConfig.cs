using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>An item kind; also the base of all equipment. Its asset name is its localisation key.</summary>
[ContentType]
public class InventoryItemConfig : VisibleObjectConfig
{
    /// <summary>Resource name of the picture on the item's inventory card (a file under content/).</summary>
    public string Icon = "";

    public int Price;

    /// <summary>Weight of one item.</summary>
    public float Weight;
}
