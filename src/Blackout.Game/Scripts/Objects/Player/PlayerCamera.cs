using Blackout.Net;

namespace Blackout.Game.Objects.Player;

/// <summary>The owner's camera rig and look target.</summary>
public sealed class PlayerCamera : NetworkBehaviour
{
}
