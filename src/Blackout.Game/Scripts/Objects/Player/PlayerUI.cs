using Blackout.Net;

namespace Blackout.Game.Objects.Player;

/// <summary>The name tag and emoji over a player.</summary>
public sealed class PlayerUI : NetworkBehaviour
{
}
