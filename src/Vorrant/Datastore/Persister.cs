using Vorrant.Engine;

namespace Vorrant.Datastore;

/// <summary>Stores and loads its datastore's byte image. (Placeholder until the datastore work lands.)</summary>
public class Persister : Component
{
    public void Initialize()
    {
    }

    public void Save()
    {
    }

    public bool Load() => true;
}
