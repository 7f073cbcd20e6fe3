using System.Numerics;
using Blackout.Engine.Rendering;

namespace Blackout.Engine.Audio;

/// <summary>
/// The runtime's sound: its backend (silent until a platform installs one), the master volume and
/// the voices of every audio source. Each frame, in <see cref="FramePhase.Render"/>, it advances the
/// voices on the frame clock, ends the finished ones, and sets each one's volume and pan from its
/// distance to the listener, the main camera.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioVoice> _voices = [];
    private IAudioBackend _backend = new SilentAudioBackend();

    private AudioSystem(EngineRuntime runtime) => runtime.AddHook(FramePhase.Render, Advance);

    /// <summary>The runtime's audio.</summary>
    public static AudioSystem Current => EngineRuntime.Current.GetSystem(static r => new AudioSystem(r));

    /// <summary>Where sound goes; replacing it stops what the old one played.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            foreach (var v in _voices) _backend.Stop(v.Handle);
            _voices.Clear();
            _backend = value ?? new SilentAudioBackend();
        }
    }

    /// <summary>Factor applied to every voice, in [0, 1].</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Number of voices playing.</summary>
    public int VoiceCount => _voices.Count;

    internal AudioVoice Start(AudioSource source, AudioClip clip, bool loop, float volumeScale)
    {
        var (volume, pan) = Mix(source, volumeScale);
        var voice = new AudioVoice(source, clip, loop, volumeScale, _backend.Play(clip, volume, pan, loop));
        _voices.Add(voice);
        return voice;
    }

    internal void Stop(AudioVoice voice)
    {
        if (_voices.Remove(voice)) _backend.Stop(voice.Handle);
    }

    internal bool IsLive(AudioVoice voice) => _voices.Contains(voice);

    private (float Volume, float Pan) Mix(AudioSource source, float volumeScale)
    {
        var volume = Math.Clamp(source.Volume * volumeScale * MasterVolume, 0f, 1f);
        if (!source.Spatial || Camera.Main is not { } listener) return (volume, 0f);
        var offset = source.Transform.Position - listener.Position;
        var distance = offset.Length();
        volume *= AudioSource.DistanceGain(distance, source.MinDistance, source.MaxDistance);
        var pan = distance > 1e-4f ? Vector3.Dot(offset / distance, listener.Transform.Right) * 0.8f : 0f;
        return (volume, pan);
    }

    private void Advance()
    {
        var dt = EngineRuntime.Current.DeltaTime;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            v.Elapsed += dt;
            if (v.Finished || v.Source.IsDestroyed)
            {
                _voices.RemoveAt(i);
                _backend.Stop(v.Handle);
                continue;
            }
            var (volume, pan) = Mix(v.Source, v.VolumeScale);
            _backend.SetVolume(v.Handle, volume, pan);
        }
        _backend.Update();
    }
}
