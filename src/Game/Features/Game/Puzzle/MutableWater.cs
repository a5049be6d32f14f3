/*
 * Holds one layer whose amount and hidden flag can change in place while its id and colour stay
 * fixed; it is built from a Water and turned back into one by ToImmutable.
 */
namespace Tintvale.Game.Puzzle;

/// <summary>The editable form of a layer, used only inside the game model.</summary>
public sealed class MutableWater : ICloneable
{
    public MutableWater(int id, int colorId, int volume, bool isHidden)
    {
        Id = id;
        ColorId = colorId;
        Volume = volume;
        IsHidden = isHidden;
    }

    public MutableWater(Water water)
        : this(water.Id, water.ColorId, water.Volume, water.IsHidden)
    {
    }

    public int Id { get; }

    public int ColorId { get; }

    /// <summary>
    /// The setter checks nothing; MutableBottle compares amounts with its capacity before changing
    /// this.
    /// </summary>
    public int Volume { get; set; }

    public bool IsHidden { get; set; }

    public Water ToImmutable() => new(Id, ColorId, Volume, IsHidden);

    public MutableWater Clone() => new(Id, ColorId, Volume, IsHidden);

    object ICloneable.Clone() => Clone();

    public override string ToString() => ToImmutable().ToString();
}
