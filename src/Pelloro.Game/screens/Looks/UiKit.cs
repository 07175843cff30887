using System.Numerics;

namespace Pelloro;

/// <summary>
/// Builders of the screens' elements on the canvas: the scene data of the views, written as code. Sizes are
/// canvas units of the 540 × 960 design; anchors keep each element at its edge or centre when the window changes.
/// </summary>
public static class UiKit
{
    public static readonly Color Orange = new(0.98f, 0.6f, 0.13f);
    public static readonly Color Green = new(0.25f, 0.75f, 0.3f);
    public static readonly Color Blue = new(0.22f, 0.55f, 0.95f);
    public static readonly Color Red = new(0.9f, 0.3f, 0.3f);
    public static readonly Color Ink = new(0.2f, 0.16f, 0.24f);
    public static readonly Color Paper = new(1f, 0.98f, 0.93f);
    public static readonly Color Shade = new(0.05f, 0.04f, 0.1f, 0.55f);
    public static readonly Color Grey = new(0.62f, 0.62f, 0.66f);

    public static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        RectTransform.Of(obj);
        return obj;
    }

    /// <summary>An element filling its parent.</summary>
    public static SceneObject Stretched(SceneObject parent, string name)
    {
        var obj = Child(parent, name);
        Stretch(obj);
        return obj;
    }

    public static void Stretch(SceneObject obj)
    {
        var rect = RectTransform.Of(obj);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>An element of a fixed size hanging from one anchor point of its parent.</summary>
    public static SceneObject Placed(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = Child(parent, name);
        var rect = RectTransform.Of(obj);
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return obj;
    }

    public static Image Picture(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite, Color color)
    {
        var image = Placed(parent, name, anchor, position, size).AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    /// <summary>A picture over the whole of its parent that takes no pointer.</summary>
    public static Image Backdrop(SceneObject parent, string name, Sprite? sprite, Color color)
    {
        var image = Stretched(parent, name).AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    public static Text Label(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string value, int fontSize,
        Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var text = Placed(parent, name, anchor, position, size).AddComponent<Text>();
        Style(text, value, fontSize, color, alignment, bold);
        return text;
    }

    /// <summary>A label filling its parent.</summary>
    public static Text Caption(SceneObject parent, string value, int fontSize, Color color, bool bold = true)
    {
        var text = Stretched(parent, "Label").AddComponent<Text>();
        Style(text, value, fontSize, color, TextAnchor.MiddleCenter, bold);
        return text;
    }

    private static void Style(Text text, string value, int fontSize, Color color, TextAnchor alignment, bool bold)
    {
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = bold;
        text.RaycastTarget = false;
    }

    /// <summary>A button: a tinted shape that answers taps with <paramref name="onClick"/>.</summary>
    public static Button Button(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite shape, Color color,
        Action onClick)
    {
        var obj = Placed(parent, name, anchor, position, size);
        var image = obj.AddComponent<Image>();
        image.Sprite = shape;
        image.Color = color;
        var button = obj.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A wide button with a bold caption.</summary>
    public static Button TextButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color color,
        Action onClick, int fontSize = 30)
    {
        var button = Button(parent, name, anchor, position, size, UiSprites.Pill, color, onClick);
        Caption(button.SceneObject, caption, fontSize, Color.White);
        return button;
    }

    /// <summary>A round button with a white icon.</summary>
    public static Button IconButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size, Sprite icon, Color color,
        Action onClick)
    {
        var button = Button(parent, name, anchor, position, new Vector2(size), UiSprites.Circle, color, onClick);
        var glyph = Picture(button.SceneObject, "Icon", new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.58f), icon, Color.White);
        glyph.RaycastTarget = false;
        return button;
    }

    /// <summary>The dimmed layer under a dialog; it takes the pointer so the screen under it does not.</summary>
    public static Image Dim(SceneObject parent) => Backdrop(parent, "Dim", null, Shade);

    /// <summary>The label on a button, for tests and screens that change it.</summary>
    public static Text? LabelOf(Component button) => button.SceneObject.GetComponentInChildren<Text>(true);
}
