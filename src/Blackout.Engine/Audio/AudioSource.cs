namespace Blackout.Engine.Audio;

/// <summary>
/// Plays clips at its object's position. Whether it is playing is decided on the engine clock, so
/// headless runs and machines without sound see the same state. A spatial source gets quieter
/// with distance to the listener (the main camera): full up to <see cref="MinDistance"/>, silent
/// from <see cref="MaxDistance"/>. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<AudioVoice> _oneShots = [];
    private AudioVoice? _main;

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Volume in [0, 1].</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Repeats <see cref="Clip"/> until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> when enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True for a sound in the world that fades with distance and pans; false for interface sounds.</summary>
    public bool Spatial { get; set; }

    /// <summary>Distance up to which a spatial source plays at full volume.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Distance from which a spatial source is silent.</summary>
    public float MaxDistance { get; set; } = 25f;

    /// <summary>True while <see cref="Clip"/> or a one-shot is sounding.</summary>
    public bool IsPlaying
    {
        get
        {
            Prune();
            return _main is not null || _oneShots.Count > 0;
        }
    }

    /// <summary>Seconds into the current play of <see cref="Clip"/> (0 when not playing).</summary>
    public float Time
    {
        get
        {
            Prune();
            return _main is null ? 0f : _main.Loop ? _main.Elapsed % _main.Clip.Length : _main.Elapsed;
        }
    }

    /// <summary>Gain of a spatial source at <paramref name="distance"/>: 1 up to min, falling as min/distance and faded to 0 at max.</summary>
    public static float DistanceGain(float distance, float minDistance, float maxDistance)
    {
        if (distance <= minDistance) return 1f;
        if (distance >= maxDistance) return 0f;
        var fade = 1f - (distance - minDistance) / (maxDistance - minDistance);
        return minDistance / distance * fade;
    }

    /// <summary>Plays <see cref="Clip"/> from the start, replacing its current play; one-shots go on.</summary>
    public void Play()
    {
        StopMain();
        if (Clip is null || Clip.Samples.Length == 0) return;
        _main = AudioSystem.Current.Start(this, Clip, Loop, 1f);
    }

    /// <summary>Plays a clip once on top of whatever plays, at <paramref name="volumeScale"/> of the volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.Samples.Length == 0) return;
        Prune();
        _oneShots.Add(AudioSystem.Current.Start(this, clip, false, volumeScale));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        var audio = AudioSystem.Current;
        foreach (var v in _oneShots) audio.Stop(v);
        _oneShots.Clear();
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    /// <inheritdoc />
    protected override void OnDisable() => Stop();

    private void StopMain()
    {
        if (_main is null) return;
        AudioSystem.Current.Stop(_main);
        _main = null;
    }

    private void Prune()
    {
        if (!EngineRuntime.HasCurrent) return;
        var audio = AudioSystem.Current;
        if (_main is not null && !audio.IsLive(_main)) _main = null;
        _oneShots.RemoveAll(v => !audio.IsLive(v));
    }
}
