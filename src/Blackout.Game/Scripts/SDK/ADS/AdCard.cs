using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;

namespace Blackout.Game.SDK.ADS;

/// <summary>
/// A stand-in ad on screen: a dark card over everything with a close button. A rewarded card counts
/// down and pays once the count ends; closing it earlier pays nothing. It survives scene loads.
/// </summary>
public sealed class AdCard : Behaviour
{
    private const int SortOrder = 1000;

    private Action _onRewarded = static () => { };
    private Action _onClosed = static () => { };
    private Label? _countdown;
    private bool _closed;

    public AdType Type { get; private set; }

    /// <summary>Seconds left before a rewarded card pays; 0 once it has.</summary>
    public float RemainingSeconds { get; private set; }

    /// <summary>True once a rewarded card has paid.</summary>
    public bool Rewarded { get; private set; }

    /// <summary>The card's close button.</summary>
    public Button? CloseButton { get; private set; }

    /// <summary>Closes the card, as its button does.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        Destroy(GameObject);
        _onClosed();
    }

    internal static AdCard Show(AdType type, float rewardedSeconds, Action onRewarded, Action onClosed)
    {
        var canvas = Ui.CreateCanvas("Ad", sortOrder: SortOrder);
        DontDestroyOnLoad(canvas.GameObject);
        var root = canvas.Transform;

        // The backdrop catches every pointer, so nothing under the ad can be clicked.
        Ui.CreateStretched("Backdrop", root).AddImage(new Color(0.02f, 0.02f, 0.03f, 0.97f));
        var card = Ui.Create("Card", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 420));
        card.AddImage(new Color(0.1f, 0.1f, 0.12f, 1f), Sprites.RoundedRect(64, 64, 16), sliceBorder: 16);
        Ui.Create("Title", card.Transform, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(640, 60))
            .AddLabel(type == AdType.Rewarded ? "REWARDED AD" : "ADVERTISEMENT", 40);
        Ui.Create("Body", card.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 120))
            .AddLabel("This space is for rent.", 28, color: new Color(0.75f, 0.75f, 0.78f, 1f));
        var countdown = type == AdType.Rewarded
            ? Ui.Create("Countdown", card.Transform, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(640, 50)).AddLabel("", 30)
            : null;
        var close = Ui.CreateButton("Close", root, new Vector2(1f, 0f), new Vector2(-48, 48), new Vector2(64, 64), "X", new Color(0.25f, 0.25f, 0.28f, 1f), fontSize: 32);

        var ad = canvas.GameObject.AddComponent<AdCard>(c =>
        {
            c.Type = type;
            c.RemainingSeconds = type == AdType.Rewarded ? Math.Max(0f, rewardedSeconds) : 0f;
            c._onRewarded = onRewarded;
            c._onClosed = onClosed;
            c._countdown = countdown;
            c.CloseButton = close;
        });
        close.OnClick.AddListener(ad.Close);
        ad.ShowCountdown();
        return ad;
    }

    protected override void Update()
    {
        if (Type != AdType.Rewarded || Rewarded || _closed) return;
        RemainingSeconds = Math.Max(0f, RemainingSeconds - Time.FrameDeltaTime);
        if (RemainingSeconds <= 0f)
        {
            Rewarded = true;
            _onRewarded();
        }
        ShowCountdown();
    }

    private void ShowCountdown()
    {
        if (_countdown is null) return;
        _countdown.Text = Rewarded ? "Reward earned" : "Reward in " + (int)MathF.Ceiling(RemainingSeconds);
    }
}
