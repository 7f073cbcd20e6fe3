using Blackout.Engine;

namespace Blackout.Game.Tests.Menu;

// The window's shows and hides, row by row: every object starts at 0.5, so 1 is shown, 0 hidden and
// 0.5 untouched. Columns: window, settingsMenuButton, settingsMpMenuButton, authentificateObject,
// quickGameButton, openLobbyWindowButton, openCharacterWindowButton, then each of objectsToDisable.
public sealed class MultiplayerWindowTests : MenuFixture
{
    public static TheoryData<string, float[]> Rows => new()
    {
        { "OpenMenu", [1, 0, 1, 0, 0, 0, H, H, H] },
        { "CloseMenu", [0, 1, 0, 1, H, H, H, H, H] },
        { "OpenCharacterWindow", [H, H, H, H, H, H, H, 0, 0] },
        { "OpenLobbyWindow", [H, H, H, H, H, H, H, 0, 0] },
        { "skin chosen", [H, H, H, H, 1, 1, H, H, H] },
        { "left or kicked", [H, H, H, H, 1, 1, 1, 1, 1] },
    };

    private const float H = 0.5f;

    // Creation: the window's own start hides the inner settings button, the skins button and the
    // menu objects, and opens the shop.
    [Fact]
    public void Creation_opens_the_shop_and_hides_its_row_of_the_table()
    {
        PersistentObject();
        var menu = LoadMenu(withGate: false);
        SettleTweens();

        Assert.Equal([H, H, 0, H, H, H, 0, 0, 0], Columns(menu));
        Assert.Equal(1f, Scale(menu.Shop));
    }

    // After creation every object is put back to 0.5, then one action runs.
    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_action_shows_and_hides_what_the_table_says(string action, float[] expected)
    {
        PersistentObject();
        var menu = LoadMenu(withGate: false);
        SettleTweens();
        On(() => menu.Shop.CloseWindow());
        SettleTweens();
        foreach (var t in Targets(menu)) t.LocalScale = new System.Numerics.Vector3(H);

        On(() =>
        {
            switch (action)
            {
                case "OpenMenu": menu.Window.OpenMenu(); break;
                case "CloseMenu": menu.Window.CloseMenu(); break;
                case "OpenCharacterWindow": menu.Window.OpenCharacterWindow(); break;
                case "OpenLobbyWindow": menu.Lobbies.OnClick.Invoke(); break;
                case "skin chosen": menu.Window.OnCharacterAction(); break;
                case "left or kicked": menu.Window.OnLeaveLobby(Manager, EventArgs.Empty); break;
            }
        });
        SettleTweens();

        Assert.Equal(expected, Columns(menu));
        Assert.Equal(action == "OpenLobbyWindow", menu.LobbyWindow.ActiveSelf);
        Assert.Equal(action == "OpenCharacterWindow" ? 1f : 0f, Scale(menu.Shop));
    }

    private static Transform[] Targets(MenuLoad menu) =>
    [
        menu.Window.Transform, menu.SettingsMenu.Transform, menu.SettingsMp.Transform, menu.GateObject.Transform,
        menu.QuickGame.Transform, menu.Lobbies.Transform, menu.Skins.Transform, .. menu.Hidden,
    ];

    private static float[] Columns(MenuLoad menu) => [.. Targets(menu).Select(t => t.LocalScale.X)];

    // Opening the window hides quick game and the lobbies on every opening, also after a skin was chosen.
    [Fact]
    public void Every_opening_hides_quick_game_until_a_skin_is_chosen()
    {
        PersistentObject();
        var menu = LoadMenu(withGate: false);
        On(menu.Window.OnCharacterAction);
        On(menu.Window.OpenMenu);
        SettleTweens();
        Assert.Equal((0f, 0f), (Scale(menu.QuickGame), Scale(menu.Lobbies)));
    }

    // A destroyed window leaves no handler behind: leaving a lobby afterwards touches nothing of it.
    [Fact]
    public void A_destroyed_window_removes_its_handlers()
    {
        PersistentObject();
        var menu = LoadMenu(withGate: false);
        On(menu.Destroy);
        On(() => Runtime.Step(0f));
        var again = LoadMenu(withGate: false);

        Assert.Equal(1, HandlerCount(Manager!, "OnLeftLobby"));
        Assert.Equal(1, HandlerCount(Manager!, "OnKickedFromLobby"));
        Assert.NotNull(again);
    }

    private static int HandlerCount(object owner, string eventName)
    {
        var field = owner.GetType().GetField(eventName, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
        return (field?.GetValue(owner) as Delegate)?.GetInvocationList().Length ?? 0;
    }
}
