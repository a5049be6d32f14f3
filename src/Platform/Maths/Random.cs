/*
 * Supplies random numbers from one System.Random per instance; each draw advances it, so a seeded
 * run repeats only if its calls keep their order.
 */
namespace Tintvale.Platform.Maths;

public interface IRandom
{
    /// <summary>Integer in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>Float in [minInclusive, maxInclusive].</summary>
    float Range(float minInclusive, float maxInclusive);

    /// <summary>Float in [0, 1].</summary>
    float Value { get; }
}

public sealed class SeededRandom : IRandom
{
    private readonly System.Random _random;

    public SeededRandom(int seed) => _random = new System.Random(seed);

    public SeededRandom() => _random = new System.Random();

    /// <summary>
    /// Next throws when min exceeds max, so an empty range returns early and draws nothing.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (float)_random.NextDouble() * (maxInclusive - minInclusive);

    /// <summary>
    /// NextDouble stays below 1, but the cast to float can round up to 1.
    /// </summary>
    public float Value => (float)_random.NextDouble();
}
