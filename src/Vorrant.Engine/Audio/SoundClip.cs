using Vorrant.Engine.Backend;

namespace Vorrant.Engine.Audio;

/// <summary>A sound loaded by resource name.</summary>
public sealed class SoundClip
{
    internal SoundClip(string name, ISoundData data)
    {
        Name = name;
        Data = data;
    }

    public string Name { get; }

    internal ISoundData Data { get; }

    /// <summary>Loads the sound resource of that name, or returns null when it is missing or not a sound.</summary>
    public static SoundClip? Load(GameHost host, string resourceName)
    {
        ArgumentNullException.ThrowIfNull(host);
        var data = host.Backend.Audio.LoadSound(resourceName);
        return data is null ? null : new SoundClip(resourceName, data);
    }
}
