using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.UI;

namespace Blackout.Game.Input;

/// <summary>
/// A drag area: while a pointer holds it, <see cref="TouchDist"/> is that pointer's movement since the
/// previous frame. On the desktop the mouse is the pointer. Needs a raycast-target graphic on its object.
/// </summary>
public abstract class DragField : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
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
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.UseDragThreshold = false;
        _drag.Down(eventData.PointerId, eventData.Position);
    }

    /// <inheritdoc />
    // The position is read each frame in Update; taking the drag keeps it from reaching a parent.
    public void OnDrag(PointerEventData eventData) { }

    /// <inheritdoc />
    public void OnPointerUp(PointerEventData eventData) => _drag.Up();

    /// <inheritdoc />
    protected override void Update() => _drag.Update(Engine.Input.Input.Touches, Engine.Input.Input.MousePosition);

    /// <inheritdoc />
    protected override void OnDisable() => _drag.Up();
}
