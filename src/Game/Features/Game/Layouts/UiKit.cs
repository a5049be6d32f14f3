using System.Numerics;
using Tintvale.Engine.Localizations;
using Tintvale.Platform;
using Tintvale.Platform.Content;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Layouts;

/// <summary>Small builders shared by the screen layouts: nodes, pictures and labels in the bundled font.</summary>
public static class UiKit
{
    public const string BoldFont = "Fonts/Quicksand-Bold";
    public const string MediumFont = "Fonts/Quicksand-Medium";

    public static readonly Color TextDark = Color.FromHex("#5B3A1E");
    public static readonly Color TextLight = Color.FromHex("#FFFFFF");
    public static readonly Color TextShadow = Color.FromHex("#00000040");

    /// <summary>A node centred on its anchor (the parent's centre unless given).</summary>
    public static SceneObject Node(string name, SceneObject? parent, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var obj = new SceneObject(name, parent);
        var node = obj.Node;
        node.AnchorMin = anchor ?? new Vector2(0.5f, 0.5f);
        node.AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        node.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        node.SizeDelta = size;
        node.AnchoredPosition = position;
        return obj;
    }

    /// <summary>A node filling its parent.</summary>
    public static SceneObject Stretched(string name, SceneObject? parent)
    {
        var obj = new SceneObject(name, parent);
        obj.Node.Stretch();
        return obj;
    }

    /// <summary>The sprite at <paramref name="path"/>, or null when the art is missing (drawn as a plain rectangle).</summary>
    public static Sprite? Sprite(string path)
    {
        try
        {
            return Resources.TryLoadSprite(path);
        }
        catch (Exception e) when (e is ArgumentException or IOException or InvalidDataException)
        {
            return null;
        }
    }

    public static Image Picture(SceneObject obj, string? spritePath, Color? color = null, bool raycast = false)
    {
        var sprite = spritePath is null ? null : Sprite(spritePath);
        return obj.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = color ?? Color.White;
            i.RaycastTarget = raycast;
        });
    }

    public static Image Picture(string name, SceneObject parent, string? spritePath, Vector2 position, Vector2 size, Color? color = null,
        bool raycast = false) => Picture(Node(name, parent, position, size), spritePath, color, raycast);

    public static Text Label(string name, SceneObject parent, string content, float fontSize, Vector2 position, Vector2 size, Color color,
        string font = BoldFont, TextAlignment alignment = TextAlignment.MiddleCenter, Color? shadow = null, Color? outline = null,
        float outlineWidth = 3f)
    {
        var obj = Node(name, parent, position, size);
        return obj.AddComponent<Text>(t =>
        {
            t.Content = content;
            t.FontPath = font;
            t.FontSize = fontSize;
            t.Color = color;
            t.Alignment = alignment;
            t.Wrap = false;
            // A longer translation draws smaller rather than spilling out of its box.
            t.ShrinkToFit = true;
            if (shadow is { } s)
            {
                t.ShadowColor = s;
                t.ShadowOffset = new Vector2(0f, -4f);
            }
            if (outline is { } o)
            {
                t.OutlineColor = o;
                t.OutlineWidth = outlineWidth;
            }
        });
    }

    /// <summary>A label that shows <paramref name="text"/> in the chosen language, and follows it when it changes.</summary>
    public static Text Label(string name, SceneObject parent, StringId text, float fontSize, Vector2 position, Vector2 size, Color color,
        string font = BoldFont, TextAlignment alignment = TextAlignment.MiddleCenter, Color? shadow = null, Color? outline = null,
        float outlineWidth = 3f)
    {
        var label = Label(name, parent, string.Empty, fontSize, position, size, color, font, alignment, shadow, outline, outlineWidth);
        label.Localize(text);
        return label;
    }

    /// <summary>A group that fades and gates a subtree.</summary>
    public static CanvasGroup Group(SceneObject obj, float alpha = 1f) => obj.AddComponent<CanvasGroup>(g => g.Alpha = alpha);
}
