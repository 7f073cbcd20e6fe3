using Blackout.Game.Network;
using Blackout.Game.Objects.Player.Movement;
using Blackout.Game.Records;
using Blackout.Game.Tests.Lobby;

namespace Blackout.Game.Tests.Hardening;

// The host road against the real services, its relay slot on the in-memory exchange: creating a lobby reserves
// an allocation, takes the services' ticket key, starts the server on the allocation, and the host's own client
// joins by code with a ticket for its id and passes its own authenticator.
public sealed class HostRoadTests : LobbyFixture
{
    [Fact]
    public void The_hosts_own_client_passes_with_its_ticket()
    {
        RecordSerializers.Register();
        var (root, _) = NetworkObject();
        var lobby = SignedIn("Host", on: root).Manager;
        root.AddComponent<ConnectionConntroller>();
        Complete(() => lobby.CreateLobby("Crypt", 4, false));

        Play(() => Log.Count("Authentication complete.") + Log.Count("Authenitcation failed.") > 0 || Errors.Length > 0,
            "the host's own admission", TimeSpan.FromSeconds(10));

        Assert.Empty(Errors);
        Assert.Equal(1, Log.Count("Authentication complete."));
        Assert.Equal(1, Log.Count("Authenticated client: 0"));
    }
}
