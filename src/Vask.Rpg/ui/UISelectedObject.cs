using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Rendering;
using Vask.Engine.Scenes;
using Vask.Engine.UI;

namespace Vask.Rpg;

/// <summary>
/// Shows the select buttons while the player has a target, and keeps the dynamic one over the
/// target's place on screen. The marker hides while there is no camera or the target lies
/// behind it, where a projected point would land mirrored in front of the player.
/// </summary>
[ContentType]
public sealed class UISelectedObject : SceneComponent
{
    public RectNode? SelectStaticButton;

    public RectNode? SelectDynamicButton;

    /// <summary>Lifted this far (metres) above the target's position, so the marker floats over it.</summary>
    public float WorldHeight = 0.4f;

    /// <summary>Optional: the prompt's text, which names the item ("Pick up Sword").</summary>
    public Label? PromptText;

    private VisibleObjectState? _named;

    protected override void Update()
    {
        var target = Logic.WorldController.PlayerUnitController?.Input.SelectedTarget;
        var has = target is not null;
        SetShown(SelectStaticButton, has);
        if (has && PromptText is not null && !ReferenceEquals(_named, target))
        {
            _named = target;
            var name = LocalizeAdapter.GetText(target!.VisibleObjectConfig.Name);
            PromptText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizeAdapter.GetText("pick_up_item"), name);
        }

        if (SelectDynamicButton is null)
        {
            return;
        }

        var camera = Camera.Main;
        if (!has || camera is null)
        {
            SetShown(SelectDynamicButton, false);
            return;
        }

        var screen = camera.WorldToScreenPoint(target!.Position + new Vector3(0f, WorldHeight, 0f));
        var inFront = screen.Z > 0f;
        SetShown(SelectDynamicButton, inFront);
        if (inFront)
        {
            SelectDynamicButton.Position = UISystem.Of(SceneObject.Scene.Context).FromTopLeft(new Vector2(screen.X, screen.Y));
        }
    }

    private static void SetShown(RectNode? node, bool shown)
    {
        if (node is not null && node.SceneObject.ActiveSelf != shown)
        {
            node.SceneObject.SetActive(shown);
        }
    }
}
