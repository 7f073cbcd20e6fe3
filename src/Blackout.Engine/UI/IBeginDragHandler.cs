namespace Blackout.Engine.UI;

/// <summary>Receives a call when a pointer that went down on the widget starts moving.</summary>
public interface IBeginDragHandler
{
    /// <summary>Called on the main thread during the frame's input stage.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
