using System.Numerics;

namespace Blackout.Engine.UI;

/// <summary>
/// One pointer's state, passed to pointer handlers. Mouse buttons have negative ids
/// (<see cref="MouseLeft"/>, <see cref="MouseRight"/>, <see cref="MouseMiddle"/>), so a mouse id is never a
/// valid index into the touch list; touches use their finger id (0 or more).
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The left mouse button's pointer id.</summary>
    public const int MouseLeft = -1;

    /// <summary>The right mouse button's pointer id.</summary>
    public const int MouseRight = -2;

    /// <summary>The middle mouse button's pointer id.</summary>
    public const int MouseMiddle = -3;

    internal PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>The pointer's id.</summary>
    public int PointerId { get; }

    /// <summary>True for the left mouse button or a touch, the buttons that click.</summary>
    public bool IsPrimary => PointerId == MouseLeft || PointerId >= 0;

    /// <summary>True for a finger.</summary>
    public bool IsTouch => PointerId >= 0;

    /// <summary>Screen position in pixels, origin top left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>True while the pointer is held.</summary>
    public bool Pressed { get; internal set; }

    /// <summary>True between the begin and the end of a drag.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>The object that was hit at the last raycast, if any.</summary>
    public GameObject? Hit { get; internal set; }

    /// <summary>The object that received the press (down, up and click).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that receives the drag.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>
    /// When true (the default, reset at each press) a drag begins only after the pointer moves past the
    /// drag threshold; a down handler that wants every movement (a slider, a joystick) sets it false.
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;
}
