namespace Vask.Engine.UI;

/// <summary>A pointer left this object.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
