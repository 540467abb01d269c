using Vask.Engine.Content;
using Vask.Engine.Localization;
using Vask.Engine.Mathematics;
using Vask.Engine.Scenes;
using Vask.Engine.UI;

namespace Vask.Rpg;

/// <summary>One stack of the inventory screen: icon, localised name, count and a mark on equipped items; clicking it runs its handler.</summary>
[ContentType]
public sealed class UIInventoryCard : SceneComponent
{
    public SceneObject? Selection;

    public Label? Count;

    public Label? Name;

    public Image? Icon;

    /// <summary>Optional: the item's initial, shown over a coloured tile when the item has no icon.</summary>
    public Label? IconLetter;

    /// <summary>Optional: a line under the name saying what kind of item it is.</summary>
    public Label? Kind;

    public Button? MainButton;

    /// <summary>Authored for a details view; nothing uses it yet.</summary>
    public Button? InfoButton;

    /// <summary>The item shown.</summary>
    public InventoryItemConfig? Config { get; private set; }

    private string? _placeholderSprite;

    // The kind and initial of each item, made once per language: cards are rebuilt on every
    // equipment change, and a pooled card may show any item.
    private static readonly Dictionary<InventoryItemConfig, (string Kind, string Initial)> TextsByItem = new(ReferenceEqualityComparer.Instance);
    private static string? _textsLanguage;

    // The counts most stacks have, each text made once.
    private static readonly string?[] SmallCountTexts = new string?[1000];

    // The button keeps one handler, this card's, which runs the one set last.
    private Action? _dispatch;
    private Action? _onClick;

    /// <summary>Shows the item's icon (or a tile in the colour of its kind) and its localised name.</summary>
    public UIInventoryCard Init(InventoryItemConfig item)
    {
        ArgumentNullException.ThrowIfNull(item);
        Config = item;
        var texts = TextsOf(item);

        if (Icon is not null)
        {
            // The template's own sprite is the frame of the coloured tile shown without an icon.
            _placeholderSprite ??= Icon.Sprite;
            var hasIcon = !string.IsNullOrEmpty(item.Icon);
            Icon.Sprite = hasIcon ? item.Icon : _placeholderSprite;
            Icon.Color = hasIcon ? Color.White : PlaceholderColor(item);
            if (IconLetter is not null)
            {
                IconLetter.Text = texts.Initial;
            }
        }

        if (Name is not null)
        {
            Name.Text = LocalizeAdapter.GetText(item.Name);
        }

        if (Kind is not null)
        {
            Kind.Text = texts.Kind;
        }

        return this;
    }

    /// <summary>Clears the count, the click handlers and the selection mark.</summary>
    public UIInventoryCard Reset()
    {
        if (Count is not null)
        {
            Count.Text = "";
        }

        _onClick = null;
        if (MainButton is not null && !MainButton.OnClick.HasOnly(_dispatch))
        {
            MainButton.OnClick.RemoveAllListeners();
        }

        Selection?.SetActive(false);
        return this;
    }

    public UIInventoryCard SetCount(int count)
    {
        if (Count is not null)
        {
            Count.Text = CountText(count);
        }

        return this;
    }

    /// <summary>Replaces every click handler with <paramref name="handler"/>.</summary>
    public UIInventoryCard SetOnClick(Action handler)
    {
        _onClick = handler;
        _dispatch ??= () => _onClick?.Invoke();
        if (MainButton is not null && !MainButton.OnClick.HasOnly(_dispatch))
        {
            MainButton.OnClick.RemoveAllListeners();
            MainButton.OnClick.AddListener(_dispatch);
        }

        return this;
    }

    public UIInventoryCard SetSelection(bool active)
    {
        Selection?.SetActive(active);
        return this;
    }

    /// <summary>A muted colour per kind of item, so cards without icons still read at a glance.</summary>
    public static Color PlaceholderColor(InventoryItemConfig item) => item is HumanoidEquipConfig equip
        ? equip.EquipType switch
        {
            EquipType.OneHand or EquipType.TwoHand or EquipType.Spear or EquipType.Daggers => new Color(0.55f, 0.27f, 0.22f),
            EquipType.Bow or EquipType.CrossBow => new Color(0.33f, 0.45f, 0.22f),
            EquipType.Shells => new Color(0.52f, 0.44f, 0.25f),
            EquipType.Shield => new Color(0.25f, 0.36f, 0.52f),
            EquipType.Helmet or EquipType.Cloth => new Color(0.38f, 0.32f, 0.48f),
            _ => new Color(0.24f, 0.45f, 0.48f),
        }
        : new Color(0.34f, 0.36f, 0.40f);

    /// <summary>
    /// The kind of the item; for kinds the rules never make active (spears, daggers, rings,
    /// bracelets, amulets) also what wearing one does and does not do, so no card promises more.
    /// </summary>
    public static string KindText(InventoryItemConfig item)
    {
        if (item is not HumanoidEquipConfig equip)
        {
            return LocalizeAdapter.GetText("item_kind");
        }

        var kind = LocalizeAdapter.GetText("equip_type_" + equip.EquipType);
        return equip.EquipType is EquipType.Spear or EquipType.Daggers or EquipType.Ring or EquipType.Bracelet or EquipType.Amulet
            ? $"{kind} · {LocalizeAdapter.GetText("equip_note_" + equip.EquipType)}"
            : kind;
    }

    private static string CountText(int count)
    {
        if (count < 0 || count >= SmallCountTexts.Length)
        {
            return count.ToShortNotation();
        }

        return SmallCountTexts[count] ??= count.ToShortNotation();
    }

    private static (string Kind, string Initial) TextsOf(InventoryItemConfig item)
    {
        var language = Localizer.Language;
        if (language != _textsLanguage)
        {
            TextsByItem.Clear();
            _textsLanguage = language;
        }

        if (!TextsByItem.TryGetValue(item, out var texts))
        {
            texts = (KindText(item), string.IsNullOrEmpty(item.Icon) ? Initial(item) : "");
            TextsByItem.Add(item, texts);
        }

        return texts;
    }

    private static string Initial(InventoryItemConfig item)
    {
        var name = LocalizeAdapter.GetText(item.Name);
        var slash = name.LastIndexOf('/');
        var start = slash + 1;
        return start < name.Length ? char.ToUpperInvariant(name[start]).ToString() : "?";
    }
}
