namespace Tintvale.Game.Puzzle;

/// <summary>A level: its 0-based index (the player sees index + 1) and its starting bottles in board order.</summary>
public sealed record Level(int Index, IReadOnlyList<Bottle> Bottles)
{
    public bool Equals(Level? other) => other is not null && other.Index == Index;

    public override int GetHashCode() => unchecked(Index.GetHashCode() + 2108858624);
}
