namespace Blackout.Engine.Rendering;

/// <summary>How much of an image is drawn.</summary>
public enum ImageFillMethod
{
    /// <summary>The whole image.</summary>
    None,

    /// <summary>From the left edge, <see cref="ImageFill.Amount"/> of the width.</summary>
    Horizontal,

    /// <summary>From the bottom edge, <see cref="ImageFill.Amount"/> of the height.</summary>
    Vertical,

    /// <summary>A clockwise pie from the top, <see cref="ImageFill.Amount"/> of a full turn.</summary>
    Radial360,
}

/// <summary>Fill of an image: method and amount in [0, 1].</summary>
public readonly record struct ImageFill(ImageFillMethod Method, float Amount)
{
    /// <summary>The whole image.</summary>
    public static ImageFill Full => new(ImageFillMethod.None, 1f);
}
