/*
 * Drives the level-design command line: it solves, generates and checks levels, and measures or
 * redesigns the palette. Main passes the console writers to Run, which parses what follows the
 * verb into one Options record and hands it to the method for that verb. Those methods leave the
 * puzzle and colour work to the solver, generator, validator and palette designer, and print the
 * resulting figures. The number they return becomes the exit code: 0 for success, 1 for a negative
 * finding such as an unsolved level, 2 for wrong usage or a caught error.
 */
using System.Diagnostics;
using System.Globalization;
using Tintvale.Game.Puzzle;

namespace Tintvale.LevelForge;

/// <summary>
/// levelforge solve | generate | validate | palette — the designer's tool for the shipped levels.
/// </summary>
public static class Program
{
    public const int DefaultLevelCount = 1000;
    public const int PaletteSize = 12;

    private const string Usage = """
        usage: levelforge <verb> [options]
          solve     [--dir DIR] [--level N | --all] [--fast]   solve shipped levels, print moves and search figures
          generate  [--dir DIR] [--count N] [--seed N] [--verbose] write "Levels Data" and both reward tables
          validate  [--dir DIR] [--fast]                         check the shipped files; one line per problem
          palette   [--dir DIR] [--design] [--swatch FILE]       measure "Water Color Palette" (--design: retune and write it)
        DIR defaults to the repository's assets/Resources.
        """;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// Takes its writers as parameters, so a caller can capture the output and check the exit code
    /// without the console.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        // Asking for help succeeds with 0, while a missing verb prints the same text but returns
        // 2, so a script notices the mistake.
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            output.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }

        try
        {
            // Options are parsed before the verb is looked up, so with both wrong the option error
            // is the one reported.
            var options = Options.Parse(args.Skip(1));
            return args[0] switch
            {
                "solve" => Solve(options, output),
                "generate" => Generate(options, output),
                "validate" => Validate(options, output),
                "palette" => Palette(options, output),
                _ => Fail(errors, $"unknown verb \"{args[0]}\"\n{Usage}"),
            };
        }
        catch (Exception e) when (e is ArgumentException or FormatException or IOException or GameDataException)
        {
            return Fail(errors, e.Message);
        }
    }

    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine("levelforge: " + message);
        return 2;
    }

    private static int Solve(Options options, TextWriter output)
    {
        var gateway = new GameDataGateway(new FileResourceText(options.Directory), null);
        // Without --level the whole range from 0 to LevelsCount - 1 is solved; the value of
        // --level is a 0-based index, not a level number counted from 1.
        var indices = options.Level is { } one ? [one] : Enumerable.Range(0, gateway.LevelsCount).ToList();
        var solverOptions = options.Fast ? SolverOptions.Fast : null;
        var clock = Stopwatch.StartNew();
        var failures = 0;
        long expanded = 0;
        foreach (var index in indices)
        {
            var level = gateway.GetLevel(index);
            var result = PuzzleSolver.Solve(level.Bottles, solverOptions);
            expanded += result.ExpandedNodes;
            if (!result.IsSolved)
            {
                failures++;
            }

            // A single requested level is reported in full; a run over all levels lists just the
            // unsolved ones, so the final summary stays in view.
            if (options.Level is not null || !result.IsSolved)
            {
                output.WriteLine(
                    $"level index {index}: {(result.IsSolved ? $"{result.MoveCount} moves" : "no solution")}, " +
                    $"{result.ExpandedNodes} boards expanded, {result.GeneratedNodes} generated, {result.Elapsed.TotalMilliseconds:F1} ms");
                if (result.IsSolved)
                {
                    // Moves print as source>target bottle ids in playing order, so "3>1 2>3" pours
                    // bottle 3 into 1, then 2 into 3.
                    output.WriteLine("  " + string.Join(" ", result.Moves.Select(m => $"{m.FromBottleId}>{m.ToBottleId}")));
                }
            }
        }

        output.WriteLine($"{indices.Count} levels solved in {clock.Elapsed.TotalSeconds:F2} s, {failures} without a solution, {expanded} boards expanded");
        return failures == 0 ? 0 : 1;
    }

    private static int Generate(Options options, TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        // The callback only reports progress; the files are written after Generate has returned
        // the whole list.
        var levels = LevelGenerator.Generate(options.Count, options.Seed, PaletteSize, level =>
        {
            // Verbose prints a line per level. Otherwise an index ending in 99 triggers a count,
            // so index 199 prints "200 levels".
            if (options.Verbose)
            {
                output.WriteLine(
                    $"  level index {level.Plan.Index,4}: {level.Plan.Colors,2} colours, {level.Entry.Bottles.Count,2} bottles, " +
                    $"{level.Moves,2} moves, {level.HiddenLayers,2} hidden, difficulty {level.Difficulty:F1}");
            }
            else if (level.Plan.Index % 100 == 99)
            {
                output.WriteLine($"  {level.Plan.Index + 1} levels ({clock.Elapsed.TotalSeconds:F0} s)");
            }
        });

        ShippedFiles.WriteLevels(options.Directory, levels.Select(l => l.Entry));
        // Both reward tables get one entry per generated level, in level order, so they must be
        // rewritten whenever the level count or the difficulties change.
        ShippedFiles.WriteTable(options.Directory, GameDataGateway.ResourcesPaths.LevelsBalanceRewards, levels.Select(Rewards.Coins).ToList());
        ShippedFiles.WriteTable(options.Directory, GameDataGateway.ResourcesPaths.LevelsGiftFillRewards, Rewards.GiftPoints(levels.Count));

        output.WriteLine($"{levels.Count} levels written to {options.Directory} in {clock.Elapsed.TotalSeconds:F1} s (seed {options.Seed})");
        // Chunk yields no empty blocks, so the first and last elements exist; 250 levels give
        // blocks of 100, 100 and 50.
        foreach (var block in levels.Chunk(100))
        {
            output.WriteLine(
                $"  levels {block[0].Plan.Index,4}..{block[^1].Plan.Index,4}: colours {block.Min(l => l.Plan.Colors)}-{block.Max(l => l.Plan.Colors)}, " +
                $"moves {block.Average(l => l.Moves):F1}, hidden {block.Average(l => l.HiddenLayers):F1}, difficulty {block.Average(l => l.Difficulty):F1}");
        }

        return 0;
    }

    private static int Validate(Options options, TextWriter output)
    {
        // The validator collects the problems in a report; this method prints them and turns
        // IsClean into the exit code.
        var report = LevelValidator.Validate(options.Directory, options.Fast ? SolverOptions.Fast : null);
        foreach (var problem in report.Problems)
        {
            output.WriteLine(problem);
        }

        output.WriteLine(report.Summary);
        return report.IsClean ? 0 : 1;
    }

    private static int Palette(Options options, TextWriter output)
    {
        var shipped = ReadPalette(options.Directory);
        // With --design the new palette replaces the file before anything is measured. The old
        // colours are kept in memory for the before/after comparison, which is skipped when there
        // was no earlier file.
        if (options.Design)
        {
            var before = shipped;
            var design = PaletteDesigner.Create();
            shipped = [.. design.Colors];
            ShippedFiles.WritePalette(options.Directory, new WaterColorPalette([.. shipped]));
            if (before is not null)
            {
                output.WriteLine("before:");
                WriteFigures(output, before);
                output.WriteLine("after:");
            }
        }

        // Reached with null only when the file is missing and --design was not given, since a
        // design always fills the list.
        if (shipped is null)
        {
            output.WriteLine($"no palette in {options.Directory}; --design writes one");
            return 1;
        }

        foreach (var color in shipped)
        {
            output.WriteLine($"  {color.Id,2} {color.Color.ToHex()} {color.Name}");
        }

        foreach (var line in PaletteDesigner.ClosestPairs(shipped, 6))
        {
            output.WriteLine("  close: " + line);
        }

        // Prints one row per vision and returns the smallest distance, which the summary line sets
        // against the designer's target.
        var worst = WriteFigures(output, shipped);
        output.WriteLine($"{shipped.Count} colours; smallest CIEDE2000 distance {worst:F1} (target {PaletteDesigner.TargetDistance:F0})");
        if (options.Swatch is { } swatch)
        {
            WriteSwatch(swatch, shipped);
        }

        return 0;
    }

    private static List<PaletteColor>? ReadPalette(string directory)
    {
        var path = ShippedFiles.PathOf(directory, WaterColorPalette.DefaultFileName);
        // A missing file gives null, which Palette handles as a normal case; a file that exists
        // but cannot be parsed raises an exception instead.
        return File.Exists(path) ? [.. WaterColorPalette.Parse(File.ReadAllText(path)).Colors] : null;
    }

    /// <summary>The closest pair under each vision; returns the smallest.</summary>
    private static double WriteFigures(TextWriter output, IReadOnlyList<PaletteColor> colors)
    {
        // Starts at the largest double so the first distance replaces it; with no rows that value
        // is returned unchanged.
        var worst = double.MaxValue;
        foreach (var (vision, distance, pair) in PaletteDesigner.ClosestByVision(colors))
        {
            output.WriteLine($"  {vision,-12} {distance,5:F1}  {pair}");
            worst = Math.Min(worst, distance);
        }

        return worst;
    }

    /// <summary>Rows of the palette as seen with each vision, for a quick look.</summary>
    private static void WriteSwatch(string path, IReadOnlyList<PaletteColor> colors)
    {
        const int Cell = 48;
        var visions = ColorVision.AllVisions;
        // One column per colour and one row per vision. Integer division turns a pixel into a
        // cell: x = 100 gives 100 / 48 = 2, the third colour.
        Png.Write(path, Cell * colors.Count, Cell * visions.Length, (x, y) =>
        {
            var c = colors[x / Cell].Color;
            var lab = visions[y / Cell];
            var (r, g, b) = Simulate(c.R, c.G, c.B, lab);
            return ((byte)(r * 255), (byte)(g * 255), (byte)(b * 255));
        });
    }

    private static (double, double, double) Simulate(double r, double g, double b, ColorVision.Vision vision)
    {
        // Normal vision needs no matrix, so the colour skips the conversion to linear light and
        // back.
        if (vision == ColorVision.Vision.Normal)
        {
            return (r, g, b);
        }

        // Round-trip through the simulation matrix by perceiving and re-deriving is overkill here:
        // apply the matrix in linear light and return to sRGB.
        var m = vision switch
        {
            ColorVision.Vision.Protanopia => new[] { 0.152286, 1.052583, -0.204868, 0.114503, 0.786281, 0.099216, -0.003882, -0.048116, 1.051998 },
            ColorVision.Vision.Deuteranopia => new[] { 0.367322, 0.860646, -0.227968, 0.280085, 0.672501, 0.047413, -0.011820, 0.042940, 0.968881 },
            _ => new[] { 1.255528, -0.076749, -0.178779, -0.078411, 0.930809, 0.147602, 0.004733, 0.691367, 0.303900 },
        };
        var (lr, lg, lb) = (ColorVision.ToLinear(r), ColorVision.ToLinear(g), ColorVision.ToLinear(b));
        // The matrices can leave the 0 to 1 range, so values are clamped before gamma: linear
        // green 1 alone gives red 1.052583 under protanopia, cut to 1.
        double G(double v) => ColorVision.ToGamma(Math.Clamp(v, 0, 1));
        // The nine numbers are stored row by row, one row per output channel. Each row sums to
        // about 1, so greys stay grey.
        return (G((m[0] * lr) + (m[1] * lg) + (m[2] * lb)), G((m[3] * lr) + (m[4] * lg) + (m[5] * lb)), G((m[6] * lr) + (m[7] * lg) + (m[8] * lb)));
    }

    /// <summary>
    /// Immutable: Parse builds a changed copy for each option. One record serves all verbs, so an
    /// option a verb does not read is accepted and has no effect there.
    /// </summary>
    private sealed record Options(string Directory, int? Level, bool Fast, int Count, int Seed, string? Swatch, bool Verbose = false, bool Design = false)
    {
        public static Options Parse(IEnumerable<string> args)
        {
            var options = new Options(ShippedFiles.DefaultDirectory(), null, false, DefaultLevelCount, LevelGenerator.DefaultSeed, null);
            // The loop and Next share this enumerator, so reading a value also steps past it: in
            // "--level 7 --fast" Next consumes 7 and the loop resumes at --fast.
            using var e = args.GetEnumerator();
            string Next(string name) => e.MoveNext() ? e.Current : throw new ArgumentException($"{name} needs a value");
            int Number(string name) => int.Parse(Next(name), NumberStyles.Integer, CultureInfo.InvariantCulture);
            while (e.MoveNext())
            {
                // Arguments apply from left to right and the last one wins: --all after --level 3
                // clears the level, while the reverse order keeps 3.
                options = e.Current switch
                {
                    "--dir" => options with { Directory = Path.GetFullPath(Next("--dir")) },
                    "--level" => options with { Level = Number("--level") },
                    "--all" => options with { Level = null },
                    "--fast" => options with { Fast = true },
                    "--count" => options with { Count = Number("--count") },
                    "--seed" => options with { Seed = Number("--seed") },
                    "--swatch" => options with { Swatch = Next("--swatch") },
                    "--verbose" => options with { Verbose = true },
                    "--design" => options with { Design = true },
                    _ => throw new ArgumentException($"unknown option \"{e.Current}\""),
                };
            }

            return options;
        }
    }
}
