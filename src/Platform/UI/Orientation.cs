using System.Numerics;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Platform.UI;

/// <summary>Where a node sits in its parent: anchors, pivot, position, size and scale.</summary>
public sealed record NodePlacement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 SizeDelta, float Scale = 1f)
{
    /// <summary>Anchored at one point of the parent (0..1 each way), with the pivot at the node's centre.</summary>
    public static NodePlacement At(Vector2 anchor, Vector2 position, Vector2 size, float scale = 1f) =>
        new(anchor, anchor, new Vector2(0.5f, 0.5f), position, size, scale);

    /// <summary>The node's placement now.</summary>
    public static NodePlacement Of(RectNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        return new NodePlacement(node.AnchorMin, node.AnchorMax, node.Pivot, node.AnchoredPosition, node.SizeDelta, node.LocalScale.X);
    }

    public void ApplyTo(RectNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.AnchorMin = AnchorMin;
        node.AnchorMax = AnchorMax;
        node.Pivot = Pivot;
        node.SizeDelta = SizeDelta;
        node.AnchoredPosition = Position;
        node.LocalScale = new Vector2(Scale, Scale);
    }
}

/// <summary>
/// Base of components that follow the shape of the canvas: <see cref="Apply"/> runs when the component is enabled and
/// again whenever the runtime's canvas changes (a resize, portrait to landscape and back) while it is enabled.
/// </summary>
public abstract class CanvasFollower : Component
{
    private CanvasScaler? _scaler;

    /// <summary>True while the canvas uses its landscape reference.</summary>
    protected static bool IsLandscape => GameRuntime.Current?.Scaler.IsLandscape ?? false;

    /// <summary>The canvas in world units (the reference canvas without a runtime).</summary>
    protected static Maths.Rect CanvasRect => GameRuntime.Current?.Scaler.CanvasRect
        ?? new Maths.Rect(-RectNode.ReferenceSize.X / 2f, -RectNode.ReferenceSize.Y / 2f, RectNode.ReferenceSize.X, RectNode.ReferenceSize.Y);

    protected internal override void OnEnable()
    {
        _scaler = GameRuntime.Current?.Scaler;
        if (_scaler is not null)
        {
            _scaler.Changed += OnCanvasChanged;
        }
        Apply();
    }

    protected internal override void OnDisable()
    {
        if (_scaler is not null)
        {
            _scaler.Changed -= OnCanvasChanged;
            _scaler = null;
        }
    }

    /// <summary>Places what this component looks after for the canvas as it is now.</summary>
    public abstract void Apply();

    private void OnCanvasChanged()
    {
        if (IsActiveAndEnabled)
        {
            Apply();
        }
    }
}

/// <summary>Puts its node at one placement in a portrait canvas and another in a landscape one.</summary>
public sealed class OrientedPlacement : CanvasFollower
{
    public NodePlacement? Portrait { get; set; }

    public NodePlacement? Landscape { get; set; }

    /// <summary>Called after the placement is applied, with true in landscape.</summary>
    public Action<bool>? Applied { get; set; }

    public override void Apply()
    {
        var landscape = IsLandscape;
        (landscape ? Landscape ?? Portrait : Portrait)?.ApplyTo(SceneObject.Node);
        Applied?.Invoke(landscape);
    }
}

/// <summary>Scales its node down (never up) so that <see cref="Size"/> plus a margin fits inside the canvas.</summary>
public sealed class FitInCanvas : CanvasFollower
{
    /// <summary>The size to fit, in world units; zero = the node's own size.</summary>
    public Vector2 Size { get; set; }

    /// <summary>Kept free on each side, in world units.</summary>
    public Vector2 Margin { get; set; } = new(40f, 40f);

    public override void Apply()
    {
        var node = SceneObject.Node;
        var size = Size == Vector2.Zero ? node.Size : Size;
        var canvas = CanvasRect;
        var scale = 1f;
        if (size.X > 0f && size.Y > 0f)
        {
            scale = MathF.Min(1f, MathF.Min((canvas.Width - (2f * Margin.X)) / size.X, (canvas.Height - (2f * Margin.Y)) / size.Y));
        }
        node.LocalScale = new Vector2(MathF.Max(scale, 0.1f), MathF.Max(scale, 0.1f));
    }
}
