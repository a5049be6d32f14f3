using Tintvale.Game.Puzzle;
namespace Tintvale.LevelForge;

/// <summary>Coin and gift-meter rewards per level.</summary>
internal static class Rewards
{
    public const int GiftMeterFull = 100;

    // Levels between gifts: the first comes quickly, then every 4 to 6 levels.
    private static readonly int[] s_giftIntervals = [5, 4, 6, 5, 5, 6, 4, 5, 6, 5];

    /// <summary>Coins grow with the work a level takes, in steps of 5, from 20 to 75.</summary>
    public static int Coins(GeneratedLevel level) =>
        Math.Clamp(5 * (int)Math.Round((15 + (0.6 * level.Difficulty)) / 5), 20, 75);

    /// <summary>
    /// Gift points that fill the meter to exactly 100 at the end of each interval, so the meter empties
    /// cleanly and no points are lost to the overflow cut.
    /// </summary>
    public static List<int> GiftPoints(int count)
    {
        var points = new List<int>(count);
        var interval = 0;
        var first = true;
        while (points.Count < count)
        {
            var length = first ? 4 : s_giftIntervals[interval++ % s_giftIntervals.Length];
            first = false;
            var share = 100 / length / 5 * 5;
            var parts = Enumerable.Repeat(share, length).ToArray();
            for (var i = 1; parts.Sum() < GiftMeterFull; i += 2)
            {
                parts[i % length] += 5;
            }

            points.AddRange(parts);
        }

        return points.Take(count).ToList();
    }

    /// <summary>The levels (0-based) at which the meter reaches 100, under the game's rule that the overflow is dropped.</summary>
    public static List<int> GiftLevels(IReadOnlyList<int> points, int levels)
    {
        var result = new List<int>();
        var meter = 0;
        for (var i = 0; i < levels; i++)
        {
            var total = meter + points[Tintvale.Game.Puzzle.GameDataGateway.TablePosition(i, points.Count)];
            if (total >= GiftMeterFull)
            {
                result.Add(i);
                meter = 0;
            }
            else
            {
                meter = total;
            }
        }

        return result;
    }
}
