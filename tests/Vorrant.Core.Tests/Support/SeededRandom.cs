using Vorrant.Services;

namespace Vorrant.Tests.Support;

/// <summary>A fair random source from a fixed seed, for tests that roll many times and test the counts.</summary>
public sealed class SeededRandom(int seed) : IRandomSource
{
    private readonly Random _random = new(seed);

    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);
}
