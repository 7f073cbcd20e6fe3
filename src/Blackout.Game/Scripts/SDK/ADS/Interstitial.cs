using Blackout.Engine;

namespace Blackout.Game.SDK.ADS;

/// <summary>Marks a scene's interstitial placement; the facade shows the ads themselves.</summary>
public sealed class Interstitial : Behaviour
{
}
