using Blackout.Net.Tests.Scenario;

namespace Blackout.Net.Tests.Multiplayer;

public sealed class SceneTests : MultiplayerFixture
{
    // The map replaces what was loaded, the jail is added to it; every client loads both, reports
    // presence, and gets the scenes' objects matched by scene and order. A later client loads both too.
    [Fact]
    public void Replace_and_additive_global_loads_reach_every_client_with_presence_events()
    {
        StartAll();
        var ids = new[] { ClientIdOf(Host), ClientIdOf(Client1), ClientIdOf(Client2) };
        Host.Run(static () => Peer.LoadGlobal("Map", replace: true));
        Peers.Step(20);
        Host.Run(static () => Peer.LoadGlobal("Jail", replace: false));
        Peers.Step(20);

        foreach (var peer in Peers.All)
        {
            Assert.Equal(["Map", "Jail"], peer.Run(static () => Peer.LoadedScenes()));
            Assert.True(peer.Run(static () => Peer.Manager.IsAlive()), "the persistent network object survives");
            Assert.Equal(["prop Generator0 Map#0", "prop Generator1 Map#1", "prop Cell Jail#0"],
                Lines(peer, "prop").Select(l => string.Join(' ', l.Split(' ').Take(3))).ToArray());
        }
        var presence = Lines(Host, "presence");
        foreach (var id in ids)
        {
            Assert.Contains($"presence Map {id} added", presence);
            Assert.Contains($"presence Jail {id} added", presence);
        }
        Assert.Equal(6, presence.Length);

        // The scene object's state follows the server's writes.
        Host.Run(static () => EngineObject.FindObjectsByType<SceneProp>()[0].Repaired.Value = true);
        Peers.Step(5);
        Assert.True(Client1.Run(static () => EngineObject.FindObjectsByType<SceneProp>()[0].Repaired.Value));

        var late = JoinLate();
        Peers.Step(30);
        Assert.Equal(["Map", "Jail"], late.Run(static () => Peer.LoadedScenes()));
        Assert.Contains("prop Generator0 Map#0", Lines(late, "prop").Select(l => string.Join(' ', l.Split(' ').Take(3))));
        Assert.True(late.Run(static () => EngineObject.FindObjectsByType<SceneProp>()[0].Repaired.Value));
        var lateId = ClientIdOf(late);
        Assert.Contains($"presence Jail {lateId} added", Lines(Host, "presence"));
    }

    // Replacing the map again unloads the jail; the server sees each client leave the scenes it replaced.
    [Fact]
    public void A_replacing_load_removes_presence_in_the_replaced_scenes()
    {
        StartAll();
        Host.Run(static () => Peer.LoadGlobal("Map", replace: true));
        Peers.Step(20);
        Host.Run(static () => Peer.LoadGlobal("Jail", replace: true));
        Peers.Step(20);
        var client = ClientIdOf(Client1);
        Assert.Contains($"presence Map {client} removed", Lines(Host, "presence"));
        Assert.Equal(["Jail"], Client1.Run(static () => Peer.LoadedScenes()));
    }

    // A match on the map and the jail, then every peer stops and returns to the menu; the host hosts
    // again. A client joining the new server stays in the menu until the new server loads a scene:
    // nothing of the last match's loads, scenes or early reports is replayed to it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stopped_server_forgets_its_scene_loads(bool backToMenu)
    {
        StartAll();
        Host.Run(static () => Peer.LoadGlobal("Map", replace: true));
        Peers.Step(20);
        Host.Run(static () => Peer.LoadGlobal("Jail", replace: false));
        Peers.Step(20);
        Assert.Equal(["Map", "Jail"], Client1.Run(static () => Peer.LoadedScenes()));

        Host.Run(static () => Peer.StopHost());
        Peers.Step(10);
        Assert.All(Peers.Clients, c => Assert.False(c.Run(static () => Peer.ClientStarted)));
        if (backToMenu)
        {
            foreach (var peer in Peers.All) peer.Run(static () => Peer.LoadLocal("Menu"));
            Peers.Step(5);
        }
        var hostScenes = Host.Run(static () => Peer.LoadedScenes());
        string[] clientScenes = backToMenu ? ["Menu"] : ["Map", "Jail"];

        Host.Run(static () => Peer.StartHost());
        StartClient(Client1);
        Assert.True(Peers.StepUntil(() => ClientIdOf(Client1) >= 0, 120), "the client is admitted again");
        Peers.Step(30);
        Assert.Equal(clientScenes, Client1.Run(static () => Peer.LoadedScenes()));
        Assert.Equal(hostScenes, Host.Run(static () => Peer.LoadedScenes()));
        Assert.Equal(0, Host.Run(static () => Peer.Manager.SceneManager.GlobalScenes.Count));

        // The next load reaches it, and its presence there is counted once.
        var presence = Lines(Host, "presence").Length;
        Host.Run(static () => Peer.LoadGlobal("Map", replace: true));
        Peers.Step(20);
        Assert.Equal(["Map"], Client1.Run(static () => Peer.LoadedScenes()));
        var id = ClientIdOf(Client1);
        Assert.Equal([$"presence Map {ClientIdOf(Host)} added", $"presence Map {id} added"], Lines(Host, "presence").Skip(presence).Where(l => l.EndsWith("added", StringComparison.Ordinal)).ToArray());
    }
}
