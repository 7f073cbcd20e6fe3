/*
 * Covers the form that creates a lobby: its defaults, how typed values are filtered and limited,
 * and what follows a create that succeeds or fails. Tests open the form from the browser and fill
 * it through the shared input window, with waits between the steps so that each screen can finish
 * changing. Success is read from the manager and the room, failure from the message on the
 * browser.
 */
using Blackout.Game.Lobby;
using static Blackout.Game.Tests.Support.UiDriver;

namespace Blackout.Game.Tests.Lobby;

public sealed class LobbyCreateFormTests : LobbyScreensFixture
{
    private static (string, string, string) Labels(LobbyCreateUI form)
        => (form.LobbyNameText!.Text, form.PublicPrivateText!.Text, form.MaxPlayersText!.Text);

    /// <summary>
    /// Opens the input window from a field and answers it. The first wait lets the window come up
    /// before the answer, the second lets the answer reach the form before the caller reads a
    /// label.
    /// </summary>
    private static void Enter(Engine.UI.Button field, string text, Game.InputWindow.UI_InputWindow window)
    {
        Click(field);
        Wait(0.3f);
        Answer(window, text);
        Wait(0.3f);
    }

    [Fact]
    public void The_form_asks_through_the_input_window_and_every_opening_starts_from_the_defaults()
    {
        var (_, screens) = Device();
        var form = screens.Form;
        OpenBrowser(screens);
        Click(screens.Browser.CreateLobbyButton!);
        Wait(0.3f);
        Assert.Equal(("MyLobby", "Public", "4"), Labels(form));

        Enter(form.LobbyNameButton!, "Crypt 2 <b>", screens.InputWindow);
        Click(form.PublicPrivateButton!);
        Enter(form.MaxPlayersButton!, "2", screens.InputWindow);
        // The digit and the angle brackets are dropped but both spaces stay, so "Crypt 2 <b>"
        // becomes "Crypt", two spaces and "b".
        Assert.Equal(("Crypt  b", "Private", "2"), Labels(form));
        Assert.Equal(("Crypt  b", true, 2), form.Choice);

        // The count stays within what one relay allocation serves.
        Enter(form.MaxPlayersButton!, "50", screens.InputWindow);
        Assert.Equal("16", form.MaxPlayersText!.Text);
        // The minus sign counts: -3 is raised to the minimum of 1, whereas dropping the sign would
        // have given 3.
        Enter(form.MaxPlayersButton!, "-3", screens.InputWindow);
        Assert.Equal("1", form.MaxPlayersText!.Text);

        Click(form.CloseButton!);
        Wait(0.3f);
        Click(screens.Browser.CreateLobbyButton!);
        Wait(0.3f);
        Assert.Equal(("MyLobby", "Public", "4"), Labels(form));
    }

    [Fact]
    public void Create_makes_one_lobby_however_often_it_is_clicked_and_the_room_shows_it()
    {
        var (me, screens) = Device();
        OpenBrowser(screens);
        Click(screens.Browser.CreateLobbyButton!);
        Wait(0.3f);
        Enter(screens.Form.LobbyNameButton!, "Crypt", screens.InputWindow);
        Enter(screens.Form.MaxPlayersButton!, "2", screens.InputWindow);

        Click(screens.Form.CreateButton!);
        Click(screens.Form.CreateButton!);
        Play(() => me.JoinedLobby is not null, "the lobby");
        // Leaves time for a second request to go out, so the count of one means something.
        Wait(0.5f);
        Assert.Equal(1, SentBy(me).Count("POST /v1/lobbies"));
        Assert.Equal(("Crypt", 2, false), (me.JoinedLobby!.Name, me.JoinedLobby.MaxPlayers, me.JoinedLobby.IsPrivate));
        Assert.Equal(0f, screens.Form.Transform.LocalScale.X);
        Assert.Equal("Crypt", screens.Room.LobbyNameText!.Text);
        Assert.Equal(["Me"], RowNames(screens.Room));
        Assert.Equal("Catacombs", screens.MapPicker.SelectedMap);
    }

    // The service refuses a lobby without a name, and a create can fail on the way: the form closes
    // as always, the player stays out of a lobby, and the browser says which it was for a few seconds.
    [Theory]
    [InlineData("", "A lobby needs a name")]
    [InlineData("   ", "A lobby needs a name")]
    [InlineData(null, "Could not create the lobby")]
    public void A_create_that_fails_says_so_on_the_browser(string? name, string message)
    {
        ExpectErrors(name is null ? "could not be reached" : "'name' must not be empty.");
        // Built for every case but used only when the name is null; nothing answers at this
        // address.
        using var unreachable = new Cloud.CloudServices(new Uri("http://127.0.0.1:1/"), new Cloud.Authentication.MemorySessionTokenStore(), NewAnalyticsQueue());
        var (me, screens) = Device();
        // Swapped after Device has returned, so the requests from here on are the ones that fail.
        if (name is null) me.Services = unreachable;
        var failed = screens.Browser.JoinFailedText!;
        OpenBrowser(screens);
        Click(screens.Browser.CreateLobbyButton!);
        Wait(0.3f);
        // With null the default name stays, so the create fails on the connection and not on the
        // name.
        if (name is not null) Enter(screens.Form.LobbyNameButton!, name, screens.InputWindow);

        Click(screens.Form.CreateButton!);
        Play(() => failed.GameObject.ActiveSelf, "the message");
        Assert.Null(me.JoinedLobby);
        Assert.Equal(message, failed.Text);
        Assert.NotEmpty(Errors);
        Wait(0.3f);
        Assert.Equal(0f, screens.Form.Transform.LocalScale.X);
        Assert.True(failed.GameObject.ActiveSelf);
        // Together with the 0.3 s above this makes 3.1 s since the message appeared: still up at
        // the first check, gone at the second.
        Wait(2.8f);
        Assert.False(failed.GameObject.ActiveSelf);
    }
}
