/*
 * Runs the game's data code against the tables that ship with it, so a broken level or palette
 * file fails here. The tests read the tables through GameDataGateway, compare packed LevelSource
 * entries with the raw JSON, and check that preloading changes no result. The last one plays the
 * first level through GameModel with moves from PuzzleSolver. Tests that build a default gateway
 * first point the shared palette at the shipped files, since levels are checked against its
 * colours.
 */
using System.Text;
using System.Text.Json;
using Tintvale.Game.Puzzle;

namespace Tintvale.Game.Tests.Puzzle;

[Collection(LogCaptureCollection.Name)] // uses the shared palette
public class ShippedDataTests
{
    [Fact]
    public void The_default_gateway_reads_the_shipped_tables_and_checks_them_against_the_shipped_palette()
    {
        WaterColorPalette.UseResources(new FileResourceText());
        var gateway = new GameDataGateway();

        Assert.True(gateway.LevelsCount >= 1000);
        var first = gateway.GetLevel(0);
        Assert.NotEmpty(first.Bottles[0].Content);
        // An index beyond the table still yields a level, and that level reports the requested
        // index, not that of an entry in the table.
        var beyond = gateway.GetLevel(gateway.LevelsCount + 10);
        Assert.Equal(gateway.LevelsCount + 10, beyond.Index);
        Assert.True(gateway.GetLevelBalanceReward(0) > 0);
        Assert.InRange(gateway.GetLevelGiftFillPercentReward(0), 1, 100);

        var palette = WaterColorPalette.GetActiveInstance();
        Assert.True(palette.Colors.Count >= 12);
        Assert.All(first.Bottles.SelectMany(b => b.Content), w => Assert.True(palette.HasColor(w.ColorId)));
    }

    [Fact]
    public void The_shipped_levels_are_held_packed_and_unpack_to_exactly_their_entries()
    {
        using var file = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(new FileResourceText().Root, "Levels Data.json")));
        long stored = 0, whole = 0;
        foreach (var element in file.RootElement.GetProperty("data").EnumerateArray())
        {
            // Each entry in "data" is a JSON string that itself holds a level. The raw text, with
            // quotes and escapes, goes to the deserializer, while GetString gives the decoded text
            // to compare with.
            var entry = JsonSerializer.Deserialize<LevelSource>(element.GetRawText())!;
            var text = element.GetString()!;
            Assert.Equal(text, Encoding.UTF8.GetString(entry.Utf8));
            Assert.False(entry.IsBlank);
            stored += entry.StoredLength;
            whole += Encoding.UTF8.GetByteCount(text);
        }
        // Packed entries must take less than a third of the plain size in total. Multiplying
        // avoids the rounding of an integer division: 99 bytes for 300 pass (297 < 300), 100 do
        // not.
        Assert.True(stored * 3 < whole, $"{stored} bytes held for {whole} bytes of levels");

        // Blank is told from the entry itself, packed or not; a short entry is held as it is.
        Assert.True(LevelSource.Pack(Encoding.UTF8.GetBytes(new string(' ', 600))).IsBlank);
        // The no-break space takes two bytes in UTF-8, so a blank check that looked for ASCII
        // spaces byte by byte would miss it.
        Assert.True(LevelSource.Pack(" \u00a0 "u8).IsBlank);
        var small = LevelSource.Pack("{}"u8);
        Assert.Equal(2, small.StoredLength);
        Assert.False(small.IsBlank);
    }

    [Fact]
    public void A_gateway_taking_over_preloaded_tables_reads_what_it_would_have_read_itself_and_only_one_takes_them()
    {
        WaterColorPalette.UseResources(new FileResourceText());
        // Must be built before the preload, or it would take the preloaded tables itself and no
        // longer be an independent reference. Afterwards the first gateway takes them and the
        // second has to read its own.
        var own = new GameDataGateway();
        GameDataGateway.PreloadPackagedTables();
        var first = new GameDataGateway();
        var second = new GameDataGateway();

        foreach (var gateway in new[] { first, second })
        {
            Assert.Equal(own.LevelsCount, gateway.LevelsCount);
            // Covers both ends of the table, a place inside it and an index past the end.
            foreach (var index in new[] { 0, 1, 517, own.LevelsCount - 1, own.LevelsCount + 3 })
            {
                Assert.Equal(Boards.Show(own.GetLevel(index).Bottles), Boards.Show(gateway.GetLevel(index).Bottles));
                Assert.Equal(own.GetLevelBalanceReward(index), gateway.GetLevelBalanceReward(index));
                Assert.Equal(own.GetLevelGiftFillPercentReward(index), gateway.GetLevelGiftFillPercentReward(index));
            }
        }
    }

    [Fact]
    public void The_first_level_plays_to_the_end_with_the_pours_the_tutorial_shows()
    {
        var gateway = new GameDataGateway(new FileResourceText(), null);
        var model = new GameModel(gateway, new FakeUserData());
        model.StartGame();
        var bottles = model.GetBottles();

        // The opening pour is fixed, and the solver works from the board it leaves. The list
        // fetched earlier is used just for its bottle ids.
        Assert.NotNull(model.PourWater(bottles[0].Id, bottles[1].Id));
        var solution = PuzzleSolver.Solve(model.GetBottles());
        foreach (var move in solution.Moves)
        {
            Assert.NotNull(model.PourWater(move.FromBottleId, move.ToBottleId));
        }

        // Also fails if the solver returned no moves for an unfinished board, since the loop would
        // then do nothing.
        Assert.True(model.IsLevelCompleted());
    }
}
