/*
 * Runs the coin flights and the balance count-up as separate routines on the handler component, so
 * they overlap instead of following one another. Execute starts one CollectCoinAnimation per coin,
 * derives the label's timing from the longest flight, then waits for that flight. Each flight
 * takes its sprite from CoinProjectilePool, which must be initialised before a positive gain is
 * played.
 */
using System.Collections;
using Tintvale.Engine.Animations;
using Tintvale.Engine.Extentions;
using Tintvale.Engine.Localizations;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Scheduling;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Effects;

/// <summary>Earned coins fly from a reward icon into the balance icon while the balance label counts up; at most
/// <see cref="MaxCoins"/> coins fly whatever the amount.</summary>
public sealed class CollectBalanceAnimation
{
    public const int MaxCoins = 50;
    public const float MinCoinDuration = 1.0f;
    public const float MaxCoinDuration = 1.2f;
    public const float CountStartShare = 0.7f;
    public const float CountTail = 0.2f;

    private readonly Text _balanceText;
    private readonly Component _handler;
    private readonly SceneObject _content;
    private readonly RectNode _startPoint;
    private readonly RectNode _endPoint;

    public CollectBalanceAnimation(Text balanceText, Component handler, SceneObject content, RectNode startPoint, RectNode endPoint)
    {
        ArgumentNullException.ThrowIfNull(balanceText);
        ArgumentNullException.ThrowIfNull(handler);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(startPoint);
        ArgumentNullException.ThrowIfNull(endPoint);
        _balanceText = balanceText;
        _handler = handler;
        _content = content;
        _startPoint = startPoint;
        _endPoint = endPoint;
    }

    /// <summary>Coin flights started by the last <see cref="Execute"/>.</summary>
    public int LaunchedCoins { get; private set; }

    public IEnumerator Execute(int startBalance, int resultBalance)
    {
        var diff = resultBalance - startBalance;
        var longest = 0f;
        var delay = 0f;
        LaunchedCoins = 0;
        if (diff > 0)
        {
            var random = GameRuntime.Current?.Random ?? new SeededRandom();
            // One coin per unit earned up to the cap: a gain of 30 launches 30 coins, a gain of
            // 150 launches 50. The label still counts the full gain.
            var count = Math.Min(diff, MaxCoins);
            for (var i = 0; i < count; i++)
            {
                var duration = random.Range(MinCoinDuration, MaxCoinDuration);
                var coin = new CollectCoinAnimation(duration, _content, _startPoint, _endPoint);
                _handler.StartRoutine(coin.Execute());
                longest = Math.Max(longest, duration);
            }
            LaunchedCoins = count;
            // Counting starts while the coins are still in the air: with a longest flight of 1.2 s
            // it begins at 0.84 s.
            delay = CountStartShare * longest;
        }
        var text = _balanceText;
        // The first argument is the counting time, the second the wait before it. For a 1.2 s
        // flight that is 0.56 s after 0.84 s, ending at 1.4 s. With no gain, both flight values
        // are 0 and the label moves to the result in 0.2 s.
        _handler.StartRoutine(AnimationsUtils.ContinuesEnumerator(longest - delay + CountTail, delay, t =>
        {
            if (text != null)
            {
                var e = Math.Clamp(t.InterpolateAccelerateDeccelerate(), 0f, 1f);
                var value = (int)MathF.Round(startBalance + ((resultBalance - startBalance) * e));
                text.LocalizeNumber(value);
            }
        }));
        // Waits for the coins only, so the routine ends CountTail seconds before the label's count
        // is due to finish.
        if (longest > 0f)
        {
            yield return new WaitForSeconds(longest);
        }
    }
}
