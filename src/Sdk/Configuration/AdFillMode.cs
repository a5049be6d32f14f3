/*
 * Represents the ad fill choice as a small immutable value: a kind plus a probability that counts
 * only for the Rate kind. Always, Never, WithRate and TryParse produce the values, and ToString
 * gives text that TryParse accepts again.
 */
using System.Globalization;

namespace Tintvale.Sdk.Configuration;

public enum AdFillKind
{
    /// <summary>
    /// Being the zero value, this is the kind of default(AdFillMode), whose Rate is therefore 1
    /// although _rate is 0.
    /// </summary>
    Always,
    Never,
    Rate,
}

/// <summary>Whether the desktop ad network has an ad when asked: always, never, or with a probability.</summary>
public readonly record struct AdFillMode
{
    private readonly double _rate;

    private AdFillMode(AdFillKind kind, double rate)
    {
        Kind = kind;
        _rate = rate;
    }

    public static AdFillMode Always { get; } = new(AdFillKind.Always, 1);

    public static AdFillMode Never { get; } = new(AdFillKind.Never, 0);

    public AdFillKind Kind { get; }

    /// <summary>Probability of a fill, 0 to 1 (1 for Always, 0 for Never).</summary>
    public double Rate => Kind switch
    {
        AdFillKind.Always => 1,
        AdFillKind.Never => 0,
        _ => _rate,
    };

    public static AdFillMode WithRate(double rate)
    {
        // Negating the range test also rejects NaN, which fails both comparisons.
        if (!(rate >= 0 && rate <= 1))
        {
            throw new ArgumentOutOfRangeException(nameof(rate), rate, "A fill rate lies between 0 and 1.");
        }

        return new AdFillMode(AdFillKind.Rate, rate);
    }

    /// <summary>Accepts "always", "never" or a number from 0 to 1 (invariant culture).</summary>
    public static bool TryParse(string? text, out AdFillMode mode)
    {
        var trimmed = text?.Trim() ?? string.Empty;
        if (trimmed.Equals("always", StringComparison.OrdinalIgnoreCase))
        {
            mode = Always;
            return true;
        }

        if (trimmed.Equals("never", StringComparison.OrdinalIgnoreCase))
        {
            mode = Never;
            return true;
        }

        if (double.TryParse(trimmed, NumberStyles.Float, CultureInfo.InvariantCulture, out var rate) && rate >= 0 && rate <= 1)
        {
            // Numbers keep the Rate kind even at the ends: "1" gives a rate of 1 but does not
            // equal Always.
            mode = WithRate(rate);
            return true;
        }

        // The default reads as Always, so callers must check the result before using mode.
        mode = default;
        return false;
    }

    public override string ToString() => Kind switch
    {
        AdFillKind.Always => "always",
        AdFillKind.Never => "never",
        _ => Rate.ToString(CultureInfo.InvariantCulture),
    };
}
