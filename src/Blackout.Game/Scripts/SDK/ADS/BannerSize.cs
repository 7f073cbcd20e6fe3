namespace Blackout.Game.SDK.ADS;

/// <summary>Sizes of a banner view.</summary>
public enum BannerSize
{
    /// <summary>As wide as the screen, its height fitted to the width.</summary>
    AdaptiveFullWidth,
}
