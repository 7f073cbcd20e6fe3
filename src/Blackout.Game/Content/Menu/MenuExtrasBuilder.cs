/*
 * Builds two groups of widgets for the right side of the menu and hands each back as its root
 * transform. The vote panel makes one row per option, then shares those rows between the ads
 * service, which receives the clicks and the buttons, and the vote component, which receives the
 * percentage labels; a timer writes into the last row. The promotion box draws its posters pixel
 * by pixel and passes them to a carousel. The scene builder calls both methods on each menu build
 * and lists the returned transforms among the objects to disable, so widgets must stay under their
 * panel to be hidden with it.
 */
using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Localization;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;
using Blackout.Game.SDK.ADS;
using Blackout.Game.Timer;
using Blackout.Game.UI.Promotion;

namespace Blackout.Game.Content.Menu;

/// <summary>
/// The menu's right-hand widgets: the vote panel fed by rewarded ads, with the countdown of the vote,
/// under the settings button; the cross-promotion box with its carousel, bottom right.
/// </summary>
public static class MenuExtrasBuilder
{
    /// <summary>The saved key of the vote countdown; forgotten at quit, so every run counts from the full time.</summary>
    public const string VoteTimerKey = "ad";

    /// <summary>Builds the vote panel and wires its buttons to <paramref name="ads"/>.</summary>
    public static RectTransform BuildVotePanel(Transform canvas, Ads ads)
    {
        var panel = Ui.Create("VotePanel", canvas, new Vector2(1, 0), new Vector2(-24, 152), new Vector2(360, 232));
        panel.AddImage(Color.White, MenuLook.Panel, MenuLook.Radius);
        var root = panel.Transform;
        var title = MenuLook.Text(root, "Title", new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(320, 28), Translations.Get("vote.title"), 20, MenuLook.Ink);
        title.Style = FontStyle.Bold;
        MenuLook.Text(root, "Hint", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(320, 20), Translations.Get("vote.hint"), 14, MenuLook.Muted);

        // Index i means the same row in all three arrays, and it is also the option number sent by
        // the click, so their order must stay in step.
        var items = new Label[3];
        var buttons = new Button[3];
        var locks = new Label[3];
        for (var i = 0; i < 3; i++)
        {
            // Rows start at 68, 112 and 156; the last is 36 high and ends at 192, just clear of
            // the countdown line at 200.
            var y = 68 + i * 44;
            MenuLook.Text(root, $"Option{i}", Vector2.Zero, new Vector2(18, y), new Vector2(130, 36), Translations.Get($"vote.option{i}"), 19, MenuLook.Ink, TextAlignment.Left);
            items[i] = MenuLook.Text(root, $"Percent{i}", Vector2.Zero, new Vector2(150, y), new Vector2(60, 36), "", 19, MenuLook.Gold, TextAlignment.Right);
            items[i].Style = FontStyle.Bold;
            buttons[i] = MenuLook.Button(root, $"Vote{i}", new Vector2(1, 0), new Vector2(-14, y), new Vector2(110, 36), Translations.Get("vote.button"), MenuLook.Calm, 17);
            // Child of the button, placed outside its left edge, so it moves and hides with the
            // button.
            locks[i] = MenuLook.Text(buttons[i].Transform, "Lock", new Vector2(0, 0.5f), new Vector2(-34, 0), new Vector2(30, 30), "", 17, MenuLook.Muted, TextAlignment.Right);
            // A for loop has a single variable shared by its lambdas: without this copy each
            // button would vote for 3, the value left when the loop ends.
            var option = i;
            buttons[i].OnClick.AddListener(() => ads.Vote(option));
        }
        var vote = panel.GameObject.AddComponent<VoteContoller>(v => v.Items = items);
        ads.RewardButtons = buttons;
        ads.RewardErrorTexts = locks;
        ads.VoteContoller = vote;

        MenuLook.Text(root, "Ends", Vector2.Zero, new Vector2(18, 200), new Vector2(200, 22), Translations.Get("vote.ends"), 15, MenuLook.Muted, TextAlignment.Left);
        var clock = MenuLook.Text(root, "Countdown", new Vector2(1, 0), new Vector2(-18, 200), new Vector2(110, 22), "", 15, MenuLook.Ink, TextAlignment.Right);
        // The component sits on the very label it writes to, so the clock stops existing with its
        // text.
        clock.GameObject.AddComponent<Timer.Timer>(t =>
        {
            t.minutes = 30;
            t.WhatTimer = VoteTimerKey;
            t.outputType = OutputType.StandardText;
            t.standardText = clock;
        });
        return panel;
    }

    /// <summary>Builds the promotion box: the carousel and the buttons to the store pages.</summary>
    public static RectTransform BuildPromotion(Transform canvas)
    {
        var panel = Ui.Create("Promotion", canvas, new Vector2(1, 1), new Vector2(-24, -24), new Vector2(360, 150));
        panel.AddImage(Color.White, MenuLook.Panel, MenuLook.Radius);
        var root = panel.Transform;
        var title = MenuLook.Text(root, "Title", Vector2.Zero, new Vector2(16, 10), new Vector2(330, 26), Translations.Get("promo.title"), 18, MenuLook.Ink, TextAlignment.Left);
        title.Style = FontStyle.Bold;

        var promos = new[] { Promo("promo-workshop", "C86B2C", "2B1A10"), Promo("promo-meadow", "7FBF5A", "1F3320"), Promo("promo-third", "5A7FD0", "141C33") };
        var carousel = Ui.Create("Carousel", root, Vector2.Zero, new Vector2(16, 44), new Vector2(130, 90));
        // The first poster is set here so that the image has a picture from the start.
        carousel.AddImage(Color.White, promos[0]).RaycastTarget = false;
        carousel.GameObject.AddComponent<CrossShow>(c => c.Promos = promos);

        var links = panel.GameObject.AddComponent<Restart>();
        // The two button rows, at 44 and 94 and 40 high, end at 134, level with the carousel's
        // lower edge (44 + 90).
        var workshop = MenuLook.Button(root, "Workshop", Vector2.Zero, new Vector2(160, 44), new Vector2(184, 40), "Workshop", MenuLook.Control, 17);
        workshop.OnClick.AddListener(links.AnotherGameButtonWorkshop);
        var meadow = MenuLook.Button(root, "Meadow", Vector2.Zero, new Vector2(160, 94), new Vector2(120, 40), "Meadow", MenuLook.Control, 17);
        meadow.OnClick.AddListener(links.AnotherGameMeadow);
        var third = MenuLook.Button(root, "NewGame", Vector2.Zero, new Vector2(288, 94), new Vector2(56, 40), "★", MenuLook.Accent, 20);
        third.GameObject.AddComponent<PulseUiAnimation>();
        return panel;
    }

    // A poster: a two-tone sky with a sun over hills, in the game's colours.
    private static Sprite Promo(string name, string light, string dark)
    {
        const int w = 130, h = 90;
        var top = Color.FromHex(light);
        var bottom = Color.FromHex(dark);
        // The colours are part of the key because the drawing is kept between menu builds; a
        // recoloured poster needs a key of its own.
        var texture = Texture.Generate($"{name}-{light}-{dark}", w, h, name, t =>
        {
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    // The ridge swings between rows 52.2 and 70.2, counted downwards. The name's
                    // length shifts the wave, so names of 14, 12 and 11 letters give three
                    // different outlines.
                    var hill = h * (0.68f + 0.1f * MathF.Sin(x * 0.07f + name.Length));
                    // Centred at (91, 31.5), the sun reaches down to row 45.5 and so stays above
                    // the highest ridge.
                    var sun = Vector2.Distance(new Vector2(x, y), new Vector2(w * 0.7f, h * 0.35f)) < 14;
                    // The sky blends at most 0.6 of the way to the dark colour, which keeps the
                    // hills distinct: row 45 gives 0.3. The float cast matters, as whole-number
                    // division would give 0 on every row.
                    var c = y > hill ? bottom : sun ? Color.White.WithAlpha(1) : Color.Lerp(top, bottom, y / (float)h * 0.6f);
                    t.SetPixel(x, y, c);
                }
            }
        });
        return new Sprite(texture, null, name);
    }
}
