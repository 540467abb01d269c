using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Scenes;
using Vask.Engine.UI;
using InputDevices = Vask.Engine.Input.Input;

namespace Vask.Rpg;

/// <summary>
/// The on-screen move stick: the drag from where the finger came down, scaled by the screen
/// height, feeds the hub's move axes every frame while held. Releasing it holds zero axes for
/// half a second before the device axes are read again.
/// </summary>
[ContentType]
public sealed class UserInputJoystick : SceneComponent, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Axis value per screen height of drag.</summary>
    private const float DragScale = 10f;

    private bool _pressed;
    private Vector2 _value;
    private Vector2 _dragStart;

    public bool Pressed => _pressed;

    public Vector2 Value => _value;

    public void OnPointerDown(PointerEventData eventData)
    {
        _dragStart = eventData.Position;
        _pressed = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var height = InputDevices.ScreenHeight;
        if (height > 0)
        {
            _value = (eventData.Position - _dragStart) * DragScale / height;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        Logic.UserInput.SetMoveAxis(Vector2.Zero);
        _pressed = false;
    }

    protected override void Update()
    {
        if (_pressed)
        {
            Logic.UserInput.SetMoveAxis(_value);
        }
    }

    protected override void OnDisable()
    {
        // A screen change can take the stick away mid-touch; its pointer-up never comes then.
        _pressed = false;
    }
}
