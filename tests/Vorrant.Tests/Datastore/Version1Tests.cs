/*
 * Tests the first upgrade step on its own, without the upgrade path: Initialize must accept the
 * datastore before DoUpgrade can insert the first two records. Stores are opened bare, so they
 * hold nothing until the step runs.
 */
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Engine.Headless;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Datastore;

public sealed class Version1Tests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Initialize_WithADatastoreThatIsNoDocumentDatastore_FailsWithItsMessage()
    {
        var foreign = BareStore.Open<ForeignDatastore>(_host);
        var step = new Version1();

        var error = Assert.Throws<InvalidOperationException>(() => step.Initialize(foreign));

        Assert.Equal("Invalid datastore type", error.Message);
    }

    [Fact]
    public void Initialize_WithNoDatastore_FailsWithItsMessage()
    {
        // Null gets the same error as a datastore of the wrong type, not an ArgumentNullException.
        var error = Assert.Throws<InvalidOperationException>(() => new Version1().Initialize(null!));

        Assert.Equal("Invalid datastore type", error.Message);
    }

    [Fact]
    public void DoUpgrade_InsertsTheMetadataThenTheSettingsWithStoryModeOn()
    {
        var store = BareStore.Open<TestDatastore>(_host);
        // A name unlike the default shows that the Metadata takes it from the store.
        store.Name = "Named";
        var step = new Version1();
        step.Initialize(store);

        Assert.True(step.DoUpgrade());

        var metadata = Assert.Single(store.GetAll<Metadata>(""));
        var settings = Assert.Single(store.GetAll<UserSettings>(""));
        // Ids 1 and 2 prove the insert order, which tests of saved images also rely on.
        Assert.Equal((1L, "Id_1", "Named", 1, "Initial version."),
            (metadata.Id, metadata.StringId, metadata.DatastoreName, metadata.VersionNumber, metadata.VersionDescription));
        Assert.Equal((2L, "Id_2", true), (settings.Id, settings.StringId, settings.StoryMode));
    }
}
