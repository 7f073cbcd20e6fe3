/*
 * Tests the lobby manager's operations against the loopback services host: sign-in, create, join,
 * quick join, leave, the host-only updates and the start of a game. Operations run through
 * Complete, which starts them on the engine's context and steps frames of 0 s until they end. Many
 * tests check order as well as outcome: a handler records the manager's state or the number of log
 * entries at the moment an event is raised, and the test compares that with the final state.
 * Handlers on the static events are removed in a finally block, since they would otherwise outlive
 * the test.
 */
using Blackout.Cloud.Lobbies;
using Blackout.Engine;
using Blackout.Game.Lobby;
using Blackout.Net;
using Blackout.Net.Exchange;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.Lobby;

public sealed class LobbyOperationTests : LobbyFixture
{
    [Fact]
    public void Sign_in_initializes_under_the_player_name_then_signs_in_anonymously()
    {
        // Not SignedIn, because the sign-in itself is under test.
        var (manager, _) = NewPlayer("Mara");
        // Stays null if the event is never raised, and Assert.False fails on null, so one
        // assertion covers both that it was raised and that it came before the sign-in.
        bool? signedInWhenInitialized = null;
        void Initialized() => signedInWhenInitialized = manager.IsAuthenticated;
        LobbyManager.OnServicesInitialized += Initialized;
        try
        {
            Complete(() => manager.Authenticate("Mara"));
        }
        finally
        {
            LobbyManager.OnServicesInitialized -= Initialized;
        }

        Assert.False(signedInWhenInitialized);
        Assert.True(manager.IsAuthenticated);
        Assert.Equal("Mara", manager.PlayerName);
        Assert.Equal("Mara", manager.Services!.Authentication.Profile);
        Assert.Equal(manager.Services.Authentication.PlayerId, manager.PlayerId);
        // The whole info log is compared, so any further line from the sign-in would fail here.
        Assert.Equal(["Signed in! " + manager.PlayerId], Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_sign_in_waits_for_the_services_this_process_is_starting()
    {
        var (manager, sent) = NewPlayer("Mara");
        var starting = new TaskCompletionSource();
        // A task the test controls holds the sign-in back until SetResult is called.
        manager.StartingServices = starting.Task;
        // Started with On and not Complete, which would step frames until the sign-in ended, and
        // it cannot end yet.
        var signIn = On(() => manager.Authenticate("Mara"));
        var frames = 0;
        // The condition counts its own checks and so ends at the thirtieth, whatever the sign-in
        // does. That gives an early request the chance to show up.
        Until(() => ++frames >= 30, "30 frames");
        Assert.Empty(sent.Sent);
        Assert.False(signIn.IsCompleted);

        starting.SetResult();
        Until(() => signIn.IsCompleted, "the sign-in");
        Assert.True(manager.IsAuthenticated);
        Assert.Empty(Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_failed_initialization_raises_nothing_and_leaves_the_player_signed_out()
    {
        var manager = new GameObject("Offline").AddComponent<LobbyManager>();
        // Made by hand because NewPlayer points its services at the running host. The fixture does
        // not know this client, so the finally block disposes it.
        manager.Services = new Cloud.CloudServices(new Uri("http://127.0.0.1:1/"), new Cloud.Authentication.MemorySessionTokenStore(), Path.GetTempFileName());
        var raised = 0;
        void Initialized() => raised++;
        LobbyManager.OnServicesInitialized += Initialized;
        try
        {
            Complete(() => manager.Authenticate("Mara"));
        }
        finally
        {
            LobbyManager.OnServicesInitialized -= Initialized;
            manager.Services.Dispose();
        }

        // Services that do not answer yet are expected: a warning, and the caller may try again.
        Assert.Equal(0, raised);
        Assert.False(manager.IsAuthenticated);
        Assert.Empty(Errors);
        Assert.Single(Log.Messages(LogLevel.Warning));
    }

    // The host's own lobby: it is the host at once, the room data starts as every Part of the menu expects,
    // and its player entry carries the name and skin at the time of the request.
    [Fact]
    public void Create_enters_a_new_lobby_as_its_host()
    {
        var (host, _) = SignedIn("Host");
        Assert.False(host.IsLobbyHost());
        (bool Host, Cloud.Lobbies.Lobby? Joined, Cloud.Lobbies.Lobby Carried)? seen = null;
        // The state is captured inside the event, so the assertion below shows that the lobby and
        // the host role were in place before listeners were told.
        host.OnJoinedLobby += (sender, e) =>
        {
            Assert.Same(host, sender);
            seen = (host.IsLobbyHost(), host.JoinedLobby, e.lobby);
        };

        Complete(() => host.CreateLobby("Crypt", 3, false));

        var lobby = host.JoinedLobby!;
        Assert.Equal((true, lobby, lobby), seen);
        Assert.Equal(("Crypt", 3, host.PlayerId), (lobby.Name, lobby.MaxPlayers, lobby.HostId));
        // The connection code starts empty and only members may see it, while the map name is
        // public.
        Assert.Equal(new DataObject(DataVisibility.Member, ""), lobby.Data[LobbyManager.KEY_CONNECTION_CODE]);
        Assert.Equal(new DataObject(DataVisibility.Public, "Catacombs"), lobby.Data[LobbyManager.KEY_MAP_NAME]);
        Assert.Equal("Catacombs", host.GetMap());
        var me = Assert.Single(lobby.Players);
        Assert.Equal(host.PlayerId, me.Id);
        Assert.Equal(new PlayerDataObject(DataVisibility.Public, "Host"), me.Data![LobbyManager.KEY_PLAYER_NAME]);
        // "Doctor" comes from the SelectedCharacterName delegate that the fixture sets on each
        // manager.
        Assert.Equal(new PlayerDataObject(DataVisibility.Public, "Doctor"), me.Data[LobbyManager.KEY_PLAYER_CHARACTER]);
        // Skips the line that the sign-in logged.
        Assert.Equal(["Created the lobby, {\"Create\":\"1\"}", "Created Lobby Crypt"], Log.Messages(LogLevel.Info).Skip(1));
    }

    [Fact]
    public void Join_enters_a_listed_lobby_as_a_member_and_a_refused_join_changes_nothing()
    {
        ExpectErrors("(LobbyConflict, already_member)");
        var (host, _) = Lobby(0);
        var (member, _) = SignedIn("Member");
        var joined = 0;
        member.OnJoinedLobby += (_, e) => joined++;

        Complete(() => member.JoinLobby(host.JoinedLobby!));

        Assert.Equal(1, joined);
        Assert.Equal(host.JoinedLobby!.Id, member.JoinedLobby!.Id);
        Assert.False(member.IsLobbyHost());
        Assert.True(host.IsLobbyHost());
        // Players are listed in the order they entered, the host first.
        Assert.Equal([host.PlayerId, member.PlayerId], member.JoinedLobby.Players.Select(p => p.Id));
        Assert.Equal("", member.JoinedLobby.Data[LobbyManager.KEY_CONNECTION_CODE].Value);
        Assert.Contains("Joined the lobby, {\"Join\":\"1\"}", Log.Messages(LogLevel.Info));

        // Joining again is refused by the service: not caught, so it is an error and nothing moves.
        var before = member.JoinedLobby;
        // Complete waits only for the task to end and does not rethrow, so the refusal shows up in
        // the error log and not as an exception here.
        Complete(() => member.JoinLobby(host.JoinedLobby!));
        // The same instance as before: a refused join does not even replace the copy of the lobby.
        Assert.Same(before, member.JoinedLobby);
        Assert.Equal(1, joined);
        Assert.Contains("already_member", Assert.Single(Errors));
    }

    // With no open lobby the window is told before the failure is logged, and stays out of any lobby; once
    // somebody hosts one, the same call joins it.
    [Fact]
    public void Quick_join_with_no_open_lobby_reports_it_and_with_one_joins_it()
    {
        var (player, _) = SignedIn("Quick");
        var logLinesWhenTold = new List<int>();
        // Notes how many entries the log holds at the moment of the event, which gives the order
        // of event and log line.
        void CantFind() => logLinesWhenTold.Add(Log.Entries.Count);
        LobbyManager.OnCantFindOpenLobby += CantFind;
        try
        {
            var before = Log.Entries.Count;
            Complete(() => player.QuickJoinLobby());
            // One element equal to the earlier count means the event was raised once and before
            // anything was logged. The entry at index "before" is then the first one written
            // afterwards.
            Assert.Equal([before], logLinesWhenTold);
            Assert.Contains("no_open_lobby", Log.Entries[before].Message);
            Assert.Equal(LogLevel.Info, Log.Entries[before].Level);
            Assert.Null(player.JoinedLobby);

            // Hosted only now, since the first attempt needs a service with no open lobby.
            var (host, _) = Lobby(0);
            var joined = 0;
            player.OnJoinedLobby += (_, _) => joined++;
            Complete(() => player.QuickJoinLobby());
            // Still the one report from the first attempt; a quick join that succeeds adds none.
            Assert.Single(logLinesWhenTold);
            Assert.Equal(1, joined);
            Assert.Equal(host.JoinedLobby!.Id, player.JoinedLobby!.Id);
            Assert.Empty(Errors);
        }
        finally
        {
            LobbyManager.OnCantFindOpenLobby -= CantFind;
        }
    }

    // Listeners of a leave see the lobby already gone, the host too; a leave with no lobby sends nothing.
    [Fact]
    public void Leave_clears_the_lobby_before_telling_and_without_a_lobby_sends_nothing()
    {
        var (host, members) = Lobby(1);
        var member = members[0];
        var seen = new List<(string, bool, bool)>();
        // Both values are read during the event; read afterwards, they would not show whether the
        // lobby was cleared first.
        host.OnLeftLobby += (_, _) => seen.Add(("host", host.JoinedLobby is null, host.IsLobbyHost()));
        member.OnLeftLobby += (_, _) => seen.Add(("member", member.JoinedLobby is null, member.IsLobbyHost()));

        // The member leaves first, and the list expected below depends on that order.
        Complete(() => member.LeaveLobby());
        Complete(() => host.LeaveLobby());

        Assert.Equal([("member", true, false), ("host", true, false)], seen);
        Assert.Empty(Errors);

        var sent = SentBy(host).Sent.Count;
        // With no lobby the task is already complete on return. The frame after it gives a late
        // request or event the chance to show before the counts are compared.
        Assert.True(On(host.LeaveLobby).IsCompleted);
        Runtime.Step(0f);
        Assert.Equal(sent, SentBy(host).Sent.Count);
        Assert.Equal(2, seen.Count);
    }

    // Kick, lock (through the start) and the join code are the host's: a member sends none of them.
    [Fact]
    public void Host_only_operations_of_a_member_send_nothing()
    {
        var (host, members) = Lobby(1);
        var member = members[0];
        // Taken after the sign-in and the join, so only requests from the three calls below could
        // raise it.
        var sent = SentBy(member).Sent.Count;

        Complete(() => member.KickPlayer(host.PlayerId!));
        Complete(() => member.UpdateConnectionCode("CODE"));
        // The return value is ignored here; what matters is that no lock request follows.
        On(member.StartGame);
        Runtime.Step(0f);

        Assert.Equal(sent, SentBy(member).Sent.Count);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_join_code_is_logged_as_the_service_stored_it_before_the_update_is_told()
    {
        var (host, _) = Lobby(0);
        var linesAtUpdate = -1;
        host.OnJoinedLobbyUpdate += (_, e) =>
        {
            Assert.Same(host.JoinedLobby, e.lobby);
            // The count at the time of the event. If it is 5, the last line written before the
            // event has index 4, which is why the check below subtracts one.
            linesAtUpdate = Log.Entries.Count;
        };

        Complete(() => host.UpdateConnectionCode("K7Q2"));

        Assert.Equal(new DataObject(DataVisibility.Member, "K7Q2"), host.JoinedLobby!.Data[LobbyManager.KEY_CONNECTION_CODE]);
        // Updating the code leaves the other lobby data as it was.
        Assert.Equal("Catacombs", host.GetMap());
        Assert.Equal("Connection code updated: K7Q2", Log.Entries[linesAtUpdate - 1].Message);
    }

    // The map update has no host test: the service refuses a member's, which is not caught.
    [Fact]
    public void A_map_update_is_told_then_logged_and_a_members_is_refused_by_the_service()
    {
        ExpectErrors("(Forbidden, not_host)");
        var (host, members) = Lobby(1);
        var order = new List<string>();
        // Reads the map during the event, so the entry also shows that the manager already holds
        // the new lobby when it tells listeners.
        host.OnJoinedLobbyUpdate += (_, _) => order.Add("update " + host.GetMap());

        Complete(() => host.UpdateLobbyMap("Sewers"));
        // Appended after the operation has ended: "update Sewers" comes from the event, the plain
        // "Sewers" from the log.
        order.Add(Log.Entries.Last().Message);
        Assert.Equal(["update Sewers", "Sewers"], order);
        Assert.Equal(new DataObject(DataVisibility.Public, "Sewers"), host.JoinedLobby!.Data[LobbyManager.KEY_MAP_NAME]);
        Assert.Equal("", host.JoinedLobby.Data[LobbyManager.KEY_CONNECTION_CODE].Value);

        var memberCopy = members[0].JoinedLobby;
        Complete(() => members[0].UpdateLobbyMap("Attic"));
        // The member keeps the very same copy, so the refused update changed nothing locally.
        Assert.Same(memberCopy, members[0].JoinedLobby);
        Assert.Contains("not_host", Assert.Single(Errors));
    }

    // The start asks the framework for the map on every peer, reports it, and locks the lobby once the
    // service answers; a start that cannot load (no server here, a map nobody has) changes nothing.
    [Fact]
    public void Start_loads_the_map_through_the_framework_reports_it_and_locks_the_lobby()
    {
        var (host, _) = Lobby(0);
        var network = new GameObject("Network");
        var transport = network.AddComponent<MemoryTransport>(t => t.Exchange = new MemoryExchange());
        var manager = network.AddComponent<NetworkManager>(m => m.Transport = transport);
        var updates = new List<bool>();
        // Every update adds an entry, so the list tells map changes (false) from the lock (true)
        // and keeps their order.
        host.OnJoinedLobbyUpdate += (_, e) => updates.Add(e.lobby.IsLocked);

        // No server is running yet, so the start is refused.
        Assert.False(On(host.StartGame));
        manager.ServerManager.StartConnection();
        Until(() => manager.IsServerStarted, "the server");
        // The service accepts a map name that no scene is registered for; only the start turns it
        // down.
        Complete(() => host.UpdateLobbyMap("NoSuchMap"));
        Assert.False(On(host.StartGame));
        // A lock sent by mistake would need frames to be answered, so a few run before the list is
        // checked. Its single entry is the map change above.
        Runtime.Step(5, 0f);
        Assert.Equal([false], updates);
        Assert.DoesNotContain(Log.Messages(LogLevel.Info), m => m.StartsWith("Start the game", StringComparison.Ordinal));

        // An empty scene under this name is enough for the load to succeed.
        Engine.Scenes.SceneManager.Register("StartTestMap", _ => { });
        Complete(() => host.UpdateLobbyMap("StartTestMap"));
        // Returns true before the service has answered; the lock arrives some frames later as the
        // third update.
        Assert.True(On(host.StartGame));
        Assert.Contains("Start the game, {\"Start\":\"1\"}", Log.Messages(LogLevel.Info));
        Until(() => updates.Count == 3, "the lock");

        // One entry for each of the two map changes, then the one for the lock.
        Assert.Equal([false, false, true], updates);
        Assert.True(host.JoinedLobby!.IsLocked);
        Assert.Equal("StartTestMap", Engine.Scenes.SceneManager.Current.ActiveScene.Name);
        Assert.Empty(Errors);
    }
}
