using Blackout.Net;

namespace Blackout.Game.Objects;

/// <summary>Hit points of a player or bot.</summary>
public sealed class Health : NetworkBehaviour
{
}
