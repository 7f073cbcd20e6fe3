namespace Blackout.Engine.UI;

/// <summary>Receives a call when the mouse wheel turns over the widget.</summary>
public interface IScrollHandler
{
    /// <summary>Called on the main thread during the frame's input stage.</summary>
    void OnScroll(PointerEventData eventData);
}
