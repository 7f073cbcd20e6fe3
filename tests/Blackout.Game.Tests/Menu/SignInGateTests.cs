using Blackout.Engine;
using Blackout.Engine.Services;
using Blackout.Game.Lobby;

namespace Blackout.Game.Tests.Menu;

public sealed class SignInGateTests : MenuFixture
{
    // First load of a run: a drawn "Player{n}" name is saved before anything answers, the window opens,
    // the shop is armed for its wait, the gate hides, and the sign-in completes under that name.
    [Fact]
    public void The_first_load_saves_a_new_name_signs_in_under_it_and_opens_the_window()
    {
        var manager = PersistentObject();
        var menu = LoadMenu();

        var saved = Prefs.GetString(AuthenticateUI.PlayerNameKey);
        Assert.Matches("^Player[0-9]{3,4}$", saved);
        Assert.True(menu.Shop.IsOpened);
        StepUntil(() => manager.IsAuthenticated, "the sign-in");
        SettleTweens();

        Assert.Equal(saved, manager.PlayerName);
        Assert.Equal(saved, manager.Services!.Authentication.Profile);
        Assert.Equal(1, Sent.Count(SignIn));
        Assert.Equal((0f, 1f), (Scale(menu.GateObject), Scale(menu.Window)));
    }

    // A blank saved name would fail every sign-in; the drawn one replaces it and is saved.
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("Mara")]
    public void A_saved_name_is_used_unless_it_is_blank(string saved)
    {
        Prefs.SetString(AuthenticateUI.PlayerNameKey, saved);
        var manager = PersistentObject();
        LoadMenu();
        StepUntil(() => manager.IsAuthenticated, "the sign-in");

        var expected = string.IsNullOrWhiteSpace(saved) ? Prefs.GetString(AuthenticateUI.PlayerNameKey) : saved;
        Assert.Matches(string.IsNullOrWhiteSpace(saved) ? "^Player[0-9]{3,4}$" : "^Mara$", expected);
        Assert.Equal(expected, manager.PlayerName);
    }

    // The menu loaded again after the sign-in (after a match, or a language change): no second sign-in,
    // nothing saved, the economy refreshed, the new shop armed (so a failed refresh still ends in the
    // offline offer), and the window open.
    [Fact]
    public void A_reload_after_the_sign_in_refreshes_the_economy_instead()
    {
        var manager = PersistentObject();
        var first = LoadMenu();
        StepUntil(() => manager.IsAuthenticated && first.Shop.Cards is not null, "the sign-in and the first refresh");
        On(first.Destroy);
        On(() => Runtime.Step(0f));
        Prefs.DeleteKey(AuthenticateUI.PlayerNameKey);
        var refreshes = Sent.Count(EconomyConfig);

        var again = LoadMenu();
        StepUntil(() => again.Shop.Cards is not null, "the refresh");
        SettleTweens();

        Assert.Equal(1, Sent.Count(SignIn));
        Assert.Equal(refreshes + 1, Sent.Count(EconomyConfig));
        Assert.False(Prefs.HasKey(AuthenticateUI.PlayerNameKey));
        Assert.True(again.Shop.IsOpened);
        Assert.Equal((0f, 1f), (Scale(again.GateObject), Scale(again.Window)));
    }

    // Services that are still starting refuse the first two sign-ins: the gate tries again after 1 s and
    // then 2 s, the services are initialized once, and the economy hears the sign-in once.
    [Fact]
    public void A_refused_sign_in_is_tried_again_with_a_growing_delay_and_one_set_of_handlers()
    {
        Sent.Refuse(SignIn, times: 2);
        var initialized = 0;
        void Count() => initialized++;
        LobbyManager.OnServicesInitialized += Count;
        try
        {
            var manager = PersistentObject();
            var menu = LoadMenu();
            var started = Runtime.TotalTime;
            StepUntil(() => manager.IsAuthenticated, "the third sign-in");
            var waited = Runtime.TotalTime - started;
            StepUntil(() => menu.Shop.Cards is not null, "the refresh after the sign-in");
            On(() => Runtime.Step(0.5f));

            Assert.Equal(3, Sent.Count(SignIn));
            // The answers take real time too, so the frames add to the two waits; they never shorten them.
            Assert.True(waited >= 3.0, $"waited {waited} s");
            Assert.Equal(["Sign-in: trying again in 1 s.", "Sign-in: trying again in 2 s."], Log.Messages(LogLevel.Info).Where(m => m.StartsWith("Sign-in", StringComparison.Ordinal)));
            Assert.Equal(4f, menu.Gate!.NextRetrySeconds);
            Assert.Equal(1, initialized);
            Assert.Equal(1, Sent.Count(Health));
            Assert.Equal(1, Sent.Count(EconomyConfig));
            Assert.Empty(Errors);
        }
        finally
        {
            LobbyManager.OnServicesInitialized -= Count;
        }
    }

    // A reload while the first sign-in is still out waits for that one instead of sending another.
    [Fact]
    public void Only_one_sign_in_is_in_flight_across_a_reload()
    {
        var manager = PersistentObject();
        var first = LoadMenu();
        var running = On(() => manager.Authenticate("Other"));
        Assert.False(running.IsCompleted);
        On(first.Destroy);
        LoadMenu();
        StepUntil(() => manager.IsAuthenticated, "the sign-in");
        On(() => Runtime.Step(1.5f));

        Assert.Equal(1, Sent.Count(SignIn));
        Assert.Equal(1, Sent.Count(Health));
    }

    // Retries end with the menu: a gate that is gone sends nothing more.
    [Fact]
    public void No_retry_outlives_the_menu()
    {
        var manager = PersistentObject(new Uri("http://127.0.0.1:1/"));
        var menu = LoadMenu();
        StepUntil(() => Sent.Count(Health) == 2, "the first retry");
        On(menu.Destroy);
        for (var i = 0; i < 100; i++) On(() => Runtime.Step(0.1f));

        Assert.Equal(2, Sent.Count(Health));
        Assert.False(manager.IsAuthenticated);
    }

    // The default name's number runs from 100 to 9999, both ends included (a fixed seed, many draws).
    [Fact]
    public void The_default_name_number_covers_100_to_9999()
    {
        Engine.Random.InitState(11);
        var numbers = Enumerable.Range(0, 200_000).Select(_ => int.Parse(AuthenticateUI.DrawDefaultName()["Player".Length..], System.Globalization.CultureInfo.InvariantCulture)).ToHashSet();

        Assert.Equal(100, numbers.Min());
        Assert.Equal(9999, numbers.Max());
    }
}
