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

    /// <summary>Draw smaller, down to <see cref="MinFontScale"/> of <see cref="FontSize"/>, when the text would not fit
    /// the rectangle (a longer translation, a narrower box).</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>The smallest fraction of <see cref="FontSize"/> <see cref="ShrinkToFit"/> goes down to.</summary>
    public float MinFontScale { get; set; } = 0.5f;

    // What fits is measured again only when the text, its box or its font changes.
    private (string Content, string? Font, float Size, Vector2 Box, bool Wrap, float Spacing, ITextMeasurer? Measurer) _fitKey;
    private float _fitSize;

    /// <summary>Fits inside this share of the box, so rounding to whole pixels on screen cannot push it over.</summary>
    public const float FitMargin = 0.98f;

    public Color? OutlineColor { get; set; }

    public float OutlineWidth { get; set; } = 2f;

    public Color? ShadowColor { get; set; }

    public Vector2 ShadowOffset { get; set; } = new(2f, -2f);

    /// <summary>Laid-out size with the runtime's text measurer (wrapping at the rectangle's width when <see cref="Wrap"/>).</summary>
    public Vector2 PreferredSize =>
        SceneObject.Runtime.TextMeasurer.Measure(Content, FontPath ?? DefaultFontPath, FontSize, Wrap ? Node.Size.X : null);

    public float PreferredWidth =>
        SceneObject.Runtime.TextMeasurer.Measure(Content, FontPath ?? DefaultFontPath, FontSize, null).X;

    /// <summary>The width of the widest line as drawn, at <see cref="FittedFontSize"/>.</summary>
    public float DrawnWidth =>
        SceneObject.Runtime.TextMeasurer.Measure(Content, FontPath ?? DefaultFontPath, FittedFontSize, Wrap ? Node.Size.X : null).X;

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or with <see cref="ShrinkToFit"/> the largest
    /// size, down to the minimum, at which it fits the rectangle.</summary>
    public float FittedFontSize
    {
        get
        {
            if (!ShrinkToFit || string.IsNullOrEmpty(Content) || FontSize <= 0f)
            {
                return FontSize;
            }
            var box = Node.Size;
            if (box.X <= 0f || box.Y <= 0f)
            {
                return FontSize;
            }
            var measurer = SceneObject.Runtime.TextMeasurer;
            var key = (Content, FontPath ?? DefaultFontPath, FontSize, box, Wrap, LineSpacing, measurer);
            if (key != _fitKey)
            {
                _fitKey = key;
                _fitSize = Fit(measurer, box);
            }
            return _fitSize;
        }
    }

    /// <summary>True when the text, at <see cref="FittedFontSize"/>, lies inside the rectangle.</summary>
    public bool Fits => FitsAt(SceneObject.Runtime.TextMeasurer, Node.Size, FittedFontSize, 1f);

    private float Fit(ITextMeasurer measurer, Vector2 box)
    {
        if (FitsAt(measurer, box, FontSize, FitMargin))
        {
            return FontSize;
        }
        var min = FontSize * Math.Clamp(MinFontScale, 0.05f, 1f);
        // Widths grow with the size but wrapping jumps: search the size, not a ratio.
        float lo = min, hi = FontSize;
        if (!FitsAt(measurer, box, lo, FitMargin))
        {
            return min;
        }
        for (var i = 0; i < 12; i++)
        {
            var mid = (lo + hi) / 2f;
            if (FitsAt(measurer, box, mid, FitMargin))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    private bool FitsAt(ITextMeasurer measurer, Vector2 box, float size, float margin)
    {
        var width = box.X * margin;
        var measured = measurer.Measure(Content, FontPath ?? DefaultFontPath, size, Wrap ? width : null);
        // Lines are drawn LineSpacing line heights apart.
        var height = measured.Y * LineSpacing;
        return measured.X <= width + 0.01f && height <= (box.Y * margin) + 0.01f;
    }

    protected internal override void Draw(DrawContext context)
    {
        if (string.IsNullOrEmpty(Content) || Color.A <= 0f || context.Alpha <= 0f)
        {
            return;
        }
        var node = Node;
        context.DrawText(new TextDraw(Content, FontPath ?? DefaultFontPath, FittedFontSize, context.Tint(Color), Alignment, Wrap,
            node.WorldPosition, node.Size, node.Pivot, node.WorldRotation, node.LossyScale,
            OutlineColor is { } o ? context.Tint(o) : null, OutlineWidth,
            ShadowColor is { } s ? context.Tint(s) : null, ShadowOffset, LineSpacing, context.Clip, this));
    }
}
