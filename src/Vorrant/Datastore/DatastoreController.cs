using Vorrant.Engine;

namespace Vorrant.Datastore;

/// <summary>The registry of the scene's datastores. (Placeholder until the datastore work lands.)</summary>
public sealed class DatastoreController : Component
{
    private readonly Dictionary<string, IDatastore> _datastores = new(StringComparer.Ordinal);

    /// <summary>The datastore registered under exactly that name, or null.</summary>
    public IDatastore? this[string key] => _datastores.TryGetValue(key, out var datastore) ? datastore : null;
}
