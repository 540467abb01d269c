/*
 * Shows the ammunition count for the player's ranged weapon and hides the panel when there is
 * nothing to count. LateUpdate polls the player's state on each call instead of subscribing to
 * changes, then writes the label only if the wording differs from the last one.
 */
using Vask.Engine.Content;
using Vask.Engine.Scenes;
using Vask.Engine.UI;

namespace Vask.Rpg;

/// <summary>In the ranged stance, how many arrows or bolts the player has left for the weapon in hand.</summary>
[ContentType]
public sealed class UIAmmoCount : SceneComponent
{
    public SceneObject? Panel;

    public Label? Text;

    public Vask.Engine.Mathematics.Color EmptyColor = new(0.95f, 0.5f, 0.4f, 1f);

    private Vask.Engine.Mathematics.Color? _color;
    private string _shown = "";

    protected override void LateUpdate()
    {
        var player = Logic.WorldController?.PlayerUnitController?.UnitState;
        var weapon = player is { FightingState: UnitFightingStates.Range } ? player.GetActiveEquipForAttack() : null;
        // A unit with a PermanentRangeShell gets no counter, even with a ranged weapon in hand.
        if (player is null || weapon is null || player.UnitConfig.PermanentRangeShell is not null)
        {
            HudProjection.SetShown(Panel, false);
            return;
        }

        HudProjection.SetShown(Panel, true);
        if (Text is null)
        {
            return;
        }

        var bolts = weapon.EquipType == EquipType.CrossBow;
        var shell = UnitController.FindEquippedShell(player);
        var count = shell is null ? 0 : player.GetCount(shell);
        var text = count > 0
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizeAdapter.GetText(bolts ? "ammo_bolts" : "ammo_arrows"), count)
            : LocalizeAdapter.GetText(bolts ? "ammo_none_bolts" : "ammo_none_arrows");
        if (text != _shown)
        {
            _shown = text;
            Text.Text = text;
            // The label's authored colour is taken before the first write to it, so EmptyColor
            // can't be mistaken for it later.
            _color ??= Text.Color;
            Text.Color = count > 0 ? _color.Value : EmptyColor;
        }
    }
}
