namespace Vask.Engine.UI;

/// <summary>The release of a pointer that was pressed over this object, wherever it is released.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
