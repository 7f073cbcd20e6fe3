using Blackout.Engine;

namespace Blackout.Game.UI;

/// <summary>A placeholder on the HUD for a list of jailed players; it has no behaviour.</summary>
public sealed class JailiedPlayers : Behaviour
{
}
