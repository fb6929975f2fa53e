using Raylib_cs;
using Vorrant.Engine.Backend;

namespace Quendle.Backend;

/// <summary>
/// Plays the app's sounds, read from <c>&lt;name&gt;.wav</c> in the sounds folder. When the
/// audio device cannot open (no sound card, as under CI) it stays silent: sounds still load as
/// stand-ins and playing them does nothing. Nothing here throws.
/// </summary>
public sealed class RaylibAudio : IAudioDevice, IDisposable
{
    private readonly string _soundsDirectory;
    private readonly Dictionary<string, RaylibSound?> _loaded = new(StringComparer.Ordinal);
    private bool _disposed;

    /// <param name="soundsDirectory">Folder holding the wave files.</param>
    /// <param name="enabled">False opens no device at all, for a silent run.</param>
    public RaylibAudio(string soundsDirectory, bool enabled = true)
    {
        _soundsDirectory = soundsDirectory;
        if (!enabled)
            return;
        Raylib.InitAudioDevice();

        // a failed start cleans up after itself, so only a ready device is closed later
        IsReady = Raylib.IsAudioDeviceReady();
    }

    /// <summary>Whether a real device is open; false means every sound is silent.</summary>
    public bool IsReady { get; }

    public bool HasDevice => IsReady;

    public ISoundData? LoadSound(string resourceName)
    {
        if (_disposed || !IsValidName(resourceName))
            return null;
        if (_loaded.TryGetValue(resourceName, out var known))
            return known;
        var sound = Load(resourceName);
        _loaded[resourceName] = sound;
        return sound;
    }

    public void Play(ISoundData sound, float volume)
    {
        if (!_disposed && IsReady && sound is RaylibSound raylibSound)
            raylibSound.Play(volume);
    }

    private RaylibSound? Load(string name)
    {
        var path = Path.Combine(_soundsDirectory, name + ".wav");
        if (!File.Exists(path))
            return null;
        if (!IsReady)
            return new RaylibSound(name, null);
        var sound = Raylib.LoadSound(path);
        return Raylib.IsSoundValid(sound) ? new RaylibSound(name, sound) : null;
    }

    // a resource name is a bare file name: no folders, no way out of the sounds folder
    private static bool IsValidName(string name) =>
        !string.IsNullOrWhiteSpace(name)
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && name.IndexOfAny(['/', '\\']) < 0
        && name != "." && name != "..";

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var sound in _loaded.Values)
            sound?.Dispose();
        _loaded.Clear();
        if (IsReady)
            Raylib.CloseAudioDevice();
    }
}
