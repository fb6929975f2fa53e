using Raylib_cs;
using Vorrant.Engine.Backend;

namespace Quendle.Backend;

/// <summary>
/// A loaded sound and the voices that play it. Each voice is a raylib alias sharing the samples,
/// so a sound can play over itself; a sound of a silent device has no samples and plays nothing.
/// </summary>
public sealed class RaylibSound : ISoundData, IDisposable
{
    /// <summary>How many copies of one sound may sound at once; the oldest is restarted past that.</summary>
    public const int MaxVoices = 8;

    private readonly Sound _source;
    private readonly List<Sound> _voices = [];
    private int _nextRestart;
    private bool _disposed;

    internal RaylibSound(string name, Sound? source)
    {
        Name = name;
        if (source is { } sound)
        {
            _source = sound;
            HasSamples = true;
        }
    }

    public string Name { get; }

    /// <summary>False for the stand-in a silent device hands out.</summary>
    public bool HasSamples { get; }

    /// <summary>Voices made so far, the source itself included.</summary>
    public int VoiceCount => _voices.Count;

    internal void Play(float volume)
    {
        if (!HasSamples || _disposed)
            return;
        var voice = FreeVoice();
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voice);
    }

    private Sound FreeVoice()
    {
        foreach (var voice in _voices)
        {
            if (!Raylib.IsSoundPlaying(voice))
                return voice;
        }

        if (_voices.Count < MaxVoices)
        {
            var voice = _voices.Count == 0 ? _source : Raylib.LoadSoundAlias(_source);
            _voices.Add(voice);
            return voice;
        }

        var oldest = _voices[_nextRestart];
        _nextRestart = (_nextRestart + 1) % _voices.Count;
        Raylib.StopSound(oldest);
        return oldest;
    }

    public void Dispose()
    {
        if (_disposed || !HasSamples)
            return;
        _disposed = true;

        // aliases go before the samples they borrow
        for (var i = 1; i < _voices.Count; i++)
            Raylib.UnloadSoundAlias(_voices[i]);
        Raylib.UnloadSound(_source);
    }
}
