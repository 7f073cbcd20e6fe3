namespace Blackout.Engine.UI;

/// <summary>
/// A clickable area with one replaceable action, run on a click with the left mouse button or a tap.
/// Needs a raycast-target graphic on its object, like a <see cref="Button"/>.
/// </summary>
public sealed class ClickElement : Behaviour, IPointerClickHandler
{
    /// <summary>The action; assigning replaces the previous one; null does nothing.</summary>
    public Action? ClickAction { get; set; }

    /// <summary>Runs the action now, as a click would.</summary>
    public void Click()
    {
        var action = ClickAction;
        if (action is null) return;
        try { action(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.IsPrimary) Click();
    }
}
