/*
 * Plays AudioSource components through engine frames and checks when they count as playing and
 * what volume and pan they send to the backend. Source builds a speaker with a half-second clip,
 * and Step moves time on. Tests of timing use the silent default backend and AudioSystem's voice
 * count. Those that need the values sent put a RecordingBackend into AudioSystem.Current before
 * playing, then look them up by voice number.
 */
using System.Numerics;
using Blackout.Engine.Audio;
using Blackout.Engine.Rendering;

namespace Blackout.Engine.Tests.Audio;

public sealed class AudioSourceTests : EngineFixture
{
    // Half a second at 100 samples a second.
    private static readonly AudioClip Clip = new(new float[50], 100, "half-second");

    /// <summary>
    /// Keeps the latest volume and pan for each voice. Voices are numbered from 1 in the order of
    /// the Play calls, which is how the tests know which source a number belongs to.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly Dictionary<int, float> Volumes = [];
        public readonly Dictionary<int, float> Pans = [];
        public readonly List<int> Stopped = [];
        private int _next;

        public bool IsAudible => true;

        public int Play(AudioClip clip, float volume, float pan, bool loop)
        {
            // The index raises the counter first, so the two lines below use the new number.
            Volumes[++_next] = volume;
            Pans[_next] = pan;
            return _next;
        }

        public void SetVolume(int voice, float volume, float pan)
        {
            Volumes[voice] = volume;
            Pans[voice] = pan;
        }

        public void Stop(int voice) => Stopped.Add(voice);

        public void Update() { }
    }

    /// <summary>
    /// The caller's settings come after the default clip, so they can replace it, even with null.
    /// They are applied before Awake, which PlayOnAwake depends on.
    /// </summary>
    private static AudioSource Source(Action<AudioSource>? configure = null)
        => new GameObject("speaker").AddComponent<AudioSource>(a => { a.Clip = Clip; configure?.Invoke(a); });

    [Fact]
    public void PlaysForTheClipsLengthOnTheSilentDefault()
    {
        Assert.IsType<SilentAudioBackend>(AudioSystem.Current.Backend);
        var source = Source();
        Assert.False(source.IsPlaying);

        source.Play();
        Assert.True(source.IsPlaying);
        // At 60 frames a second 27 frames are 0.45 s, just short of the clip's end, and 5 more
        // make 0.53 s, just past it.
        Step(27);
        Assert.True(source.IsPlaying);
        Step(5);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void LoopingPlaysUntilStopped()
    {
        var source = Source(a => a.Loop = true);
        source.Play();
        // Two seconds, four times the clip's length: the reported time must wrap and not keep
        // growing.
        Step(120);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0f, Clip.Length);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayOnAwakeStartsAndDisablingStops()
    {
        var source = Source(a => { a.PlayOnAwake = true; a.Loop = true; });
        Assert.True(source.IsPlaying);
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        // A looping voice would not end by itself, so disabling has to release it.
        Assert.Equal(0, AudioSystem.Current.VoiceCount);
    }

    [Fact]
    public void OneShotsOverlapAndKeepTheSourcePlaying()
    {
        var source = Source();
        // Two seconds long, to outlast the half-second clips.
        var longer = new AudioClip(new float[200], 100);
        source.Play();
        source.PlayOneShot(longer);
        source.PlayOneShot(Clip);
        Assert.Equal(3, AudioSystem.Current.VoiceCount);
        // After 0.67 s both half-second voices are over and the long one-shot alone keeps the
        // source playing. At 130 frames, 2.17 s, that has ended too.
        Step(40);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, AudioSystem.Current.VoiceCount);
        Step(90);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void WithoutAClipPlayDoesNothing()
    {
        var source = Source(a => a.Clip = null);
        source.Play();
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Up to the minimum distance the gain is 1. Beyond it, minimum over distance is multiplied by
    /// a linear fade to the maximum: at 4 that is 2/4 times 1 - 2/18, about 0.444.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(4f, 0.5f * (1 - 2f / 18f))]
    [InlineData(20f, 0f)]
    [InlineData(50f, 0f)]
    public void DistanceGainIsFullNearAndSilentFar(float distance, float expected)
        => Assert.Equal(expected, AudioSource.DistanceGain(distance, 2f, 20f), 4);

    [Fact]
    public void SpatialSourcesFadeAndPanRelativeToTheMainCamera()
    {
        var backend = new RecordingBackend();
        AudioSystem.Current.Backend = backend;
        // The camera stays at the origin, so each source's position is also its offset from the
        // listener.
        new GameObject("listener") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var near = Source(a => { a.Spatial = true; a.Loop = true; a.MinDistance = 1; a.MaxDistance = 10; a.Volume = 0.8f; });
        near.Transform.Position = new Vector3(0.5f, 0, 0);
        var far = Source(a => { a.Spatial = true; a.Loop = true; a.MinDistance = 1; a.MaxDistance = 10; });
        far.Transform.Position = new Vector3(-30, 0, 0);
        near.Play();
        far.Play();
        Step();

        // At 0.5 the near source is inside its minimum distance and keeps its full 0.8. The far
        // one, at 30 of at most 10, is silent but still panned to its side.
        Assert.Equal(0.8f, backend.Volumes[1], 4);
        Assert.True(backend.Pans[1] > 0);
        Assert.Equal(0f, backend.Volumes[2]);
        Assert.True(backend.Pans[2] < 0);

        near.Transform.Position = new Vector3(0, 0, 5);
        Step();
        // Still voice 1: moving the source adjusts the playing voice and starts no new one. The
        // gain at 5 is 1/5 times 1 - 4/9, about 0.111, so the volume is about 0.089.
        Assert.Equal(0.8f * AudioSource.DistanceGain(5, 1, 10), backend.Volumes[1], 4);
    }

    [Fact]
    public void ReplacingTheBackendStopsWhatTheOldOnePlayed()
    {
        var backend = new RecordingBackend();
        AudioSystem.Current.Backend = backend;
        var source = Source(a => a.Loop = true);
        source.Play();
        AudioSystem.Current.Backend = new SilentAudioBackend();
        // The old backend is told to stop its voice, and the looping source does not carry on in
        // the new one.
        Assert.Equal([1], backend.Stopped);
        Assert.False(source.IsPlaying);
    }
}
