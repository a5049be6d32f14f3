using System.Numerics;
using Tintvale.Platform.Runtime;

namespace Tintvale.Platform.SceneGraph;

/// <summary>An object template: a code factory, or data (<see cref="TemplateNode"/>) turned into one.</summary>
public sealed class Template
{
    private readonly Func<SceneObject?, SceneObject> _factory;

    public Template(string name, Func<SceneObject?, SceneObject> factory)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        _factory = factory ?? throw new ArgumentNullException(nameof(factory));
    }

    public string Name { get; }

    public static Template FromData(TemplateNode data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new Template(data.Name, parent => data.Build(parent));
    }

    internal SceneObject Create(SceneObject? parent) => _factory(parent);

    public override string ToString() => $"Template {Name}";
}

/// <summary>A data template: name, placement, children, and component set-up steps.</summary>
public sealed record TemplateNode(string Name)
{
    public bool Active { get; init; } = true;
    public Vector2 AnchorMin { get; init; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; init; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; init; } = new(100f, 100f);
    public Vector2 AnchoredPosition { get; init; }
    public float LocalRotation { get; init; }
    public Vector2 LocalScale { get; init; } = Vector2.One;
    public IReadOnlyList<Action<SceneObject>> Components { get; init; } = Array.Empty<Action<SceneObject>>();
    public IReadOnlyList<TemplateNode> Children { get; init; } = Array.Empty<TemplateNode>();

    internal SceneObject Build(SceneObject? parent)
    {
        var obj = new SceneObject(Name, parent);
        // Build inactive so every component's Awake sees the whole finished subtree.
        obj.SetActive(false);
        var n = obj.Node;
        n.AnchorMin = AnchorMin;
        n.AnchorMax = AnchorMax;
        n.Pivot = Pivot;
        n.SizeDelta = SizeDelta;
        n.AnchoredPosition = AnchoredPosition;
        n.LocalRotation = LocalRotation;
        n.LocalScale = LocalScale;
        foreach (var add in Components)
        {
            add(obj);
        }
        foreach (var child in Children)
        {
            child.Build(obj);
        }
        obj.SetActive(Active);
        return obj;
    }
}

/// <summary>Instantiates templates and keeps the ones registered by path (like packaged object templates).</summary>
public static class Templates
{
    private static readonly Dictionary<string, Template> s_registry = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    static Templates() => PlatformRuntime.Resetting += Clear;

    /// <summary>Runs the template's factory under <paramref name="parent"/> (null = a root of the active scene).</summary>
    public static SceneObject Instantiate(Template template, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var obj = template.Create(parent);
        if (obj is null)
        {
            throw new InvalidOperationException($"{template} returned no object.");
        }
        if (!ReferenceEquals(obj.Parent, parent))
        {
            obj.SetParent(parent, keepWorld: false);
        }
        return obj;
    }

    /// <summary>Instantiates and returns the first component of type T on the new object's root.</summary>
    public static T Instantiate<T>(Template template, SceneObject? parent = null)
        where T : class
    {
        var obj = Instantiate(template, parent);
        return obj.GetComponent<T>()
            ?? throw new InvalidOperationException($"{template} has no {typeof(T).Name} on its root object.");
    }

    public static void Register(string path, Template template)
    {
        lock (s_lock)
        {
            s_registry[path] = template ?? throw new ArgumentNullException(nameof(template));
        }
    }

    /// <summary>The template registered under <paramref name="path"/>, or null (callers skip missing templates).</summary>
    public static Template? Find(string path)
    {
        lock (s_lock)
        {
            return s_registry.GetValueOrDefault(path);
        }
    }

    public static void Clear()
    {
        lock (s_lock)
        {
            s_registry.Clear();
        }
    }
}
