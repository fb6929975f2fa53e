using Vorrant.Engine.Backend;

namespace Vorrant.Engine.Headless;

/// <summary>An audio device that knows a set of sound names and records what it was asked to play.</summary>
public sealed class SilentAudio : IAudioDevice
{
    private readonly HashSet<string> _available;
    private readonly List<(string Name, float Volume)> _played = [];

    public SilentAudio(params string[] available)
    {
        _available = [.. available];
    }

    public IReadOnlyList<(string Name, float Volume)> Played => _played;

    /// <summary>Whether the device stands for an open one (it records plays either way); false plays a machine with no sound card.</summary>
    public bool HasDevice { get; set; } = true;

    public ISoundData? LoadSound(string resourceName) => _available.Contains(resourceName) ? new Sound(resourceName) : null;

    public void Play(ISoundData sound, float volume) => _played.Add((sound.Name, volume));

    private sealed record Sound(string Name) : ISoundData;
}
