using System.Numerics;
using Blackout.Engine.UI;
using Blackout.Engine;
using Blackout.Game.Input;

namespace Blackout.Game.Objects.Player;

/// <summary>A drag area like <see cref="UI.TouchField"/> for a player object's own canvas; nothing binds or reads it.</summary>
public sealed class PlayerTouchField : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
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
    public void OnDrag(PointerEventData eventData) { }

    /// <inheritdoc />
    public void OnPointerUp(PointerEventData eventData) => _drag.Up();

    /// <inheritdoc />
    protected override void Update() => _drag.Update(Blackout.Engine.Input.Input.Touches, Blackout.Engine.Input.Input.MousePosition);

    /// <inheritdoc />
    protected override void OnDisable() => _drag.Up();
}
