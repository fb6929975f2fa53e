/*
 * Checks which Metadata record a store reports as its latest and the exact text that records
 * print. The lookup tests share the store field, while the text tests build their records in
 * memory and never read it. xUnit creates the class anew for each test, so every test opens a
 * store and Dispose closes it afterwards.
 */
using Vorrant.Datastore;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Datastore;

public sealed class MetadataTests : IDisposable
{
    private readonly DocumentStore _store = TestStore.Open();

    public void Dispose() => _store.Close();

    [Fact]
    public void GetLatest_WithoutRecords_ReturnsTheUnstoredDefault()
    {
        var latest = Metadata.GetLatest(_store);

        Assert.Equal((0L, (string?)null, "Anonymous Datastore", 0, "Uninitialized database"),
            (latest.Id, latest.StringId, latest.DatastoreName, latest.VersionNumber, latest.VersionDescription));
        // The default is only handed back: had the lookup inserted it, this list would hold one
        // record.
        Assert.Empty(_store.GetAll<Metadata>(""));
    }

    [Fact]
    public void GetLatest_ReturnsTheRecordWithTheHighestIdWhateverItsVersion()
    {
        // Ids follow insertion order, 1 then 2, so the later record wins although its version is
        // lower.
        _store.Insert(new Metadata { DatastoreName = "T", VersionNumber = 2 }, "");
        _store.Insert(new Metadata { DatastoreName = "T", VersionNumber = 1 }, "");

        var latest = Metadata.GetLatest(_store);

        Assert.Equal((2L, 1), (latest.Id, latest.VersionNumber));
    }

    [Fact]
    public void ToString_OfTheFirstVersionRecord_IsSevenLines()
    {
        var metadata = new Metadata { Id = 1, StringId = "Id_1", DatastoreName = "Default", VersionNumber = 1, VersionDescription = "Initial version." };

        Assert.Equal(
            "== Metadata =====\nId = 1\nStringId = Id_1\nDatastoreName = Default\nVersionNumber = 1\nVersionDescription = Initial version.\n==========\n",
            metadata.ToString());
    }

    [Fact]
    public void ToString_WithAbsentTexts_LeavesTheirValuesEmpty()
    {
        var metadata = new Metadata { Id = -3, VersionNumber = -1 };

        // A null text prints as nothing, but the space after its equals sign stays.
        Assert.Equal(
            "== Metadata =====\nId = -3\nStringId = \nDatastoreName = \nVersionNumber = -1\nVersionDescription = \n==========\n",
            metadata.ToString());
    }

    [Fact]
    public void DataModelToString_OfARecordWithoutKeys_IsTwoLines()
    {
        Assert.Equal("Id = 0\nStringId = \n", new NoteRecordWithoutOverride().ToString());
    }

    /// <summary>
    /// Has no ToString of its own, so the test reaches the inherited one, which adds no header or
    /// footer.
    /// </summary>
    private sealed class NoteRecordWithoutOverride : DataModel
    {
    }
}
