using System.Globalization;
using Blackout.Engine;
using Blackout.Engine.UI;

namespace Blackout.Game.Lobby;

/// <summary>The texts the lobby screens show from lobby records.</summary>
internal static class LobbyText
{
    /// <summary>Shows another player's text as typed, never read as markup; nothing on a label that is gone.</summary>
    public static void ShowTyped(Label? label, string text)
    {
        if (!label.IsAlive()) return;
        label.RichText = false;
        label.Text = text;
    }

    /// <summary>Taken places over places, such as "2/4".</summary>
    public static string Occupancy(Cloud.Lobbies.Lobby lobby) => string.Create(CultureInfo.InvariantCulture, $"{lobby.Players.Count}/{lobby.MaxPlayers}");
}
