using Vask.Engine.Content;
using Vask.Engine.Scenes;
using Vask.Engine.UI;

namespace Vask.Rpg;

/// <summary>An on-screen button that presses one of the hub's buttons when clicked.</summary>
[ContentType]
public sealed class UserInputUIButton : SceneComponent, IPointerClickHandler
{
    public ButtonTypes ButtonType;

    public void OnPointerClick(PointerEventData eventData) => Logic.UserInput.SetButtonPressed(ButtonType);
}
