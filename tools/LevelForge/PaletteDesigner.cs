using Tintvale.Game.Puzzle;

namespace Tintvale.LevelForge;

/// <summary>
/// Picks the water colours: familiar, clear colours, each kept in its own band, placed so that the
/// closest pair stays as far apart as possible for normal vision and for protanopia, deuteranopia and
/// tritanopia alike. Deterministic: a fixed candidate grid and a fixed search order.
/// </summary>
internal static class PaletteDesigner
{
    public sealed record Design(IReadOnlyList<PaletteColor> Colors, double MinimumDistance, string ClosestPair);

    /// <summary>
    /// The colours we want, each a familiar water colour with a band of lightness, chroma and hue (OKLCH)
    /// it may move within; the search moves them apart inside their bands.
    /// </summary>
    private static readonly (string Name, double LMin, double LMax, double CMin, double CMax, double HMin, double HMax)[] s_anchors =
    [
        ("red", 0.60, 0.66, 0.18, 0.24, 22, 32),
        ("orange", 0.66, 0.72, 0.15, 0.19, 45, 60),
        ("yellow", 0.86, 0.91, 0.15, 0.19, 95, 108),
        ("lime", 0.70, 0.77, 0.17, 0.23, 125, 138),
        ("green", 0.40, 0.47, 0.10, 0.15, 145, 160),
        ("turquoise", 0.82, 0.89, 0.09, 0.14, 178, 195),
        ("sky blue", 0.60, 0.68, 0.10, 0.15, 228, 242),
        ("royal blue", 0.34, 0.42, 0.16, 0.24, 258, 268),
        ("purple", 0.52, 0.60, 0.16, 0.24, 298, 315),
        ("lavender", 0.84, 0.90, 0.05, 0.09, 290, 310),
        ("pink", 0.76, 0.84, 0.08, 0.14, 345, 360),
        ("brown", 0.42, 0.52, 0.06, 0.10, 45, 65),
        ("magenta", 0.56, 0.66, 0.20, 0.26, 328, 340),
        ("wine", 0.38, 0.46, 0.10, 0.16, 0, 15),
        ("mint", 0.88, 0.93, 0.06, 0.10, 150, 165),
    ];

    /// <summary>
    /// The best design of <paramref name="count"/> colours: the first nine anchors always, the rest the
    /// best-spread choice among the remaining ones.
    /// </summary>
    public static Design Create(int count)
    {
        if (count > s_anchors.Length || count < 9)
        {
            throw new ArgumentOutOfRangeException(nameof(count), $"between 9 and {s_anchors.Length} colours are designed");
        }

        Design? best = null;
        foreach (var extra in Subsets(Enumerable.Range(9, s_anchors.Length - 9).ToList(), count - 9))
        {
            var design = Create([.. s_anchors.Take(9), .. extra.Select(i => s_anchors[i])]);
            if (best is null || design.MinimumDistance > best.MinimumDistance + 1e-9)
            {
                best = design;
            }
        }

        return best!;
    }

    private static IEnumerable<List<int>> Subsets(List<int> items, int size)
    {
        if (size == 0)
        {
            yield return [];
            yield break;
        }

        for (var i = 0; i <= items.Count - size; i++)
        {
            foreach (var rest in Subsets(items[(i + 1)..], size - 1))
            {
                yield return [items[i], .. rest];
            }
        }
    }

    private static Design Create((string Name, double LMin, double LMax, double CMin, double CMax, double HMin, double HMax)[] anchors)
    {
        var bands = anchors.Select(Band).ToArray();
        var labs = bands.Select(band => band.Select(c => ColorVision.AllVisions
            .Select(v => ColorVision.Perceive(c.R, c.G, c.B, v)).ToArray()).ToArray()).ToArray();
        var chosen = bands.Select(band => band.Count / 2).ToArray();

        double Pair(int a, int ca, int b, int cb)
        {
            var d = double.MaxValue;
            for (var v = 0; v < ColorVision.AllVisions.Length; v++)
            {
                d = Math.Min(d, labs[a][ca][v].DistanceTo(labs[b][cb][v]));
            }

            return d;
        }

        double Score()
        {
            var min = double.MaxValue;
            for (var a = 0; a < chosen.Length; a++)
            {
                for (var b = a + 1; b < chosen.Length; b++)
                {
                    min = Math.Min(min, Pair(a, chosen[a], b, chosen[b]));
                }
            }

            return min;
        }

        // Coordinate ascent: move one colour at a time to the spot in its band that best raises the
        // closest pair; ties go to the more saturated, clearer colour.
        var current = Score();
        for (var round = 0; round < 30; round++)
        {
            var improved = false;
            for (var slot = 0; slot < chosen.Length; slot++)
            {
                var keep = chosen[slot];
                var bestIndex = keep;
                var best = current + (0.5 * bands[slot][keep].C);
                for (var i = 0; i < bands[slot].Count; i++)
                {
                    chosen[slot] = i;
                    var score = Score() + (0.5 * bands[slot][i].C);
                    if (score > best + 1e-9)
                    {
                        best = score;
                        bestIndex = i;
                    }
                }

                chosen[slot] = bestIndex;
                if (bestIndex != keep)
                {
                    improved = true;
                    current = Score();
                }
            }

            if (!improved)
            {
                break;
            }
        }

        var colors = chosen
            .Select((c, id) => new PaletteColor(id, Quantize(bands[id][c]), anchors[id].Name))
            .ToList();
        var (min, first, second, vision) = ColorVision.MinimumDistance(
            colors.Select(c => ((double)c.Color.R, (double)c.Color.G, (double)c.Color.B)).ToList());
        return new Design(colors, min, $"{colors[first].Name} / {colors[second].Name} ({vision})");
    }

    private static List<Candidate> Band((string Name, double LMin, double LMax, double CMin, double CMax, double HMin, double HMax) a)
    {
        var list = new List<Candidate>();
        for (var l = a.LMin; l <= a.LMax + 1e-9; l += 0.01)
        {
            for (var c = a.CMin; c <= a.CMax + 1e-9; c += 0.01)
            {
                for (var h = a.HMin; h <= a.HMax + 1e-9; h += 2)
                {
                    var (r, g, b) = ColorVision.FromOkLch(l, c, h);
                    if (r is >= 0 and <= 1 && g is >= 0 and <= 1 && b is >= 0 and <= 1)
                    {
                        list.Add(new Candidate(r, g, b, l, c, h));
                    }
                }
            }
        }

        if (list.Count == 0)
        {
            throw new InvalidOperationException($"the band of {a.Name} has no colour inside sRGB");
        }

        return list;
    }

    /// <summary>The closest pairs, each at its worst vision, nearest first.</summary>
    public static IEnumerable<string> ClosestPairs(IReadOnlyList<PaletteColor> colors, int count)
    {
        var pairs = new List<(double D, string Text)>();
        for (var a = 0; a < colors.Count; a++)
        {
            for (var b = a + 1; b < colors.Count; b++)
            {
                var pair = new[] { colors[a], colors[b] }
                    .Select(c => ((double)c.Color.R, (double)c.Color.G, (double)c.Color.B)).ToList();
                var (d, _, _, vision) = ColorVision.MinimumDistance(pair);
                pairs.Add((d, $"{colors[a].Name} / {colors[b].Name}: {d:F1} ({vision})"));
            }
        }

        return pairs.OrderBy(p => p.D).Take(count).Select(p => p.Text);
    }

    /// <summary>The palette's own check: the closest pair under every vision.</summary>
    public static (double Distance, string Pair) Check(WaterColorPalette palette)
    {
        var colors = palette.Colors.Select(c => ((double)c.Color.R, (double)c.Color.G, (double)c.Color.B)).ToList();
        var (d, a, b, vision) = ColorVision.MinimumDistance(colors);
        return (d, $"ids {palette.Colors[a].Id} and {palette.Colors[b].Id} ({vision})");
    }

    private sealed record Candidate(double R, double G, double B, double L, double C, double Hue);

    private static WaterColor Quantize(Candidate c)
    {
        static float Q(double v) => (float)(Math.Round(Math.Clamp(v, 0, 1) * 255) / 255);
        return new WaterColor(Q(c.R), Q(c.G), Q(c.B), 1f);
    }
}
