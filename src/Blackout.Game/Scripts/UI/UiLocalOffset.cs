using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.UI;

namespace Blackout.Game.UI;

/// <summary>
/// Lets transform tweens move a UI rectangle: the rectangle's anchored position follows the
/// transform's local position (x, y, in canvas units, y down). Layout reads only anchored positions.
/// </summary>
public sealed class UiLocalOffset : Behaviour
{
    private RectTransform? _rect;

    /// <inheritdoc />
    protected override void Awake() => _rect = GetComponent<RectTransform>();

    /// <inheritdoc />
    protected override void LateUpdate() => Apply();

    /// <summary>Copies the local position into the rectangle now.</summary>
    public void Apply()
    {
        if (_rect is null) return;
        var p = Transform.LocalPosition;
        _rect.AnchoredPosition = new Vector2(p.X, p.Y);
    }
}
