namespace Blackout.Engine.UI;

/// <summary>Receives a call when a pointer goes down and up on the same widget.</summary>
public interface IPointerClickHandler
{
    /// <summary>Called on the main thread during the frame's input stage.</summary>
    void OnPointerClick(PointerEventData eventData);
}
