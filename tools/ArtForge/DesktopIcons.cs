using System.Buffers.Binary;
using SkiaSharp;

namespace Tintvale.ArtForge;

/// <summary>The game's icon for the desktops: freedesktop hicolor PNGs, a Windows .ico and a macOS .icns, all drawn
/// from the same design as <c>Sprites/AppIcon</c>.</summary>
public static class DesktopIcons
{
    public static readonly int[] HicolorSizes = [16, 24, 32, 48, 64, 128, 256, 512];
    private static readonly int[] s_icoSizes = [16, 24, 32, 48, 64, 128, 256];

    // icns types holding PNG data, by pixel size.
    private static readonly (string Type, int Size)[] s_icnsTypes = [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512)];

    /// <summary>Writes <c>icons/hicolor/NxN/apps/tintvale.png</c>, <c>tintvale.ico</c> and <c>tintvale.icns</c> under
    /// <paramref name="folder"/>; the bottle comes from this run or from the committed preview.</summary>
    public static int Write(ArtOutput output, string folder)
    {
        using var fromFile = output.Image("Previews/Bottle_01") is null ? LoadPreview(output.Root) : null;
        var bottle = output.Image("Previews/Bottle_01") ?? fromFile;
        var png = new Dictionary<int, byte[]>();
        foreach (var size in HicolorSizes.Union(s_icoSizes).Union(s_icnsTypes.Select(t => t.Size)))
        {
            using var image = RewardForge.DrawAppIcon(size, bottle);
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            png[size] = data.ToArray();
        }
        foreach (var size in HicolorSizes)
        {
            var file = Path.Combine(folder, "icons", "hicolor", $"{size}x{size}", "apps", "tintvale.png");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, png[size]);
        }
        File.WriteAllBytes(Path.Combine(folder, "tintvale.ico"), Ico(s_icoSizes.Select(s => (s, png[s])).ToList()));
        File.WriteAllBytes(Path.Combine(folder, "tintvale.icns"), Icns(s_icnsTypes.Select(t => (t.Type, png[t.Size])).ToList()));
        return HicolorSizes.Length + 2;
    }

    private static SKImage? LoadPreview(string root)
    {
        var file = Path.Combine(root, "Previews", "Bottle_01.png");
        if (!File.Exists(file))
        {
            Console.Error.WriteLine($"ArtForge: {file} is missing; the desktop icons are drawn without the bottle.");
            return null;
        }
        return SKImage.FromEncodedData(file);
    }

    /// <summary>An icon directory of PNG images (read by Windows Vista and later and by the .NET SDK's resource writer).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        const int Header = 6, Entry = 16;
        using var stream = new MemoryStream();
        var head = new byte[Header + (Entry * images.Count)];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)images.Count);
        var offset = head.Length;
        for (var i = 0; i < images.Count; i++)
        {
            var (size, data) = images[i];
            var e = head.AsSpan(Header + (Entry * i));
            e[0] = e[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(e[8..], (uint)data.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(e[12..], (uint)offset);
            offset += data.Length;
        }
        stream.Write(head);
        foreach (var (_, data) in images)
        {
            stream.Write(data);
        }
        return stream.ToArray();
    }

    /// <summary>An Apple icon family: "icns", the total length, then type, length and PNG bytes for each image.</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> images)
    {
        using var stream = new MemoryStream();
        var word = new byte[4];
        void Word(uint value)
        {
            BinaryPrimitives.WriteUInt32BigEndian(word, value);
            stream.Write(word);
        }
        stream.Write("icns"u8);
        Word((uint)(8 + images.Sum(i => 8 + i.Png.Length)));
        foreach (var (type, data) in images)
        {
            stream.Write(System.Text.Encoding.ASCII.GetBytes(type));
            Word((uint)(8 + data.Length));
            stream.Write(data);
        }
        return stream.ToArray();
    }
}
