using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Platform;
using Blackout.Engine.UI;

namespace Blackout.Game.UI;

/// <summary>Fits its rectangle to the screen's safe area once, before its first frame.</summary>
public sealed class SafeZone : Behaviour
{
    /// <inheritdoc />
    protected override void Start() => UpdateSafeArea();

    /// <summary>Sets the anchors to the safe area as fractions of the screen.</summary>
    public void UpdateSafeArea()
    {
        if (GetComponent<RectTransform>() is not { } rect) return;
        var screen = Screen.Current;
        if (screen.Width <= 0 || screen.Height <= 0) return;
        var safe = screen.SafeArea;
        rect.AnchorMin = new Vector2(safe.X / screen.Width, safe.Y / screen.Height);
        rect.AnchorMax = new Vector2((safe.X + safe.Width) / screen.Width, (safe.Y + safe.Height) / screen.Height);
    }
}
