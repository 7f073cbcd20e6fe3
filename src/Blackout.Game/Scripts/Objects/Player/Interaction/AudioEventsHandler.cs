using Blackout.Engine;
using Blackout.Engine.Audio;

namespace Blackout.Game.Objects.Player.Interaction;

/// <summary>Step and repair sounds of a skin model, played by its animations' events.</summary>
public sealed class AudioEventsHandler : Behaviour
{
    private List<AudioClip> stepSounds = [];
    private AudioClip? repairClip;
    private AudioSource? _source;

    /// <summary>The step clips, one chosen at random per step; at least one.</summary>
    public List<AudioClip> StepSounds { get => stepSounds; set => stepSounds = value; }

    /// <summary>The clip of one repair movement.</summary>
    public AudioClip? RepairClip { get => repairClip; set => repairClip = value; }

    /// <inheritdoc />
    protected override void Awake() => _source = GetComponent<AudioSource>();

    /// <summary>Plays one of <see cref="StepSounds"/>; bound to the walk's foot falls.</summary>
    public void PlayStepSound() => _source?.PlayOneShot(stepSounds[Random.Range(0, stepSounds.Count)]);

    /// <summary>Plays <see cref="RepairClip"/>; bound to the repair loop.</summary>
    public void PlayRepairSound()
    {
        if (repairClip is not null) _source?.PlayOneShot(repairClip);
    }
}
