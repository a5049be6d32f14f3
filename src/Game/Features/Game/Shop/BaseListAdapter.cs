using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Game.Shop;

/// <summary>
/// Binds a list of data to views under a container: one view per element, made from the template on demand and kept;
/// views beyond the data are deactivated, never destroyed.
/// </summary>
/// <typeparam name="T">The view type, on the template's root object.</typeparam>
/// <typeparam name="TData">The data element type.</typeparam>
public class BaseListAdapter<T, TData>
    where T : Component
{
    private readonly Template _viewRef;
    private readonly SceneObject _content;
    private readonly List<T> _viewInstances = [];
    private List<TData> _data = [];

    /// <param name="preloaded">Take the views already under the container first, in order.</param>
    public BaseListAdapter(Template viewRef, SceneObject content, bool preloaded)
    {
        ArgumentNullException.ThrowIfNull(viewRef);
        ArgumentNullException.ThrowIfNull(content);
        _viewRef = viewRef;
        _content = content;
        if (preloaded)
        {
            foreach (var child in content.Children)
            {
                if (child.GetComponent<T>() is { } view)
                {
                    _viewInstances.Add(view);
                }
            }
        }
    }

    public Action<List<TData>>? OnDataChangeListener { get; set; }

    public IReadOnlyList<T> ViewInstances => _viewInstances;

    public List<TData> Data => _data;

    /// <summary>Keeps <paramref name="newData"/> itself, not a copy, and rebinds.</summary>
    public void SetData(List<TData> newData)
    {
        ArgumentNullException.ThrowIfNull(newData);
        _data = newData;
        Refresh();
    }

    public void NotifyDataSetChanged() => Refresh();

    public T GetViewForItem(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        while (_viewInstances.Count <= index)
        {
            _viewInstances.Add(Templates.Instantiate<T>(_viewRef, _content));
        }
        return _viewInstances[index];
    }

    public void Refresh()
    {
        OnDataChangeListener?.Invoke(_data);
        for (var i = 0; i < _data.Count; i++)
        {
            var view = GetViewForItem(i);
            BindView(i, view, _data[i]);
            view.SceneObject.SetActive(true);
        }
        for (var i = _data.Count; i < _viewInstances.Count; i++)
        {
            _viewInstances[i].SceneObject.SetActive(false);
        }
    }

    protected virtual void BindView(int position, T view, TData data)
    {
    }
}
