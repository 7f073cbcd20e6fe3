using System.Numerics;
using Blackout.Engine.Rendering;

namespace Blackout.Engine.UI;

/// <summary>Shortcuts for building screens in code.</summary>
public static class Ui
{
    /// <summary>A root object with a canvas scaled from <paramref name="referenceResolution"/> (1280 x 720 by default).</summary>
    public static Canvas CreateCanvas(string name = "Canvas", Transform? parent = null, Vector2? referenceResolution = null, int sortOrder = 0)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Canvas>(c =>
        {
            c.ReferenceResolution = referenceResolution ?? new Vector2(1280, 720);
            c.SortOrder = sortOrder;
        });
    }

    /// <summary>An object with a rectangle under <paramref name="parent"/>, anchored at a point of the parent.</summary>
    public static RectTransform Create(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        return go.AddComponent<RectTransform>(rt => rt.Place(anchor, position, size));
    }

    /// <summary>An object with a rectangle stretched over <paramref name="parent"/>, inset on every side.</summary>
    public static RectTransform CreateStretched(string name, Transform parent, float inset = 0)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        return go.AddComponent<RectTransform>(rt => rt.Stretch(inset));
    }

    /// <summary>Adds an image to a rectangle's object.</summary>
    public static Image AddImage(this RectTransform rect, Color color, Sprite? sprite = null, float sliceBorder = 0)
        => rect.GameObject.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.Sprite = sprite;
            i.SliceBorder = sliceBorder;
        });

    /// <summary>Adds a label to a rectangle's object.</summary>
    public static Label AddLabel(this RectTransform rect, string text, float fontSize = 24, TextAlignment alignment = TextAlignment.Center, Color? color = null)
        => rect.GameObject.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = fontSize;
            l.Alignment = alignment;
            l.Color = color ?? Color.White;
        });

    /// <summary>A button with a background image and a centred caption label in a child.</summary>
    public static Button CreateButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color background, Sprite? sprite = null, float fontSize = 24, float sliceBorder = 0)
    {
        var rect = Create(name, parent, anchor, position, size);
        rect.AddImage(background, sprite, sliceBorder);
        CreateStretched("Caption", rect.Transform).AddLabel(caption, fontSize);
        return rect.GameObject.AddComponent<Button>();
    }
}
