/*
 * Clicks the host's drawn kick button against the services host and follows the removal on both
 * sides; the member is a manager without screens, so its side shows only in its event and
 * JoinedLobby.
 */
using Blackout.Game.Lobby;
using static Blackout.Game.Tests.Support.UiDriver;

namespace Blackout.Game.Tests.Lobby;

public sealed class LobbyRoomKickTests : LobbyScreensFixture
{
    [Fact]
    public void The_hosts_kick_button_removes_the_member_and_both_rooms_follow()
    {
        var (me, screens) = Device("Host");
        Complete(() => me.CreateLobby("Crypt", 4, false));
        var member = SignedIn("Member").Manager;
        Complete(() => member.JoinLobby(me.JoinedLobby!));
        var kicked = 0;
        member.OnKickedFromLobby += (_, _) => kicked++;
        Play(() => RowNames(screens.Room).SequenceEqual(["Host", "Member"]), "the member's row");
        Wait(0.3f);

        Click(screens.Room.Rows.Last().KickPlayerButton!);
        Play(() => RowNames(screens.Room).SequenceEqual(["Host"]), "the room without the member");
        // The member learns of the kick from its own next lobby read, so this is waited for.
        Play(() => kicked == 1, "the member's kick");
        Assert.Null(member.JoinedLobby);
        Assert.Equal("1/4", screens.Room.PlayerCountText!.Text);
    }
}
