using Vask.Engine.Content;
using Vask.Engine.Scenes;
using Vask.Engine.Timing;
using Vask.Engine.UI;

namespace Vask.Rpg;

/// <summary>
/// A short line on the HUD for what just happened to the player: an item picked up, a shot with
/// nothing to shoot. It stays for a few seconds; a newer line replaces it.
/// </summary>
[ContentType]
public sealed class UIHudMessage : SceneComponent
{
    public SceneObject? Panel;

    public Label? Text;

    /// <summary>Seconds a line stays.</summary>
    public float Seconds = 2.5f;

    private double _hideAt;
    private Action<UnitState, InventoryItemConfig>? _onPickUp;
    private Action<UnitState>? _onShootEmpty;

    /// <summary>The line shown now; empty when none is.</summary>
    public string Current => Panel is { ActiveSelf: true } && Text is not null ? Text.Text : "";

    public void Show(string text)
    {
        if (Text is not null)
        {
            Text.Text = text;
        }

        _hideAt = Time.UnscaledTime + Seconds;
        HudProjection.SetShown(Panel, true);
    }

    protected override void OnEnable()
    {
        _onPickUp ??= OnPickUp;
        _onShootEmpty ??= OnShootEmpty;
        UnitController.GlobalOnPickUp += _onPickUp;
        UnitController.GlobalOnShootEmpty += _onShootEmpty;
        HudProjection.SetShown(Panel, false);
    }

    protected override void OnDisable()
    {
        UnitController.GlobalOnPickUp -= _onPickUp;
        UnitController.GlobalOnShootEmpty -= _onShootEmpty;
    }

    protected override void Update()
    {
        if (Panel is { ActiveSelf: true } && Time.UnscaledTime >= _hideAt)
        {
            Panel.SetActive(false);
        }
    }

    private static bool IsPlayer(UnitState unit) => ReferenceEquals(unit, Logic.WorldController?.PlayerUnitController?.UnitState);

    private void OnPickUp(UnitState unit, InventoryItemConfig item)
    {
        if (IsPlayer(unit))
        {
            Show(string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizeAdapter.GetText("picked_up"), LocalizeAdapter.GetText(item.Name)));
        }
    }

    private void OnShootEmpty(UnitState unit)
    {
        if (IsPlayer(unit))
        {
            var bolts = unit.GetActiveEquipForAttack()?.EquipType == EquipType.CrossBow;
            Show(LocalizeAdapter.GetText(bolts ? "ammo_none_bolts" : "ammo_none_arrows"));
        }
    }
}
