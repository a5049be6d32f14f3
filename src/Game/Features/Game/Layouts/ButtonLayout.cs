/*
 * Builds the two kinds of dialog button from UiKit nodes. Both follow the same steps: a node, a
 * picture that catches presses, a canvas group and a Button, then a ButtonView that receives the
 * last two and is returned. Wide adds a sprite body and, on request, an icon that follows the
 * label; TextOnly shows nothing but its label.
 */
using System.Numerics;
using Tintvale.Engine.Localizations;
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Layouts;

/// <summary>The wide candy buttons of the dialogs: a nine-sliced body with its label in the upper part.</summary>
public static class ButtonLayout
{
    public static readonly Vector2 WideSize = new(500f, 168f);
    public const float LabelSize = 66f;
    public const float PressedScale = 0.94f;
    public static readonly Color LabelOutline = Color.FromHex("#00000030");

    public static ButtonView Wide(string name, SceneObject parent, string body, StringId label, Vector2 position, Vector2? size = null,
        string? icon = null)
    {
        var s = size ?? WideSize;
        var obj = UiKit.Node(name, parent, position, s);
        UiKit.Picture(obj, body, raycast: true);
        var group = UiKit.Group(obj);
        var button = obj.AddComponent<Button>(b => b.PressedScale = PressedScale);
        var labelY = 10f;
        // The label is 40 units smaller than the body each way, so the default 500 by 168 gives
        // 460 by 128. An icon shifts it 34 to the right to make room on the left.
        var text = UiKit.Label("Label", obj, label, LabelSize, new Vector2(icon is null ? 0f : 34f, labelY), new Vector2(s.X - 40f, s.Y - 40f),
            UiKit.TextLight, shadow: Color.FromHex("#00000038"));
        text.OutlineColor = LabelOutline;
        text.OutlineWidth = 2f;
        if (icon is not null)
        {
            // The x of 0 is a starting value; IconBesideText places the icon.
            var picture = UiKit.Picture("Icon", obj, icon, new Vector2(0f, labelY + 2f), new Vector2(76f, 76f));
            // The label's width changes with the language: the icon keeps to its left edge.
            obj.AddComponent<IconBesideText>(f =>
            {
                f.Text = text;
                f.Icon = picture.Node;
                f.Gap = 12f;
            });
        }
        return obj.AddComponent<ButtonView>(v =>
        {
            v.Button = button;
            v.Canvas = group;
        });
    }

    /// <summary>A quiet text-only button ("No, thanks").</summary>
    public static ButtonView TextOnly(string name, SceneObject parent, StringId label, Vector2 position, Color color)
    {
        var obj = UiKit.Node(name, parent, position, new Vector2(420f, 96f));
        // Without a sprite and fully transparent, this picture is there to make the whole 420 by
        // 96 area pressable, not just the letters.
        UiKit.Picture(obj, null, Color.Clear, raycast: true);
        var group = UiKit.Group(obj);
        var button = obj.AddComponent<Button>(b => b.PressedScale = PressedScale);
        UiKit.Label("Label", obj, label, 50f, Vector2.Zero, new Vector2(420f, 96f), color, font: UiKit.MediumFont);
        return obj.AddComponent<ButtonView>(v =>
        {
            v.Button = button;
            v.Canvas = group;
        });
    }
}
