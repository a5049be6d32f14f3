/*
 * Proves that the level validator notices damage in a set of level, reward and palette files. The
 * constructor writes a sound set of 60 levels into a temporary folder, a test changes one thing in
 * it, and the validate command must then exit with 1 and print the expected message. A separate
 * test checks the untouched set, so a reported problem can be put down to the damage.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tintvale.Game.Puzzle;

namespace Tintvale.LevelForge.Tests;

/// <summary>Each case damages a copy of a small generated level set and expects the validator to say so.</summary>
public class ValidatorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own folder and one
    /// case's damage cannot reach another.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("levelforge-");

    public ValidatorTests()
    {
        // The count of 60 is repeated in the expected messages, the 59-entry coin table and the
        // summary pattern below; change them together.
        var levels = LevelGenerator.Generate(60, LevelGenerator.DefaultSeed, Program.PaletteSize);
        ShippedFiles.WriteLevels(_dir.FullName, levels.Select(l => l.Entry));
        ShippedFiles.WriteTable(_dir.FullName, GameDataGateway.ResourcesPaths.LevelsBalanceRewards, levels.Select(Rewards.Coins).ToList());
        ShippedFiles.WriteTable(_dir.FullName, GameDataGateway.ResourcesPaths.LevelsGiftFillRewards, Rewards.GiftPoints(levels.Count));
        // The palette is not generated here, so the shipped one is copied in for the validator to
        // look up colour ids.
        File.Copy(
            Path.Combine(AppContext.BaseDirectory, "Resources", WaterColorPalette.DefaultFileName + ".json"),
            ShippedFiles.PathOf(_dir.FullName, WaterColorPalette.DefaultFileName));
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        _dir.Delete(recursive: true);
    }

    [Fact]
    public void A_generated_set_is_clean()
    {
        var report = LevelValidator.Validate(_dir.FullName);
        Assert.True(report.IsClean, string.Join("\n", report.Problems));
        Assert.Equal(60, report.Solvable);
    }

    /// <summary>
    /// Pairs the name of a damage, used in the switch below, with text that a line of output must
    /// contain. Damage to a level goes to an index of its own, which the message has to name.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "hide-top", "level index 20: bottle 0 starts with its top layer hidden" },
        { "unsolvable", "level index 21: no solution found" },
        { "solved", "level index 22: starts solved" },
        { "overfill", "Resource \"Levels Data\", level index 23: bottle #0 (id 0) is overfilled" },
        { "unknown-colour", "level index 24: bottle #0 (id 0) layer #0 (id 0) uses colour id 40" },
        { "tutorial", "tutorial: on level index 0 the first bottle cannot pour into the second" },
        { "gifts", "rewards: the gift meter fills after 1 levels" },
        { "short-coins", "rewards: \"Levels Balance Rewards\" has 59 entries for 60 levels" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damage_is_reported_on_its_own_line(string damage, string expected)
    {
        // Each level is stored as a JSON text inside the table, so it is parsed to a node here and
        // turned back into text before writing.
        var levels = ShippedFiles.ReadLevelTexts(_dir.FullName).Select(t => JsonNode.Parse(t)!).ToList();
        // Returns the node inside the parsed level, not a copy, so a change made through it ends
        // up in the written file.
        JsonNode Bottle(int level, int bottle) => levels[level]["_bottles"]![bottle]!;
        switch (damage)
        {
            case "hide-top":
                var content = Bottle(20, 0)["_content"]!.AsArray();
                // Layers are listed bottom first, so the last one is the top.
                content[^1]!["_isHidden"] = true;
                break;
            case "unsolvable":
                // Two bottles that hold each other's colours in alternation and nowhere to put anything.
                levels[21] = Level("""[[[0,1],[1,1],[0,1],[1,1]], [[1,1],[0,1],[1,1],[0,1]]]""");
                break;
            case "solved":
                // Two full bottles of one colour each and an empty one leave nothing to do.
                levels[22] = Level("""[[[0,4]], [[1,4]], []]""");
                break;
            case "overfill":
                Bottle(23, 0)["_content"]![0]!["_volume"] = 9;
                break;
            case "unknown-colour":
                // Palette ids run from 0 to 11, so 40 matches no colour.
                Bottle(24, 0)["_content"]![0]!["_colorId"] = 40;
                break;
            case "tutorial":
                // The first bottle is empty and has nothing to pour. The board can still be
                // solved, as the other two bottles can use the empty one.
                levels[0] = Level("""[[], [[0,2],[1,2]], [[1,2],[0,2]]]""");
                break;
            case "gifts":
                // With a single entry of 100 the meter is already full after the first level.
                ShippedFiles.WriteTable(_dir.FullName, GameDataGateway.ResourcesPaths.LevelsGiftFillRewards, [100]);
                break;
            case "short-coins":
                ShippedFiles.WriteTable(_dir.FullName, GameDataGateway.ResourcesPaths.LevelsBalanceRewards, [.. Enumerable.Repeat(20, 59)]);
                break;
        }

        // Runs for every case. Where just a reward table was damaged, the levels are written back
        // with the same content.
        File.WriteAllText(
            ShippedFiles.PathOf(_dir.FullName, GameDataGateway.ResourcesPaths.LevelsData),
            JsonSerializer.Serialize(new { data = levels.Select(l => l.ToJsonString()) }));

        var output = new StringWriter();
        var exit = Program.Run(["validate", "--dir", _dir.FullName], output, TextWriter.Null);

        Assert.Equal(1, exit);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.Contains(expected, StringComparison.Ordinal));
        // The summary must stay the last line even when problems are found. The solvable count is
        // left open because some damage lowers it, while no case changes the number of levels.
        Assert.Matches(@"^60 levels, \d+ solvable", lines[^1]);
    }

    /// <summary>A level from bottles of [colour, volume] layers (capacity 4, ids in order).</summary>
    private static JsonNode Level(string bottles)
    {
        // Layer ids run on across bottles: [[[0,4]], [[1,4]], []] gives layers 0 and 1 in bottles
        // 0 and 1, and an empty bottle 2.
        var id = 0;
        var parsed = JsonNode.Parse(bottles)!.AsArray();
        return new JsonObject
        {
            ["_bottles"] = new JsonArray([.. parsed.Select((b, i) => (JsonNode)new JsonObject
            {
                ["_id"] = i,
                ["_volume"] = 4,
                ["_content"] = new JsonArray([.. b!.AsArray().Select(w => (JsonNode)new JsonObject
                {
                    ["_id"] = id++,
                    ["_colorId"] = (int)w![0]!,
                    ["_volume"] = (int)w[1]!,
                    ["_isHidden"] = false,
                })]),
            })]),
        };
    }
}
