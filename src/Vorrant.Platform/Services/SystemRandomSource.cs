namespace Vorrant.Services;

/// <summary>Randomness from the runtime's generator; the app never seeds it, tests may.</summary>
public sealed class SystemRandomSource : IRandomSource
{
    private readonly Random _random;

    public SystemRandomSource()
    {
        _random = new Random();
    }

    /// <summary>A source with a fixed seed, for repeatable statistics in tests and benchmarks.</summary>
    public SystemRandomSource(int seed)
    {
        _random = new Random(seed);
    }

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);
}
