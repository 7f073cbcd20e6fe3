/*
 * Checks which clips the audio event handler plays by swapping the engine's audio backend for one
 * that only records clip names. Each test gives the handler its clips, calls a play method
 * directly and compares the recorded names.
 */
using Blackout.Engine;
using Blackout.Engine.Audio;
using Blackout.Game.Objects.Player.Interaction;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.Interaction;

public sealed class AudioEventsHandlerTests : IDisposable
{
    private readonly EngineRuntime _runtime = EngineRuntime.Create();
    private readonly LoggedErrors _errors = new();
    private readonly RecordingAudio _audio = new();
    private readonly AudioEventsHandler _handler;

    public AudioEventsHandlerTests()
    {
        AudioSystem.Current.Backend = _audio;
        var model = new GameObject("Model");
        model.AddComponent<AudioSource>();
        _handler = model.AddComponent<AudioEventsHandler>();
    }

    public void Dispose()
    {
        try { _runtime.Dispose(); }
        finally { _errors.Dispose(); }
    }

    // Every clip of the list can come up, the last one included; a list of one always gives that one.
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_step_plays_one_clip_of_the_list(int clips)
    {
        var list = Enumerable.Range(0, clips).Select(i => new AudioClip(new float[10], 100, "step" + i)).ToList();
        _handler.StepSounds = list;
        // Enough draws to make a miss negligible: with three equally likely clips, one given clip
        // stays out with chance (2/3)^200, about 10^-35.
        for (var i = 0; i < 200; i++) _handler.PlayStepSound();
        Assert.Equal(200, _audio.Played.Count);
        // Sorting removes the random order; the names step0 to step2 are already sorted in the
        // list.
        Assert.Equal(list.Select(c => c.Name), _audio.Played.Distinct().Order());
    }

    [Fact]
    public void A_repair_event_plays_the_repair_clip()
    {
        _handler.RepairClip = new AudioClip(new float[10], 100, "repair");
        _handler.PlayRepairSound();
        Assert.Equal(["repair"], _audio.Played);
    }

    /// <summary>
    /// Stands in for real output, so no sound device is needed.
    /// </summary>
    private sealed class RecordingAudio : IAudioBackend
    {
        private int _next;

        public List<string> Played { get; } = [];

        public bool IsAudible => true;

        public int Play(AudioClip clip, float volume, float pan, bool loop)
        {
            Played.Add(clip.Name);
            // Voice numbers start at 1 and differ for each play.
            return ++_next;
        }

        public void SetVolume(int voice, float volume, float pan) { }

        public void Stop(int voice) { }

        public void Update() { }
    }
}
