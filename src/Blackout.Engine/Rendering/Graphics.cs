namespace Blackout.Engine.Rendering;

/// <summary>Per-runtime drawing services shared by the backend, the 3D world and the UI.</summary>
public sealed class Graphics
{
    private readonly List<IOverlay> _overlays = [];

    /// <summary>The runtime's graphics services.</summary>
    public static Graphics Current => EngineRuntime.Current.GetSystem(static _ => new Graphics());

    /// <summary>Text metrics; the backend replaces the approximate default with its font's.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>Overlays in paint order.</summary>
    public IReadOnlyList<IOverlay> Overlays => _overlays;

    /// <summary>Adds an overlay.</summary>
    public void AddOverlay(IOverlay overlay)
    {
        _overlays.Add(overlay);
        _overlays.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    /// <summary>Removes an overlay.</summary>
    public void RemoveOverlay(IOverlay overlay) => _overlays.Remove(overlay);
}
