using Tintvale.Game.Board;
using Tintvale.Platform;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Game.Styles;

/// <summary>
/// The process-wide holder of the bottle template the board clones: the game scene's own base bottle, or the
/// instance of the active bottle style's template when one is loaded. The instances live, inactive, under the
/// scene's references node.
/// </summary>
public sealed class GamesResourcesReferences
{
    private static readonly object s_syncRoot = new();
    private static GamesResourcesReferences? s_instance;

    private SceneObject? _referencesHandler;
    private BottleView? _baseBottleViewReference;
    private BottleView? _customBottleViewReference;

    static GamesResourcesReferences() => PlatformRuntime.Resetting += Destroy;

    private GamesResourcesReferences()
    {
    }

    public static void Create()
    {
        lock (s_syncRoot)
        {
            s_instance ??= new GamesResourcesReferences();
        }
    }

    public static GamesResourcesReferences? GetInstance()
    {
        lock (s_syncRoot)
        {
            return s_instance;
        }
    }

    public static void Destroy()
    {
        lock (s_syncRoot)
        {
            s_instance = null;
        }
    }

    public SceneObject? ReferencesHandler => _referencesHandler;

    public void SetReferencesHandler(SceneObject referencesHandler) => _referencesHandler = referencesHandler;

    /// <summary>Moves the view under the references handler (keeping its place on screen) and uses it when no style
    /// template is loaded. It is kept inactive there: a template, not a bottle on the board.</summary>
    public void SetBaseBottleViewReference(BottleView bottleView)
    {
        ArgumentNullException.ThrowIfNull(bottleView);
        if (_referencesHandler != null)
        {
            bottleView.SceneObject.SetParent(_referencesHandler, keepWorld: true);
        }
        bottleView.SceneObject.SetActive(false);
        _baseBottleViewReference = bottleView;
    }

    /// <summary>Loads "Bottles/" + <paramref name="id"/>; a style without a template leaves the current one in use.</summary>
    public void SetCustomBottleViewReference(string id)
    {
        var template = BottleTemplates.Find(id);
        if (template is null)
        {
            return;
        }
        ClearCustomBottleViewReference();
        var view = Templates.Instantiate<BottleView>(template, _referencesHandler == null ? null : _referencesHandler);
        view.SceneObject.SetActive(false);
        _customBottleViewReference = view;
    }

    public void ClearCustomBottleViewReference()
    {
        if (_customBottleViewReference != null)
        {
            SceneObject.Destroy(_customBottleViewReference.SceneObject);
        }
        _customBottleViewReference = null;
    }

    public BottleView? GetBottleViewReference()
    {
        if (_customBottleViewReference != null)
        {
            return _customBottleViewReference;
        }
        return _baseBottleViewReference == null ? null : _baseBottleViewReference;
    }
}
