namespace Blackout.Engine.UI;

/// <summary>Receives a call when a dragging pointer goes up.</summary>
public interface IEndDragHandler
{
    /// <summary>Called on the main thread during the frame's input stage.</summary>
    void OnEndDrag(PointerEventData eventData);
}
