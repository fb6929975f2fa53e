using Vorrant.Datastore;

namespace Vorrant.Data;

/// <summary>The upgrade from an empty database to version 1: the first metadata record, then the player's settings with story mode on.</summary>
public class Version1 : IVersionUpgrade
{
    private DocumentDatastore? _datastore;

    /// <summary>Binds the step to a document datastore.</summary>
    /// <exception cref="InvalidOperationException">"Invalid datastore type": the datastore is absent or not a document datastore.</exception>
    public void Initialize(IDatastore datastore) =>
        _datastore = datastore as DocumentDatastore ?? throw new InvalidOperationException("Invalid datastore type");

    /// <summary>Inserts the version-1 metadata, then the settings record; returns true whatever the inserts answer.</summary>
    /// <exception cref="InvalidOperationException">The step was not initialised.</exception>
    public bool DoUpgrade()
    {
        var datastore = _datastore ?? throw new InvalidOperationException("The upgrade step has no datastore; call Initialize first.");
        return StoreUpgrades.ToVersion1(datastore);
    }
}
