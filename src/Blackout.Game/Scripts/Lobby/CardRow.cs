/*
 * Rebuilds the row from scratch every LateUpdate, so cards added, hidden or resized need no
 * notification.
 */
using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.UI;

namespace Blackout.Game.Lobby;

/// <summary>Lays its active child rectangles out side by side, centred, in child order.</summary>
public sealed class CardRow : Behaviour
{
    public float Spacing { get; set; } = 14f;

    protected override void LateUpdate()
    {
        var cards = new List<RectTransform>();
        foreach (var child in Transform.Children)
            if (child.GameObject.ActiveSelf && !child.GameObject.IsDestroyPending && child.GameObject.GetComponent<RectTransform>() is { } rect) cards.Add(rect);
        if (cards.Count == 0) return;

        // Gaps lie only between cards: three 100 wide with spacing 14 give 328, so x starts at
        // -164 and the centres land at -114, 0 and 114.
        var width = cards.Sum(c => c.SizeDelta.X) + Spacing * (cards.Count - 1);
        var x = -width / 2;
        foreach (var card in cards)
        {
            // Centred anchors and pivot make x an offset from the parent's middle.
            card.AnchorMin = card.AnchorMax = card.Pivot = new Vector2(0.5f, 0.5f);
            card.AnchoredPosition = new Vector2(x + card.SizeDelta.X / 2, 0);
            x += card.SizeDelta.X + Spacing;
        }
    }
}
