namespace Blackout.Game.Lobby;

/// <summary>The lobby manager's events, as the parts behind it raise them.</summary>
internal interface ILobbyEvents
{
    void ServicesInitialized();

    void Joined(Cloud.Lobbies.Lobby lobby);

    void Updated(Cloud.Lobbies.Lobby lobby);

    void Left();

    void Kicked(Cloud.Lobbies.Lobby lobby);

    void ListChanged(IReadOnlyList<Cloud.Lobbies.Lobby> lobbies);

    void NoOpenLobby();
}
