using Blackout.Engine;
using Blackout.Game.Lobby;
using Blackout.Game.UI.MultiplayerWindow;

namespace Blackout.Game.Tests.Menu;

public sealed class QuickGameTests : MenuFixture
{
    private (LobbyManager Manager, MenuLoad Menu) SignedInMenu()
    {
        var manager = PersistentObject();
        var menu = LoadMenu();
        StepUntil(() => manager.IsAuthenticated, "the sign-in");
        return (manager, menu);
    }

    // No open lobby: the window creates a public one for four named "Lobby{n}" and enters it.
    [Fact]
    public void Without_an_open_lobby_quick_game_creates_a_public_lobby_for_four()
    {
        var (manager, menu) = SignedInMenu();
        On(menu.QuickGame.OnClick.Invoke);
        StepUntil(() => manager.JoinedLobby is not null, "the fallback lobby");

        var lobby = manager.JoinedLobby!;
        Assert.Matches("^Lobby[0-9]{3}$", lobby.Name);
        Assert.Equal((4, false), (lobby.MaxPlayers, lobby.IsPrivate));
        Assert.True(manager.IsLobbyHost());
        Assert.False(menu.Window.IsQuickGameRunning);
    }

    // A second click while the first is joining, and a click once in a lobby, would each make a second lobby.
    [Fact]
    public void Clicks_while_joining_or_in_a_lobby_are_ignored()
    {
        var (manager, menu) = SignedInMenu();
        On(() =>
        {
            menu.QuickGame.OnClick.Invoke();
            menu.QuickGame.OnClick.Invoke();
        });
        StepUntil(() => manager.JoinedLobby is not null && !menu.Window.IsQuickGameRunning, "the fallback lobby");
        On(menu.QuickGame.OnClick.Invoke);
        On(() => Runtime.Step(0.5f));

        Assert.Equal(1, Sent.Count(QuickJoinRequest));
        Assert.Equal(1, Sent.Count(CreateLobbyRequest));
    }

    // A join from elsewhere (the lobby browser) in flight blocks quick game too.
    [Fact]
    public void A_create_in_flight_blocks_quick_game()
    {
        var (manager, menu) = SignedInMenu();
        On(() =>
        {
            _ = manager.CreateLobby("Crypt", 4, false);
            menu.Window.QuickGame();
        });
        StepUntil(() => manager.JoinedLobby is not null, "the lobby");

        Assert.Equal(0, Sent.Count(QuickJoinRequest));
        Assert.Equal("Crypt", manager.JoinedLobby!.Name);
    }

    // Neither the quick join nor the fallback create works: the hidden menu comes back with a short
    // message that goes away again, and the next click tries afresh.
    [Fact]
    public void When_the_join_and_the_fallback_both_fail_the_menu_comes_back()
    {
        ExpectErrors("(ServiceError, service_error)");
        var (manager, menu) = SignedInMenu();
        Sent.Refuse(CreateLobbyRequest, times: 1);
        On(menu.QuickGame.OnClick.Invoke);
        StepUntil(() => !menu.Window.IsQuickGameRunning, "both failures");
        SettleTweens();

        Assert.Null(manager.JoinedLobby);
        Assert.All(menu.Hidden, t => Assert.Equal(1f, t.LocalScale.X));
        Assert.True(menu.Message.GameObject.ActiveSelf);
        for (var i = 0; i < 50; i++) On(() => Runtime.Step(0.1f));
        Assert.False(menu.Message.GameObject.ActiveSelf);

        On(menu.QuickGame.OnClick.Invoke);
        StepUntil(() => manager.JoinedLobby is not null, "the second try");
        Assert.Equal(2, Sent.Count(CreateLobbyRequest));
    }

    // The fallback lobby's number runs from 100 to 999, both ends included.
    [Fact]
    public void The_fallback_lobby_number_covers_100_to_999()
    {
        Engine.Random.InitState(5);
        var numbers = Enumerable.Range(0, 50_000).Select(_ => int.Parse(MultiplayerWindow.DrawLobbyName()["Lobby".Length..], System.Globalization.CultureInfo.InvariantCulture)).ToHashSet();

        Assert.Equal((100, 999), (numbers.Min(), numbers.Max()));
    }
}
