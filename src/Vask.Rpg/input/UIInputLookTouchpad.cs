using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Scenes;
using Vask.Engine.UI;
using InputDevices = Vask.Engine.Input.Input;

namespace Vask.Rpg;

/// <summary>The on-screen look area: in mobile mode a drag across the full screen width turns by 180 degrees.</summary>
[ContentType]
public sealed class UIInputLookTouchpad : SceneComponent, IDragHandler
{
    /// <summary>Degrees of turn per screen width of drag.</summary>
    private const float DegreesPerWidth = 180f;

    public void OnDrag(PointerEventData eventData)
    {
        var input = Logic.UserInput;
        var width = InputDevices.ScreenWidth;
        if (!input.MobileMode || width <= 0)
        {
            return;
        }

        var delta = eventData.Delta;
        input.AddTurn(new Vector2(delta.X * DegreesPerWidth / width, -delta.Y * DegreesPerWidth / width));
    }
}
