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

/// <summary>How the reference canvas meets a window of another shape.</summary>
public enum CanvasFit
{
    /// <summary>The canvas is the reference size, centred, with bars on the long side.</summary>
    Letterbox,

    /// <summary>The canvas grows on the long side to fill the window: nodes anchored to its edges follow them.</summary>
    Expand,
}

/// <summary>
/// Maps the reference canvas into a window of any size: uniform scale to fit, centred. Portrait windows use the
/// 1080 x 1920 reference; with a <see cref="LandscapeReference"/> set, windows wider than tall use that one instead.
/// <see cref="Fit"/> says whether the long side shows bars or a larger canvas. Window pixels have their origin at the
/// top-left, y down.
/// </summary>
public sealed class CanvasScaler
{
    private Vector2? _landscapeReference;
    private CanvasFit _fit;

    public CanvasScaler(int screenWidth, int screenHeight) => SetScreenSize(screenWidth, screenHeight);

    /// <summary>Raised after a change of the window size, the reference or the fit (not for a size it already had).</summary>
    public event Action? Changed;

    /// <summary>The portrait reference, in world units.</summary>
    public static Vector2 PortraitReference => RectNode.ReferenceSize;

    /// <summary>The reference in use for the current window shape.</summary>
    public Vector2 ReferenceResolution { get; private set; } = RectNode.ReferenceSize;

    /// <summary>The reference for windows wider than tall; null keeps the portrait one for every window.</summary>
    public Vector2? LandscapeReference
    {
        get => _landscapeReference;
        set
        {
            if (value is { } v && (v.X <= 0f || v.Y <= 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"Landscape reference {v.X} x {v.Y} is not positive.");
            }
            _landscapeReference = value;
            Update(force: true);
        }
    }

    public CanvasFit Fit
    {
        get => _fit;
        set
        {
            _fit = value;
            Update(force: true);
        }
    }

    /// <summary>True while the landscape reference is in use.</summary>
    public bool IsLandscape { get; private set; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>Window pixels per reference unit.</summary>
    public float ScaleFactor { get; private set; }

    /// <summary>The part of the window the canvas covers, in window pixels (all of it with <see cref="CanvasFit.Expand"/>).</summary>
    public Rect Viewport { get; private set; }

    /// <summary>The canvas in world units, centred on the origin: the rectangle root nodes are laid out in.</summary>
    public Rect CanvasRect { get; private set; }

    public void SetScreenSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == ScreenWidth && height == ScreenHeight)
        {
            return;
        }
        ScreenWidth = width;
        ScreenHeight = height;
        Update(force: true);
    }

    private void Update(bool force)
    {
        if (ScreenWidth == 0)
        {
            return;
        }
        IsLandscape = _landscapeReference is not null && ScreenWidth > ScreenHeight;
        var reference = IsLandscape ? _landscapeReference!.Value : RectNode.ReferenceSize;
        ReferenceResolution = reference;
        ScaleFactor = Math.Min(ScreenWidth / reference.X, ScreenHeight / reference.Y);
        if (_fit == CanvasFit.Expand)
        {
            Viewport = new Rect(0f, 0f, ScreenWidth, ScreenHeight);
            var size = new Vector2(ScreenWidth / ScaleFactor, ScreenHeight / ScaleFactor);
            CanvasRect = new Rect(-size.X / 2f, -size.Y / 2f, size.X, size.Y);
        }
        else
        {
            var w = reference.X * ScaleFactor;
            var h = reference.Y * ScaleFactor;
            Viewport = new Rect((ScreenWidth - w) / 2f, (ScreenHeight - h) / 2f, w, h);
            CanvasRect = new Rect(-reference.X / 2f, -reference.Y / 2f, reference.X, reference.Y);
        }
        if (force)
        {
            Changed?.Invoke();
        }
    }

    public Vector2 ScreenToWorld(Vector2 screen) =>
        new((screen.X - ScreenWidth / 2f) / ScaleFactor, (ScreenHeight / 2f - screen.Y) / ScaleFactor);

    public Vector2 WorldToScreen(Vector2 world) =>
        new(ScreenWidth / 2f + world.X * ScaleFactor, ScreenHeight / 2f - world.Y * ScaleFactor);

    /// <summary>The world rectangle the whole window shows (wider or taller than the reference when letterboxed).</summary>
    public Rect VisibleWorld => new(-ScreenWidth / 2f / ScaleFactor, -ScreenHeight / 2f / ScaleFactor,
        ScreenWidth / ScaleFactor, ScreenHeight / ScaleFactor);
}
