using System.Numerics;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Platform.UI;

/// <summary>Text in a TTF font resource, laid out by the backend inside the node's rectangle.
/// Does not catch taps by default (<see cref="Graphic.RaycastTarget"/> false).</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    /// <summary>Font used when <see cref="FontPath"/> is null (logical path, e.g. "Fonts/Main"; null = the backend's default).</summary>
    public static string? DefaultFontPath { get; set; }

    public string Content { get; set; } = "";

    /// <summary>Logical resource path of the font ("Fonts/Quicksand-Bold"); null = <see cref="DefaultFontPath"/>.</summary>
    public string? FontPath { get; set; }

    /// <summary>Em size in world units (reference pixels).</summary>
    public float FontSize { get; set; } = 40f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    public float LineSpacing { get; set; } = 1f;

    public Color? OutlineColor { get; set; }

    public float OutlineWidth { get; set; } = 2f;

    public Color? ShadowColor { get; set; }

    public Vector2 ShadowOffset { get; set; } = new(2f, -2f);

    /// <summary>Laid-out size with the runtime's text measurer (wrapping at the rectangle's width when <see cref="Wrap"/>).</summary>
    public Vector2 PreferredSize =>
        SceneObject.Runtime.TextMeasurer.Measure(Content, FontPath ?? DefaultFontPath, FontSize, Wrap ? Node.Size.X : null);

    public float PreferredWidth =>
        SceneObject.Runtime.TextMeasurer.Measure(Content, FontPath ?? DefaultFontPath, FontSize, null).X;

    protected internal override void Draw(DrawContext context)
    {
        if (string.IsNullOrEmpty(Content) || Color.A <= 0f || context.Alpha <= 0f)
        {
            return;
        }
        var node = Node;
        context.DrawText(new TextDraw(Content, FontPath ?? DefaultFontPath, FontSize, context.Tint(Color), Alignment, Wrap,
            node.WorldPosition, node.Size, node.Pivot, node.WorldRotation, node.LossyScale,
            OutlineColor is { } o ? context.Tint(o) : null, OutlineWidth,
            ShadowColor is { } s ? context.Tint(s) : null, ShadowOffset, LineSpacing, context.Clip, this));
    }
}
