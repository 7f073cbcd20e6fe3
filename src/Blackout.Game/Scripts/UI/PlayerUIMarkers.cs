using Blackout.Engine;
using Blackout.Engine.Mathematics;
using Blackout.Engine.Platform;
using Blackout.Engine.UI;

namespace Blackout.Game.UI;

/// <summary>
/// Makes one objective marker per listed target, under the markers' parent. After every physics step,
/// once each marker has placed itself, it moves the markers off the HUD's panels and off each other, in
/// list order, so no distance is hidden or printed over another.
/// </summary>
public sealed class PlayerUIMarkers : Behaviour
{
    private Template? _markerTemplate;
    private Transform? _markersParent;
    private List<MarkerTarget> _markerTargets = [];
    private bool _spawnOnStart;
    private readonly List<Marker> _markers = [];
    private readonly List<RectF> _taken = [];
    private Action? _settle;
    private Canvas? _canvas;

    /// <summary>The template each marker is made from; its root carries a <see cref="Marker"/>.</summary>
    public Template? MarkerTemplate { get => _markerTemplate; set => _markerTemplate = value; }

    /// <summary>Where the markers are created.</summary>
    public Transform? MarkersParent { get => _markersParent; set => _markersParent = value; }

    /// <summary>The targets, one marker each, in order.</summary>
    public List<MarkerTarget> MarkerTargets { get => _markerTargets; set => _markerTargets = value; }

    /// <summary>Makes the markers before the first frame; off unless a scene asks for it.</summary>
    public bool SpawnOnStart { get => _spawnOnStart; set => _spawnOnStart = value; }

    /// <summary>The HUD's panels that markers keep clear of while they are shown.</summary>
    public List<RectTransform> KeepClearOf { get; set; } = [];

    /// <summary>Room kept between a marker and a panel or another marker, in reference pixels.</summary>
    public float Gap { get; set; } = 6f;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _settle ??= Settle;
        EngineRuntime.Current.AddFixedStepSystem(_settle);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (_settle is not null) EngineRuntime.Current.RemoveFixedStepSystem(_settle);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (_spawnOnStart) SpawnMarkers();
    }

    private void SpawnMarkers()
    {
        if (_markerTemplate is null || _markersParent is null) return;
        foreach (var target in _markerTargets)
        {
            var marker = _markerTemplate.Instantiate(_markersParent).GetComponent<Marker>();
            if (marker is null) continue;
            marker.SetTarget(target);
            _markers.Add(marker);
        }
    }

    private void Settle()
    {
        if (_markers.Count == 0) return;
        // Looked up once, not on every physics step; again only if that canvas is gone.
        if (!_canvas.IsAlive()) _canvas = GetComponentInParent<Canvas>();
        var gap = Gap * (_canvas?.ScaleFactor ?? 1f);
        _taken.Clear();
        foreach (var panel in KeepClearOf)
        {
            if (!panel.IsAlive() || !panel.GameObject.ActiveInHierarchy) continue;
            var r = panel.ScreenRect;
            if (r.Width > 0 && r.Height > 0) _taken.Add(Grow(r, gap));
        }
        var screen = new RectF(0, 0, Screen.Current.Width, Screen.Current.Height);
        foreach (var marker in _markers)
        {
            if (!marker.IsAlive() || marker.ScreenBounds is not { } bounds) continue;
            var clear = MarkerLayout.KeepClear(bounds, _taken, screen);
            marker.MoveOnScreen(clear.Position - bounds.Position);
            _taken.Add(Grow(clear, gap));
        }
    }

    private static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);
}
