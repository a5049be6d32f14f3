using System.Numerics;
using Tintvale.Game.Effects;
using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Layouts;

/// <summary>The flying coin and its pool (a root object of its own: the pool outlives the scene).</summary>
public static class CoinLayout
{
    public const string PoolName = "CoinProjectilePool";
    public static readonly Vector2 CoinSize = new(72f, 72f);

    public static Template CoinTemplate { get; } = new("Coin", parent =>
    {
        var coin = UiKit.Node("Coin", parent, Vector2.Zero, CoinSize);
        UiKit.Picture(coin, "Sprites/CoinParticle");
        return coin;
    });

    public static CoinProjectilePool BuildPool()
    {
        var obj = new SceneObject(PoolName);
        var pool = obj.AddComponent<CoinProjectilePool>(p => p.ProjectileRef = CoinTemplate);
        obj.SetActive(false);
        return pool;
    }
}
