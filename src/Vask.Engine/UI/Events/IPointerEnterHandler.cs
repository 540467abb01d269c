namespace Vask.Engine.UI;

/// <summary>A pointer came over this object (the mouse, or a finger while it touches).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
