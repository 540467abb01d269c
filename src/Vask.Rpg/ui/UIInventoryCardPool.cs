using Vask.Engine.Content;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>Spare inventory cards, kept out of sight and reused oldest first, so rebuilding the list does not build new cards.</summary>
[ContentType]
public sealed class UIInventoryCardPool : SceneComponent
{
    /// <summary>The card template; its root carries a <see cref="UIInventoryCard"/>.</summary>
    public Template Prefab = null!;

    /// <summary>The parent of the spare cards (an inactive node).</summary>
    public SceneNode PoolContainer = null!;

    private readonly Queue<UIInventoryCard> _pool = new();

    public int SpareCount => _pool.Count;

    /// <summary>A card showing <paramref name="item"/> under <paramref name="container"/>: a spare one reset, or a new one.</summary>
    public UIInventoryCard Get(InventoryItemConfig item, SceneNode container)
    {
        ArgumentNullException.ThrowIfNull(container);
        if (_pool.Count == 0)
        {
            var instance = SceneObject.Scene.Instantiate(Prefab, container);
            var card = instance.GetComponent<UIInventoryCard>()
                ?? throw new InvalidOperationException($"{Prefab} has no UIInventoryCard on its root.");
            return card.Init(item);
        }

        var spare = _pool.Dequeue();
        spare.Reset().Init(item);
        spare.Node.SetParent(container, false);
        return spare;
    }

    public void Return(UIInventoryCard card)
    {
        ArgumentNullException.ThrowIfNull(card);
        card.Node.SetParent(PoolContainer, false);
        _pool.Enqueue(card);
    }
}
