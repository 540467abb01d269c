using Vask.Engine.Content;
using Vask.Engine.Mathematics;

namespace Vask.Engine.UI;

/// <summary>
/// A clickable element: raises <see cref="OnClick"/> on a click over it and tints its target
/// graphic (by default the image on its own object) for the normal, hovered, pressed and
/// disabled looks. It needs a graphic that catches the pointer on its object or below it.
/// </summary>
[ContentType]
public sealed class Button : Scenes.SceneComponent, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private int _hovering;
    private int _pressing;

    /// <summary>The graphic tinted by the looks; empty means the first graphic on this object.</summary>
    public Graphic? TargetGraphic;

    public Color NormalColor = Color.White;

    public Color HighlightedColor = new(0.85f, 0.85f, 0.85f);

    public Color PressedColor = new(0.65f, 0.65f, 0.65f);

    public Color DisabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);

    public bool Interactable = true;

    public UIEvent OnClick { get; } = new();

    public bool IsHovered => _hovering > 0;

    public bool IsPressed => _pressing > 0;

    /// <summary>Chosen by the gamepad or the arrow keys; looks hovered.</summary>
    public bool IsSelected { get; internal set; }

    /// <summary>Where the button lies on screen, for choosing it with the navigation keys.</summary>
    public Rect NavigationRect { get; internal set; }

    /// <summary>Clicks the button as if by the pointer (nothing when it is not interactable or not active).</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            OnClick.Invoke();
        }
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Click();

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        _pressing++;
        RefreshLook();
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        _pressing = Math.Max(0, _pressing - 1);
        RefreshLook();
    }

    void IPointerEnterHandler.OnPointerEnter(PointerEventData eventData)
    {
        _hovering++;
        RefreshLook();
    }

    void IPointerExitHandler.OnPointerExit(PointerEventData eventData)
    {
        _hovering = Math.Max(0, _hovering - 1);
        RefreshLook();
    }

    /// <summary>The colour the current state calls for.</summary>
    public Color CurrentLook => !Interactable ? DisabledColor
        : _pressing > 0 && _hovering > 0 ? PressedColor
        : _hovering > 0 || IsSelected ? HighlightedColor
        : NormalColor;

    /// <summary>Applies the look of the current state to the target graphic; the UI calls it every layout.</summary>
    public void RefreshLook()
    {
        var target = TargetGraphic ?? GetComponent<Graphic>();
        if (target is not null)
        {
            target.StateTint = CurrentLook;
        }
    }

    protected override void OnDisable()
    {
        _hovering = 0;
        _pressing = 0;
        IsSelected = false;
        RefreshLook();
    }
}
