/*
 * Builds the rating dialog in code and holds its answer for polling. Open makes the canvas, the
 * star buttons and the refusal button, attaches the component, then wires each click to Answer.
 * Answer sets IsClosed, records the stars and destroys the canvas object. LocalReviewFlow keeps
 * the prompt it opened, polls IsClosed and then reads Stars from it. Current searches the live
 * objects, so no static reference has to be cleared.
 */
using System.Globalization;
using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;

namespace Blackout.Game.SDK.AppReview;

/// <summary>The local rating dialog: one to five stars, or "Not now". Kept across scene loads until answered.</summary>
public sealed class LocalReviewPrompt : Behaviour
{
    private const int SortOrder = 950;

    /// <summary>The prompt on screen, if any.</summary>
    public static LocalReviewPrompt? Current =>
        FindObjectsByType<LocalReviewPrompt>().FirstOrDefault(static p => !p.IsClosed && !p.IsDestroyPending);

    /// <summary>True once answered.</summary>
    public bool IsClosed { get; private set; }

    /// <summary>The stars given, 0 for "Not now".</summary>
    public int Stars { get; private set; }

    /// <summary>The star buttons, one to five in order.</summary>
    public IReadOnlyList<Button> StarButtons { get; private set; } = [];

    public Button? NotNowButton { get; private set; }

    /// <summary>Answers the prompt, as its buttons do.</summary>
    public void Answer(int stars)
    {
        // The first answer wins: a second call, such as another click before the object is gone,
        // leaves Stars unchanged.
        if (IsClosed) return;
        IsClosed = true;
        Stars = Math.Clamp(stars, 0, 5);
        Destroy(GameObject);
    }

    internal static LocalReviewPrompt Open()
    {
        var canvas = Ui.CreateCanvas("Review Prompt", sortOrder: SortOrder);
        DontDestroyOnLoad(canvas.GameObject);
        Ui.CreateStretched("Shade", canvas.Transform).AddImage(new Color(0f, 0f, 0f, 0.6f));
        var dialog = Ui.Create("Dialog", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 300));
        dialog.AddImage(new Color(0.12f, 0.12f, 0.14f, 1f), Sprites.RoundedRect(64, 64, 16), sliceBorder: 16);
        Ui.Create("Question", dialog.Transform, new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(520, 60))
            .AddLabel("Enjoying Blackout? Rate it!", 32);

        var stars = new List<Button>(5);
        for (var i = 1; i <= 5; i++)
        {
            // Centres the row on the third star: i = 1 gives -168, 3 gives 0 and 5 gives 168,
            // which leaves 12 between buttons 72 wide.
            var x = (i - 3) * 84f;
            stars.Add(Ui.CreateButton("Star" + i, dialog.Transform, new Vector2(0.5f, 0.5f), new Vector2(x, 10), new Vector2(72, 72),
                i.ToString(CultureInfo.InvariantCulture), new Color(0.85f, 0.65f, 0.1f, 1f), Sprites.Circle(64), fontSize: 30));
        }
        var notNow = Ui.CreateButton("NotNow", dialog.Transform, new Vector2(0.5f, 1f), new Vector2(0, -44), new Vector2(200, 52),
            "Not now", new Color(0.3f, 0.3f, 0.33f, 1f), fontSize: 24);

        var prompt = canvas.GameObject.AddComponent<LocalReviewPrompt>(p =>
        {
            p.StarButtons = stars;
            p.NotNowButton = notNow;
        });
        for (var i = 0; i < stars.Count; i++)
        {
            // A fresh copy for each pass: a lambda capturing i itself would share one variable,
            // already 5 when a star is clicked.
            var given = i + 1;
            stars[i].OnClick.AddListener(() => prompt.Answer(given));
        }
        notNow.OnClick.AddListener(() => prompt.Answer(0));
        return prompt;
    }
}
