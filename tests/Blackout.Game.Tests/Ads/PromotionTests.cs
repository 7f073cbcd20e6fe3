/*
 * Covers the promotion buttons, the pulsing button, the picture carousel and the loading of store
 * links from settings. The constructor puts example links and a recording opener into the static
 * PromotionLinks, so no page is really opened, and Dispose puts the earlier opener back. Tests
 * then click or step frames and compare the recorded openings with the reports in Analytics.
 */
using Blackout.Engine;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;
using Blackout.Game.PromoSprites.Meadow;
using Blackout.Game.UI.Promotion;

namespace Blackout.Game.Tests.Ads;

public sealed class PromotionTests : AdsFixture
{
    private readonly List<string> _order = [];
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the opener before it is
    /// replaced.
    /// </summary>
    private readonly Func<string, bool> _previousOpener = PromotionLinks.OpenUrl;

    public PromotionTests()
    {
        PromotionLinks.Current = new PromotionLinks("https://w.example/", "https://m.example/", "https://t.example/");
        PromotionLinks.OpenUrl = url =>
        {
            // Storing the report count at the moment of opening makes the order of opening and
            // reporting visible in one string.
            _order.Add("open " + url + " after " + Analytics.Events.Count + " reports");
            return true;
        };
    }

    [Fact]
    public void Each_promotion_button_opens_its_page_before_reporting()
    {
        var restart = new GameObject("Restart").AddComponent<Restart>();
        restart.AnotherGameButtonWorkshop();
        restart.AnotherGameMeadow();

        // Opening comes first, so the counts are 0 and 1; reporting first would give 1 and 2.
        Assert.Equal(["open https://w.example/ after 0 reports", "open https://m.example/ after 1 reports"], _order);
        Assert.Equal([
            ("OpenLink", "{\"WhatLink\":\"AnotherGameInWall, Workshop\"}"),
            ("OpenLink", "{\"WhatLink\":\"AnotherGameInWall, Meadow\"}"),
        ], Analytics.Events);
    }

    [Fact]
    public void The_pulsing_button_opens_the_third_page_unreported_and_pulses_between_1_and_1_1()
    {
        var canvas = Ui.CreateCanvas();
        var button = Ui.CreateButton("Third", canvas.Transform, default, default, new(100, 40), "", Color.White);
        button.GameObject.AddComponent<PulseUiAnimation>();
        button.Click();
        Assert.Equal(["open https://t.example/ after 0 reports"], _order);
        Assert.Empty(Analytics.Events);

        // A zero-length frame starts the animation without advancing it, so the samples below
        // count from time zero.
        Step(1, 0f);
        var scales = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            Step(1, 0.625f);
            scales.Add(button.Transform.LocalScale.X);
        }
        // Sample i is taken at (i + 1) * 0.625 s. The scale is halfway at 0.625 s, peaks at 1.25 s
        // and is back to 1 at 2.5 s; sample 9, at 6.25 s, is two full cycles plus a rise, so it
        // peaks again.
        Assert.Equal(1.05f, scales[0], 0.01f);
        Assert.Equal(1.1f, scales[1], 0.01f);
        Assert.Equal(1f, scales[3], 0.01f);
        Assert.Equal(1.1f, scales[9], 0.01f);
    }

    [Fact]
    public void The_carousel_shows_the_next_picture_every_two_seconds()
    {
        var promos = MeadowPromos.Create();
        var image = Ui.CreateStretched("Promo", Ui.CreateCanvas().Transform).AddImage(Color.White);
        image.GameObject.AddComponent<CrossShow>(c => c.Promos = promos);

        var shown = new List<int>();
        for (var frame = 0; frame < 21; frame++)
        {
            Step(1, 0.5f);
            // Samples lie five frames, or 2.5 s, apart, and each must be one picture further on.
            // The first frame already shows index 1, and index 2 wraps to 0.
            if (frame % 5 == 0) shown.Add(Array.IndexOf(promos, image.Sprite));
        }
        Assert.Equal([1, 2, 0, 1, 2], shown);
    }

    [Fact]
    public void An_empty_carousel_shows_nothing()
    {
        var image = Ui.CreateStretched("Promo", Ui.CreateCanvas().Transform).AddImage(Color.White);
        image.GameObject.AddComponent<CrossShow>();
        Step(10, 1f);
        Assert.Null(image.Sprite);
        Assert.Empty(Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Only_https_store_links_are_taken_from_the_settings()
    {
        var file = Path.Combine(Path.GetTempPath(), "blackout-promo-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, """{ "workshop": "https://a.example/w", "meadow": "file:///etc/passwd", "thirdGame": "http://b.example/" }""");
        try
        {
            var links = PromotionLinks.Load(file);
            Assert.Equal(new PromotionLinks("https://a.example/w", "", ""), links);
            // The file and plain http links are refused with one warning each.
            Assert.Equal(2, Log.Messages(LogLevel.Warning).Count);
            PromotionLinks.Open(links.Meadow);
            // Opening a refused link must stop before it reaches the recording opener.
            Assert.Empty(_order);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void The_shipped_settings_hold_three_https_links()
    {
        var links = PromotionLinks.Load(Path.Combine(Blackout.Game.Content.AssetPaths.Find("config"), "promotion.json"));
        Assert.All(new[] { links.Workshop, links.Meadow, links.ThirdGame }, l => Assert.StartsWith("https://", l));
    }

    public override void Dispose()
    {
        // Both members are static and would outlive this test, so they are reset before the
        // fixture is torn down.
        PromotionLinks.OpenUrl = _previousOpener;
        PromotionLinks.Current = null!;
        base.Dispose();
    }
}
