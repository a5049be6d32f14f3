using Tintvale.Game.Puzzle;

namespace Tintvale.LevelForge;

/// <summary>
/// Tunes the water colours: familiar, bright colours, each kept in its own band of OKLCH, placed so that the closest
/// pair (CIEDE2000) stays as far apart as possible for normal vision and for protanopia, deuteranopia and tritanopia
/// alike. The ids are the shipped ones (levels refer to them), so each colour keeps its id and its name.
/// Deterministic: a fixed candidate grid and a fixed search order.
/// </summary>
internal static class PaletteDesigner
{
    /// <summary>What the closest pair should reach under every vision.</summary>
    public const double TargetDistance = 8.0;

    public sealed record Design(IReadOnlyList<PaletteColor> Colors, double MinimumDistance, string ClosestPair);

    /// <summary>
    /// The colours by id: a familiar water colour with a band of lightness, chroma and hue (OKLCH) it may move within.
    /// The search moves them apart inside their bands, favouring light and saturated spots.
    /// </summary>
    private static readonly (string Name, double LMin, double LMax, double CMin, double CMax, double HMin, double HMax)[] s_anchors =
    [
        ("red", 0.56, 0.68, 0.18, 0.26, 18, 32),
        ("orange", 0.68, 0.78, 0.15, 0.20, 44, 62),
        ("yellow", 0.86, 0.94, 0.14, 0.20, 94, 108),
        ("lime", 0.68, 0.82, 0.17, 0.24, 120, 138),
        ("green", 0.38, 0.52, 0.09, 0.16, 140, 160),
        ("turquoise", 0.78, 0.90, 0.09, 0.15, 176, 198),
        ("sky blue", 0.60, 0.72, 0.10, 0.16, 226, 246),
        ("royal blue", 0.32, 0.45, 0.16, 0.26, 256, 272),
        ("purple", 0.48, 0.62, 0.15, 0.25, 292, 316),
        ("pink", 0.76, 0.88, 0.08, 0.15, 340, 364),
        ("magenta", 0.54, 0.68, 0.19, 0.28, 322, 340),
        ("mint", 0.88, 0.96, 0.05, 0.11, 146, 168),
    ];

    public static int Count => s_anchors.Length;

    public static Design Create()
    {
        var bands = s_anchors.Select(Band).ToArray();
        var chosen = bands.Select(band => band.Count / 2).ToArray();

        double Pair(int a, int ca, int b, int cb)
        {
            var d = double.MaxValue;
            for (var v = 0; v < ColorVision.AllVisions.Length; v++)
            {
                d = Math.Min(d, ColorVision.DeltaE2000(bands[a][ca].Labs[v], bands[b][cb].Labs[v]));
            }

            return d;
        }

        double ClosestWithout(int skip)
        {
            var min = double.MaxValue;
            for (var a = 0; a < chosen.Length; a++)
            {
                for (var b = a + 1; b < chosen.Length; b++)
                {
                    if (a != skip && b != skip)
                    {
                        min = Math.Min(min, Pair(a, chosen[a], b, chosen[b]));
                    }
                }
            }

            return min;
        }

        // Coordinate ascent: move one colour at a time to the spot in its band that best raises the closest pair;
        // a small bonus for lightness and chroma keeps the water bright where distance allows.
        double Bonus(Candidate c) => (3 * c.C) + (0.5 * c.L);
        for (var round = 0; round < 30; round++)
        {
            var improved = false;
            for (var slot = 0; slot < chosen.Length; slot++)
            {
                var others = ClosestWithout(slot);
                double Score(int i)
                {
                    var min = others;
                    for (var o = 0; o < chosen.Length; o++)
                    {
                        if (o != slot)
                        {
                            min = Math.Min(min, Pair(slot, i, o, chosen[o]));
                        }
                    }

                    return min + Bonus(bands[slot][i]);
                }

                var keep = chosen[slot];
                var bestIndex = keep;
                var best = Score(keep);
                for (var i = 0; i < bands[slot].Count; i++)
                {
                    var score = Score(i);
                    if (score > best + 1e-9)
                    {
                        best = score;
                        bestIndex = i;
                    }
                }

                chosen[slot] = bestIndex;
                improved |= bestIndex != keep;
            }

            if (!improved)
            {
                break;
            }
        }

        var colors = chosen
            .Select((c, id) => new PaletteColor(id, Quantize(bands[id][c]), s_anchors[id].Name))
            .ToList();
        var (min, first, second, vision) = ColorVision.MinimumDistance(Rgb(colors));
        return new Design(colors, min, $"{colors[first].Name} / {colors[second].Name} ({vision})");
    }

    private static List<Candidate> Band((string Name, double LMin, double LMax, double CMin, double CMax, double HMin, double HMax) a)
    {
        var list = new List<Candidate>();
        for (var l = a.LMin; l <= a.LMax + 1e-9; l += 0.02)
        {
            for (var c = a.CMin; c <= a.CMax + 1e-9; c += 0.015)
            {
                for (var h = a.HMin; h <= a.HMax + 1e-9; h += 3)
                {
                    var (r, g, b) = ColorVision.FromOkLch(l, c, h % 360);
                    if (r is >= 0 and <= 1 && g is >= 0 and <= 1 && b is >= 0 and <= 1)
                    {
                        var labs = ColorVision.AllVisions.Select(v => ColorVision.PerceiveCieLab(r, g, b, v)).ToArray();
                        list.Add(new Candidate(r, g, b, l, c, labs));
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
                var (d, _, _, vision) = ColorVision.MinimumDistance(Rgb([colors[a], colors[b]]));
                pairs.Add((d, $"{colors[a].Name} / {colors[b].Name}: {d:F1} ({vision})"));
            }
        }

        return pairs.OrderBy(p => p.D).Take(count).Select(p => p.Text);
    }

    /// <summary>The closest pair under each vision, in the order normal, protan, deutan, tritan.</summary>
    public static IEnumerable<(ColorVision.Vision Vision, double Distance, string Pair)> ClosestByVision(IReadOnlyList<PaletteColor> colors)
    {
        var rgb = Rgb(colors);
        foreach (var vision in ColorVision.AllVisions)
        {
            var (d, a, b) = ColorVision.MinimumDistance(rgb, vision);
            yield return (vision, d, $"{colors[a].Name} / {colors[b].Name}");
        }
    }

    /// <summary>The palette's own check: the closest pair under every vision.</summary>
    public static (double Distance, string Pair) Check(WaterColorPalette palette)
    {
        var (d, a, b, vision) = ColorVision.MinimumDistance(Rgb(palette.Colors));
        return (d, $"ids {palette.Colors[a].Id} and {palette.Colors[b].Id} ({vision})");
    }

    private static List<(double R, double G, double B)> Rgb(IReadOnlyList<PaletteColor> colors) =>
        [.. colors.Select(c => ((double)c.Color.R, (double)c.Color.G, (double)c.Color.B))];

    private sealed record Candidate(double R, double G, double B, double L, double C, ColorVision.Lab[] Labs);

    private static WaterColor Quantize(Candidate c)
    {
        static float Q(double v) => (float)(Math.Round(Math.Clamp(v, 0, 1) * 255) / 255);
        return new WaterColor(Q(c.R), Q(c.G), Q(c.B), 1f);
    }
}
