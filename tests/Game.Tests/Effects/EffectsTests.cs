/*
 * Runs the coin flight, the coin pool and the toast on a headless host whose clock moves only when
 * a test steps it. Rig builds what a coin animation needs: an initialised pool, a label, a parent
 * for the flying coins and the two end points. The tests start the animation as a routine on a
 * Runner component and step the host until it is done. Pool and toast tests need only the host,
 * which has to exist before any scene object is made.
 */
using System.Numerics;
using Tintvale.Game.Effects;
using Tintvale.Game.Layouts;
using Tintvale.Game.Tests.Services;
using Tintvale.Platform;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.Maths;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Timing;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Tests.Effects;

public sealed class EffectsTests
{
    [Theory]
    [InlineData(250, 275, 25)]
    [InlineData(0, 5000, 50)]
    [InlineData(300, 300, 0)]
    public void Collecting_coins_launches_one_flight_per_coin_up_to_fifty_and_ends_on_the_result(int from, int to, int flights)
    {
        using var host = Headless.NewHost();
        var (collect, label, content) = Rig(host);
        var run = content.AddComponent<Runner>().StartRoutine(collect.Execute(from, to));
        // Checked before the host steps a frame, so the coins must all be launched by the time
        // StartRoutine returns.
        Assert.Equal(flights, collect.LaunchedCoins);
        Assert.Equal(flights, content.Children.Count);

        host.RunUntil(() => run.IsDone, 5);
        // Leaves a little time after the routine ends for coins and label to settle before they
        // are checked.
        host.StepSeconds(0.3);
        Assert.Equal(to.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), label.Content);
        Assert.Empty(content.Children);
        // The pool starts with no idle coins, so once every flight has returned its coin the idle
        // count equals the number of flights.
        Assert.Equal(Math.Max(flights, 0), CoinProjectilePool.Instance!.IdleCount);
    }

    [Fact]
    public void The_label_starts_counting_late_and_lands_on_the_result_just_after_the_last_coin()
    {
        using var host = Headless.NewHost();
        // Every float draw gives 1.2, clamped to the range asked for, so the flights take equal
        // time and the moments below can be predicted.
        var (collect, label, content) = Rig(host, seed: r => new FixedFloatRandom(1.2f));
        var start = host.Runtime.Clock.TimeAsDouble;
        var run = content.AddComponent<Runner>().StartRoutine(collect.Execute(100, 200));
        double? firstChange = null;
        double? settled = null;
        host.RunUntil(() =>
        {
            var t = host.Runtime.Clock.TimeAsDouble - start;
            // The label may be empty or still show the starting amount at first; neither counts as
            // a change.
            if (firstChange is null && label.Content != "100" && label.Content != string.Empty)
            {
                firstChange = t;
            }
            if (settled is null && label.Content == "200")
            {
                settled = t;
            }
            return settled is not null && run.IsDone;
        }, 5);
        // Coins take 1.2 s; the count starts at 0.7 of that and ends 0.2 s after the last one lands.
        Assert.InRange(firstChange!.Value, 0.80, 0.92);
        // With 1.2 s flights the count starts at 0.7 × 1.2 = 0.84 s and ends at 1.2 + 0.2 = 1.4 s.
        // Both windows leave a margin because the label is sampled between steps.
        Assert.InRange(settled!.Value, 1.36, 1.48);
    }

    [Fact]
    public void The_pool_makes_a_coin_only_when_empty_and_reuses_returned_ones()
    {
        using var host = Headless.NewHost();
        var pool = CoinLayout.BuildPool();
        pool.Initialize();
        var parent = new SceneObject("Parent");
        var first = pool.Pop(parent);
        Assert.Same(parent, first.Parent);
        Assert.True(first.ActiveSelf);
        // The scale is spoiled on purpose: Push has to restore it, or a reused coin would start
        // its next flight at the wrong size.
        first.Node.LocalScale = new Vector2(3f, 3f);
        pool.Push(first);
        Assert.False(first.ActiveSelf);
        Assert.Equal(Vector2.One, first.Node.LocalScale);
        Assert.Same(first, pool.Pop(parent));

        // One pool is already initialised, so a second one has to refuse instead of taking its
        // place.
        var second = new SceneObject("Other").AddComponent<CoinProjectilePool>();
        Assert.Throws<InvalidOperationException>(second.Initialize);
    }

    [Fact]
    public void A_toast_shows_for_two_seconds_of_real_time_and_a_second_one_gets_its_full_time()
    {
        using var host = Headless.NewHost();
        var toast = ToastLayout.Build(new SceneObject("Root"));
        toast.Open("one");
        Assert.True(toast.IsVisible);
        host.StepSeconds(1.5);
        toast.Open("two");
        Assert.Equal("two", toast.Message!.Content);

        // Past the first one's close, the second still shows.
        host.StepSeconds(1.1);
        // Now 2.6 s after the first toast opened but 1.1 s after the second: a close left over
        // from the first would have hidden it.
        Assert.True(toast.IsVisible);
        host.StepSeconds(1.5);
        Assert.False(toast.IsVisible);

        // The close is timed in real time: it falls due while game time stands still.
        toast.Open("three");
        host.SetFocus(false);
        Time.TimeScale = 0f;
        host.StepSeconds(2.1);
        Time.TimeScale = 1f;
        host.SetFocus(true);
        // Only this half second passes with game time running, too little for a two-second toast,
        // so a close timed in game time would leave it visible.
        host.StepSeconds(0.5);
        Assert.False(toast.IsVisible);
    }

    /// <summary>
    /// Builds the animation with its label and coin parent. The seed function can swap the
    /// runtime's random source, which happens before the pool and the animation are built. The pool
    /// must be initialised before the animation runs, since the coins come from it.
    /// </summary>
    private static (CollectBalanceAnimation Collect, Text Label, SceneObject Content) Rig(HeadlessHost host,
        Func<IRandom, IRandom>? seed = null)
    {
        if (seed is not null)
        {
            host.Runtime.Random = seed(host.Runtime.Random);
        }
        var pool = CoinLayout.BuildPool();
        pool.Initialize();
        var root = new SceneObject("Dialog");
        var label = root.AddComponent<Text>();
        var content = new SceneObject("Coins", root);
        var start = new SceneObject("Start", root);
        var end = new SceneObject("End", root);
        end.Node.AnchoredPosition = new Vector2(300f, 800f);
        return (new CollectBalanceAnimation(label, content.AddComponent<Runner>(), content, start.Node, end.Node), label, content);
    }

    /// <summary>
    /// Adds nothing to Component; it exists so that a scene object has something to run routines
    /// on.
    /// </summary>
    private sealed class Runner : Component
    {
    }

    private sealed class FixedFloatRandom(float value) : IRandom
    {
        public int Range(int minInclusive, int maxExclusive) => minInclusive;

        /// <summary>
        /// Clamping keeps the fixed value inside the range the caller asked for, so code that
        /// relies on its bounds still works.
        /// </summary>
        public float Range(float minInclusive, float maxInclusive) => Math.Clamp(value, minInclusive, maxInclusive);

        public float Value => 0.5f;
    }
}
