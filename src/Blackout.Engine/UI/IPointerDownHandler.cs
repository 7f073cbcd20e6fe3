namespace Blackout.Engine.UI;

/// <summary>Receives a call when a pointer goes down on the widget.</summary>
public interface IPointerDownHandler
{
    /// <summary>Called on the main thread during the frame's input stage.</summary>
    void OnPointerDown(PointerEventData eventData);
}
