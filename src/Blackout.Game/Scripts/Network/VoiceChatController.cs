using Blackout.Engine;

namespace Blackout.Game.Network;

/// <summary>The voice chat's entry point. The game ships without voice, so every operation is empty.</summary>
public sealed class VoiceChatController : Behaviour
{
    private static VoiceChatController? _instance;

    /// <summary>The live controller, or none.</summary>
    public static VoiceChatController? Instance => _instance.IsAlive() ? _instance : null;

    /// <inheritdoc />
    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        _instance = this;
    }

    /// <summary>Mutes or unmutes the local microphone; does nothing.</summary>
    public void SetMute(bool mute) { }

    /// <summary>Joins a voice channel; does nothing.</summary>
    public void JoinChannel(string channelName) { }

    /// <summary>Leaves the voice channel; does nothing.</summary>
    public void LeaveChannel() { }
}
