/*
 * Measures how far apart colours look to viewers with normal and colour-blind vision, so that a
 * palette can be judged by its closest pair. An sRGB colour is made linear, passed through
 * Simulate and turned into CIELAB; DeltaE2000 then compares two such results. The MinimumDistance
 * overloads run that path over a list, for one vision or for all four. FromOkLch goes the other
 * way, and PaletteDesigner uses it to make candidate colours.
 */
namespace Tintvale.LevelForge;

/// <summary>
/// Colour arithmetic for checking the palette: sRGB to CIELAB and OKLCH, CIEDE2000 differences, and the common
/// forms of colour blindness simulated with full-severity matrices in linear RGB (Machado, Oliveira and Fernandes, 2009).
/// </summary>
internal static class ColorVision
{
    public enum Vision
    {
        Normal,
        Protanopia,
        Deuteranopia,
        Tritanopia,
    }

    /// <summary>
    /// PaletteDesigner stores one Lab per entry and matches them by position; a vision missing here
    /// is left out of the checks.
    /// </summary>
    public static readonly Vision[] AllVisions = [Vision.Normal, Vision.Protanopia, Vision.Deuteranopia, Vision.Tritanopia];

    /// <summary>
    /// Rows are the output red, green and blue, columns the input. Each row sums to about 1
    /// (0.152286 + 1.052583 - 0.204868), so greys stay as they are; the other two matrices share
    /// this.
    /// </summary>
    private static readonly double[,] s_protan =
    {
        { 0.152286, 1.052583, -0.204868 },
        { 0.114503, 0.786281, 0.099216 },
        { -0.003882, -0.048116, 1.051998 },
    };

    private static readonly double[,] s_deutan =
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    };

    private static readonly double[,] s_tritan =
    {
        { 1.255528, -0.076749, -0.178779 },
        { -0.078411, 0.930809, 0.147602 },
        { 0.004733, 0.691367, 0.303900 },
    };

    public readonly record struct Lab(double L, double A, double B);

    /// <summary>
    /// The straight part also keeps Pow away from negative bases. For example, 0.5 gives (0.555 /
    /// 1.055)^2.4, about 0.214.
    /// </summary>
    public static double ToLinear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    /// <summary>
    /// Negative input takes the straight branch and stays negative, so PaletteDesigner can still
    /// recognise and drop a colour outside the gamut.
    /// </summary>
    public static double ToGamma(double c) => c <= 0.0031308 ? 12.92 * c : (1.055 * Math.Pow(c, 1 / 2.4)) - 0.055;

    /// <summary>
    /// The result is scaled by 100, unlike the 0..1 lightness FromOkLch takes: white gives l = m =
    /// s = 1, so L is about 100.
    /// </summary>
    public static Lab LinearToOkLab(double r, double g, double b)
    {
        var l = Math.Cbrt((0.4122214708 * r) + (0.5363325363 * g) + (0.0514459929 * b));
        var m = Math.Cbrt((0.2119034982 * r) + (0.6806995451 * g) + (0.1073969566 * b));
        var s = Math.Cbrt((0.0883024619 * r) + (0.2817188376 * g) + (0.6299787005 * b));
        return new Lab(
            100 * ((0.2104542553 * l) + (0.7936177850 * m) - (0.0040720468 * s)),
            100 * ((1.9779984951 * l) - (2.4285922050 * m) + (0.4505937099 * s)),
            100 * ((0.0259040371 * l) + (0.7827717662 * m) - (0.8086757660 * s)));
    }

    /// <summary>sRGB (0..1, possibly out of gamut) of an OKLCH colour; L 0..1, chroma ~0..0.4, hue in degrees.</summary>
    public static (double R, double G, double B) FromOkLch(double l, double chroma, double hueDegrees)
    {
        var h = hueDegrees * Math.PI / 180;
        var a = chroma * Math.Cos(h);
        var b = chroma * Math.Sin(h);
        var l_ = l + (0.3963377774 * a) + (0.2158037573 * b);
        var m_ = l - (0.1055613458 * a) - (0.0638541728 * b);
        var s_ = l - (0.0894841775 * a) - (1.2914855480 * b);
        // Cubing undoes the cube root of the forward transform. With chroma 0 all three values
        // equal l, and the result is a grey.
        var ll = l_ * l_ * l_;
        var mm = m_ * m_ * m_;
        var ss = s_ * s_ * s_;
        var lr = (4.0767416621 * ll) - (3.3077115913 * mm) + (0.2309699292 * ss);
        var lg = (-1.2684380046 * ll) + (2.6097574011 * mm) - (0.3413193965 * ss);
        var lb = (-0.0041960863 * ll) - (0.7034186147 * mm) + (1.7076147010 * ss);
        return (ToGamma(lr), ToGamma(lg), ToGamma(lb));
    }

    /// <summary>CIELAB (D65) of an sRGB colour (components 0..1) as seen with the given vision.</summary>
    public static Lab PerceiveCieLab(double r, double g, double b, Vision vision)
    {
        var (lr, lg, lb) = Simulate(ToLinear(r), ToLinear(g), ToLinear(b), vision);
        var x = ((0.4124564 * lr) + (0.3575761 * lg) + (0.1804375 * lb)) / 0.95047;
        var y = (0.2126729 * lr) + (0.7151522 * lg) + (0.0721750 * lb);
        var z = ((0.0193339 * lr) + (0.1191920 * lg) + (0.9503041 * lb)) / 1.08883;
        // The straight part meets the cube root at the threshold, where both give 24/116. F(0) is
        // 16/116, so black gets L 0.
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : ((24389.0 / 27 * t) + 16) / 116;
        var (fx, fy, fz) = (F(x), F(y), F(z));
        return new Lab((116 * fy) - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>Linear RGB as seen with the given vision (full-severity simulation, clamped to the gamut).</summary>
    public static (double R, double G, double B) Simulate(double lr, double lg, double lb, Vision vision)
    {
        var m = vision switch
        {
            Vision.Protanopia => s_protan,
            Vision.Deuteranopia => s_deutan,
            Vision.Tritanopia => s_tritan,
            _ => null,
        };
        // Normal has no matrix, so its input is returned as it came, without the clamp below.
        if (m is null)
        {
            return (lr, lg, lb);
        }

        // Negative weights can push a channel out of range: pure green under protanopia gives
        // (1.05, 0.79, -0.05), clamped to (1, 0.79, 0).
        return (
            Math.Clamp((m[0, 0] * lr) + (m[0, 1] * lg) + (m[0, 2] * lb), 0, 1),
            Math.Clamp((m[1, 0] * lr) + (m[1, 1] * lg) + (m[1, 2] * lb), 0, 1),
            Math.Clamp((m[2, 0] * lr) + (m[2, 1] * lg) + (m[2, 2] * lb), 0, 1));
    }

    /// <summary>CIEDE2000 colour difference of two CIELAB colours (Sharma, Wu and Dalal's formulation).</summary>
    public static double DeltaE2000(Lab first, Lab second)
    {
        const double Pow25To7 = 6103515625.0;
        static double Deg(double radians) => radians * 180 / Math.PI;
        static double Rad(double degrees) => degrees * Math.PI / 180;
        var c1 = Math.Sqrt((first.A * first.A) + (first.B * first.B));
        var c2 = Math.Sqrt((second.A * second.A) + (second.B * second.B));
        var cMean7 = Math.Pow((c1 + c2) / 2, 7);
        // Stretches the a axis for weak colours: g is 0.5 at zero chroma, about 0.15 at a mean of
        // 25.
        var g = 0.5 * (1 - Math.Sqrt(cMean7 / (cMean7 + Pow25To7)));
        var a1 = (1 + g) * first.A;
        var a2 = (1 + g) * second.A;
        var c1p = Math.Sqrt((a1 * a1) + (first.B * first.B));
        var c2p = Math.Sqrt((a2 * a2) + (second.B * second.B));
        static double Hue(double b, double a) => a == 0 && b == 0 ? 0 : (Deg(Math.Atan2(b, a)) + 360) % 360;
        var h1 = Hue(first.B, a1);
        var h2 = Hue(second.B, a2);
        var dL = second.L - first.L;
        var dC = c2p - c1p;
        var dh = 0.0;
        if (c1p * c2p != 0)
        {
            dh = h2 - h1;
            // Takes the short way round the circle: 350 to 10 is -340, which becomes 20.
            dh = dh > 180 ? dh - 360 : dh < -180 ? dh + 360 : dh;
        }

        var dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));
        var lMean = (first.L + second.L) / 2;
        var cMeanP = (c1p + c2p) / 2;
        // If either colour is grey its hue is 0, so the plain sum is the other one's hue and must
        // not be halved.
        var hMean = h1 + h2;
        if (c1p * c2p != 0)
        {
            // A pair across the 0 mark needs half a turn added or removed: 350 and 10 give 0, not
            // 180.
            hMean = Math.Abs(h1 - h2) <= 180 ? (h1 + h2) / 2 : h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        }

        var t = 1 - (0.17 * Math.Cos(Rad(hMean - 30))) + (0.24 * Math.Cos(Rad(2 * hMean))) + (0.32 * Math.Cos(Rad((3 * hMean) + 6)))
            - (0.20 * Math.Cos(Rad((4 * hMean) - 63)));
        // Peaks at 30 degrees for a hue of 275, in the blues, where rT turns negative and couples
        // the chroma and hue terms.
        var dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        var cMeanP7 = Math.Pow(cMeanP, 7);
        var rC = 2 * Math.Sqrt(cMeanP7 / (cMeanP7 + Pow25To7));
        var lm50 = (lMean - 50) * (lMean - 50);
        var sL = 1 + (0.015 * lm50 / Math.Sqrt(20 + lm50));
        var sC = 1 + (0.045 * cMeanP);
        var sH = 1 + (0.015 * cMeanP * t);
        var rT = -Math.Sin(Rad(2 * dTheta)) * rC;
        var (l, c, h) = (dL / sL, dC / sC, dH / sH);
        return Math.Sqrt((l * l) + (c * c) + (h * h) + (rT * c * h));
    }

    /// <summary>CIEDE2000 distance of two sRGB colours as seen with the given vision.</summary>
    public static double Distance((double R, double G, double B) first, (double R, double G, double B) second, Vision vision) =>
        DeltaE2000(PerceiveCieLab(first.R, first.G, first.B, vision), PerceiveCieLab(second.R, second.G, second.B, vision));

    /// <summary>The smallest CIEDE2000 distance between any two colours under one vision, with the pair.</summary>
    public static (double Distance, int First, int Second) MinimumDistance(IReadOnlyList<(double R, double G, double B)> colors, Vision vision)
    {
        // With fewer than two colours this start value is returned, so callers that index by the
        // pair need at least two.
        var best = (double.MaxValue, -1, -1);
        var labs = colors.Select(c => PerceiveCieLab(c.R, c.G, c.B, vision)).ToArray();
        for (var i = 0; i < labs.Length; i++)
        {
            for (var j = i + 1; j < labs.Length; j++)
            {
                var d = DeltaE2000(labs[i], labs[j]);
                if (d < best.Item1)
                {
                    best = (d, i, j);
                }
            }
        }

        return best;
    }

    /// <summary>The smallest CIEDE2000 distance between any two colours under any of the four visions, with the pair and vision.</summary>
    public static (double Distance, int First, int Second, Vision Vision) MinimumDistance(IReadOnlyList<(double R, double G, double B)> colors)
    {
        var best = (double.MaxValue, -1, -1, Vision.Normal);
        foreach (var vision in AllVisions)
        {
            var (d, i, j) = MinimumDistance(colors, vision);
            // On a tie the earlier entry of AllVisions is named.
            if (d < best.Item1)
            {
                best = (d, i, j, vision);
            }
        }

        return best;
    }
}
