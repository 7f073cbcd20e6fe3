using Blackout.Cloud.Core;
using Blackout.Engine;
using Blackout.Game.Utils;

namespace Blackout.Game.Lobby;

/// <summary>
/// The periodic jobs on the frame clock: the host's heartbeat keeps its lobby alive, every member re-reads
/// its lobby (so learns of joins, data changes and its own removal), and a signed-in player refreshes the list.
/// </summary>
internal sealed class LobbyUpkeep(LobbySession session, ILobbyEvents events, LobbyRequests requests)
{
    private const float HeartbeatPeriod = 15f;
    private const float PollPeriod = 1.1f;
    private const float ListRefreshPeriod = 5f;

    private float _heartbeatTimer;
    private float _lobbyPollTimer;
    private float _refreshLobbyListTimer = ListRefreshPeriod;

    /// <summary>One frame of <paramref name="deltaTime"/> seconds: heartbeat, poll, then list refresh.</summary>
    public void Step(float deltaTime)
    {
        if (session.Services is not { } services) return;
        HeartbeatStep(deltaTime);
        PollStep(deltaTime);
        if (services is { State: ServicesInitializationState.Initialized, Authentication.IsSignedIn: true } && CountDown(ref _refreshLobbyListTimer, ListRefreshPeriod, deltaTime))
            _ = requests.RefreshLobbyList();
    }

    private void HeartbeatStep(float deltaTime)
    {
        if (!session.IsLobbyHost()) return;
        if (!CountDown(ref _heartbeatTimer, HeartbeatPeriod, deltaTime)) return;
        Debug.Log("Lobby Heartbeat");
        _ = session.RequireServices().Lobbies.SendHeartbeatPingAsync(session.JoinedLobby!.Id).Logged();
    }

    private void PollStep(float deltaTime)
    {
        if (session.JoinedLobby is not { } lobby) return;
        if (!CountDown(ref _lobbyPollTimer, PollPeriod, deltaTime)) return;
        _ = PollAsync(lobby.Id).Logged();
    }

    // The period restarts when the request goes out, not when it is answered; the overshoot is dropped.
    private static bool CountDown(ref float timer, float period, float deltaTime)
    {
        timer -= deltaTime;
        if (timer >= 0f) return false;
        timer = period;
        return true;
    }

    private async Task PollAsync(string lobbyId)
    {
        var membership = session.Membership;
        var lobby = await session.RequireServices().Lobbies.GetLobbyAsync(lobbyId);
        if (!session.Replace(membership, lobby)) return;
        events.Updated(lobby);
        if (session.IsPlayerInLobby()) return;
        Debug.Log("Kicked from Lobby!");
        events.Kicked(lobby);
        session.Leave();
    }
}
