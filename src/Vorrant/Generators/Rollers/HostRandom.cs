using Vorrant.Engine;
using Vorrant.Services;

namespace Vorrant.Rollers;

/// <summary>
/// The random source of <paramref name="owner"/>'s host, read at each draw, so a source swapped in later (a scripted
/// one) rolls the dice and deals the cards of rollers made before.
/// </summary>
internal sealed class HostRandom(Component owner) : IRandomSource
{
    public int Range(int minInclusive, int maxExclusive) => owner.Host.Random.Range(minInclusive, maxExclusive);
}
