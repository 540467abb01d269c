namespace Vask.Engine.UI;

/// <summary>A press of a pointer over this object or a child of it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
