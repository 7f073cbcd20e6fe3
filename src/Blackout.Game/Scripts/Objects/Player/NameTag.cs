using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Rendering;

namespace Blackout.Game.Objects.Player;

/// <summary>
/// A name floating over its object. The UI is screen-space, so the tag is painted over the 3D frame
/// at the pixel its world point lands on, after the cameras have moved; it is not drawn while that
/// point is behind the main camera.
/// </summary>
public sealed class NameTag : Behaviour
{
    /// <summary>The text shown; empty shows nothing.</summary>
    public string Text { get; set; } = "";

    /// <summary>Height of the tag above the object's origin.</summary>
    public float Height { get; set; } = 2.15f;

    /// <summary>Hides the tag while the object stays (the owner's own tag would hang over its camera).</summary>
    public bool Hidden { get; set; }

    /// <summary>Font size in pixels.</summary>
    public float FontSize { get; set; } = 20f;

    /// <summary>Text colour.</summary>
    public Color Color { get; set; } = new(0.95f, 0.95f, 0.9f);

    /// <summary>The world point the tag hangs at.</summary>
    public Vector3 WorldPoint => Transform.Position + new Vector3(0, Height, 0);

    /// <summary>The pixel of the tag's centre for <paramref name="camera"/>; false when nothing is to be drawn.</summary>
    public bool TryGetScreenPoint(Camera camera, out Vector2 pixel)
    {
        pixel = default;
        if (Hidden || Text.Length == 0 || !IsActiveAndEnabled) return false;
        var p = camera.WorldToScreenPoint(WorldPoint);
        if (p.Z <= camera.NearClipPlane || p.Z > camera.FarClipPlane) return false;
        pixel = new Vector2(p.X, p.Y);
        return true;
    }

    /// <inheritdoc />
    protected override void OnEnable() => NameTagOverlay.Current.Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => NameTagOverlay.Current.Remove(this);
}
