using Vorrant.Engine.Services;

namespace Vorrant.Engine;

/// <summary>What a host runs on; anything left null gets the desktop default.</summary>
public sealed class HostOptions
{
    public required IClock Clock { get; init; }

    public required Backend.Backend Backend { get; init; }

    public required AppPaths Paths { get; init; }

    public IRandomSource? Random { get; init; }

    public Log? Log { get; init; }

    public Preferences? Preferences { get; init; }
}
