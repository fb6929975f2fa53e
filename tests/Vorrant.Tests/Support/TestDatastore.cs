using Vorrant.Data;
using Vorrant.Datastore;

namespace Vorrant.Tests.Support;

/// <summary>A document datastore with a name and upgrade steps chosen by the test, and the app's tables plus <see cref="NoteRecord"/>.</summary>
public sealed class TestDatastore : DocumentDatastore
{
    public string Name { get; set; } = "Test";

    /// <summary>The steps <see cref="DefineUpgradePath"/> registers, in this order.</summary>
    public List<(int Version, IVersionUpgrade Step)> Steps { get; } = [];

    /// <summary>When true, <see cref="Version1"/> is registered as well, under 1.</summary>
    public bool WithVersion1 { get; set; } = true;

    public int LoadBytesCalls { get; private set; }

    public override string DatastoreName => Name;

    public override void DefineUpgradePath()
    {
        if (WithVersion1)
        {
            Upgraders.Add(1, new Version1());
        }

        foreach (var (version, step) in Steps)
        {
            Upgraders.Add(version, step);
        }
    }

    public override void LoadBytes(byte[] databaseBytes)
    {
        LoadBytesCalls++;
        base.LoadBytes(databaseBytes);
    }

    protected override void EnsureTableStructure() => TestStore.DeclareTables(Store);
}
