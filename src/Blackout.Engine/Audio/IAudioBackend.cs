namespace Blackout.Engine.Audio;

/// <summary>
/// Where sound goes. The engine decides what plays, for how long and how loud (the same with or
/// without a device); a backend only makes it audible. Voices are numbered by the backend.
/// </summary>
public interface IAudioBackend
{
    /// <summary>True when sound reaches a device.</summary>
    bool IsAudible { get; }

    /// <summary>Starts a voice; <paramref name="pan"/> runs from -1 (left) to 1 (right).</summary>
    int Play(AudioClip clip, float volume, float pan, bool loop);

    /// <summary>Changes a playing voice's volume and pan.</summary>
    void SetVolume(int voice, float volume, float pan);

    /// <summary>Stops a voice; unknown or finished voices are ignored.</summary>
    void Stop(int voice);

    /// <summary>Called once a frame after the engine's changes (streams refill, loops restart).</summary>
    void Update();
}
