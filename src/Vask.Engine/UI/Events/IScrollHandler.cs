namespace Vask.Engine.UI;

/// <summary>The mouse wheel turned while the mouse was over this object; the data's scroll delta holds the notches.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
