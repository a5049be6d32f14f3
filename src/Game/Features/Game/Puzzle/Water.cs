using System.Globalization;

namespace Tintvale.Game.Puzzle;

/// <summary>One layer of water. Identity is the id alone: the same layer keeps its id while its volume changes.</summary>
public sealed record Water(int Id, int ColorId, int Volume, bool IsHidden)
{
    public bool Equals(Water? other) => other is not null && other.Id == Id;

    public override int GetHashCode() => unchecked(Id.GetHashCode() + 2108858624);

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "'{0}', '{1}', '{2}', '{3}'", Id, ColorId, Volume, IsHidden);
}
