using Blackout.Engine;
using Blackout.Game.Objects;

namespace Blackout.Game.UI;

/// <summary>Something an objective marker points at; on a generator, its marker goes once that generator is repaired.</summary>
public sealed class MarkerTarget : Behaviour
{
    private Generator? _generator;
    private Marker? _marker;

    /// <summary>The marker following this target, or none.</summary>
    public Marker? Marker => _marker;

    /// <summary>Assigns the marker following this target.</summary>
    public void SetMarker(Marker marker) => _marker = marker;

    /// <inheritdoc />
    protected override void Awake()
    {
        _generator = GetComponent<Generator>();
        Generator.OnRepaired += OnRepaired;
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Generator.OnRepaired -= OnRepaired;

    private void OnRepaired(Generator generator)
    {
        if (_marker is null || _generator is null || generator != _generator) return;
        _marker.DisableMarker();
    }
}
