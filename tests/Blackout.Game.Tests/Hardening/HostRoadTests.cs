using System.Diagnostics;
using Blackout.Cloud;
using Blackout.Cloud.Authentication;
using Blackout.Engine;
using Blackout.Game.Lobby;
using Blackout.Game.Network;
using Blackout.Game.Objects.Player.Movement;
using Blackout.Game.Platform;
using Blackout.Game.Tests.Lobby;
using Blackout.Net;

namespace Blackout.Game.Tests.Hardening;

// The host road against the real services and relay: creating a lobby reserves an allocation, takes the
// services' ticket key, starts the server on the relay with the host key, and the host's own client joins
// by code with a ticket for its id and passes its own authenticator.
public sealed class HostRoadTests : LobbyFixture
{
    [Fact]
    public void The_hosts_own_client_passes_with_its_ticket_over_the_relay()
    {
        RecordSerializers.Register();
        var root = new GameObject("NetworkManager");
        NetworkSetup.AddTransports(root);
        root.AddComponent<NetworkManager>();
        var lobby = root.AddComponent<LobbyManager>();
        lobby.Services = new CloudServices(Url, new MemorySessionTokenStore(), Path.GetTempFileName());
        lobby.SelectedCharacterName = () => "Doctor";
        root.AddComponent<ConnectionConntroller>();
        Complete(() => lobby.Authenticate("Host"));
        Complete(() => lobby.CreateLobby("Crypt", 4, false));

        var clock = Stopwatch.StartNew();
        while (Log.Count("Authentication complete.") + Log.Count("Authenitcation failed.") == 0 && Errors.Length == 0)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "timed out waiting for the host's own admission");
            On(() => Runtime.Step(1f / 60f));
            Thread.Sleep(1);
        }

        Assert.Empty(Errors);
        Assert.Equal(1, Log.Count("Authentication complete."));
        Assert.Equal(1, Log.Count("Authenticated client: 0"));
        EngineObject.Destroy(root);
        Runtime.Step(0f);
    }
}
