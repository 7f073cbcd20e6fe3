using System.Numerics;
using Blackout.Engine.Mathematics;
using Blackout.Engine.Platform;
using Blackout.Engine.Rendering;

namespace Blackout.Engine.UI;

/// <summary>
/// The root of a screen's UI. Its object and descendants with <see cref="RectTransform"/>s are laid out
/// over the whole window, scaled from <see cref="ReferenceResolution"/>; canvases are drawn and hit in
/// ascending <see cref="SortOrder"/> (then creation order), so a higher order lies on top.
/// A canvas below another canvas is drawn as a root of its own.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>How canvas units map to pixels.</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The design resolution in canvas units.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0 scales by width only, 1 by height only, between blends them logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Scale used by <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScale { get; set; } = 1f;

    /// <summary>Draw order among canvases; higher is on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit for the current window size.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScale;
            var screen = UiLayout.ScreenSize;
            if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
            var logW = MathF.Log2(screen.X / ReferenceResolution.X);
            var logH = MathF.Log2(screen.Y / ReferenceResolution.Y);
            var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2, logW + (logH - logW) * match);
        }
    }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size => UiLayout.ScreenSize / ScaleFactor;

    internal UiFrame RootFrame
    {
        get
        {
            var scale = ScaleFactor;
            var size = UiLayout.ScreenSize / scale;
            return new UiFrame(new RectF(0, 0, size.X, size.Y), Vector2.Zero, new Vector2(scale));
        }
    }

    /// <inheritdoc />
    protected override void OnEnable() => UiSystem.Current.Register(this);

    /// <inheritdoc />
    protected override void OnDisable() => UiSystem.Current.Unregister(this);
}
