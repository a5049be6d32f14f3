using Tintvale.Platform;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Game.Effects;

/// <summary>Idle coin sprites for the flying-coin effects, kept for the whole run: coins are made on demand and reused,
/// never destroyed.</summary>
public sealed class CoinProjectilePool : Component
{
    private static CoinProjectilePool? s_instance;

    private readonly List<SceneObject> _pool = [];

    static CoinProjectilePool() => PlatformRuntime.Resetting += () => s_instance = null;

    /// <summary>The pool in use, or null (also once its object is gone).</summary>
    public static CoinProjectilePool? Instance => s_instance == null ? null : s_instance;

    /// <summary>Designer-set: the coin template.</summary>
    public Template? ProjectileRef { get; set; }

    // The template's own scale and rotation, taken from its first instance; a returned coin gets them back.
    private System.Numerics.Vector2 _referenceScale = System.Numerics.Vector2.One;
    private float _referenceRotation;
    private bool _hasReference;

    public int IdleCount => _pool.Count;

    /// <exception cref="InvalidOperationException">Another pool is alive.</exception>
    public void Initialize()
    {
        if (s_instance != null && !ReferenceEquals(s_instance, this))
        {
            throw new InvalidOperationException($"A {nameof(CoinProjectilePool)} already exists: only one may live at a time.");
        }
        s_instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    public SceneObject Pop(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (_pool.Count == 0)
        {
            _pool.Add(Create());
        }
        var coin = _pool[0];
        _pool.RemoveAt(0);
        coin.SetActive(true);
        coin.SetParent(target, keepWorld: false);
        return coin;
    }

    public void Push(SceneObject projectile)
    {
        ArgumentNullException.ThrowIfNull(projectile);
        if (projectile == null)
        {
            return;
        }
        projectile.SetActive(false);
        projectile.SetParent(SceneObject, keepWorld: false);
        projectile.Node.LocalScale = _referenceScale;
        projectile.Node.WorldRotation = _referenceRotation;
        if (!_pool.Contains(projectile))
        {
            _pool.Add(projectile);
        }
    }

    private SceneObject Create()
    {
        if (ProjectileRef is null)
        {
            throw new InvalidOperationException($"{nameof(CoinProjectilePool)} has no coin template.");
        }
        var coin = Templates.Instantiate(ProjectileRef, SceneObject);
        coin.SetActive(false);
        if (!_hasReference)
        {
            _hasReference = true;
            _referenceScale = coin.Node.LocalScale;
            _referenceRotation = coin.Node.WorldRotation;
        }
        return coin;
    }
}
