using System.Collections;
using System.Numerics;
using Tintvale.Engine.Animations;
using Tintvale.Engine.Extentions;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Scheduling;

namespace Tintvale.Game.Effects;

/// <summary>One coin flying from a start point to an end point: out to a random point close by, a short pause, then
/// accelerating into the end point, which it follows if it moves.</summary>
public sealed class CollectCoinAnimation
{
    /// <summary>Reference pixels per world unit of the phone layout the scatter was tuned in (1920 / 10).</summary>
    public const float PhoneWorldUnit = 192f;
    public const float ScatterRange = 0.4f;
    public const float OutShare = 0.4f;
    public const float PauseShare = 0.1f;
    public const float InShare = 0.5f;

    private readonly float _duration;
    private readonly SceneObject _handler;
    private readonly RectNode _startPoint;
    private readonly RectNode _endPoint;

    public CollectCoinAnimation(float duration, SceneObject handler, RectNode startPoint, RectNode endPoint)
    {
        ArgumentNullException.ThrowIfNull(handler);
        ArgumentNullException.ThrowIfNull(startPoint);
        ArgumentNullException.ThrowIfNull(endPoint);
        _duration = duration;
        _handler = handler;
        _startPoint = startPoint;
        _endPoint = endPoint;
    }

    public IEnumerator Execute()
    {
        var pool = CoinProjectilePool.Instance
            ?? throw new InvalidOperationException($"No {nameof(CoinProjectilePool)} is initialised.");
        var coin = pool.Pop(_handler);
        try
        {
            var start = _startPoint.WorldPosition;
            coin.Node.WorldPosition = start;
            var random = GameRuntime.Current?.Random ?? new SeededRandom();
            var dx = random.Range(-ScatterRange, ScatterRange);
            var dy = random.Range(-ScatterRange, ScatterRange);
            var middle = start + (new Vector2(dx, dy) * PhoneWorldUnit);
            yield return AnimationsUtils.ContinuesEnumerator(OutShare * _duration, 0f, t =>
            {
                if (coin != null)
                {
                    coin.Node.WorldPosition = Vector2.Lerp(start, middle, Math.Clamp(t.InterpolateAccelerateDeccelerate(), 0f, 1f));
                }
            });
            yield return new WaitForSeconds(PauseShare * _duration);
            var endPoint = _endPoint;
            yield return AnimationsUtils.ContinuesEnumerator(InShare * _duration, 0f, t =>
            {
                if (coin != null && endPoint.SceneObject.IsAlive)
                {
                    coin.Node.WorldPosition = Vector2.Lerp(middle, endPoint.WorldPosition, Math.Clamp(t.InterpolateAccelerate(), 0f, 1f));
                }
            });
        }
        finally
        {
            // Also when the routine is stopped half-way: the coin goes back to the pool, not left on screen.
            if (coin != null && pool != null)
            {
                pool.Push(coin);
            }
        }
    }
}
