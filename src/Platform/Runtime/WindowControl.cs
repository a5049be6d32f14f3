namespace Tintvale.Platform.Runtime;

/// <summary>The pointer's look over the window.</summary>
public enum CursorShape
{
    Arrow,

    /// <summary>Over something that takes a click.</summary>
    Hand,
}

/// <summary>
/// What the game may ask of the window it runs in. The window host implements it; headless runs get
/// <see cref="HeadlessWindow"/>, which only remembers what was asked.
/// </summary>
public interface IWindowControl
{
    /// <summary>True while the window covers its screen without borders.</summary>
    bool IsFullscreen { get; }

    /// <summary>Asks for borderless fullscreen or the window it was before; carried out before the next frame.</summary>
    void SetFullscreen(bool fullscreen);

    CursorShape Cursor { get; set; }
}

/// <summary>The window of a run without one: fullscreen requests and the cursor are remembered, nothing more.</summary>
public sealed class HeadlessWindow : IWindowControl
{
    public bool IsFullscreen { get; private set; }

    public CursorShape Cursor { get; set; }

    public void SetFullscreen(bool fullscreen) => IsFullscreen = fullscreen;
}

/// <summary>
/// Size, position and fullscreen of a window, as remembered between runs. <see cref="X"/> and <see cref="Y"/> are
/// null when the window system should place it.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int? X = null, int? Y = null, bool Fullscreen = false)
{
    /// <summary>The smallest window: 360 x 640 in portrait, its mirror in landscape.</summary>
    public const int MinShortSide = 360;

    public const int MinLongSide = 640;

    /// <summary>Room left on the screen for the window's frame, title bar and a task bar.</summary>
    public const int FrameAllowanceX = 40;

    public const int FrameAllowanceY = 100;

    /// <summary>The minimum for a window of this shape.</summary>
    public static (int Width, int Height) MinimumFor(int width, int height) =>
        width > height ? (MinLongSide, MinShortSide) : (MinShortSide, MinLongSide);

    /// <summary>
    /// The placement made to fit a screen of <paramref name="screenWidth"/> x <paramref name="screenHeight"/>: no larger
    /// than the screen (with room for the window's frame), no smaller than the minimum for its shape (as far as the screen allows), and wholly on it.
    /// </summary>
    public WindowPlacement ClampTo(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
        {
            return this;
        }
        var (minW, minH) = MinimumFor(Width, Height);
        var maxW = Math.Max(1, screenWidth - FrameAllowanceX);
        var maxH = Math.Max(1, screenHeight - FrameAllowanceY);
        var w = Math.Clamp(Width, Math.Min(minW, maxW), maxW);
        var h = Math.Clamp(Height, Math.Min(minH, maxH), maxH);
        int? x = X is { } px ? Math.Clamp(px, 0, Math.Max(0, maxW - w)) : null;
        int? y = Y is { } py ? Math.Clamp(py, 0, Math.Max(0, maxH - h)) : null;
        return this with { Width = w, Height = h, X = x, Y = y };
    }
}
