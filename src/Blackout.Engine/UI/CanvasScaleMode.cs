namespace Blackout.Engine.UI;

/// <summary>How a canvas maps its units to screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScale"/> pixels whatever the window size.</summary>
    ConstantPixelSize,

    /// <summary>Scales from the reference resolution to the window, blending width and height by the match.</summary>
    ScaleWithScreenSize,
}
