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

    /// <summary>How far, in reference units, the knob may travel from the centre.</summary>
    private const float KnobTravel = 120f;

    private bool _pressed;
    private Vector2 _value;
    private Vector2 _dragStart;

    /// <summary>Optional knob drawn where the finger drags it.</summary>
    public RectNode? Knob;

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

        if (Knob is { Scale: > 0f })
        {
            var offset = (eventData.Position - _dragStart) / Knob.Scale;
            Knob.AnchoredPosition = offset.Length() > KnobTravel ? Vector2.Normalize(offset) * KnobTravel : offset;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        Logic.UserInput.SetMoveAxis(Vector2.Zero);
        _pressed = false;
        CentreKnob();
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
        CentreKnob();
    }

    private void CentreKnob()
    {
        if (Knob is not null)
        {
            Knob.AnchoredPosition = Vector2.Zero;
        }
    }
}
