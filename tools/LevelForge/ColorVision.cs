namespace Tintvale.LevelForge;

/// <summary>
/// Colour arithmetic for checking the palette: sRGB to OKLab, and the common forms of colour blindness
/// simulated with full-severity matrices in linear RGB (Machado, Oliveira and Fernandes, 2009).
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

    public static readonly Vision[] AllVisions = [Vision.Normal, Vision.Protanopia, Vision.Deuteranopia, Vision.Tritanopia];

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

    public readonly record struct Lab(double L, double A, double B)
    {
        public double DistanceTo(Lab other)
        {
            var dl = L - other.L;
            var da = A - other.A;
            var db = B - other.B;
            return Math.Sqrt((dl * dl) + (da * da) + (db * db));
        }
    }

    public static double ToLinear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    public static double ToGamma(double c) => c <= 0.0031308 ? 12.92 * c : (1.055 * Math.Pow(c, 1 / 2.4)) - 0.055;

    /// <summary>OKLab of an sRGB colour (components 0..1) as seen with the given vision; L in 0..100.</summary>
    public static Lab Perceive(double r, double g, double b, Vision vision)
    {
        var lr = ToLinear(r);
        var lg = ToLinear(g);
        var lb = ToLinear(b);
        var m = vision switch
        {
            Vision.Protanopia => s_protan,
            Vision.Deuteranopia => s_deutan,
            Vision.Tritanopia => s_tritan,
            _ => null,
        };
        if (m is not null)
        {
            (lr, lg, lb) = (
                Math.Clamp((m[0, 0] * lr) + (m[0, 1] * lg) + (m[0, 2] * lb), 0, 1),
                Math.Clamp((m[1, 0] * lr) + (m[1, 1] * lg) + (m[1, 2] * lb), 0, 1),
                Math.Clamp((m[2, 0] * lr) + (m[2, 1] * lg) + (m[2, 2] * lb), 0, 1));
        }

        return LinearToOkLab(lr, lg, lb);
    }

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
        var ll = l_ * l_ * l_;
        var mm = m_ * m_ * m_;
        var ss = s_ * s_ * s_;
        var lr = (4.0767416621 * ll) - (3.3077115913 * mm) + (0.2309699292 * ss);
        var lg = (-1.2684380046 * ll) + (2.6097574011 * mm) - (0.3413193965 * ss);
        var lb = (-0.0041960863 * ll) - (0.7034186147 * mm) + (1.7076147010 * ss);
        return (ToGamma(lr), ToGamma(lg), ToGamma(lb));
    }

    /// <summary>The smallest distance between any two colours under any of the four visions, with the pair and vision.</summary>
    public static (double Distance, int First, int Second, Vision Vision) MinimumDistance(IReadOnlyList<(double R, double G, double B)> colors)
    {
        var best = (double.MaxValue, -1, -1, Vision.Normal);
        foreach (var vision in AllVisions)
        {
            var labs = colors.Select(c => Perceive(c.R, c.G, c.B, vision)).ToArray();
            for (var i = 0; i < labs.Length; i++)
            {
                for (var j = i + 1; j < labs.Length; j++)
                {
                    var d = labs[i].DistanceTo(labs[j]);
                    if (d < best.Item1)
                    {
                        best = (d, i, j, vision);
                    }
                }
            }
        }

        return best;
    }
}
