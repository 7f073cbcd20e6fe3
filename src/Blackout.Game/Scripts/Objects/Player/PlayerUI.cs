using Blackout.Net;

namespace Blackout.Game.Objects.Player;

/// <summary>The name tag and emoji over a player.</summary>
public sealed class PlayerUI : NetworkBehaviour
{
    /// <summary>Shows emoji <paramref name="index"/> over this player on every peer; sent by the owner.</summary>
    public void CreateEmoji(int index)
    {
    }
}
