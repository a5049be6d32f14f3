using System.Numerics;
using Tintvale.Platform.Maths;

namespace Tintvale.Platform.SceneGraph;

/// <summary>
/// The 2D transform of every <see cref="SceneObject"/>, laid out like a UI rectangle.
/// World space: origin at the centre of the 1080 x 1920 reference canvas, y up, units = reference pixels.
/// A root node's parent rectangle is the canvas of the current runtime (the reference canvas, or the larger or
/// landscape one its scaler gives for the window, see <c>CanvasScaler</c>). Rotation is in degrees, counter-clockwise.
/// New nodes: anchors (0.5, 0.5), pivot (0.5, 0.5), size 100 x 100, at the parent's centre.
/// </summary>
public sealed class RectNode
{
    /// <summary>The reference canvas, in world units.</summary>
    public static readonly Vector2 ReferenceSize = new(1080f, 1920f);

    private static readonly Rect s_referenceRect = new(-ReferenceSize.X / 2f, -ReferenceSize.Y / 2f, ReferenceSize.X, ReferenceSize.Y);
    private static Rect s_rootRect = s_referenceRect;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;

    private bool _dirty = true;
    private Vector2 _localPosition;
    private Vector2 _size;
    private Matrix3x2 _world;
    private float _worldRotation;
    private Vector2 _lossyScale;

    internal RectNode(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public RectNode? Parent => SceneObject.Parent?.Node;

    /// <summary>Incremented whenever this node's world placement may have changed (cheap change detection).</summary>
    public int Version { get; private set; }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    /// <summary>Normalised point of the rectangle that position, rotation and scale are about.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>Size minus the part given by the anchors (equals the size when both anchors coincide).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    public float LocalRotation
    {
        get => _localRotation;
        set => Set(ref _localRotation, value);
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set => Set(ref _localScale, value);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - OffsetMin;
            SizeDelta = _sizeDelta - delta;
            AnchoredPosition = _anchoredPosition + delta * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - OffsetMax;
            SizeDelta = _sizeDelta + delta;
            AnchoredPosition = _anchoredPosition + delta * _pivot;
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var parentSize = ParentRect.Size;
        SizeDelta = size - (_anchorMax - _anchorMin) * parentSize;
    }

    /// <summary>Anchors at both corners of the parent and zero offsets: fill the parent.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        MarkDirty();
    }

    /// <summary>Position of the pivot in the parent's space (relative to the parent's pivot).</summary>
    public Vector2 LocalPosition
    {
        get
        {
            Refresh();
            return _localPosition;
        }
        set
        {
            Refresh();
            AnchoredPosition = _anchoredPosition + (value - _localPosition);
        }
    }

    /// <summary>The rectangle in local space: the pivot is at (0, 0).</summary>
    public Rect Rect
    {
        get
        {
            Refresh();
            return new Rect(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            Refresh();
            return _size;
        }
    }

    public Matrix3x2 LocalToWorld
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    public Matrix3x2 WorldToLocal
    {
        get
        {
            Refresh();
            Matrix3x2.Invert(_world, out var inverse);
            return inverse;
        }
    }

    public Vector2 WorldPosition
    {
        get
        {
            Refresh();
            return _world.Translation;
        }
        set
        {
            var parent = Parent;
            LocalPosition = parent is null ? value : Vector2.Transform(value, parent.WorldToLocal);
        }
    }

    public float WorldRotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set => LocalRotation = value - (Parent?.WorldRotation ?? 0f);
    }

    /// <summary>Product of the local scales up the tree.</summary>
    public Vector2 LossyScale
    {
        get
        {
            Refresh();
            return _lossyScale;
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, WorldToLocal);

    /// <summary>The four corners of the rectangle in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>Axis-aligned bounds of the rectangle in world space.</summary>
    public Rect WorldBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>True when the world point lies inside the (possibly rotated) rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        Refresh();
        if (!Matrix3x2.Invert(_world, out var inverse))
        {
            return false;
        }
        return Rect.Contains(Vector2.Transform(world, inverse));
    }

    public int GetSiblingIndex()
    {
        var obj = SceneObject;
        return obj.Parent is not null ? obj.Parent.ChildList.IndexOf(obj) : obj.SceneInternal?.RootList.IndexOf(obj) ?? -1;
    }

    /// <summary>Moves this node in its parent's children (or its scene's roots); later siblings draw on top.</summary>
    public void SetSiblingIndex(int index)
    {
        var obj = SceneObject;
        var list = obj.Parent is not null ? obj.Parent.ChildList : obj.SceneInternal?.RootList;
        if (list is null)
        {
            return;
        }
        var current = list.IndexOf(obj);
        if (current < 0)
        {
            return;
        }
        list.RemoveAt(current);
        list.Insert(Math.Clamp(index, 0, list.Count), obj);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    private Rect ParentRect => Parent?.Rect ?? s_rootRect;

    /// <summary>The rectangle root nodes are laid out in: set by the current runtime from its canvas scaler (callers
    /// mark the roots dirty); null puts the reference canvas back.</summary>
    internal static void SetRootRect(Rect? rect) => s_rootRect = rect ?? s_referenceRect;

    private void Set<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (field.Equals(value))
        {
            return;
        }
        field = value;
        MarkDirty();
    }

    /// <summary>Marks this node and (while they are clean) its descendants for recomputation. A dirty node always has
    /// dirty descendants, because computing a child first computes its parent.</summary>
    internal void MarkDirty()
    {
        if (_dirty)
        {
            Version++;
            return;
        }
        MarkDirtyTree();
    }

    private void MarkDirtyTree()
    {
        if (_dirty)
        {
            return;
        }
        _dirty = true;
        Version++;
        var children = SceneObject.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].Node.MarkDirtyTree();
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }
        var parent = Parent;
        var parentRect = parent?.Rect ?? s_rootRect;
        var parentSize = parentRect.Size;
        var anchorMinPos = parentRect.Min + _anchorMin * parentSize;
        var anchorMaxPos = parentRect.Min + _anchorMax * parentSize;
        _size = (_anchorMax - _anchorMin) * parentSize + _sizeDelta;
        _localPosition = Vector2.Lerp(anchorMinPos, anchorMaxPos, _pivot) + _anchoredPosition;

        var local = Matrix3x2.CreateScale(_localScale)
            * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f))
            * Matrix3x2.CreateTranslation(_localPosition);
        if (parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _world = local * parent.LocalToWorld;
            _worldRotation = parent._worldRotation + _localRotation;
            _lossyScale = parent._lossyScale * _localScale;
        }
        _dirty = false;
    }
}
