using System.Numerics;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Platform.UI;

/// <summary>Preferred size of a node for the layout groups; negative = not set (the node's own size is used).</summary>
public sealed class LayoutElement : Component
{
    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    /// <summary>Leave this node where it is.</summary>
    public bool IgnoreLayout { get; set; }
}

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>
/// Lays out its active children left to right, <see cref="Spacing"/> apart, vertically centred, before each frame is
/// drawn. A child's width is its <see cref="LayoutElement.PreferredWidth"/> when set, else its current width. The
/// children get anchors (0, 0.5) on the row's left edge; their pivots are kept.
/// </summary>
public sealed class HorizontalLayout : Component, ILayoutGroup
{
    public float Spacing { get; set; }

    public float PaddingLeft { get; set; }

    public float PaddingRight { get; set; }

    public HorizontalAlignment ChildAlignment { get; set; } = HorizontalAlignment.Center;

    /// <summary>Resize this node's width to <see cref="PreferredWidth"/> (a content-size fitter).</summary>
    public bool FitWidthToContent { get; set; }

    /// <summary>Sum of child widths, spacing and padding.</summary>
    public float PreferredWidth
    {
        get
        {
            var total = PaddingLeft + PaddingRight;
            var count = 0;
            foreach (var child in SceneObject.ChildList)
            {
                if (Participates(child))
                {
                    total += WidthOf(child);
                    count++;
                }
            }
            return total + Math.Max(0, count - 1) * Spacing;
        }
    }

    /// <summary>Tallest child's preferred (or current) height.</summary>
    public float PreferredHeight
    {
        get
        {
            var h = 0f;
            foreach (var child in SceneObject.ChildList)
            {
                if (Participates(child))
                {
                    var e = child.GetComponent<LayoutElement>();
                    h = MathF.Max(h, e is { PreferredHeight: >= 0 } ? e.PreferredHeight : child.Node.Size.Y);
                }
            }
            return h;
        }
    }

    protected internal override void OnEnable() => SceneObject.Runtime.RegisterLayout(this);

    protected internal override void OnDisable() => SceneObject.Runtime.UnregisterLayout(this);

    private static bool Participates(SceneObject child) =>
        child.ActiveSelf && child.IsAlive && child.GetComponent<LayoutElement>() is not { IgnoreLayout: true };

    private static float WidthOf(SceneObject child)
    {
        var e = child.GetComponent<LayoutElement>();
        return e is { PreferredWidth: >= 0 } ? e.PreferredWidth : child.Node.Size.X;
    }

    public void ApplyLayout()
    {
        var preferred = PreferredWidth;
        if (FitWidthToContent)
        {
            var size = Node.Size;
            Node.SetSize(new Vector2(preferred, size.Y));
        }
        var width = Node.Size.X;
        var x = PaddingLeft + ChildAlignment switch
        {
            HorizontalAlignment.Center => (width - preferred) / 2f,
            HorizontalAlignment.Right => width - preferred,
            _ => 0f,
        };
        foreach (var child in SceneObject.ChildList)
        {
            if (!Participates(child))
            {
                continue;
            }
            var w = WidthOf(child);
            var n = child.Node;
            var e = child.GetComponent<LayoutElement>();
            n.AnchorMin = new Vector2(0f, 0.5f);
            n.AnchorMax = new Vector2(0f, 0.5f);
            var h = e is { PreferredHeight: >= 0 } ? e.PreferredHeight : n.SizeDelta.Y;
            n.SizeDelta = new Vector2(w, h);
            n.AnchoredPosition = new Vector2(x + w * n.Pivot.X, (n.Pivot.Y - 0.5f) * h);
            x += w + Spacing;
        }
    }
}
