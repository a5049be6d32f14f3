using System.Globalization;

namespace Tintvale.Game.Puzzle;

/// <summary>
/// A bottle with its layers, bottom first. The content list is kept as given and never changed;
/// callers that need to edit layers ask for <see cref="GetWaters"/>.
/// </summary>
public sealed record Bottle(int Id, int Volume, IReadOnlyList<Water> Content)
{
    public bool Equals(Bottle? other) => other is not null && other.Id == Id;

    public override int GetHashCode() => unchecked(Id.GetHashCode() + 2108858624);

    public int GetWaterVolume()
    {
        var sum = 0;
        for (var i = 0; i < Content.Count; i++)
        {
            sum += Content[i].Volume;
        }

        return sum;
    }

    public int GetEmptyVolume() => Volume - GetWaterVolume();

    public bool IsFull() => GetWaterVolume() == Volume;

    /// <summary>Exactly one layer record (two stacked layers of one colour do not count).</summary>
    public bool HasOnlyOneWater() => Content.Count == 1;

    public bool IsEmpty() => Content.Count == 0;

    public float GetFill() => (float)GetWaterVolume() / Volume;

    public List<Water> GetWaters() => [.. Content];

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "'{0}', '{1}', '{2}'", Id, Volume, string.Join(", ", Content));
}
