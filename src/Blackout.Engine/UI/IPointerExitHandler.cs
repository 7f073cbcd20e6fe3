namespace Blackout.Engine.UI;

/// <summary>Receives a call when a pointer leaves the widget and its children.</summary>
public interface IPointerExitHandler
{
    /// <summary>Called on the main thread during the frame's input stage.</summary>
    void OnPointerExit(PointerEventData eventData);
}
