/*
 * Plays long random games through GameModel and checks after each action that the rules of the
 * board still hold. The test keeps its own stack of board dumps beside the model's history: a pour
 * pushes the board before it, an undo must bring back the top one, and a restart empties the
 * stack. RandomLevel makes the boards, and LegalPours restates the pouring rule so that a refusal
 * can be judged independently.
 */
using Tintvale.Game.Puzzle;

namespace Tintvale.Game.Tests.Puzzle;

public class GameModelPropertyTests
{
    /// <summary>
    /// Random boards and random action sequences (pours, undos, an extra bottle, restarts): every colour's
    /// volume is conserved, no bottle overflows, and each undo restores the board exactly as it was.
    /// </summary>
    [Fact]
    public void Random_play_conserves_water_and_undo_restores_the_board()
    {
        // The fixed seed repeats the same walk on each run, so a failure can be reproduced.
        var random = new Random(20251223);
        var actions = 0;
        var pours = 0;
        var undos = 0;
        while (actions < 10_000)
        {
            var level = RandomLevel(random);
            var model = new GameModel(new FakeGameData(_ => level), new FakeUserData());
            model.StartGame();
            var expected = Totals(level.Bottles);
            var boards = new Stack<string>();

            for (var step = 0; step < 60 && !model.IsLevelCompleted(); step++, actions++)
            {
                var before = Dump(model.GetBottles());
                var roll = random.Next(100);
                if (roll < 12)
                {
                    // Undo refuses when the history is empty or the allowance is spent. Nothing is
                    // popped then, which keeps the stack in step with the model.
                    if (model.Undo())
                    {
                        Assert.Equal(boards.Pop(), Dump(model.GetBottles()));
                        undos++;
                    }
                }
                else if (roll < 14)
                {
                    // A stack is enumerated from the top down, so without Reverse the rebuilt one
                    // would be upside down. An empty bottle dumps as "[]".
                    if (model.AddBottle())
                    {
                        // The extra bottle is outside the history: extend every saved board with it, empty.
                        boards = new Stack<string>(boards.Reverse().Select(b => b + "[]"));
                    }
                }
                else if (roll < 15)
                {
                    model.RestartLevel();
                    boards.Clear();
                }
                else
                {
                    // Mostly legal pours, with some arbitrary pairs so refusals are exercised too.
                    var bottles = model.GetBottles();
                    // Rolls 15 to 24 take an arbitrary pair and 25 to 99 a legal one. Only the
                    // first kind may be refused below.
                    var pairs = roll < 25
                        ? [.. from a in bottles from b in bottles where a.Id != b.Id select (a.Id, b.Id)]
                        : LegalPours(bottles);
                    if (pairs.Count == 0)
                    {
                        // The step still counts, so a stuck board ends after 60 steps, unless a
                        // later undo, extra bottle or restart frees it.
                        continue;
                    }

                    var (from, to) = pairs[random.Next(pairs.Count)];

                    var result = model.PourWater(from, to);
                    if (result is null)
                    {
                        Assert.True(roll < 25, "a legal pour was refused");
                        Assert.Equal(before, Dump(model.GetBottles()));
                    }
                    else if (!result.IsLevelComplete)
                    {
                        Assert.True(result.PourWaterVolume > 0);
                        // A winning pour is not pushed: it ends the loop, so no undo follows it.
                        boards.Push(before);
                        pours++;
                    }
                }

                var now = model.GetBottles();
                Assert.Equal(expected, Totals(now));
                Assert.All(now, b => Assert.InRange(b.GetWaterVolume(), 0, b.Volume));
                Assert.All(now, b => Assert.True(b.IsEmpty() || !b.Content[^1].IsHidden));
            }
        }

        // Guard against a generator that makes the walk vacuous.
        Assert.True(pours > 5000 && undos > 500, $"pours {pours}, undos {undos}");
    }

    private static List<(int, int)> LegalPours(List<Bottle> bottles) =>
        [.. from a in bottles
            from b in bottles
            where a.Id != b.Id && !a.IsEmpty() && !b.IsFull() && (b.IsEmpty() || b.Content[^1].ColorId == a.Content[^1].ColorId)
            select (a.Id, b.Id)];

    private static Level RandomLevel(Random random)
    {
        // The upper bounds are exclusive: 2 to 4 colours, 1 or 2 bottles more than colours,
        // capacity 3 or 4.
        var colors = random.Next(2, 5);
        var bottles = colors + random.Next(1, 3);
        var capacity = random.Next(3, 5);
        var units = new List<int>();
        for (var c = 0; c < colors; c++)
        {
            units.AddRange(Enumerable.Repeat(c, capacity));
        }

        var shuffled = units.OrderBy(_ => random.Next()).ToList();
        var contents = Enumerable.Range(0, bottles).Select(_ => new List<Water>()).ToList();
        var id = 1;
        var fill = new int[bottles];
        foreach (var color in shuffled)
        {
            int b;
            do
            {
                // The units fill exactly as many bottles as there are colours, and there is at
                // least one bottle more, so a bottle with room can always be found.
                b = random.Next(bottles);
            }
            while (fill[b] == capacity);

            fill[b]++;
            var layers = contents[b];
            // Equal neighbours merge only half the time, so boards also hold adjacent layers of
            // one colour as separate records, which a pour moves one at a time.
            if (layers.Count > 0 && layers[^1].ColorId == color && random.Next(2) == 0)
            {
                layers[^1] = layers[^1] with { Volume = layers[^1].Volume + 1 };
            }
            else
            {
                layers.Add(new Water(id++, color, 1, random.Next(3) == 0));
            }
        }

        var result = new List<Bottle>();
        for (var b = 0; b < bottles; b++)
        {
            var layers = contents[b];
            if (layers.Count > 0)
            {
                // The top layer must be visible, as the walk asserts after each action.
                layers[^1] = layers[^1] with { IsHidden = false };
            }

            result.Add(new Bottle(b + 1, capacity, layers));
        }

        return new Level(0, result);
    }

    private static Dictionary<int, int> Totals(IEnumerable<Bottle> bottles) =>
        bottles.SelectMany(b => b.Content).GroupBy(w => w.ColorId).ToDictionary(g => g.Key, g => g.Sum(w => w.Volume));

    /// <summary>
    /// Includes layer ids and hidden flags, so an undo that restored only the colours would fail.
    /// </summary>
    private static string Dump(IEnumerable<Bottle> bottles) =>
        string.Concat(bottles.Select(b => "[" + string.Join(",", b.Content.Select(w => $"{w.Id}:{w.ColorId}:{w.Volume}:{w.IsHidden}")) + "]"));
}
