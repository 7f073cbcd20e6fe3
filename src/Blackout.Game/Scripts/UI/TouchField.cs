using System.Numerics;
using Blackout.Engine.UI;
using Blackout.Engine;
using Blackout.Game.Input;

namespace Blackout.Game.UI;

/// <summary>
/// The HUD's look area: while a pointer holds it, <see cref="TouchDist"/> is that pointer's movement since
/// the previous frame. On the desktop the mouse is the pointer. Needs a raycast-target graphic on its object.
/// </summary>
public sealed class TouchField : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private readonly PointerDrag _drag = new();

    /// <inheritdoc cref="PointerDrag.TouchDist"/>
    public Vector2 TouchDist => _drag.TouchDist;

    /// <inheritdoc cref="PointerDrag.PointerOld"/>
    public Vector2 PointerOld => _drag.PointerOld;

    /// <inheritdoc cref="PointerDrag.PointerId"/>
    public int PointerId => _drag.PointerId;

    /// <inheritdoc cref="PointerDrag.Pressed"/>
    public bool Pressed => _drag.Pressed;

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData)
    {
        eventData.UseDragThreshold = false;
        _drag.Down(eventData.PointerId, eventData.Position);
    }

    /// <inheritdoc />
    // The position is read each frame in Update; taking the drag keeps it from reaching a parent.
    public void OnDrag(PointerEventData eventData) { }

    /// <inheritdoc />
    public void OnPointerUp(PointerEventData eventData) => _drag.Up();

    /// <inheritdoc />
    protected override void Update() => _drag.Update(Blackout.Engine.Input.Input.Touches, Blackout.Engine.Input.Input.MousePosition);

    /// <inheritdoc />
    protected override void OnDisable() => _drag.Up();
}
