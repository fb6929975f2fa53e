using Vorrant.Services;

namespace Vorrant.Engine;

/// <summary>What a host runs on; anything left null gets the desktop default.</summary>
public sealed class HostOptions
{
    public required IClock Clock { get; init; }

    public required Backend.HostBackend Backend { get; init; }

    public required AppPaths Paths { get; init; }

    public IRandomSource? Random { get; init; }

    public Log? Log { get; init; }

    public Preferences? Preferences { get; init; }

    /// <summary>Where wall-clock dates come from (stamps, file names); tests pin it to a fixed instant.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}
