using Vask.Engine.Content;
using Vask.Engine.Scenes;
using Vask.Engine.UI;

namespace Vask.Rpg;

/// <summary>
/// An on-screen button that presses one of the hub's buttons when clicked. With a
/// <see cref="Button"/> on the same object it presses through that button's clicks, so the
/// gamepad and the keyboard can press it as well as the pointer.
/// </summary>
[ContentType]
public sealed class UserInputUIButton : SceneComponent, IPointerClickHandler
{
    public ButtonTypes ButtonType;

    private Button? _button;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_button is null)
        {
            Press();
        }
    }

    protected override void OnEnable()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(Press);
    }

    protected override void OnDisable()
    {
        _button?.OnClick.RemoveListener(Press);
        _button = null;
    }

    private void Press() => Logic.UserInput.SetButtonPressed(ButtonType);
}
