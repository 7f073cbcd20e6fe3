/*
 * Finds one object's frame by recursing up its parents to a canvas or the root, then applying each
 * RectTransform on the way back down.
 */
using System.Numerics;
using Blackout.Engine.Platform;

namespace Blackout.Engine.UI;

/// <summary>Frames of single objects on demand, walking up to their canvas.</summary>
internal static class UiLayout
{
    public static Vector2 ScreenSize
    {
        get
        {
            var s = Screen.Current;
            return new Vector2(s.Width, s.Height);
        }
    }

    public static UiFrame FrameOf(GameObject go)
    {
        if (go.GetComponent<Canvas>() is { } canvas) return canvas.RootFrame;
        var parent = ParentFrame(go);
        // An object without a RectTransform passes its parent's frame on unchanged.
        return go.GetComponent<RectTransform>() is { } rt ? rt.ComputeFrame(parent) : parent;
    }

    public static UiFrame ParentFrame(GameObject go)
        => go.Transform.Parent is { } p ? FrameOf(p.GameObject) : UiFrame.Screen(ScreenSize);
}
