using Blackout.Engine.Audio;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Blackout.Engine.Raylib;

/// <summary>
/// Sound through Raylib's audio device. Each clip is uploaded once as a sound; each voice plays an
/// alias of it, so one clip can sound several times at once with its own volume and pan.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Rl.Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (Rl.Sound Sound, bool Loop)> _voices = [];
    private int _next;

    private RaylibAudioBackend() { }

    /// <inheritdoc />
    public bool IsAudible => true;

    /// <summary>Opens the audio device; none when the machine has no sound output.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        InitAudioDevice();
        if (IsAudioDeviceReady()) return new RaylibAudioBackend();
        return null;
    }

    /// <inheritdoc />
    public int Play(AudioClip clip, float volume, float pan, bool loop)
    {
        if (!_clips.TryGetValue(clip, out var baseSound))
        {
            fixed (float* data = clip.Samples)
            {
                var wave = new Rl.Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = data };
                baseSound = LoadSoundFromWave(wave);
            }
            _clips[clip] = baseSound;
        }
        var sound = LoadSoundAlias(baseSound);
        Apply(sound, volume, pan);
        PlaySound(sound);
        var id = ++_next;
        _voices[id] = (sound, loop);
        return id;
    }

    /// <inheritdoc />
    public void SetVolume(int voice, float volume, float pan)
    {
        if (_voices.TryGetValue(voice, out var v)) Apply(v.Sound, volume, pan);
    }

    /// <inheritdoc />
    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        StopSound(v.Sound);
        UnloadSoundAlias(v.Sound);
    }

    /// <inheritdoc />
    public void Update()
    {
        // Raylib sounds do not repeat; a loop starts again once it ran out.
        foreach (var (sound, loop) in _voices.Values)
            if (loop && !IsSoundPlaying(sound)) PlaySound(sound);
    }

    public void Dispose()
    {
        foreach (var (sound, _) in _voices.Values)
        {
            StopSound(sound);
            UnloadSoundAlias(sound);
        }
        _voices.Clear();
        foreach (var s in _clips.Values) UnloadSound(s);
        _clips.Clear();
        CloseAudioDevice();
    }

    // Raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
    private static void Apply(Rl.Sound sound, float volume, float pan)
    {
        SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        SetSoundPan(sound, 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f));
    }
}
