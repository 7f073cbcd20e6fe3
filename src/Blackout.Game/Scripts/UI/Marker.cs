using System.Globalization;
using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Mathematics;
using Blackout.Engine.Platform;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;

namespace Blackout.Game.UI;

/// <summary>
/// A screen marker for one objective with its distance in metres. The icon follows the target's
/// screen point and is held inside the screen by its own half size; a target behind the camera is
/// pinned to the opposite side edge. Screen coordinates grow downwards, so a target above the view
/// sits at the top margin (the lowest y).
/// </summary>
public sealed class Marker : Behaviour
{
    private Image? _image;
    private Label? _distanceText;
    private Vector3 _offset;
    private Camera? _camera;
    private MarkerTarget? _target;

    /// <summary>The icon, moved in screen pixels.</summary>
    public Image? Image { get => _image; set => _image = value; }

    /// <summary>Shows the distance.</summary>
    public Label? DistanceText { get => _distanceText; set => _distanceText = value; }

    /// <summary>Added to the target's position before it is projected.</summary>
    public Vector3 Offset { get => _offset; set => _offset = value; }

    /// <summary>The target followed, or none.</summary>
    public MarkerTarget? Target => _target;

    /// <summary>The distance text: metres rounded to the nearest integer, halves to even.</summary>
    public static string FormatDistance(float metres)
        => string.Format(CultureInfo.InvariantCulture, "{0}m", MathF.Round(metres, MidpointRounding.ToEven));

    /// <summary>
    /// Where the icon's centre goes for a projected point <paramref name="screenPoint"/> (pixels, y down):
    /// a point behind the camera goes to the side edge opposite its mirrored x, then both axes are
    /// clamped to the margins, lower bound first.
    /// </summary>
    public static Vector2 Place(Vector3 screenPoint, bool behind, Vector2 iconSize, Vector2 screenSize)
    {
        var minX = iconSize.X / 2;
        var maxX = screenSize.X - iconSize.X / 2;
        var minY = iconSize.Y / 2;
        var maxY = screenSize.Y - iconSize.Y / 2;
        var x = behind ? (screenPoint.X < (int)screenSize.X / 2 ? maxX : minX) : screenPoint.X;
        if (x < minX) x = minX;
        else if (x > maxX) x = maxX;
        var y = screenPoint.Y;
        if (y < minY) y = minY;
        else if (y > maxY) y = maxY;
        return new Vector2(x, y);
    }

    /// <summary>The icon and its distance on the screen, in pixels; none while the marker shows nothing.</summary>
    public RectF? ScreenBounds
    {
        get
        {
            if (!_target.IsAlive() || !GameObject.ActiveInHierarchy || _image?.RectTransform is not { } icon) return null;
            var bounds = icon.ScreenRect;
            if (_distanceText?.RectTransform is { } label && _distanceText.GameObject.ActiveInHierarchy)
            {
                var l = label.ScreenRect;
                var x = MathF.Min(bounds.X, l.X);
                var y = MathF.Min(bounds.Y, l.Y);
                bounds = new RectF(x, y, MathF.Max(bounds.Right, l.Right) - x, MathF.Max(bounds.Bottom, l.Bottom) - y);
            }
            return bounds;
        }
    }

    /// <summary>Moves the icon, and the distance with it, by <paramref name="delta"/> screen pixels.</summary>
    public void MoveOnScreen(Vector2 delta)
    {
        if (_image?.RectTransform is { } icon) icon.ScreenPosition += delta;
    }

    /// <summary>Follows <paramref name="target"/>, which takes this marker as its own.</summary>
    public void SetTarget(MarkerTarget target)
    {
        _target = target;
        target.SetMarker(this);
    }

    /// <summary>Stops following and hides the marker for good.</summary>
    public void DisableMarker()
    {
        _target = null;
        GameObject.SetActive(false);
    }

    /// <inheritdoc />
    protected override void Awake() => _camera = Camera.Main;

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        if (!_target.IsAlive() || _image is null) return;
        // The map's camera may be created after the HUD.
        if (!_camera.IsAlive()) _camera = Camera.Main;
        if (_camera is null || _image.RectTransform is not { } icon) return;

        var size = icon.ScreenRect;
        var screen = new Vector2(Screen.Current.Width, Screen.Current.Height);
        var targetPosition = _target.Transform.Position;
        var point = _camera.WorldToScreenPoint(targetPosition + _offset);
        var behind = Vector3.Dot(targetPosition - _camera.Position, _camera.Forward) < 0;
        icon.ScreenPosition = Place(point, behind, new Vector2(size.Width, size.Height), screen);

        if (_distanceText is not null) _distanceText.Text = FormatDistance(Vector3.Distance(_camera.Position, targetPosition));
    }
}
