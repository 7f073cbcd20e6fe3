namespace Blackout.Engine.UI;

/// <summary>Receives a call when a pointer comes over the widget or one of its children.</summary>
public interface IPointerEnterHandler
{
    /// <summary>Called on the main thread during the frame's input stage.</summary>
    void OnPointerEnter(PointerEventData eventData);
}
