using Vask.Engine.Content;
using Vask.Engine.Localization;
using Vask.Engine.Mathematics;
using Vask.Engine.Scenes;
using Vask.Engine.UI;

namespace Vask.Rpg;

/// <summary>
/// The inventory screen's list: one card per stack of the player's inventory, marked when
/// equipped; clicking a piece of equipment equips or unequips it. Rebuilt on every equipment
/// change of the player, from the UI's card pool.
/// </summary>
[ContentType]
public sealed class UIPlayerInventory : SceneComponent
{
    public RectNode Container = null!;

    /// <summary>Optional: shown instead of the list when the player carries nothing.</summary>
    public SceneObject? EmptyHint;

    /// <summary>Optional: the carried weight against the most the player can carry.</summary>
    public Label? WeightText;

    /// <summary>The weight line's colour while the player carries more than they can.</summary>
    public Color OverweightColor = new(0.9f, 0.45f, 0.35f);

    /// <summary>Optional: a line that says why an equipment change was refused; it shows its own text again after a while.</summary>
    public Label? Notice;

    /// <summary>Seconds a refusal stays on <see cref="Notice"/>.</summary>
    public float NoticeSeconds = 3f;

    private readonly List<UIInventoryCard> _found = [];
    private readonly List<InventoryItemStack> _stacks = [];
    private readonly List<Action> _clickHandlers = [];
    private string? _weightLine;
    private float _weightCarried;
    private float _weightMost;
    private string? _weightLanguage;
    private string? _noticeText;
    private Color? _noticeColor;
    private double _noticeUntil;
    private Color? _weightColor;
    private UnitState? _subscribed;
    private Action? _respawn;

    public UnitState? Player => Logic.WorldController.PlayerUnitController?.UnitState;

    public void RespawnCards()
    {
        Clear();
        var player = Player;
        if (player is null)
        {
            EmptyHint?.SetActive(true);
            return;
        }

        // The stacks, their click handlers and the weight line are kept from one rebuild to the
        // next: the list is rebuilt on every equipment change.
        var pool = Logic.UI.CardPool;
        var count = player.FillInventory(_stacks);
        for (var i = 0; i < count; i++)
        {
            var stack = _stacks[i];
            var item = stack.ItemConfig;
            pool.Get(item, Container.Node)
                .SetCount(stack.Count)
                .SetSelection(item is HumanoidEquipConfig equip && player.IsEquipped(equip))
                .SetOnClick(ClickHandler(i));
        }

        EmptyHint?.SetActive(count == 0);
        if (WeightText is not null)
        {
            var carried = player.InventoryWeight;
            var most = player.GetParameter(DependedParameters.InventoryMaxWeight);
            var language = Localizer.Language;
            if (_weightLine is null || carried != _weightCarried || most != _weightMost || language != _weightLanguage)
            {
                _weightLine = $"{LocalizeAdapter.GetText("weight")}: {carried.ToLongNotation()} / {most.ToLongNotation()}";
                (_weightCarried, _weightMost, _weightLanguage) = (carried, most, language);
            }

            WeightText.Text = _weightLine;
            _weightColor ??= WeightText.Color;
            WeightText.Color = carried > most ? OverweightColor : _weightColor.Value;
        }
    }

    /// <summary>The click handler of the card at <paramref name="index"/>: it acts on the stack shown there at the time.</summary>
    private Action ClickHandler(int index)
    {
        while (_clickHandlers.Count <= index)
        {
            var stack = _stacks[_clickHandlers.Count];
            _clickHandlers.Add(() => OnCardClick(stack));
        }

        return _clickHandlers[index];
    }

    /// <summary>Equips or unequips the stack's item when it is equipment; a refused change leaves the list as it is.</summary>
    public void OnCardClick(InventoryItemStack stack)
    {
        var player = Player;
        if (player is null || stack.ItemConfig is not HumanoidEquipConfig equip)
        {
            return;
        }

        // Gear changes only out of combat; say so instead of ignoring the click.
        if (player.FightingState != UnitFightingStates.Idle)
        {
            ShowNotice(LocalizeAdapter.GetText("equip_put_away_first"));
            return;
        }

        ReplaySession.TryChangeEquipment(player, equip, !player.IsEquipped(equip));
    }

    /// <summary>Puts <paramref name="text"/> on the notice line for <see cref="NoticeSeconds"/>.</summary>
    public void ShowNotice(string text)
    {
        if (Notice is null)
        {
            return;
        }

        _noticeText ??= Notice.Text;
        _noticeColor ??= Notice.Color;
        Notice.Text = text;
        Notice.Color = OverweightColor;
        _noticeUntil = Vask.Engine.Timing.Time.UnscaledTime + NoticeSeconds;
    }

    protected override void Update()
    {
        if (Notice is not null && _noticeText is not null && Vask.Engine.Timing.Time.UnscaledTime >= _noticeUntil)
        {
            Notice.Text = _noticeText;
            Notice.Color = _noticeColor ?? Notice.Color;
            _noticeText = null;
        }
    }

    /// <summary>Returns every card below the container to the pool.</summary>
    public void Clear()
    {
        _found.Clear();
        Container.SceneObject.GetComponentsInChildren(_found);
        var pool = Logic.UI.CardPool;
        foreach (var card in _found)
        {
            pool.Return(card);
        }

        _found.Clear();
    }

    protected override void OnEnable()
    {
        _subscribed = Player;
        if (_subscribed is not null)
        {
            _respawn ??= RespawnCards;
            _subscribed.OnEquipmentChanged += _respawn;
        }

        RespawnCards();
    }

    protected override void OnDisable()
    {
        if (_subscribed is not null)
        {
            _subscribed.OnEquipmentChanged -= _respawn;
            _subscribed = null;
        }

        Clear();
    }
}
