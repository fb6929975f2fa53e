using Vorrant.Datastore;

namespace Vorrant.Tests.Support;

/// <summary>
/// Sessions of the app on one data folder, one after another: each start quits the session before it (its change log
/// written into the save) and loads a new store and persister as the app's start does. Disposes them all.
/// </summary>
public sealed class PersisterSessions : IDisposable
{
    private readonly List<PersisterRig> _started = [];

    /// <summary>Sessions whose kept copies and zip entries are dated by <paramref name="clock"/> when given.</summary>
    public PersisterSessions(TimeProvider? clock = null)
    {
        if (clock is not null)
        {
            Home.WallClock = clock;
        }
    }

    /// <summary>The folder, log and preferences every session shares; its own store is never loaded.</summary>
    public PersisterRig Home { get; } = new();

    /// <summary>Quits the latest session and starts the next; see <see cref="PersisterRig.Restart"/>.</summary>
    public PersisterRig Start(
        StorePersister.PersistenceType? persistence = null, int? targetVersion = null, Action<string>? hear = null, Action<PersisterRig>? configure = null, bool settle = true)
    {
        var rig = (_started.Count > 0 ? _started[^1] : Home).Restart(persistence, targetVersion, hear, configure, settle);
        _started.Add(rig);
        return rig;
    }

    public void Dispose()
    {
        // the first rig owns the folder the later ones share
        for (var i = _started.Count - 1; i >= 0; i--)
        {
            _started[i].Dispose();
        }

        Home.Dispose();
    }
}
