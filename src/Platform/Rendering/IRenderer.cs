using System.Numerics;
using Tintvale.Platform.Maths;

namespace Tintvale.Platform.Rendering;

/// <summary>What a frame is drawn into: window pixels and the mapping of the reference canvas onto them.</summary>
/// <param name="ViewportSize">The canvas in window pixels; zero = the portrait reference canvas at <paramref name="Scale"/>.</param>
public readonly record struct FrameInfo(int FrameNumber, int ScreenWidth, int ScreenHeight, float Scale, Vector2 ViewportOrigin, Color ClearColor,
    Vector2 ViewportSize = default);

/// <summary>A sprite (or part of one) in world space. The quad is <see cref="Size"/> x <see cref="Scale"/> world units,
/// placed so that its normalised <see cref="Pivot"/> is at <see cref="Position"/>, rotated by <see cref="Rotation"/>
/// degrees counter-clockwise about the pivot. <see cref="Source"/> is in texture pixels (top-left origin).</summary>
public readonly record struct SpriteDraw(
    Texture Texture,
    Rect Source,
    Vector2 Position,
    Vector2 Size,
    Vector2 Pivot,
    float Rotation,
    Vector2 Scale,
    Color Tint,
    Rect? Clip,
    object? Owner);

public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Text laid out by the backend inside a box of <see cref="Size"/> (before scale) around the pivot.</summary>
public readonly record struct TextDraw(
    string Text,
    string? FontPath,
    float FontSize,
    Color Color,
    TextAlignment Alignment,
    bool Wrap,
    Vector2 Position,
    Vector2 Size,
    Vector2 Pivot,
    float Rotation,
    Vector2 Scale,
    Color? OutlineColor,
    float OutlineWidth,
    Color? ShadowColor,
    Vector2 ShadowOffset,
    float LineSpacing,
    Rect? Clip,
    object? Owner);

/// <summary>One vertex of a mesh: world (in draw commands) or local (in <c>MeshGraphic</c>) position, colour, texture
/// coordinate (0..1, v down).</summary>
public readonly record struct MeshVertex(Vector2 Position, Color Color, Vector2 Uv);

/// <summary>Triangles in world space. The segments stay valid until the next <c>BeginFrame</c>.</summary>
public readonly record struct MeshDraw(
    ArraySegment<MeshVertex> Vertices,
    ArraySegment<int> Indices,
    Texture? Texture,
    Rect? Clip,
    object? Owner);

/// <summary>Draws one frame. Coordinates are world units (reference canvas, origin at its centre, y up); the backend maps
/// them to pixels with <see cref="FrameInfo"/>. Commands arrive in back-to-front order.</summary>
public interface IRenderer
{
    void BeginFrame(in FrameInfo frame);

    void DrawSprite(in SpriteDraw draw);

    void DrawText(in TextDraw draw);

    void DrawMesh(in MeshDraw draw);

    void EndFrame();
}

/// <summary>Measures text for layout. The window backend supplies the real one.</summary>
public interface ITextMeasurer
{
    /// <summary>Size in world units of the laid-out text; with a wrap width, lines break at spaces to fit.</summary>
    Vector2 Measure(string text, string? fontPath, float fontSize, float? wrapWidth = null);
}

/// <summary>Headless approximation: every glyph is 0.55 em wide, lines are 1.2 em apart.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public const float GlyphWidthEm = 0.55f;
    public const float LineHeightEm = 1.2f;

    public Vector2 Measure(string text, string? fontPath, float fontSize, float? wrapWidth = null)
    {
        if (string.IsNullOrEmpty(text))
        {
            return new Vector2(0, fontSize * LineHeightEm);
        }
        var glyph = fontSize * GlyphWidthEm;
        var maxChars = wrapWidth is > 0 ? Math.Max(1, (int)(wrapWidth.Value / glyph)) : int.MaxValue;
        var lines = 0;
        var widest = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            var col = 0;
            lines++;
            foreach (var word in rawLine.Split(' '))
            {
                var needed = col == 0 ? word.Length : col + 1 + word.Length;
                if (needed > maxChars && col > 0)
                {
                    widest = Math.Max(widest, col);
                    lines++;
                    col = word.Length;
                }
                else
                {
                    col = needed;
                }
            }
            widest = Math.Max(widest, col);
        }
        return new Vector2(widest * glyph, lines * fontSize * LineHeightEm);
    }
}

/// <summary>Draws nothing.</summary>
public sealed class NullRenderer : IRenderer
{
    public void BeginFrame(in FrameInfo frame)
    {
    }

    public void DrawSprite(in SpriteDraw draw)
    {
    }

    public void DrawText(in TextDraw draw)
    {
    }

    public void DrawMesh(in MeshDraw draw)
    {
    }

    public void EndFrame()
    {
    }
}
