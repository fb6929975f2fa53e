namespace Vorrant.Engine.Audio;

/// <summary>Plays clips at its volume; each play sounds on top of those still playing.</summary>
public sealed class SoundSource : Component
{
    /// <summary>Volume from 0 to 1.</summary>
    public float Volume { get; set; } = 1;

    /// <summary>How many clips this source has played; nothing is counted for a missing clip.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Plays the clip once; a null clip plays nothing.</summary>
    public void PlayOneShot(SoundClip? clip)
    {
        if (clip is null)
        {
            return;
        }

        PlayCount++;
        if (HostOrNull is not { } host || host.SoundVolume <= 0)
        {
            return;
        }

        host.Backend.Audio.Play(clip.Data, Math.Clamp(Volume, 0, 1) * host.SoundVolume);
    }
}
