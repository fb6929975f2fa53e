namespace Vorrant.Datastore;

/// <summary>
/// The contract through which components use a datastore: its records (<see cref="IRecordStore"/>), and the
/// persister and upgrade path on its object. A datastore never saves by itself: the caller asks
/// <see cref="Persister"/> to save after a change.
/// </summary>
public interface IDatastore : IRecordStore
{
    /// <summary>Sets up the persister, the upgrade path and the upgrade steps.</summary>
    void Initialize();

    /// <summary>The upgrade steps by target version, in ascending order.</summary>
    SortedDictionary<int, IVersionUpgrade> Upgraders { get; }

    /// <summary>The datastore's persister.</summary>
    Persister Persister { get; }

    /// <summary>The datastore's upgrade path.</summary>
    UpgradePath UpgradePath { get; }
}
