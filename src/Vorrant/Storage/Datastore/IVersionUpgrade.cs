namespace Vorrant.Datastore;

/// <summary>One schema upgrade step, registered under the version it leads to.</summary>
public interface IVersionUpgrade
{
    /// <summary>Binds the step to the datastore it will upgrade.</summary>
    void Initialize(IDatastore datastore);

    /// <summary>Performs the step; true when it succeeded.</summary>
    bool DoUpgrade();
}
