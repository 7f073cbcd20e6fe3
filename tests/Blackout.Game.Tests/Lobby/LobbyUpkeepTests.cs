using Blackout.Cloud.Lobbies;
using Blackout.Engine;
using Blackout.Game.Lobby;
using Blackout.Net;

namespace Blackout.Game.Tests.Lobby;

// The heartbeat, the poll and the list refresh on the engine's clock, counted at the wire.
public sealed class LobbyUpkeepTests : LobbyFixture
{
    private const string Heartbeat = "POST /v1/lobbies/{id}/heartbeat";
    private const string Read = "GET /v1/lobbies/{id}";
    private const string Query = "POST /v1/lobbies/query";

    // Frames of 0.25 s from the lobby's creation: the two timers that start at 0 fire on the first frame,
    // then 15 s (60 frames) after it run out to exactly 0, which is not yet below 0, so the next heartbeat
    // goes at frame 62; reads every 1.1 s rounded up to 5 frames; the list's 5 s likewise fire at 21, 42, ...
    // A member never sends a heartbeat.
    [Theory]
    [InlineData(1, 1, 1, 0)]
    [InlineData(20, 1, 4, 0)]
    [InlineData(21, 1, 5, 1)]
    [InlineData(61, 1, 13, 2)]
    [InlineData(62, 2, 13, 2)]
    [InlineData(122, 2, 25, 5)]
    [InlineData(123, 3, 25, 5)]
    public void Timers_fire_on_their_periods_rounded_up_to_whole_frames(int frames, int heartbeats, int reads, int queries)
    {
        var (host, members) = Lobby(1);
        var member = members[0];
        Complete(() => member.LeaveLobby());
        Complete(() => member.JoinLobby(host.JoinedLobby!));
        Assert.Equal(0, SentBy(host).Count(Heartbeat) + SentBy(host).Count(Read) + SentBy(host).Count(Query));

        Runtime.Step(frames, 0.25f);

        Assert.Equal((heartbeats, reads, queries), (SentBy(host).Count(Heartbeat), SentBy(host).Count(Read), SentBy(host).Count(Query)));
        Assert.Equal(heartbeats, Log.Count("Lobby Heartbeat"));
        Assert.Equal((0, reads, queries), (SentBy(member).Count(Heartbeat), SentBy(member).Count(Read), SentBy(member).Count(Query)));
    }

    [Fact]
    public void Signed_out_and_in_no_lobby_nothing_is_sent()
    {
        var (player, sent) = NewPlayer("Idle");
        Runtime.Step(100, 0.25f);
        Assert.Empty(sent.Sent);
    }

    // The host removes the member; the host hears nothing of it. The member's next read brings the lobby
    // without it: update, then kicked with the lobby still held, then no lobby and no more reads.
    [Fact]
    public void A_read_without_the_player_reports_the_kick_and_ends_the_membership()
    {
        var (host, members) = Lobby(1);
        var member = members[0];
        var hostEvents = 0;
        host.OnJoinedLobbyUpdate += (_, _) => hostEvents++;
        host.OnKickedFromLobby += (_, _) => hostEvents++;
        var seen = new List<string>();
        member.OnJoinedLobbyUpdate += (_, e) => seen.Add($"update {e.lobby.Players.Count}");
        member.OnKickedFromLobby += (_, e) => seen.Add($"kicked {ReferenceEquals(e.lobby, member.JoinedLobby)} {member.IsLobbyHost()}");

        var hostCopy = host.JoinedLobby;
        Complete(() => host.KickPlayer(member.PlayerId!));
        Assert.Equal(0, hostEvents);
        Assert.Same(hostCopy, host.JoinedLobby);

        Runtime.Step(0.25f);
        Until(() => member.JoinedLobby is null, "the kick to be seen");

        Assert.Equal(["update 1", "kicked True False"], seen);
        Assert.Equal(1, Log.Count("Kicked from Lobby!"));
        Assert.False(member.IsLobbyHost());
        var reads = SentBy(member).Count(Read);
        Runtime.Step(20, 0.25f);
        Assert.Equal(reads, SentBy(member).Count(Read));
        Assert.Empty(Errors);
    }

    // A member removed by the host, leaving before its read has told it: the service refuses the leave, so
    // the member keeps its lobby, hears no leave and keeps reading until it learns of the kick.
    [Fact]
    public void A_failed_leave_keeps_the_lobby_and_raises_no_leave()
    {
        var (host, members) = Lobby(1);
        var member = members[0];
        var left = 0;
        member.OnLeftLobby += (_, _) => left++;
        Complete(() => host.KickPlayer(member.PlayerId!));

        Complete(() => member.LeaveLobby());

        Assert.NotNull(member.JoinedLobby);
        Assert.Equal(0, left);
        var logged = Log.Entries.Last();
        Assert.Equal(LogLevel.Info, logged.Level);
        Assert.Contains("player_not_found", logged.Message);
        Assert.Empty(Errors);

        var kicked = 0;
        member.OnKickedFromLobby += (_, _) => kicked++;
        Runtime.Step(0.25f);
        Until(() => member.JoinedLobby is null, "the kick to be seen");
        Assert.Equal((1, 0), (kicked, left));
    }

    // A read still on its way when the player leaves must not put the lobby back.
    [Fact]
    public void A_read_answered_after_a_leave_is_dropped()
    {
        var (host, members) = Lobby(1);
        var member = members[0];
        var updates = 0;
        member.OnJoinedLobbyUpdate += (_, _) => updates++;
        SentBy(member).HoldReads();
        Runtime.Step(0.25f);
        Assert.Equal(1, SentBy(member).Count(Read));

        Complete(() => member.LeaveLobby());
        Assert.Null(member.JoinedLobby);
        SentBy(member).ReleaseReads();
        // The answer's handling runs in frames: once nothing is left posted, the manager has seen it.
        Until(() => SentBy(member).ReadsAnswered == 1 && Runtime.Context.Pending == 0, "the read and its handling");
        Runtime.Step(0f);

        Assert.Null(member.JoinedLobby);
        Assert.Equal(0, updates);
        Assert.Empty(Errors);
    }

    // Newest first, at most 25, only lobbies with a free place and never a private one.
    [Fact]
    public void The_list_holds_the_newest_open_lobbies()
    {
        var owner = DirectClient("Owner");
        CreateLobbyOptions Options(bool isPrivate = false) => new() { Player = new Player(""), IsPrivate = isPrivate };
        var open = new List<string>();
        for (var i = 0; i < 27; i++)
            open.Add(Direct(() => owner.Lobbies.CreateLobbyAsync("Open" + i, 4, Options())).Id);
        Direct(() => owner.Lobbies.CreateLobbyAsync("Full", 1, Options()));
        Direct(() => owner.Lobbies.CreateLobbyAsync("Hidden", 4, Options(isPrivate: true)));

        var (player, _) = SignedIn("Browser");
        IReadOnlyList<Cloud.Lobbies.Lobby>? listed = null;
        player.OnLobbyListChanged += (sender, e) =>
        {
            Assert.Same(player, sender);
            listed = e.lobbyList;
        };
        Complete(() => player.RefreshLobbyList());

        Assert.NotNull(listed);
        Assert.Equal(25, listed.Count);
        Assert.All(listed, l => Assert.True(l.AvailableSlots > 0 && !l.IsPrivate));
        Assert.Equal(listed.OrderByDescending(l => l.Created).Select(l => l.Id), listed.Select(l => l.Id));
        Assert.Equal(open.AsEnumerable().Reverse().Take(25).Order(), listed.Select(l => l.Id).Order());
    }

    [Fact]
    public void A_refused_list_query_is_logged_and_raises_nothing()
    {
        var (player, _) = NewPlayer("Not signed in");
        Complete(() => player.Services!.InitializeAsync(new Cloud.Core.InitializationOptions().SetProfile("x")));
        var raised = 0;
        player.OnLobbyListChanged += (_, _) => raised++;

        Complete(() => player.RefreshLobbyList());

        Assert.Equal(0, raised);
        Assert.Empty(Errors);
        Assert.Contains("unauthorized", Log.Entries.Last().Message, StringComparison.OrdinalIgnoreCase);
    }
}
