using System.Numerics;
using Blackout.Engine.Input;
using Blackout.Engine.Mathematics;
using Blackout.Engine.Rendering;

namespace Blackout.Engine.UI;

/// <summary>
/// The runtime's UI: it lays out every enabled <see cref="Canvas"/>, routes pointer and keyboard input to
/// widgets during <see cref="FramePhase.Input"/> (after the backend has written <see cref="InputState"/>),
/// and paints the canvases as an overlay after the 3D frame. Layout is computed afresh for routing and
/// for painting, so changes made by code and tweens during the frame show in the same frame.
/// </summary>
/// <remarks>
/// Pointer events go to the top-most object under the pointer that has a raycast-target graphic (canvas
/// sort order, then sibling order: the last drawn is on top), and from there to the nearest object up the
/// hierarchy with a handler for that event. A click is sent only when down and up land on the same click
/// handler; up and drag go to the objects that handled the down. The mouse is the pointer on the desktop,
/// its buttons with ids -1, -2 and -3; each touch is a pointer with its finger id.
/// </remarks>
public sealed class UiSystem : IOverlay, IDisposable
{
    private readonly EngineRuntime _runtime;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _sorted = [];
    private readonly List<UiNode> _nodes = [];
    private readonly Dictionary<int, PointerState> _pointers = [];
    private readonly List<Joystick> _joysticks = [];
    private readonly List<ScrollContent> _scrolls = [];
    private readonly List<GameObject> _chain = [];
    private readonly HashSet<int> _seenTouches = [];
    private readonly List<int> _endedTouches = [];
    private Graphics? _graphics;
    private bool _attached;

    private UiSystem(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>The current runtime's UI system.</summary>
    public static UiSystem Current => EngineRuntime.Current.GetSystem(static r => new UiSystem(r));

    /// <inheritdoc />
    public int Order => 1000;

    /// <summary>Pixels a pointer moves before a drag begins.</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>The enabled canvases.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The input field that receives typing, if any.</summary>
    public InputField? FocusedInputField { get; private set; }

    /// <summary>True while an input field takes the keyboard (joystick keys are ignored then).</summary>
    public bool IsTyping => FocusedInputField is { IsActiveAndEnabled: true };

    /// <summary>The top-most raycast-target object under a screen point, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        BuildNodes();
        return RaycastNodes(screenPoint);
    }

    /// <summary>True when the pointer was over a raycast target at this frame's routing.</summary>
    public bool IsPointerOverUi(int pointerId = PointerEventData.MouseLeft)
        => _pointers.TryGetValue(pointerId, out var p) && p.Data.Hit.IsAlive();

    /// <summary>Gives the keyboard to a field, or takes it away with null.</summary>
    public void SetFocus(InputField? field)
    {
        if (FocusedInputField == field) return;
        var old = FocusedInputField;
        FocusedInputField = field;
        old?.FocusChanged(false);
        field?.FocusChanged(true);
    }

    /// <inheritdoc />
    public void Paint(IPainter2D painter, Vector2 screenSize)
    {
        BuildNodes();
        RectF? clip = null;
        var paintables = new List<IUiPaintable>();
        foreach (var node in _nodes)
        {
            RectF? wanted = node.Clipped ? node.Clip : null;
            if (wanted != clip)
            {
                if (clip is not null) painter.PopClip();
                if (wanted is { } w) painter.PushClip(w);
                clip = wanted;
            }
            paintables.Clear();
            node.Object.GetComponents(paintables);
            foreach (var p in paintables)
            {
                if (p is Behaviour { IsActiveAndEnabled: false }) continue;
                try { p.Paint(painter, node.Frame); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        if (clip is not null) painter.PopClip();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (!_attached) return;
        _attached = false;
        _runtime.RemoveHook(FramePhase.Input, OnInput);
        _graphics?.RemoveOverlay(this);
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        if (_attached) return;
        _attached = true;
        // Added on first use, so after the backend's input hook, which the host adds at start.
        _runtime.AddHook(FramePhase.Input, OnInput);
        _graphics = Graphics.Current;
        _graphics.AddOverlay(this);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(Joystick joystick)
    {
        if (!_joysticks.Contains(joystick)) _joysticks.Add(joystick);
    }

    internal void Unregister(Joystick joystick) => _joysticks.Remove(joystick);

    internal void Register(ScrollContent scroll)
    {
        if (!_scrolls.Contains(scroll)) _scrolls.Add(scroll);
    }

    internal void Unregister(ScrollContent scroll) => _scrolls.Remove(scroll);

    private bool HasTouchPointers()
    {
        foreach (var id in _pointers.Keys)
            if (id >= 0) return true;
        return false;
    }

    private void LayoutScrolls()
    {
        foreach (var scroll in _scrolls)
            if (scroll.IsActiveAndEnabled && !scroll.GameObject.IsDestroyPending) scroll.LayoutChildren(UiLayout.FrameOf(scroll.GameObject));
    }

    private void OnInput()
    {
        var input = Input.Input.State;
        // Without a pointer (a headless run) nothing is hit-tested; scroll lists still lay out their rows.
        if (input.MousePresent || input.Touches.Count > 0 || HasTouchPointers()) BuildNodes();
        else LayoutScrolls();
        if (input.MousePresent) RouteMouse(input);
        RouteTouches(input);

        if (FocusedInputField is { } field)
        {
            if (field.IsActiveAndEnabled) field.ProcessKeyboard(input);
            else SetFocus(null);
        }
        foreach (var joystick in _joysticks.ToArray()) joystick.ProcessKeyboard(input, IsTyping);
    }

    private void BuildNodes()
    {
        _nodes.Clear();
        _sorted.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && !c.GameObject.IsDestroyPending) _sorted.Add(c);
        _sorted.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.GameObject.Sequence.CompareTo(b.GameObject.Sequence));
        var size = UiLayout.ScreenSize;
        var screen = new RectF(0, 0, size.X, size.Y);
        foreach (var canvas in _sorted) Walk(canvas.GameObject, canvas.RootFrame, screen, false);
    }

    private void Walk(GameObject go, UiFrame frame, RectF clip, bool clipped)
    {
        _nodes.Add(new UiNode(go, frame, clip, clipped));
        if (go.GetComponent<ScrollContent>() is { IsActiveAndEnabled: true } scroll)
        {
            scroll.LayoutChildren(frame);
            if (scroll.ClipChildren)
            {
                clip = clipped ? clip.Intersect(frame.ScreenRect) : frame.ScreenRect;
                clipped = true;
            }
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            // Rows destroyed this frame vanish at once, so a rebuild never shows old and new rows together.
            if (!child.ActiveInHierarchy || child.IsDestroyPending || child.IsDestroyed) continue;
            if (child.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) continue;
            var rt = child.GetComponent<RectTransform>();
            Walk(child, rt is null ? frame : rt.ComputeFrame(frame), clip, clipped);
        }
    }

    private GameObject? RaycastNodes(Vector2 point)
    {
        for (var i = _nodes.Count - 1; i >= 0; i--)
        {
            var node = _nodes[i];
            if (node.Clipped && !node.Clip.Contains(point)) continue;
            if (!node.Frame.ScreenRect.Contains(point)) continue;
            if (HasRaycastTarget(node.Object)) return node.Object;
        }
        return null;
    }

    private static bool HasRaycastTarget(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is Graphic { IsActiveAndEnabled: true, RaycastTarget: true }) return true;
        return false;
    }

    private PointerState Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var p)) _pointers[id] = p = new PointerState(id);
        return p;
    }

    private void RouteMouse(InputState input)
    {
        var position = input.MousePosition;
        var hit = RaycastNodes(position);
        var left = Pointer(PointerEventData.MouseLeft);
        for (var button = 0; button < 3; button++)
        {
            var p = Pointer(-1 - button);
            var d = p.Data;
            d.Position = position;
            d.Delta = position - p.LastPosition;
            d.Hit = hit;
            d.ScrollDelta = button == 0 ? input.ScrollDelta : 0;
            if (button == 0) UpdateHover(p, hit);
            if (input.GetMouseButtonDown(button)) Press(p, hit);
            if (d.Pressed) Move(p);
            if (input.GetMouseButtonUp(button)) Release(p, hit);
            p.LastPosition = position;
        }
        if (input.ScrollDelta != 0)
            Execute<IScrollHandler>(FindHandler<IScrollHandler>(hit), left.Data, static (h, e) => h.OnScroll(e));
    }

    private void RouteTouches(InputState input)
    {
        _seenTouches.Clear();
        foreach (var touch in input.Touches)
        {
            if (touch.FingerId < 0 || !_seenTouches.Add(touch.FingerId)) continue;
            var p = Pointer(touch.FingerId);
            var d = p.Data;
            var began = !d.Pressed;
            var hit = RaycastNodes(touch.Position);
            d.Position = touch.Position;
            d.Delta = began ? Vector2.Zero : touch.Position - p.LastPosition;
            d.Hit = hit;
            UpdateHover(p, hit);
            if (began) Press(p, hit);
            else Move(p);
            p.LastPosition = touch.Position;
        }

        _endedTouches.Clear();
        foreach (var (id, p) in _pointers)
            if (id >= 0 && !_seenTouches.Contains(id)) _endedTouches.Add(id);
        foreach (var id in _endedTouches)
        {
            var p = _pointers[id];
            Release(p, RaycastNodes(p.Data.Position));
            UpdateHover(p, null);
            _pointers.Remove(id);
        }
    }

    private void Press(PointerState p, GameObject? hit)
    {
        var d = p.Data;
        d.Pressed = true;
        d.Dragging = false;
        d.UseDragThreshold = true;
        d.PressPosition = d.Position;

        // A press anywhere but on the focused field ends its editing.
        if (d.IsPrimary && FocusedInputField is { } focused && hit?.GetComponentInParent<InputField>() != focused) SetFocus(null);

        var down = FindHandler<IPointerDownHandler>(hit);
        p.ClickTarget = FindHandler<IPointerClickHandler>(hit);
        p.UpTarget = FindHandler<IPointerUpHandler>(hit);
        p.DragTarget = FindHandler<IDragHandler>(hit);
        d.PointerPress = down ?? p.ClickTarget ?? p.UpTarget;
        d.PointerDrag = p.DragTarget;
        Execute<IPointerDownHandler>(down, d, static (h, e) => h.OnPointerDown(e));
        if (!d.UseDragThreshold && p.DragTarget is not null) BeginDrag(p);
    }

    private void Move(PointerState p)
    {
        var d = p.Data;
        if (!p.DragTarget.IsAlive()) return;
        if (!d.Dragging)
        {
            if (d.UseDragThreshold && Vector2.Distance(d.Position, d.PressPosition) < DragThreshold) return;
            BeginDrag(p);
        }
        if (d.Delta != Vector2.Zero) Execute<IDragHandler>(p.DragTarget, d, static (h, e) => h.OnDrag(e));
    }

    private void BeginDrag(PointerState p)
    {
        var d = p.Data;
        d.Dragging = true;
        Execute<IBeginDragHandler>(p.DragTarget, d, static (h, e) => h.OnBeginDrag(e));
        if (d.PointerPress is null || d.PointerPress == p.DragTarget) return;
        // Another widget took the drag (a list under its rows' buttons): the press is over, with no click.
        Execute<IPointerUpHandler>(p.UpTarget, d, static (h, e) => h.OnPointerUp(e));
        p.UpTarget = null;
        p.ClickTarget = null;
        d.PointerPress = null;
    }

    private void Release(PointerState p, GameObject? hit)
    {
        var d = p.Data;
        if (!d.Pressed) return;
        d.Pressed = false;
        Execute<IPointerUpHandler>(p.UpTarget, d, static (h, e) => h.OnPointerUp(e));
        if (p.ClickTarget is not null && FindHandler<IPointerClickHandler>(hit) == p.ClickTarget)
            Execute<IPointerClickHandler>(p.ClickTarget, d, static (h, e) => h.OnPointerClick(e));
        if (d.Dragging)
        {
            d.Dragging = false;
            Execute<IEndDragHandler>(p.DragTarget, d, static (h, e) => h.OnEndDrag(e));
        }
        p.UpTarget = p.ClickTarget = p.DragTarget = null;
        d.PointerPress = d.PointerDrag = null;
    }

    private void UpdateHover(PointerState p, GameObject? hit)
    {
        _chain.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent) _chain.Add(t.GameObject);
        var old = p.Hovered.ToArray();
        var now = _chain.ToArray();
        p.Hovered.Clear();
        p.Hovered.AddRange(now);
        foreach (var go in old)
            if (Array.IndexOf(now, go) < 0) Execute<IPointerExitHandler>(go, p.Data, static (h, e) => h.OnPointerExit(e));
        foreach (var go in now)
            if (Array.IndexOf(old, go) < 0) Execute<IPointerEnterHandler>(go, p.Data, static (h, e) => h.OnPointerEnter(e));
    }

    private static GameObject? FindHandler<T>(GameObject? from) where T : class
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return false;
        foreach (var c in go.Components)
            if (c is T && c is not Behaviour { IsActiveAndEnabled: false }) return true;
        return false;
    }

    private static void Execute<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (!go.IsAlive() || !go.ActiveInHierarchy) return;
        foreach (var handler in go.GetComponents<T>())
        {
            if (handler is Behaviour { IsActiveAndEnabled: false }) continue;
            try { call(handler, data); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
