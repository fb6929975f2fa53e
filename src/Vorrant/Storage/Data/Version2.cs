using Vorrant.Datastore;

namespace Vorrant.Data;

/// <summary>
/// The upgrade from version 1 to version 2: every story block gets an identity, its times and machine, its source
/// and its parts as fields, read once from its message (see <see cref="StoreUpgrades.ToVersion2"/>).
/// </summary>
public class Version2 : IVersionUpgrade
{
    /// <summary>The description stored with the version.</summary>
    public const string Description = StoreUpgrades.Version2Description;

    private readonly CardStamps? _stamps;
    private DocumentDatastore? _datastore;

    /// <summary>A step that stamps the cards with <paramref name="stamps"/>, or with the datastore's own when none is given.</summary>
    public Version2(CardStamps? stamps = null) => _stamps = stamps;

    /// <summary>Binds the step to a document datastore.</summary>
    /// <exception cref="InvalidOperationException">"Invalid datastore type": the datastore is absent or not a document datastore.</exception>
    public void Initialize(IDatastore datastore) =>
        _datastore = datastore as DocumentDatastore ?? throw new InvalidOperationException("Invalid datastore type");

    /// <inheritdoc cref="StoreUpgrades.ToVersion2"/>
    /// <exception cref="InvalidOperationException">The step was not initialised.</exception>
    public bool DoUpgrade()
    {
        var datastore = _datastore ?? throw new InvalidOperationException("The upgrade step has no datastore; call Initialize first.");
        return StoreUpgrades.ToVersion2(datastore.Store, _stamps ?? (datastore as DefaultDatastore)?.Stamps ?? CardStamps.System);
    }
}
