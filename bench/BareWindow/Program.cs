/*
 * Opens a MonoGame window with nothing but a cleared background, so that its cost can stand as a
 * floor for other figures. The top-level statements match the arguments and run one BareWindow,
 * whose constructor arguments decide when it ends: a file path means after the first frame, a null
 * path means after the given number of seconds. Png encodes the captured frame without any image
 * library. The exit code is 0 on success, 1 when no picture was saved and 2 for arguments that
 * match neither form.
 */
using System.IO.Compression;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// A bare MonoGame window with the game's size and settings, the baseline of the release figures:
//   bare-window shot FILE       presents one frame, saves it as a PNG, exits
//   bare-window present SECONDS presents a frame 60 times a second for that long, then exits
if (args is ["shot", var file])
{
    using var game = new BareWindow(file, 0);
    game.Run();
    return game.Saved ? 0 : 1;
}
// The invariant culture makes 2.5 parse alike on each machine. The test s > 0 turns away zero,
// negative numbers and NaN, which then fall through to the usage text.
if (args is ["present", var seconds] && double.TryParse(seconds, System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0)
{
    using var game = new BareWindow(null, s);
    game.Run();
    return 0;
}
Console.Error.WriteLine("usage: bare-window shot FILE | present SECONDS");
return 2;

internal sealed class BareWindow : Game
{
    private readonly string? _shot;
    private readonly double _seconds;
    /// <summary>
    /// Starts when the object is constructed, so creating the window and device counts towards the
    /// requested seconds.
    /// </summary>
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();

    public BareWindow(string? shot, double seconds)
    {
        _shot = shot;
        _seconds = seconds;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        Window.Title = "Tint Vale";
        IsMouseVisible = true;
        // Present mode keeps MonoGame's fixed step, 60 updates a second by default, which does the
        // pacing as vertical sync is off. A shot needs no pacing.
        IsFixedTimeStep = shot is null;
    }

    public bool Saved { get; private set; }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        // The back buffer is read before base.EndDraw presents it, since its contents are not
        // guaranteed afterwards. The 540 x 960 here must match the preferred size set in the
        // constructor.
        if (_shot is not null)
        {
            var pixels = new Color[540 * 960];
            GraphicsDevice.GetBackBufferData(pixels);
            Png.Write(_shot, pixels, 540, 960);
            Saved = true;
            base.EndDraw();
            Exit();
            return;
        }
        base.EndDraw();
        // Checked after presenting, so even a tiny duration shows one frame.
        if (_clock.Elapsed.TotalSeconds >= _seconds)
        {
            Exit();
        }
    }
}

/// <summary>A plain RGB PNG (zlib-compressed rows), as the game writes its screenshots.</summary>
internal static class Png
{
    public static void Write(string path, Color[] pixels, int width, int height)
    {
        // Each PNG row starts with a filter byte, left at 0 for no filtering, hence width * 3 + 1.
        // At 540 x 960 that is 1621 bytes a row and 1,556,160 in all.
        var raw = new byte[(width * 3 + 1) * height];
        for (var y = 0; y < height; y++)
        {
            var row = y * (width * 3 + 1);
            for (var x = 0; x < width; x++)
            {
                var c = pixels[y * width + x];
                raw[row + 1 + x * 3] = c.R;
                raw[row + 2 + x * 3] = c.G;
                raw[row + 3 + x * 3] = c.B;
            }
        }
        using var file = File.Create(path);
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 and colour type 2 mean RGB without alpha; the last three header bytes stay 0
        // for the standard compression and filtering and no interlacing.
        header[8] = 8;
        header[9] = 2;
        Chunk(file, "IHDR", header);
        using var packed = new MemoryStream();
        // The stream must be disposed before packed is read, because closing it writes the last
        // compressed block and the checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            z.Write(raw);
        }
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        s.Write(length);
        // The checksum covers the type and the data but not the length, so those two are joined in
        // one array first.
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        s.Write(typed);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(length, Crc(typed));
        s.Write(length);
    }

    /// <summary>
    /// Lookup table for the CRC-32 that PNG uses, one entry for each byte value. For n = 128, seven
    /// shifts bring c down to 1 and the eighth step yields 0xEDB88320.
    /// </summary>
    private static readonly uint[] s_crc = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++)
        {
            c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c;
    }).ToArray();

    private static uint Crc(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c = s_crc[(c ^ b) & 0xFF] ^ (c >> 8);
        }
        return c ^ 0xFFFFFFFFu;
    }
}
