/*
 * Flattens the active scene trees into one back-to-front list of graphics, which drawing reads
 * forwards and hit testing reads backwards, so what looks topmost is also hit first. Collect
 * rebuilds that list on each call by walking the roots into layers and sorting the layers.
 * Dispatch hit-tests a pointer event, climbs from the graphic to the nearest object with a
 * handler, and remembers the pressed object until the release. The lists and the event data are
 * reused between calls, so a collected list holds only until the next Collect.
 */
using System.Numerics;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.InputHandling;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Platform.UI;

/// <summary>Orders graphics for drawing and hit testing, and dispatches pointer events.</summary>
internal sealed class UiSystem
{
    private readonly GameRuntime _runtime;
    private readonly List<Layer> _layers = new();
    /// <summary>
    /// Layers from the previous Collect wait here with their item lists, so those lists keep their
    /// capacity.
    /// </summary>
    private readonly Stack<Layer> _layerPool = new();
    private readonly List<DrawItem> _ordered = new(2048);
    private readonly List<ILayoutGroup> _layoutScratch = new();
    private readonly PointerEventData _eventData = new();
    private readonly List<Component> _handlerScratch = new();
    /// <summary>
    /// Set by a press and cleared by the release or CancelPress; it decides who gets the up event
    /// and whether a click follows.
    /// </summary>
    private SceneObject? _pressTarget;
    private int _sequence;

    public UiSystem(GameRuntime runtime) => _runtime = runtime;

    /// <summary>
    /// Alpha is the product of the enabled groups above the graphic; a null Clip means that no mask
    /// applies.
    /// </summary>
    internal readonly record struct DrawItem(Graphic Graphic, float Alpha, Rect? Clip, bool Raycastable);

    private sealed class Layer
    {
        public int Order;
        /// <summary>
        /// Creation order within one Collect, used to break ties between equal orders.
        /// </summary>
        public int Sequence;
        public readonly List<DrawItem> Items = new();
    }

    /// <summary>Every visible graphic, back to front, with inherited alpha, clip and raycast flags.</summary>
    public List<DrawItem> Collect()
    {
        foreach (var layer in _layers)
        {
            layer.Items.Clear();
            _layerPool.Push(layer);
        }
        _layers.Clear();
        _sequence = 0;
        var scenes = _runtime.SceneSystem;
        for (var s = 0; s < scenes.AllSceneCount; s++)
        {
            var roots = scenes.AllSceneAt(s).RootList;
            for (var i = 0; i < roots.Count; i++)
            {
                var root = roots[i];
                if (!root.ActiveSelf)
                {
                    continue;
                }
                var canvas = root.CanvasComponent;
                // A root without a canvas gets order 0.
                var layer = NewLayer(canvas?.SortingOrder ?? 0);
                Walk(root, layer, 1f, null, true, canvas is not null, isRoot: true);
            }
        }
        // List.Sort is not stable, so Sequence has to settle ties. Orders 0, 10, 0, created in
        // that sequence, come out as first, third, second.
        _layers.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
        _ordered.Clear();
        foreach (var layer in _layers)
        {
            _ordered.AddRange(layer.Items);
        }
        return _ordered;
    }

    private Layer NewLayer(int order)
    {
        var layer = _layerPool.Count > 0 ? _layerPool.Pop() : new Layer();
        layer.Order = order;
        layer.Sequence = _sequence++;
        _layers.Add(layer);
        return layer;
    }

    /// <summary>
    /// Adds the object's own graphics and then its children, so children lie over their parent and
    /// later siblings over earlier ones. Alpha, clip, layer and flags are passed by value, so a
    /// change made here reaches this subtree but not its siblings.
    /// </summary>
    private void Walk(SceneObject obj, Layer layer, float alpha, Rect? clip, bool raycastable, bool underCanvas, bool isRoot = false)
    {
        var canvas = obj.CanvasComponent;
        if (canvas is not null)
        {
            if (!canvas.Enabled)
            {
                // A disabled canvas hides its whole subtree, nested canvases included.
                return;
            }
            // The root's layer was made by the caller; a nested canvas starts one when it overrides or is the first canvas.
            if (!isRoot && (canvas.OverrideSorting || !underCanvas))
            {
                // The new layer has a later sequence than the one it leaves, so at equal order it
                // is drawn over all of that layer, even siblings that come after the canvas.
                layer = NewLayer(canvas.SortingOrder);
            }
            underCanvas = true;
        }
        var group = obj.GroupComponent;
        if (group is not null && group.Enabled)
        {
            // Groups multiply: 0.5 inside 0.5 gives 0.25. Once a group stops raycasts, no group
            // further down can turn them back on.
            alpha *= group.Alpha;
            raycastable &= group.BlocksRaycasts;
        }
        var mask = obj.MaskComponent;
        if (mask is not null && mask.Enabled)
        {
            var bounds = obj.Node.WorldBounds;
            // Nested masks can only narrow the clip. It is set before the graphics are added, so
            // the mask object's own graphics are clipped too.
            clip = clip is { } c ? c.Intersect(bounds) : bounds;
        }
        if (obj.GraphicCount > 0)
        {
            var components = obj.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic g && g.Enabled && !g.IsDestroyedInternal)
                {
                    layer.Items.Add(new DrawItem(g, alpha, clip, raycastable && g.RaycastTarget));
                }
            }
        }
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf)
            {
                Walk(child, layer, alpha, clip, raycastable, underCanvas);
            }
        }
    }

    /// <summary>
    /// Draw does not call this, so it has to run first for a frame to show the new layout. A group
    /// that throws is logged and the remaining groups still run.
    /// </summary>
    public void RunLayout()
    {
        _layoutScratch.Clear();
        _runtime.CollectLayoutGroups(_layoutScratch);
        foreach (var group in _layoutScratch)
        {
            try
            {
                group.ApplyLayout();
            }
            catch (Exception e)
            {
                PlatformLog.Error($"Layout of {group} failed: {e.Message}", e);
            }
        }
        _layoutScratch.Clear();
    }

    public void Draw(IRenderer renderer, DrawContext context)
    {
        var items = Collect();
        context.Renderer = renderer;
        context.TextMeasurer = _runtime.TextMeasurer;
        context.BeginFrame();
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // Alpha and clip travel through the shared context, so they must be set anew for each
            // item before it draws.
            context.Alpha = item.Alpha;
            context.Clip = item.Clip;
            try
            {
                item.Graphic.Draw(context);
            }
            catch (Exception e)
            {
                // A graphic that throws is logged and skipped, so the rest of the frame still
                // appears.
                PlatformLog.Error($"Drawing {item.Graphic} failed: {e.Message}", e);
            }
        }
    }

    /// <summary>Topmost raycastable graphic under the world point, or null.</summary>
    public Graphic? HitTest(Vector2 world)
    {
        var items = Collect();
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (!item.Raycastable)
            {
                continue;
            }
            // A point outside the mask cannot hit the hidden part of a graphic, so the search goes
            // on to what lies behind.
            if (item.Clip is { } clip && !clip.Contains(world))
            {
                continue;
            }
            if (item.Graphic.HitTest(world))
            {
                return item.Graphic;
            }
        }
        return null;
    }

    /// <summary>The object a click at the world point would reach, or null.</summary>
    public SceneObject? ClickTargetAt(Vector2 world) => FindHandlerObject<IPointerClickHandler>(HitTest(world)?.SceneObject);

    /// <summary>
    /// Handles a press, and treats each kind other than Down and Move as a release.
    /// </summary>
    public void Dispatch(in PointerEvent e, Vector2 world)
    {
        if (e.Kind == PointerEventKind.Move)
        {
            return;
        }
        var hit = HitTest(world);
        var hitObject = hit?.SceneObject;
        _eventData.WorldPosition = world;
        _eventData.ScreenPosition = e.ScreenPosition;
        _eventData.PointerId = e.PointerId;
        _eventData.Target = hitObject;
        if (e.Kind == PointerEventKind.Down)
        {
            _eventData.PressWorldPosition = world;
            var pressed = FindHandlerObject<IPointerDownHandler>(hitObject);
            if (pressed is not null)
            {
                Send<IPointerDownHandler>(pressed, static (h, d) => h.OnPointerDown(d));
            }
            // Without a down handler, the nearest click handler becomes the press target. When a
            // child handles the press and only its parent handles clicks, the two differ at
            // release and no click is sent.
            _pressTarget = pressed ?? FindHandlerObject<IPointerClickHandler>(hitObject);
            _eventData.PressTarget = _pressTarget;
            return;
        }
        var target = _pressTarget;
        // Cleared before any handler runs or any early return, so a finished press cannot carry
        // over into the next release.
        _pressTarget = null;
        _eventData.PressTarget = target;
        if (target is null || !target.IsAlive)
        {
            return;
        }
        // The up event goes to the object that was pressed, even when the pointer is released
        // elsewhere.
        Send<IPointerUpHandler>(target, static (h, d) => h.OnPointerUp(d));
        // Hit-tested again after the release: a button that shrank while pressed is back to its size, so a release on
        // its outer edge still counts as a click on it.
        hitObject = HitTest(world)?.SceneObject;
        _eventData.Target = hitObject;
        var clickTarget = FindHandlerObject<IPointerClickHandler>(hitObject);
        if (clickTarget is not null && ReferenceEquals(clickTarget, target))
        {
            Send<IPointerClickHandler>(target, static (h, d) => h.OnPointerClick(d));
        }
    }

    /// <summary>Forgets a press in progress (e.g. focus lost).</summary>
    public void CancelPress() => _pressTarget = null;

    /// <summary>
    /// Climbs from the start object itself through its parents, so a tap on a label inside a button
    /// finds the button. Disabled or inactive handlers are passed over; a null start gives null.
    /// </summary>
    private static SceneObject? FindHandlerObject<T>(SceneObject? start)
        where T : class
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            var components = o.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return o;
                }
            }
        }
        return null;
    }

    private void Send<T>(SceneObject target, Action<T, PointerEventData> call)
        where T : class
    {
        _handlerScratch.Clear();
        // Works on a copy, since a handler may add or remove components on the target. The active
        // check is made just before each call, so a handler disabled by an earlier one is skipped.
        _handlerScratch.AddRange(target.ComponentList);
        foreach (var c in _handlerScratch)
        {
            if (c is T handler && c.IsActiveAndEnabled)
            {
                try
                {
                    call(handler, _eventData);
                }
                catch (Exception ex)
                {
                    PlatformLog.Error($"Pointer handler {c} failed: {ex.Message}", ex);
                }
            }
        }
        _handlerScratch.Clear();
    }

    /// <summary>Textures drawn by the graphics of the loaded scenes.</summary>
    public HashSet<Texture> UsedTextures()
    {
        // Built from Collect, so textures of inactive objects, disabled graphics and disabled
        // canvases are left out, while fully transparent graphics still count.
        var set = new HashSet<Texture>();
        foreach (var item in Collect())
        {
            if (item.Graphic.MainTexture is { } t)
            {
                set.Add(t);
            }
        }
        return set;
    }
}

/// <summary>A component that places its children before each frame is drawn.</summary>
public interface ILayoutGroup
{
    /// <summary>
    /// Called through RunLayout, which logs an exception thrown here and moves on to the next
    /// group.
    /// </summary>
    void ApplyLayout();
}
