namespace Vorrant.Services;

/// <summary>The app's one source of randomness.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> (exclusive); the lower bound when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);
}
