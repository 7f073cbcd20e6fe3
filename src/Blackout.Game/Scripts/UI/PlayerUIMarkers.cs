using Blackout.Engine;

namespace Blackout.Game.UI;

/// <summary>Makes one objective marker per listed target, under the markers' parent.</summary>
public sealed class PlayerUIMarkers : Behaviour
{
    private Template? _markerTemplate;
    private Transform? _markersParent;
    private List<MarkerTarget> _markerTargets = [];
    private bool _spawnOnStart;

    /// <summary>The template each marker is made from; its root carries a <see cref="Marker"/>.</summary>
    public Template? MarkerTemplate { get => _markerTemplate; set => _markerTemplate = value; }

    /// <summary>Where the markers are created.</summary>
    public Transform? MarkersParent { get => _markersParent; set => _markersParent = value; }

    /// <summary>The targets, one marker each, in order.</summary>
    public List<MarkerTarget> MarkerTargets { get => _markerTargets; set => _markerTargets = value; }

    /// <summary>Makes the markers before the first frame; off unless a scene asks for it.</summary>
    public bool SpawnOnStart { get => _spawnOnStart; set => _spawnOnStart = value; }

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
            marker?.SetTarget(target);
        }
    }
}
