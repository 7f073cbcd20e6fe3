using Blackout.Engine;
using Blackout.Game.Lobby;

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

    // The hooks a real voice service would use to enter and leave the lobby's channel; kept for the
    // run, as the lobby manager lives on the persistent object.
    /// <inheritdoc />
    protected override void Start()
    {
        // A duplicate's object is only destroyed at the end of the frame, after its own start.
        if (_instance != this || LobbyManager.Instance is not { } lobby) return;
        lobby.OnJoinedLobby += OnJoinedLobby;
        lobby.OnLeftLobby += OnLeftLobby;
    }

    private void OnJoinedLobby(object? sender, LobbyEventArgs e) { }

    private void OnLeftLobby(object? sender, EventArgs e) { }

    /// <summary>Mutes or unmutes the local microphone; does nothing.</summary>
    public void SetMute(bool mute) { }

    /// <summary>Joins a voice channel; does nothing.</summary>
    public void JoinChannel(string channelName) { }

    /// <summary>Leaves the voice channel; does nothing.</summary>
    public void LeaveChannel() { }
}
