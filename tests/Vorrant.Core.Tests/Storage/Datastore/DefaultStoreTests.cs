/*
 * Pins down the tables and unique indexes of an empty DefaultStore and the exact records a first
 * start writes. The index test reads the saved image with LiteDB directly, so it checks what is
 * stored and not what the store reports about itself.
 */
using LiteDB;
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Datastore;

/// <summary>The app's one store: its tables, and what its first start leaves in them.</summary>
public sealed class DefaultStoreTests
{
    [Fact]
    public void EmptyStore_HasTheThreeTablesWithTheirUniqueIndexes()
    {
        var store = new DefaultStore();
        store.Open("");
        store.LoadBytes([]);

        Assert.Empty(store.GetAll<Metadata>(""));
        Assert.Empty(store.GetAll<StoryBlock>(""));
        Assert.Empty(store.GetAll<UserSettings>(""));
        var image = ZipHelper.UnzipByteArray(store.SaveBytes())!;
        // The image is written into a growable stream, since a MemoryStream built over the array
        // could not expand if LiteDB needed room.
        using var stream = new MemoryStream();
        stream.Write(image);
        stream.Position = 0;
        using var raw = new LiteDatabase(stream);
        // $indexes is LiteDB's system collection of indexes. The filter drops each table's _id
        // index, and Order sorts the tuples by table name, which fixes the expected sequence.
        var indexes = raw.GetCollection("$indexes").FindAll()
            .Where(i => i["name"].AsString == "StringId")
            .Select(i => (i["collection"].AsString, i["unique"].AsBoolean))
            .Order();
        Assert.Equal([("Metadata", true), ("StoryBlock", true), ("UserSettings", true)], indexes);
        store.Close();
    }

    [Fact]
    public void FirstStart_LeavesOneMetadataThenOneSettingsRecordWithStoryModeOn()
    {
        using var app = new PersisterRig().Start();

        var metadata = Assert.Single(app.Store.GetAll<Metadata>(""));
        var settings = Assert.Single(app.Store.GetAll<UserSettings>(""));
        Assert.Equal(
            "== Metadata =====\nId = 1\nStringId = Id_1\nDatastoreName = Default\nVersionNumber = 1\nVersionDescription = Initial version.\n==========\n",
            metadata.ToString());
        // The settings record has Id 2, not 1, because the tables draw their Ids from one counter.
        Assert.Equal("== UserSettings =====\nId = 2\nStringId = Id_2\nStoryMode = True\n==========\n", settings.ToString());
    }
}
