namespace Vask.Engine.UI;

/// <summary>Each frame the dragging pointer moves; the data's delta is the motion.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
