namespace Blackout.Engine.UI;

/// <summary>Receives a call when a dragging pointer moves.</summary>
public interface IDragHandler
{
    /// <summary>Called on the main thread during the frame's input stage.</summary>
    void OnDrag(PointerEventData eventData);
}
