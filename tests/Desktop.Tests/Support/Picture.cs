using StbImageSharp;

namespace Tintvale.Desktop.Tests.Support;

/// <summary>A decoded PNG with the pixel questions the window tests ask.</summary>
public sealed class Picture
{
    private readonly byte[] _rgba;

    private Picture(int width, int height, byte[] rgba, string path)
    {
        Path = path;
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    /// <summary>The file it was read from.</summary>
    public string Path { get; }

    public int Width { get; }

    public int Height { get; }

    public static Picture Load(string path)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        return new Picture(image.Width, image.Height, image.Data, path);
    }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
        }
    }

    /// <summary>Pixels within <paramref name="tolerance"/> per channel of <paramref name="hex"/> ("#RRGGBB") in a region.</summary>
    public int Count(string hex, int tolerance, int x0 = 0, int y0 = 0, int? x1 = null, int? y1 = null)
    {
        var r = Convert.ToInt32(hex.Substring(1, 2), 16);
        var g = Convert.ToInt32(hex.Substring(3, 2), 16);
        var b = Convert.ToInt32(hex.Substring(5, 2), 16);
        var count = 0;
        for (var y = y0; y < (y1 ?? Height); y++)
        {
            for (var x = x0; x < (x1 ?? Width); x++)
            {
                var p = this[x, y];
                if (Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance)
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>Mean of R, G and B over a rectangle (0..255).</summary>
    public double Brightness(int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = this[x, y];
                sum += r + g + b;
            }
        }
        return sum / (3.0 * Math.Max(1, (x1 - x0) * (y1 - y0)));
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (var i = 0; i < _rgba.Length; i += 4)
        {
            set.Add(_rgba[i] << 16 | _rgba[i + 1] << 8 | _rgba[i + 2]);
        }
        return set.Count;
    }

    /// <summary>True when every pixel of the region is black (the letterbox bars).</summary>
    public bool IsBlack(int x0, int y0, int x1, int y1) => Count("#000000", 0, x0, y0, x1, y1) == (x1 - x0) * (y1 - y0);

    /// <summary>True when no pixel of the region is black.</summary>
    public bool HasNoBlack(int x0, int y0, int x1, int y1) => Count("#000000", 0, x0, y0, x1, y1) == 0;
}
