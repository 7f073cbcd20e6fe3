namespace Blackout.Engine.Audio;

/// <summary>One sound being played by a source: the engine's record of it.</summary>
internal sealed class AudioVoice(AudioSource source, AudioClip clip, bool loop, float volumeScale, int handle)
{
    public AudioSource Source { get; } = source;
    public AudioClip Clip { get; } = clip;
    public bool Loop { get; } = loop;
    public float VolumeScale { get; } = volumeScale;
    public int Handle { get; } = handle;
    public float Elapsed { get; set; }
    public bool Finished => !Loop && Elapsed >= Clip.Length;
}
