using Blackout.Engine;
using Blackout.Engine.Rendering;

namespace Blackout.Demo;

/// <summary>Wobbles the intensity of the light on the same object around its starting value.</summary>
internal sealed class FlickeringLight : Behaviour
{
    private Light? _light;
    private float _base;
    private float _phase;

    /// <summary>Largest dip, as a fraction of the intensity.</summary>
    public float Amount { get; set; } = 0.2f;

    /// <summary>How fast it wobbles.</summary>
    public float Speed { get; set; } = 10f;

    protected override void Start()
    {
        _light = GameObject.GetComponent<Light>();
        _base = _light?.Intensity ?? 0;
        _phase = GameObject.Sequence * 1.7f;
    }

    protected override void Update()
    {
        if (_light is null) return;
        var t = (float)Time.TotalTime * Speed + _phase;
        // Two detuned waves and a rare sharp drop read as an unsteady supply.
        var wave = 0.5f + 0.25f * MathF.Sin(t) + 0.25f * MathF.Sin(t * 2.37f + 1.3f);
        var drop = MathF.Sin(t * 0.31f) > 0.97f ? 0.5f : 0f;
        _light.Intensity = _base * (1f - Amount * wave - drop * Amount);
    }
}
