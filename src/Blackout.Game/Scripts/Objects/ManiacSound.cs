using Blackout.Engine;
using Blackout.Engine.Audio;
using Blackout.Net;

namespace Blackout.Game.Objects;

/// <summary>
/// The maniac's call, every 10 seconds on the device that runs the server and nowhere else: no remote
/// call carries it, so a pure client's counter stops at the period and it stays silent.
/// </summary>
public sealed class ManiacSound : NetworkBehaviour
{
    private float _timerCounter;
    private readonly float _timer = 10f;

    /// <summary>The source that plays the maniac's clip.</summary>
    public AudioSource? Source { get; set; }

    /// <summary>Seconds since the last play.</summary>
    public float TimerCounter => _timerCounter;

    /// <inheritdoc />
    protected override void Update()
    {
        _timerCounter += Time.DeltaTime;
        if (_timerCounter < _timer) return;
        _timerCounter = _timer;
        if (IsServer) PlaySound();
    }

    /// <summary>Plays the clip here and restarts the period. Server-only.</summary>
    public void PlaySound()
    {
        if (!RequireServer()) return;
        _timerCounter = 0f;
        Source?.Play();
    }
}
