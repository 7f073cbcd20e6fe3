namespace Blackout.Engine.Audio;

/// <summary>The backend of headless runs and machines without a sound device: accepts everything, plays nothing.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private int _next;

    /// <inheritdoc />
    public bool IsAudible => false;

    /// <inheritdoc />
    public int Play(AudioClip clip, float volume, float pan, bool loop) => ++_next;

    /// <inheritdoc />
    public void SetVolume(int voice, float volume, float pan) { }

    /// <inheritdoc />
    public void Stop(int voice) { }

    /// <inheritdoc />
    public void Update() { }
}
