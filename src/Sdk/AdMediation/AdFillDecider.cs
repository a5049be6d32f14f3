using Tintvale.Sdk.Configuration;

namespace Tintvale.Sdk.AdMediation;

/// <summary>Decides whether each ad request is filled. Seeded, so a run with a rate can be replayed.</summary>
public sealed class AdFillDecider
{
    private readonly object _lock = new();
    private readonly Random _random;

    public AdFillDecider(AdFillMode mode, int seed)
    {
        Mode = mode;
        _random = new Random(seed);
    }

    public AdFillMode Mode { get; }

    public bool NextFill()
    {
        switch (Mode.Kind)
        {
            case AdFillKind.Always:
                return true;
            case AdFillKind.Never:
                return false;
            default:
                lock (_lock)
                {
                    return _random.NextDouble() < Mode.Rate;
                }
        }
    }
}
