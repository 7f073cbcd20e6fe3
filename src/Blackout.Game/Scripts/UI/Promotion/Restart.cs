using Blackout.Engine;
using Blackout.Game.SDK.Analytics;

namespace Blackout.Game.UI.Promotion;

/// <summary>Actions of the two cross-promotion buttons: open the game's store page, then report the click.</summary>
public sealed class Restart : Behaviour
{
    public void AnotherGameButtonWorkshop()
    {
        PromotionLinks.Open(PromotionLinks.Current.Workshop);
        AnalyticsEventManager.OnEvent("OpenLink", "WhatLink", "AnotherGameInWall, Workshop");
    }

    public void AnotherGameMeadow()
    {
        PromotionLinks.Open(PromotionLinks.Current.Meadow);
        AnalyticsEventManager.OnEvent("OpenLink", "WhatLink", "AnotherGameInWall, Meadow");
    }
}
