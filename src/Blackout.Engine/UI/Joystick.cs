using System.Numerics;
using Blackout.Engine.Input;

namespace Blackout.Engine.UI;

/// <summary>
/// The on-screen stick: its object's rectangle (with a raycast-target background image) is the base and
/// <see cref="Handle"/> (a child anchored at the centre) follows the pointer that presses it.
/// <see cref="Direction"/> points from the centre to the handle, +Y up, with length at most 1. While no
/// pointer holds it, WASD and the arrow keys set it (unless an input field has the keyboard), since on the
/// desktop one mouse cannot steer and look at once.
/// </summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private int? _pointer;

    /// <summary>The handle, moved within the base.</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>How far the handle travels, as a fraction of the base's radius.</summary>
    public float HandleRange { get; set; } = 1f;

    /// <summary>Lets the keys steer.</summary>
    public bool KeyboardEnabled { get; set; } = true;

    /// <summary>The stick's direction, +X right and +Y up, length at most 1.</summary>
    public Vector2 Direction { get; private set; }

    /// <summary>The horizontal part of <see cref="Direction"/>.</summary>
    public float Horizontal => Direction.X;

    /// <summary>The vertical part of <see cref="Direction"/>.</summary>
    public float Vertical => Direction.Y;

    /// <summary>True while a pointer holds the stick.</summary>
    public bool IsHeld => _pointer is not null;

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData)
    {
        if (_pointer is not null) return;
        _pointer = eventData.PointerId;
        eventData.UseDragThreshold = false;
        Steer(eventData.Position);
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId == _pointer) Steer(eventData.Position);
    }

    /// <inheritdoc />
    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != _pointer) return;
        _pointer = null;
        SetDirection(Vector2.Zero);
    }

    /// <inheritdoc />
    protected override void OnEnable() => UiSystem.Current.Register(this);

    /// <inheritdoc />
    protected override void OnDisable()
    {
        UiSystem.Current.Unregister(this);
        _pointer = null;
        SetDirection(Vector2.Zero);
    }

    internal void ProcessKeyboard(InputState input, bool typing)
    {
        if (_pointer is not null) return;
        if (!KeyboardEnabled || typing)
        {
            SetDirection(Vector2.Zero);
            return;
        }
        var x = Axis(input, KeyCode.D, KeyCode.RightArrow) - Axis(input, KeyCode.A, KeyCode.LeftArrow);
        var y = Axis(input, KeyCode.W, KeyCode.UpArrow) - Axis(input, KeyCode.S, KeyCode.DownArrow);
        SetDirection(new Vector2(x, y));
    }

    private static float Axis(InputState input, KeyCode a, KeyCode b) => input.GetKey(a) || input.GetKey(b) ? 1f : 0f;

    private void Steer(Vector2 screen)
    {
        var rect = (GetComponent<RectTransform>()?.ScreenRect) ?? default;
        var radius = Math.Min(rect.Width, rect.Height) / 2 * HandleRange;
        if (radius <= 0) return;
        var offset = (screen - rect.Center) / radius;
        SetDirection(new Vector2(offset.X, -offset.Y));
    }

    private void SetDirection(Vector2 direction)
    {
        if (direction.LengthSquared() > 1f) direction = Vector2.Normalize(direction);
        Direction = direction;
        if (!Handle.IsAlive() || GetComponent<RectTransform>() is not { } rt) return;
        var radius = Math.Min(rt.Rect.Width, rt.Rect.Height) / 2 * HandleRange;
        Handle.AnchoredPosition = new Vector2(direction.X, -direction.Y) * radius;
    }
}
