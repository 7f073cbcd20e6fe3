/*
 * Exercises the lobby browser: how it turns a list into rows, joins on a row click, reports a join
 * that fails, and closes. Each test takes a manager and its screens from Device, then alternates
 * UI actions with frames or waits, because answers and screen changes only show once frames have
 * run. Where a second player is needed, a signed-in manager hosts through the service, so the
 * listed rows come from real answers.
 */
using Blackout.Cloud.Lobbies;
using Blackout.Game.Lobby;
using static Blackout.Game.Tests.Support.UiDriver;

namespace Blackout.Game.Tests.Lobby;

public sealed class LobbyBrowserTests : LobbyScreensFixture
{
    /// <summary>
    /// Free slots are derived as max minus players: Record("Crypt", 2, 4) holds p0 and p1 and
    /// leaves 2 open. The name is passed twice, so names must differ within one list.
    /// </summary>
    private static Cloud.Lobbies.Lobby Record(string name, int players, int max, bool locked = false)
        => new(name, name, "p0", [.. Enumerable.Range(0, players).Select(i => new Player("p" + i))], max, max - players, locked, false, DateTimeOffset.UnixEpoch,
            new Dictionary<string, DataObject>());

    [Fact]
    public void Each_list_rebuilds_the_rows_from_scratch_without_locked_lobbies_and_with_names_as_typed()
    {
        var (_, screens) = Device();
        var browser = screens.Browser;
        Cloud.Lobbies.Lobby[] first = [Record("Crypt", 2, 4), Record("Started", 1, 4, locked: true), Record("<b>Bold</b>", 1, 3)];

        browser.UpdateLobbyList(first);
        // The same list goes in twice before a frame runs; rows that were added to instead of
        // rebuilt would come out as four, not two.
        browser.UpdateLobbyList(first);
        Frame();
        Assert.Equal(["Crypt 2/4", "<b>Bold</b> 1/3"], RowTexts(browser));
        Assert.Equal(2, browser.LobbyContainer!.ChildCount);
        // Text equal to PlainText means that "<b>" was kept as characters and not consumed as
        // markup.
        Assert.All(browser.Rows, r => Assert.Equal(r.LobbyNameText!.Text, r.LobbyNameText.PlainText));
        Assert.Equal(first, browser.lobbyList);

        // An empty list (or one of locked lobbies only) clears the rows and keeps the last list.
        browser.UpdateLobbyList([Record("Started", 1, 4, locked: true)]);
        Frame();
        Assert.Empty(browser.Rows);
        Assert.Equal(first, browser.lobbyList);
    }

    [Fact]
    public void Refresh_lists_the_open_lobbies_and_a_row_click_joins_once_then_the_room_takes_over()
    {
        var (me, screens) = Device();
        var host = SignedIn("Host").Manager;
        Complete(() => host.CreateLobby("Crypt", 2, false));
        OpenBrowser(screens);

        Click(screens.Browser.RefreshButton!);
        Play(() => screens.Browser.Rows.Any(), "the list");
        Assert.Equal(["Crypt 1/2"], RowTexts(screens.Browser));

        var row = screens.Browser.Rows.Single();
        Click(row.Button!);
        // The second click comes before the test waits for the join, so a browser that did not
        // hold it back would send a second request, which the count below would show.
        Click(row.Button!);
        Play(() => me.JoinedLobby is not null, "the join");
        Wait(0.3f);
        Assert.Equal(1, SentBy(me).Sent.Count(r => r.EndsWith("/join", StringComparison.Ordinal)));
        // A screen that gives way to another is scaled to zero; the size it has when shown
        // differs, 1.5 for the room and 1.85 for the browser.
        Assert.Equal(0f, screens.Browser.Transform.LocalScale.X);
        Assert.Equal(1.5f, screens.Room.Transform.LocalScale.X, 3);
        Assert.Equal(["Host", "Me"], RowNames(screens.Room));
        Assert.Equal("2/2", screens.Room.PlayerCountText!.Text);

        // Leaving brings the browser back.
        Click(screens.Room.LeaveLobbyButton!);
        Play(() => me.JoinedLobby is null, "the leave");
        Wait(0.3f);
        Assert.Equal(1.85f, screens.Browser.Transform.LocalScale.X, 3);
        Assert.Equal(0f, screens.Room.Transform.LocalScale.X);
        Assert.Empty(screens.Room.Rows);
    }

    [Fact]
    public void A_join_that_fails_refreshes_the_list_and_says_so()
    {
        ExpectErrors("(LobbyFull, lobby_full)");
        var (me, screens) = Device();
        var host = SignedIn("Host").Manager;
        Complete(() => host.CreateLobby("Crypt", 1, false));
        // Kept before the next create, which replaces JoinedLobby. The host alone fills its one
        // seat, so joining this lobby must fail.
        var full = host.JoinedLobby!;
        Complete(() => host.CreateLobby("Vault", 4, false));
        OpenBrowser(screens);
        screens.Browser.UpdateLobbyList([full]);
        Frame();
        // Counted after the browser has opened, so the difference below is only what the failed
        // join caused.
        var queries = SentBy(me).Count("POST /v1/lobbies/query");

        Click(screens.Browser.Rows.Single().Button!);
        Play(() => screens.Browser.JoinFailedText!.GameObject.ActiveSelf, "the message");
        Play(() => RowTexts(screens.Browser).SequenceEqual(["Vault 1/4"]), "the fresh list");
        Assert.Null(me.JoinedLobby);
        Assert.Equal(queries + 1, SentBy(me).Count("POST /v1/lobbies/query"));
        Assert.Equal("Could not join that lobby", screens.Browser.JoinFailedText!.Text);
        // The message has to be gone 3.1 seconds of play later.
        Wait(3.1f);
        Assert.False(screens.Browser.JoinFailedText.GameObject.ActiveSelf);
    }

    [Fact]
    public void Close_switches_the_browser_off_and_brings_back_the_menu()
    {
        var (_, screens) = Device();
        var menu = new Engine.GameObject("MainWindow");
        // Zero scale stands for a hidden menu; closing must bring it back to full size.
        menu.Transform.LocalScale = System.Numerics.Vector3.Zero;
        screens.Browser.ObjectsToDisable.Add(menu.Transform);
        OpenBrowser(screens);
        Click(screens.Browser.CloseButton!);
        Wait(0.3f);
        Assert.False(screens.Browser.GameObject.ActiveSelf);
        Assert.Equal(System.Numerics.Vector3.One, menu.Transform.LocalScale);
    }
}
