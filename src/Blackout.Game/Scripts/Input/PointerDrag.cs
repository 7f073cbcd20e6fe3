using System.Numerics;
using Blackout.Engine.Input;

namespace Blackout.Game.Input;

/// <summary>
/// The per-frame movement of the pointer that pressed a drag area. A pointer id that is a valid index into
/// the current touches follows that touch; any other (a mouse button, a finger beyond the list) follows the mouse.
/// </summary>
public sealed class PointerDrag
{
    /// <summary>Movement since the previous frame in screen pixels, +Y up like the joystick; zero while not pressed.</summary>
    public Vector2 TouchDist { get; private set; }

    /// <summary>The pointer's screen position (top-left origin) at the previous frame, or at the press.</summary>
    public Vector2 PointerOld { get; private set; }

    /// <summary>The id of the pointer that pressed the area.</summary>
    public int PointerId { get; private set; }

    /// <summary>The area is held.</summary>
    public bool Pressed { get; private set; }

    /// <summary>A pointer went down on the area.</summary>
    public void Down(int pointerId, Vector2 position)
    {
        Pressed = true;
        PointerId = pointerId;
        PointerOld = position;
    }

    /// <summary>The pointer went up.</summary>
    public void Up() => Pressed = false;

    /// <summary>Once a frame.</summary>
    public void Update(IReadOnlyList<Touch> touches, Vector2 mouse)
    {
        if (!Pressed)
        {
            TouchDist = Vector2.Zero;
            return;
        }
        var p = PointerId >= 0 && PointerId < touches.Count ? touches[PointerId].Position : mouse;
        var delta = p - PointerOld;
        // The screen's Y grows downwards; look input grows upwards.
        TouchDist = new Vector2(delta.X, -delta.Y);
        PointerOld = p;
    }
}
