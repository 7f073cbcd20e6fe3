using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;

namespace Blackout.Game.SDK.ADS;

/// <summary>
/// The mediation's banner: a strip as wide as the screen with a stand-in ad. One per run, kept across
/// scene loads, inactive until its object is switched on.
/// </summary>
public sealed class AdBannerView : Behaviour
{
    private const int SortOrder = 900;

    // Reference pixels of the canvas (1280 x 720): the adaptive height of a full-width banner there.
    private const float AdaptiveHeight = 56f;

    private RectTransform? _strip;

    public BannerSize Size { get; private set; }

    public BannerPosition Position { get; private set; } = BannerPosition.TopCenter;

    /// <summary>The strip's rectangle, for layouts that keep clear of it.</summary>
    public RectTransform? Strip => _strip;

    /// <summary>The run's banner view, made (inactive) on first use.</summary>
    public static AdBannerView Get(BannerSize size)
    {
        if (FindFirstObjectByType<AdBannerView>(includeInactive: true) is { } existing) return existing;
        var canvas = Ui.CreateCanvas("Ad Banner", sortOrder: SortOrder);
        DontDestroyOnLoad(canvas.GameObject);
        var strip = Ui.Create("Strip", canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(0, AdaptiveHeight));
        strip.AddImage(new Color(0.08f, 0.08f, 0.1f, 0.95f));
        Ui.CreateStretched("Text", strip.Transform).AddLabel("Advertisement", 20, color: new Color(0.7f, 0.7f, 0.72f, 1f));
        var view = canvas.GameObject.AddComponent<AdBannerView>(v =>
        {
            v.Size = size;
            v._strip = strip;
        });
        view.SetPosition(BannerPosition.TopCenter);
        canvas.GameObject.SetActive(false);
        return view;
    }

    /// <summary>Shows or hides the banner.</summary>
    public void SetActive(bool active) => GameObject.SetActive(active);

    /// <summary>Moves the strip to the top or the bottom edge, centred and full width.</summary>
    public void SetPosition(BannerPosition position)
    {
        Position = position;
        if (_strip is null) return;
        var edge = position == BannerPosition.TopCenter ? 0f : 1f;
        _strip.Set(new Vector2(0f, edge), new Vector2(1f, edge), new Vector2(0.5f, edge), Vector2.Zero, new Vector2(0, AdaptiveHeight));
    }
}
