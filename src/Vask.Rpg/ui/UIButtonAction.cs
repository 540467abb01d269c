using Vask.Engine.Scenes;
using Vask.Engine.UI;

namespace Vask.Rpg;

/// <summary>Base of the screen buttons: runs its action when the button on the same object is clicked.</summary>
public abstract class UIButtonAction : SceneComponent
{
    private Button? _button;

    /// <summary>Runs the button's action, as a click does.</summary>
    public abstract void OnClick();

    protected override void OnEnable()
    {
        _button ??= GetComponent<Button>();
        _button?.OnClick.AddListener(OnClick);
    }

    protected override void OnDisable() => _button?.OnClick.RemoveListener(OnClick);
}
