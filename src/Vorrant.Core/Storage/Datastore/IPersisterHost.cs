using Vorrant.Services;

namespace Vorrant.Datastore;

/// <summary>
/// What a <see cref="StorePersister"/> needs of whatever runs it: the chosen store, the platform's services, the
/// frame loop's clock and count of frames drawn, and a way to be called back once a frame.
/// </summary>
public interface IPersisterHost
{
    /// <summary>The store chosen for the image; read anew on every save and load.</summary>
    StorePersister.PersistenceType Persistence { get; }

    /// <summary>The log the persister's warnings go to.</summary>
    Log Log { get; }

    /// <summary>The stored key-value preferences of the preferences mode.</summary>
    Preferences Preferences { get; }

    /// <summary>The app's data directory and this machine's state folders.</summary>
    AppPaths Paths { get; }

    /// <summary>The wall clock the kept copies and zip entries are dated by, unless the persister was given another.</summary>
    TimeProvider WallClock { get; }

    /// <summary>How many frames were drawn so far; 0 where no frame loop runs.</summary>
    long FramesDrawn { get; }

    /// <summary>The frame loop's time in seconds, or null where no frame loop runs.</summary>
    double? FrameTime { get; }

    /// <summary>Asks the frame loop to run a frame at <paramref name="time"/> (of <see cref="FrameTime"/>) even when nothing else changed.</summary>
    void WakeAt(double time);

    /// <summary>Asks for <see cref="StorePersister.Frame"/> once a frame, until it answers false.</summary>
    void WantFrames();

    /// <summary>A card's message as the card shows it: the markup read, its line breaks as spaces.</summary>
    string ShownText(string message);
}
