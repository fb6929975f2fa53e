namespace Vorrant.Engine.Backend;

/// <summary>Plays short sounds. A device that cannot open stays silent and never throws.</summary>
public interface IAudioDevice
{
    /// <summary>Loads the sound resource of that name, or returns null when it is missing or unreadable.</summary>
    ISoundData? LoadSound(string resourceName);

    /// <summary>Plays the sound once at the given volume, on top of any sound still playing.</summary>
    void Play(ISoundData sound, float volume);

    /// <summary>Whether a sound device is open; false means every sound stays silent, whatever the settings say.</summary>
    bool HasDevice => true;
}

/// <summary>Sound samples owned by the audio device.</summary>
public interface ISoundData
{
    string Name { get; }
}
