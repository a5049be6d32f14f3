namespace Tintvale.Game.Puzzle;

/// <summary>
/// The editable form of a bottle, used only inside the game model. Every operation that checks
/// capacity keeps the layers within <see cref="Volume"/>, and every failure leaves the bottle unchanged.
/// </summary>
public sealed class MutableBottle : ICloneable
{
    private readonly List<MutableWater> _content = [];

    public MutableBottle(int id, int volume)
    {
        Id = id;
        Volume = volume;
    }

    /// <summary>Copies the layers as they are, without the capacity check (level data is checked at load).</summary>
    public MutableBottle(Bottle bottle)
        : this(bottle.Id, bottle.Volume)
    {
        foreach (var water in bottle.Content)
        {
            _content.Add(new MutableWater(water));
        }
    }

    public MutableBottle(MutableBottle origin)
        : this(origin.Id, origin.Volume)
    {
        foreach (var water in origin._content)
        {
            _content.Add(water.Clone());
        }
    }

    public MutableBottle(int id, int volume, params MutableWater[] waters)
        : this(id, volume)
    {
        foreach (var water in waters)
        {
            AddWater(water);
        }
    }

    public int Id { get; }

    /// <summary>Capacity in units.</summary>
    public int Volume { get; }

    /// <summary>Replaces the content; fails with "Out of bottle volume" (and keeps the old content) when the layers do not fit.</summary>
    public void SetWater(List<Water> waters)
    {
        var total = 0;
        foreach (var water in waters)
        {
            total += water.Volume;
        }

        if (total > Volume)
        {
            throw new ArgumentOutOfRangeException(nameof(waters), "Out of bottle volume");
        }

        _content.Clear();
        foreach (var water in waters)
        {
            AddWater(new MutableWater(water));
        }
    }

    public void SetWaterVisible()
    {
        foreach (var water in _content)
        {
            water.IsHidden = false;
        }
    }

    /// <summary>Puts this very object on top.</summary>
    public void AddWater(MutableWater water)
    {
        if (GetWaterVolume() + water.Volume > Volume)
        {
            throw new ArgumentOutOfRangeException(nameof(water), "Out of bottle volume");
        }

        _content.Add(water);
    }

    public bool IsEmpty() => _content.Count == 0;

    public Water GetTopWater() => TopLayer().ToImmutable();

    /// <summary>Number of layer records; used by the solver and the tests without building snapshots.</summary>
    public int LayerCount => _content.Count;

    public int TopColorId => TopLayer().ColorId;

    public int TopWaterId => TopLayer().Id;

    public int TopWaterVolume => TopLayer().Volume;

    public int GetWaterVolume()
    {
        var sum = 0;
        for (var i = 0; i < _content.Count; i++)
        {
            sum += _content[i].Volume;
        }

        return sum;
    }

    public int GetEmptyVolume() => Volume - GetWaterVolume();

    public bool IsFull() => GetWaterVolume() == Volume;

    public List<Water> GetWater()
    {
        var waters = new List<Water>(_content.Count);
        foreach (var water in _content)
        {
            waters.Add(water.ToImmutable());
        }

        return waters;
    }

    public bool HasHiddenContent()
    {
        foreach (var water in _content)
        {
            if (water.IsHidden)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True for an empty bottle, or when every layer has the bottom layer's colour.</summary>
    public bool HasOnlyOneWaterColor()
    {
        if (_content.Count == 0)
        {
            return true;
        }

        var color = _content[0].ColorId;
        for (var i = 1; i < _content.Count; i++)
        {
            if (_content[i].ColorId != color)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Takes <paramref name="volume"/> units off the top layer. A layer used up is removed and only the
    /// layer beneath it is revealed.
    /// </summary>
    public void PourOutTopWater(int volume)
    {
        var top = TopLayer();
        if (volume < 0)
        {
            // A negative amount would silently pour water backwards.
            throw new ArgumentOutOfRangeException(nameof(volume), volume, "volume must not be negative");
        }

        if (top.Volume < volume)
        {
            throw new ArgumentOutOfRangeException(nameof(volume), $"topWater.Volume({top.Volume}) < volume({volume})");
        }

        top.Volume -= volume;
        if (top.Volume == 0)
        {
            _content.RemoveAt(_content.Count - 1);
            if (_content.Count > 0)
            {
                _content[^1].IsHidden = false;
            }
        }
    }

    /// <summary>Adds to the top layer; the caller has checked the colour (an empty target gets a fresh layer first).</summary>
    public void PourInTopWater(int pouringVolume)
    {
        var top = TopLayer();
        if (pouringVolume < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(pouringVolume), pouringVolume, "pouringVolume must not be negative");
        }

        var emptyVolume = Volume - GetWaterVolume();
        if (emptyVolume < pouringVolume)
        {
            throw new ArgumentOutOfRangeException(
                nameof(pouringVolume), $"emptyVolume({emptyVolume}) < pouringVolume({pouringVolume})");
        }

        top.Volume += pouringVolume;
    }

    public Bottle ToImmutable() => new(Id, Volume, GetWater());

    public MutableBottle Clone() => new(this);

    object ICloneable.Clone() => Clone();

    public override string ToString() => ToImmutable().ToString();

    private MutableWater TopLayer() =>
        _content.Count > 0 ? _content[^1] : throw new InvalidOperationException("Bottle is empty!");
}
