using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.SceneGraph;
using Num = System.Numerics;
using Texture = Tintvale.Platform.Rendering.Texture;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Tintvale.Platform.MonoGame;

/// <summary>
/// Draws the runtime's frame with MonoGame. Sprites, meshes and glyphs all become textured, vertex-coloured triangles,
/// batched while the texture and the clip stay the same, so drawing order is kept without extra passes. The frame is
/// gathered whole before it reaches the device; one that is the same as the frame drawn before it is not drawn again.
/// The 1080 x 1920 reference canvas is fitted into the target and the rest is filled with <see cref="LetterboxColor"/>.
/// Colours are premultiplied by alpha throughout.
/// </summary>
public sealed class MonoGameRenderer : IRenderer, IFontStashRenderer2, IDisposable
{
    /// <summary>The bars around the reference canvas.</summary>
    public static readonly Color LetterboxColor = Color.Black;

    private static readonly object s_failedTexture = new();
    private readonly GraphicsDevice _device;
    private readonly FontLibrary _fonts;
    private readonly SpriteEffect _effect;
    private readonly Texture2D _white;
    private readonly RasterizerState _rasterizer = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly List<string> _lines = new();
    private readonly Dictionary<(string Text, FontSystem Font, int Size, int Wrap), (string Line, float Width)[]> _layoutCache = new();
    private readonly FrameBatches _frame = new();
    private readonly List<GpuTexture> _fromFiles = new();
    private readonly List<Texture2D> _retired = new();
    private long _frameNumber;

    private int _width;
    private int _height;
    private XnaRectangle _viewportPixels;
    private XnaRectangle _glyphScissor;
    private float _halfWidth;
    private float _halfHeight;
    private float _scale;

    private readonly TexturePrefetch? _prefetch;

    public MonoGameRenderer(GraphicsDevice device, FontLibrary fonts, TexturePrefetch? prefetch = null)
    {
        _device = device ?? throw new ArgumentNullException(nameof(device));
        _fonts = fonts ?? throw new ArgumentNullException(nameof(fonts));
        _prefetch = prefetch;
        // The sprite shader is all a textured, vertex-coloured triangle needs (positions in target pixels), and the
        // smallest effect to create.
        _effect = new SpriteEffect(device);
        _white = new Texture2D(device, 1, 1);
        _white.SetData([XnaColor.White]);
    }

    /// <summary>Bytes of pixels decoded for textures created so far: the decoders' buffers are garbage once uploaded.</summary>
    public long DecodedBytes { get; private set; }

    /// <summary>When set, every frame drawn is added to it.</summary>
    public DrawListRecording? Recording { get; set; }

    /// <summary>Bytes of pixels of the pictures from files now held by the GPU.</summary>
    public long ResidentTextureBytes
    {
        get
        {
            long sum = 0;
            foreach (var gpu in _fromFiles)
            {
                if (!gpu.Texture.IsDisposed)
                {
                    sum += (long)gpu.Texture.Width * gpu.Texture.Height * 4;
                }
            }
            return sum;
        }
    }

    /// <summary>Draw calls issued in the last frame drawn (one per batch).</summary>
    public int BatchCount { get; private set; }

    /// <summary>Whether the last frame reached the target. A frame the same as the one drawn before it is not drawn
    /// again: the host then need not present it.</summary>
    public bool LastFrameDrawn { get; private set; }

    /// <summary>The next frame is drawn even if it is the same as the last (the target lost or changed its pixels).</summary>
    public void Invalidate() => _frame.Forget();

    GraphicsDevice IFontStashRenderer2.GraphicsDevice => _device;

    public void BeginFrame(in FrameInfo frame)
    {
        foreach (var old in _retired)
        {
            old.Dispose();
        }
        _retired.Clear();
        _frameNumber++;
        if (_frameNumber % EvictionCheckFrames == 0)
        {
            EvictUnused();
        }
        _halfWidth = frame.ScreenWidth / 2f;
        _halfHeight = frame.ScreenHeight / 2f;
        _scale = frame.Scale;
        var w = _width = frame.ScreenWidth;
        var h = _height = frame.ScreenHeight;
        _frame.Begin(w, h);
        // A frame that names no viewport size covers the portrait reference canvas.
        var canvasW = frame.ViewportSize.X > 0f ? frame.ViewportSize.X : RectNode.ReferenceSize.X * _scale;
        var canvasH = frame.ViewportSize.Y > 0f ? frame.ViewportSize.Y : RectNode.ReferenceSize.Y * _scale;
        var left = (int)MathF.Round(frame.ViewportOrigin.X);
        var top = (int)MathF.Round(frame.ViewportOrigin.Y);
        _viewportPixels = XnaRectangle.Intersect(
            new XnaRectangle(left, top, (int)MathF.Round(frame.ViewportOrigin.X + canvasW) - left,
                (int)MathF.Round(frame.ViewportOrigin.Y + canvasH) - top),
            new XnaRectangle(0, 0, w, h));

        // The canvas itself, in the clear colour.
        var clear = ToXna(frame.ClearColor);
        var r = _viewportPixels;
        AddQuad(_white, _viewportPixels,
            new(new XnaVector3(r.Left, r.Top, 0), clear, new XnaVector2(0, 0)),
            new(new XnaVector3(r.Right, r.Top, 0), clear, new XnaVector2(1, 0)),
            new(new XnaVector3(r.Left, r.Bottom, 0), clear, new XnaVector2(0, 1)),
            new(new XnaVector3(r.Right, r.Bottom, 0), clear, new XnaVector2(1, 1)));
    }

    /// <summary>Clears and draws one invisible quad with the frame's state, so the driver builds its pipeline before the
    /// first real frame needs it.</summary>
    public void WarmUp(int width, int height)
    {
        BeginFrame(new FrameInfo(0, width, height, Math.Min(width / RectNode.ReferenceSize.X, height / RectNode.ReferenceSize.Y),
            System.Numerics.Vector2.Zero, Color.Clear));
        _frame.Forget();
        EndFrame();
        _frame.Forget();
    }

    public void DrawSprite(in SpriteDraw draw)
    {
        var texture = Resolve(draw.Texture, Density(draw, _scale, withScale: true), DecodeDensity(draw, _scale));
        if (texture is null || draw.Tint.A <= 0f)
        {
            return;
        }
        var w = draw.Size.X * draw.Scale.X;
        var h = draw.Size.Y * draw.Scale.Y;
        var x0 = -draw.Pivot.X * w;
        var x1 = x0 + w;
        var y0 = -draw.Pivot.Y * h;
        var y1 = y0 + h;
        var (sin, cos) = MathF.SinCos(draw.Rotation * (MathF.PI / 180f));
        var p = draw.Position;
        Num.Vector2 Corner(float x, float y) => new(p.X + x * cos - y * sin, p.Y + x * sin + y * cos);

        var tw = (float)draw.Texture.Width;
        var th = (float)draw.Texture.Height;
        var u0 = draw.Source.X / tw;
        var u1 = draw.Source.XMax / tw;
        var v0 = draw.Source.Y / th;
        var v1 = draw.Source.YMax / th;
        var color = ToXna(draw.Tint);
        AddQuad(texture, ScissorFor(draw.Clip),
            new(ToScreen(Corner(x0, y1)), color, new XnaVector2(u0, v0)),
            new(ToScreen(Corner(x1, y1)), color, new XnaVector2(u1, v0)),
            new(ToScreen(Corner(x0, y0)), color, new XnaVector2(u0, v1)),
            new(ToScreen(Corner(x1, y0)), color, new XnaVector2(u1, v1)));
    }

    public void DrawMesh(in MeshDraw draw)
    {
        var texture = draw.Texture is null ? _white : Resolve(draw.Texture, 1f, 1f);
        var vertices = draw.Vertices.AsSpan();
        var indices = draw.Indices.AsSpan();
        if (texture is null || vertices.Length == 0 || indices.Length < 3)
        {
            return;
        }
        var baseVertex = _frame.Reserve(texture, ScissorFor(draw.Clip), vertices.Length, indices.Length);
        for (var i = 0; i < vertices.Length; i++)
        {
            ref readonly var v = ref vertices[i];
            _frame.AddVertex(new VertexPositionColorTexture(ToScreen(v.Position), ToXna(v.Color), new XnaVector2(v.Uv.X, v.Uv.Y)));
        }
        var triangles = indices.Length - indices.Length % 3;
        for (var i = 0; i < triangles; i++)
        {
            var index = indices[i];
            // A bad index would read another draw's vertices: clamp it into this mesh.
            _frame.AddIndex(baseVertex + ((uint)index < (uint)vertices.Length ? index : 0));
        }
    }

    public void DrawText(in TextDraw draw)
    {
        if (string.IsNullOrEmpty(draw.Text) || draw.Color.A <= 0f || draw.FontSize <= 0f)
        {
            return;
        }
        var system = _fonts.Get(draw.FontPath);
        if (system is null)
        {
            return;
        }
        // Glyphs are rasterised at their final pixel size, so text stays crisp at any window size.
        var textScale = (MathF.Abs(draw.Scale.X) + MathF.Abs(draw.Scale.Y)) / 2f;
        var pixelsPerUnit = _scale * textScale;
        if (pixelsPerUnit <= 0f)
        {
            return;
        }
        var pixelSize = Math.Max(1, (int)MathF.Round(draw.FontSize * pixelsPerUnit));
        var font = system.GetFont(pixelSize);
        var boxW = draw.Size.X * pixelsPerUnit;
        var boxH = draw.Size.Y * pixelsPerUnit;
        var lines = Layout(draw.Text, system, font, pixelSize, draw.Wrap && boxW > 0 ? boxW : null);
        if (!draw.Wrap && pixelSize > 1 && boxW > 0f && Widest(lines) > boxW)
        {
            // Rounding up to whole pixels can push a text that fits its box just over the edge: one pixel less.
            var smallerFont = system.GetFont(pixelSize - 1);
            var smaller = Layout(draw.Text, system, smallerFont, pixelSize - 1, null);
            if (Widest(smaller) <= boxW)
            {
                pixelSize--;
                font = smallerFont;
                lines = smaller;
            }
        }
        var lineHeight = font.LineHeight * draw.LineSpacing;
        var blockH = lines.Length * lineHeight;

        // Text box in pixels, y down, origin at the pivot.
        var left = -draw.Pivot.X * boxW;
        var top = -(1f - draw.Pivot.Y) * boxH;
        var column = (int)draw.Alignment % 3;
        var row = (int)draw.Alignment / 3;
        var blockTop = row switch
        {
            0 => top,
            1 => top + (boxH - blockH) / 2f,
            _ => top + boxH - blockH,
        };
        var rotation = -draw.Rotation * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(rotation);
        var pivot = ToScreen(draw.Position);
        _glyphScissor = ScissorFor(draw.Clip);

        for (var pass = 0; pass < 3; pass++)
        {
            Color color;
            var offsets = s_noOffset;
            var radius = 0f;
            var shift = XnaVector2.Zero;
            if (pass == 0)
            {
                if (draw.ShadowColor is not { } shadow || shadow.A <= 0f)
                {
                    continue;
                }
                color = shadow;
                shift = new XnaVector2(draw.ShadowOffset.X * pixelsPerUnit, -draw.ShadowOffset.Y * pixelsPerUnit);
            }
            else if (pass == 1)
            {
                if (draw.OutlineColor is not { } outline || outline.A <= 0f || draw.OutlineWidth <= 0f)
                {
                    continue;
                }
                color = outline;
                offsets = s_ringOffsets;
                radius = draw.OutlineWidth * pixelsPerUnit;
            }
            else
            {
                color = draw.Color;
            }
            var xnaColor = ToXna(color);
            for (var i = 0; i < lines.Length; i++)
            {
                var (line, width) = lines[i];
                if (line.Length == 0)
                {
                    continue;
                }
                var x = column switch
                {
                    0 => left,
                    1 => left + (boxW - width) / 2f,
                    _ => left + boxW - width,
                };
                var y = blockTop + i * lineHeight;
                foreach (var offset in offsets)
                {
                    var lx = x + shift.X + offset.X * radius;
                    var ly = y + shift.Y + offset.Y * radius;
                    var position = new XnaVector2(pivot.X + lx * cos - ly * sin, pivot.Y + lx * sin + ly * cos);
                    font.DrawText(this, line, position, xnaColor, rotation, XnaVector2.Zero, null);
                }
            }
        }
    }

    private static readonly XnaVector2[] s_noOffset = [XnaVector2.Zero];

    private static readonly XnaVector2[] s_ringOffsets =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private static float Widest((string Line, float Width)[] lines)
    {
        var widest = 0f;
        foreach (var (_, width) in lines)
        {
            widest = MathF.Max(widest, width);
        }
        return widest;
    }

    /// <summary>Lines of <paramref name="text"/> with their widths in pixels, cached: most text is the same frame after frame.</summary>
    private (string Line, float Width)[] Layout(string text, FontSystem system, DynamicSpriteFont font, int pixelSize, float? wrapWidth)
    {
        var key = (text, system, pixelSize, wrapWidth is { } ww ? (int)MathF.Round(ww) : -1);
        if (_layoutCache.TryGetValue(key, out var cached))
        {
            return cached;
        }
        if (_layoutCache.Count > 1024)
        {
            _layoutCache.Clear();
        }
        _lines.Clear();
        TextLayout.BreakLines(text, s => font.MeasureString(s).X, wrapWidth, _lines);
        var lines = new (string, float)[_lines.Count];
        for (var i = 0; i < lines.Length; i++)
        {
            lines[i] = (_lines[i], font.MeasureString(_lines[i]).X);
        }
        _layoutCache[key] = lines;
        return lines;
    }

    /// <summary>Called by FontStashSharp for each glyph quad (already in screen pixels).</summary>
    void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        AddQuad(texture, _glyphScissor, topLeft, topRight, bottomLeft, bottomRight);
    }

    public void EndFrame()
    {
        LastFrameDrawn = _frame.End();
        if (!LastFrameDrawn)
        {
            return;
        }
        _device.ScissorRectangle = new XnaRectangle(0, 0, _width, _height);
        _device.Clear(ToXna(LetterboxColor));
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _rasterizer;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        var vertices = _frame.Vertices;
        var indices = _frame.Indices;
        var calls = 0;
        foreach (var batch in _frame.Batches)
        {
            if (batch.Scissor.Width <= 0 || batch.Scissor.Height <= 0)
            {
                continue;
            }
            _device.ScissorRectangle = batch.Scissor;
            _effect.CurrentTechnique.Passes[0].Apply();
            _device.Textures[0] = (Texture2D)batch.Texture;
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, batch.VertexStart, batch.VertexCount, indices,
                batch.IndexStart, batch.IndexCount / 3);
            calls++;
        }
        BatchCount = calls;
        _frame.MarkShown();
        Recording?.Add(_frame);
    }

    /// <summary>Reads the pixels of <paramref name="target"/> as RGBA8, top row first, alpha forced opaque.</summary>
    public static byte[] ReadPixels(RenderTarget2D target)
    {
        ArgumentNullException.ThrowIfNull(target);
        // The target's bytes are R, G, B, A already: read straight into the result.
        var rgba = new byte[target.Width * target.Height * 4];
        target.GetData(rgba);
        for (var i = 3; i < rgba.Length; i += 4)
        {
            rgba[i] = 255;
        }
        return rgba;
    }

    private void AddQuad(Texture2D texture, XnaRectangle scissor, in VertexPositionColorTexture topLeft,
        in VertexPositionColorTexture topRight, in VertexPositionColorTexture bottomLeft, in VertexPositionColorTexture bottomRight)
    {
        var b = _frame.Reserve(texture, scissor, 4, 6);
        _frame.AddVertex(topLeft);
        _frame.AddVertex(topRight);
        _frame.AddVertex(bottomLeft);
        _frame.AddVertex(bottomRight);
        _frame.AddIndex(b);
        _frame.AddIndex(b + 1);
        _frame.AddIndex(b + 2);
        _frame.AddIndex(b + 1);
        _frame.AddIndex(b + 3);
        _frame.AddIndex(b + 2);
    }

    /// <summary>Pictures of this many bytes or more are decoded no larger than they are drawn: a 720 x 1280 background
    /// shown 540 x 960 holds 2 MB instead of 3.6. Smaller ones are decoded whole.</summary>
    public const long ReducedFromBytes = 96 * 1024;

    /// <summary>Drawn at more than this share of its size, a picture is decoded whole.</summary>
    private const float WholeAbove = 0.85f;

    /// <summary>A reduced copy drawn more than this much larger than it is (a bounce, a bigger window) is replaced by
    /// the whole picture, once: decoding at every step of an animation would stall it.</summary>
    private const float Stretch = 1.1f;

    /// <summary>Screen pixels per texel of <paramref name="draw"/>'s picture (the larger of the two axes) at
    /// <paramref name="scale"/> pixels per unit; without the draw's own scale, what its layout alone asks for.</summary>
    public static float Density(in SpriteDraw draw, float scale, bool withScale)
    {
        var w = Math.Abs(draw.Size.X * (withScale ? draw.Scale.X : 1f)) * scale / Math.Max(1f, Math.Abs(draw.Source.Width));
        var h = Math.Abs(draw.Size.Y * (withScale ? draw.Scale.Y : 1f)) * scale / Math.Max(1f, Math.Abs(draw.Source.Height));
        return Math.Max(w, h);
    }

    /// <summary>The density a picture is first decoded for: the larger of the draw's and its layout's alone, so a picture
    /// that pops in from small is decoded at the size it grows to.</summary>
    public static float DecodeDensity(in SpriteDraw draw, float scale) =>
        Math.Max(Density(draw, scale, withScale: true), Density(draw, scale, withScale: false));

    /// <summary>The size to decode <paramref name="texture"/> at for drawing at <paramref name="density"/>; null for the
    /// whole picture.</summary>
    public static (int Width, int Height)? ReducedSize(Texture texture, float density)
    {
        if ((long)texture.Width * texture.Height * 4 < ReducedFromBytes || !(density <= WholeAbove))
        {
            return null;
        }
        var f = Math.Max(density, 0.125f);
        return (Math.Clamp((int)MathF.Ceiling(texture.Width * f), 1, texture.Width), Math.Clamp((int)MathF.Ceiling(texture.Height * f), 1, texture.Height));
    }

    /// <summary>Whether a copy of <paramref name="picture"/> of <paramref name="width"/> x <paramref name="height"/> is too
    /// small to be drawn at <paramref name="drawn"/> (see <see cref="Density"/>).</summary>
    public static bool Outgrown(Texture picture, int width, int height, float drawn)
    {
        ArgumentNullException.ThrowIfNull(picture);
        return (width < picture.Width || height < picture.Height)
            && drawn > Math.Min((float)width / picture.Width, (float)height / picture.Height) * Stretch;
    }

    /// <summary>The GPU texture of <paramref name="texture"/>, created on first use at the size it is drawn at (see
    /// <see cref="ReducedFromBytes"/>); null (logged once) when it cannot be. <paramref name="drawn"/> is the draw's
    /// <see cref="Density"/>, <paramref name="decode"/> its <see cref="DecodeDensity"/>.</summary>
    private Texture2D? Resolve(Texture texture, float drawn, float decode)
    {
        switch (texture.BackendHandle)
        {
            case GpuTexture { Texture.IsDisposed: false } uploaded when !Outgrown(texture, uploaded.Texture.Width, uploaded.Texture.Height, drawn):
                uploaded.LastDrawn = _frameNumber;
                return uploaded.Texture;
            case GpuTexture { Texture.IsDisposed: false } small:
                // Draws earlier in this frame use the small copy: it goes once the frame is drawn.
                _retired.Add(small.Texture);
                _fromFiles.Remove(small);
                texture.BackendHandle = null;
                return Create(texture, null);
            case Texture2D { IsDisposed: false } ready:
                return ready;
            case var failed when ReferenceEquals(failed, s_failedTexture):
                return null;
        }
        if (ReferenceEquals(texture, Texture.White))
        {
            return _white;
        }
        return Create(texture, texture.FilePath is null ? null : ReducedSize(texture, decode));
    }

    private Texture2D? Create(Texture texture, (int Width, int Height)? reduceTo)
    {
        try
        {
            Texture2D created;
            // Prefetched for the largest draw of the first frame, which may come after this one.
            var (w, h) = reduceTo ?? (texture.Width, texture.Height);
            if (_prefetch?.Take(texture) is { } decoded && decoded.Width >= w && decoded.Height >= h)
            {
                created = Upload(decoded);
            }
            else if (texture.Pixels is { } pixels)
            {
                var premultiplied = (byte[])pixels.Clone();
                DefaultColorProcessors.PremultiplyAlpha(premultiplied);
                created = new Texture2D(_device, texture.Width, texture.Height);
                created.SetData(premultiplied);
            }
            else if (texture.FilePath is not null)
            {
                created = Upload(PngDecoder.Decode(texture, reduceTo));
            }
            else
            {
                throw new InvalidOperationException("it has neither pixels nor a file");
            }
            DecodedBytes += (long)created.Width * created.Height * 4;
            if (texture.FilePath is null)
            {
                texture.BackendHandle = created;
                return created;
            }
            var gpu = new GpuTexture(texture, created) { LastDrawn = _frameNumber };
            texture.BackendHandle = gpu;
            _fromFiles.Add(gpu);
            return created;
        }
        catch (Exception e)
        {
            PlatformLog.Error($"Texture \"{texture.Path}\" could not be loaded{(texture.FilePath is { } f ? $" from {f}" : "")}: {e.Message}");
            texture.BackendHandle = s_failedTexture;
            return null;
        }
    }

    private Texture2D Upload(DecodedPicture picture)
    {
        var created = new Texture2D(_device, picture.Width, picture.Height);
        try
        {
            created.SetData(picture.Pixels);
            return created;
        }
        catch
        {
            created.Dispose();
            throw;
        }
    }

    /// <summary>Frames a picture from a file may go undrawn before its GPU copy is let go (about a minute at 60 per
    /// second), and how often that is checked. Art seen once (a shop preview, a reward, the style played before) would
    /// otherwise stay in memory for the rest of the session; it is read from its file again when next drawn.</summary>
    private const int EvictAfterFrames = 3600;
    private const int EvictionCheckFrames = 600;

    private void EvictUnused()
    {
        for (var i = _fromFiles.Count - 1; i >= 0; i--)
        {
            var gpu = _fromFiles[i];
            var gone = !ReferenceEquals(gpu.Owner.BackendHandle, gpu) || gpu.Texture.IsDisposed;
            if (gone || _frameNumber - gpu.LastDrawn > EvictAfterFrames)
            {
                if (!gone)
                {
                    gpu.Owner.BackendHandle = null;
                    gpu.Texture.Dispose();
                }
                _fromFiles[i] = _fromFiles[^1];
                _fromFiles.RemoveAt(_fromFiles.Count - 1);
            }
        }
    }

    /// <summary>The GPU copy of a picture from a file, with the frame it was last drawn in.</summary>
    private sealed class GpuTexture(Texture owner, Texture2D texture) : IDisposable
    {
        public Texture Owner { get; } = owner;

        public Texture2D Texture { get; } = texture;

        public long LastDrawn { get; set; }

        public void Dispose() => Texture.Dispose();
    }

    private XnaRectangle ScissorFor(Rect? clip)
    {
        if (clip is not { } c)
        {
            return _viewportPixels;
        }
        var left = (int)MathF.Round(_halfWidth + c.X * _scale);
        var right = (int)MathF.Round(_halfWidth + c.XMax * _scale);
        var top = (int)MathF.Round(_halfHeight - c.YMax * _scale);
        var bottom = (int)MathF.Round(_halfHeight - c.Y * _scale);
        return XnaRectangle.Intersect(_viewportPixels, new XnaRectangle(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top)));
    }

    private XnaVector3 ToScreen(Num.Vector2 world) => new(_halfWidth + world.X * _scale, _halfHeight - world.Y * _scale, 0f);

    private static XnaColor ToXna(Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public void Dispose()
    {
        foreach (var old in _retired)
        {
            old.Dispose();
        }
        _retired.Clear();
        _effect.Dispose();
        _white.Dispose();
        _rasterizer.Dispose();
    }
}
