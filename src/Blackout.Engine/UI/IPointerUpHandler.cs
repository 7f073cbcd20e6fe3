namespace Blackout.Engine.UI;

/// <summary>Receives a call when the pointer that went down on the widget goes up, wherever it is.</summary>
public interface IPointerUpHandler
{
    /// <summary>Called on the main thread during the frame's input stage.</summary>
    void OnPointerUp(PointerEventData eventData);
}
