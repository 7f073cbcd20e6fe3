using System.Numerics;

namespace Blackout.Engine.UI;

/// <summary>What the router remembers about one pointer between frames.</summary>
internal sealed class PointerState(int id)
{
    public PointerEventData Data { get; } = new(id);

    public GameObject? UpTarget;
    public GameObject? ClickTarget;
    public GameObject? DragTarget;
    public Vector2 LastPosition;
    public readonly List<GameObject> Hovered = [];
}
