using System.Numerics;
using Tintvale.Platform.Maths;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Platform.UI;

/// <summary>
/// A drawing layer. A root canvas (no canvas above it) draws at its <see cref="SortingOrder"/>; a nested canvas draws
/// with its parent canvas unless <see cref="OverrideSorting"/> is set. Higher orders draw on top and are hit first;
/// equal orders keep scene and hierarchy order. A disabled canvas hides (and un-hits) its whole subtree.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }

    /// <summary>For a nested canvas: draw with its own <see cref="SortingOrder"/> instead of its parent's layer.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>True when this canvas starts its own layer.</summary>
    public bool IsRootLayer
    {
        get
        {
            if (OverrideSorting)
            {
                return true;
            }
            for (var p = SceneObject.Parent; p is not null; p = p.Parent)
            {
                if (p.CanvasComponent is not null)
                {
                    return false;
                }
            }
            return true;
        }
    }
}

/// <summary>Fades and gates a subtree: alpha multiplies down the tree; <see cref="Interactable"/> false makes buttons
/// below ignore taps; <see cref="BlocksRaycasts"/> false lets taps pass through the graphics below.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>True when this object and every group above it are interactable.</summary>
    public static bool IsInteractable(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var g = o.GroupComponent;
            if (g is not null && g.Enabled && !g.Interactable)
            {
                return false;
            }
        }
        return true;
    }
}

/// <summary>Clips the graphics below to this node's world bounds (axis-aligned) for drawing and hit testing.</summary>
public sealed class RectMask : Component
{
}

/// <summary>
/// Maps the 1080 x 1920 portrait reference canvas into a window of any size: uniform scale to fit, centred,
/// with bars on the long side (letterbox). Window pixels have their origin at the top-left, y down.
/// </summary>
public sealed class CanvasScaler
{
    public CanvasScaler(int screenWidth, int screenHeight) => SetScreenSize(screenWidth, screenHeight);

    public Vector2 ReferenceResolution { get; } = RectNode.ReferenceSize;

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>Window pixels per reference unit.</summary>
    public float ScaleFactor { get; private set; }

    /// <summary>The part of the window the reference canvas covers, in window pixels.</summary>
    public Rect Viewport { get; private set; }

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        ScaleFactor = Math.Min(ScreenWidth / ReferenceResolution.X, ScreenHeight / ReferenceResolution.Y);
        var w = ReferenceResolution.X * ScaleFactor;
        var h = ReferenceResolution.Y * ScaleFactor;
        Viewport = new Rect((ScreenWidth - w) / 2f, (ScreenHeight - h) / 2f, w, h);
    }

    public Vector2 ScreenToWorld(Vector2 screen) =>
        new((screen.X - ScreenWidth / 2f) / ScaleFactor, (ScreenHeight / 2f - screen.Y) / ScaleFactor);

    public Vector2 WorldToScreen(Vector2 world) =>
        new(ScreenWidth / 2f + world.X * ScaleFactor, ScreenHeight / 2f - world.Y * ScaleFactor);

    /// <summary>The world rectangle the whole window shows (wider or taller than the reference when letterboxed).</summary>
    public Rect VisibleWorld => new(-ScreenWidth / 2f / ScaleFactor, -ScreenHeight / 2f / ScaleFactor,
        ScreenWidth / ScaleFactor, ScreenHeight / ScaleFactor);
}
