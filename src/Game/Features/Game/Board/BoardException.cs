namespace Tintvale.Game.Board;

/// <summary>A fault in how the board's views were used or built (a missing layer, a view outside its container,
/// a second pool).</summary>
public sealed class BoardException : Exception
{
    public BoardException()
    {
    }

    public BoardException(string message)
        : base(message)
    {
    }

    public BoardException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
