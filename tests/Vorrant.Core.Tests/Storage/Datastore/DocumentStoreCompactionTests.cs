/*
 * Checks when SaveBytes compacts a store's image and that compaction loses nothing. The tests fill
 * a store with similar story blocks, delete some or all of them and save again, then compare image
 * sizes, the Compactions count and the surviving records. Stores come from the Store helper, which
 * lists them in _stores so that Dispose closes them even when an assertion fails.
 */
using Vorrant.Data;
using Vorrant.Datastore;

namespace Vorrant.Tests.Datastore;

/// <summary>The image gives back the space that a clear or a heavy deletion freed.</summary>
public sealed class DocumentStoreCompactionTests : IDisposable
{
    private readonly List<DefaultStore> _stores = [];

    public void Dispose() => _stores.ForEach(static s => s.Close());

    // a store as the first start leaves it: opened empty and brought to version 1
    private DefaultStore Store()
    {
        var store = new DefaultStore();
        store.Open("");
        _stores.Add(store);
        Assert.True(StoreUpgrades.ToVersion1(store));
        return store;
    }

    private static List<StoryBlock> Fill(DefaultStore store, int count)
    {
        var blocks = new List<StoryBlock>();
        for (var i = 0; i < count; i++)
        {
            // The number makes each message different, so a later comparison of messages would
            // notice records that were swapped or lost.
            var block = new StoryBlock { Message = $"<b>Oracle</b><br>Does the door number {i} open? [5,1] Yes, and the hall beyond is lit.", BlockType = "Oracle" };
            // Insert sets Id and StringId on the block itself, which is why the returned list can
            // serve for deleting and comparing later.
            store.Insert(block, "");
            blocks.Add(block);
        }

        return blocks;
    }

    [Fact]
    public void Image_AfterClearingEveryCard_IsNoLargerThanAFreshStores()
    {
        var fresh = Store().SaveBytes().Length;
        var store = Store();
        var blocks = Fill(store, 3000);
        var full = store.SaveBytes().Length;
        foreach (var block in blocks)
        {
            store.Delete(block, "");
        }

        var cleared = store.SaveBytes();

        Assert.Equal(1, store.Compactions);
        // The fresh image is the yardstick because even an empty store has a base size; a fifth
        // more is allowed.
        Assert.True(cleared.Length <= fresh * 1.2, $"fresh {fresh} bytes, full {full}, cleared {cleared.Length}");
        Assert.Empty(store.GetAll<StoryBlock>(""));
        Assert.Single(store.GetAll<Metadata>(""));
    }

    [Theory]
    [InlineData(0.9, true)]
    [InlineData(0.2, false)]
    public void Image_AfterDeletingAShare_CompactsOnlyWhenMostOfItIsFree_AndKeepsEveryOtherRecord(double share, bool compacts)
    {
        var store = Store();
        var blocks = Fill(store, 3000);
        var before = store.SaveBytes().Length;
        // Takes the oldest blocks first: a share of 0.9 deletes 2700 of 3000 and leaves 300, while
        // 0.2 deletes 600 and leaves 2400, too little free space to compact.
        var deleted = blocks.Where((_, i) => i < blocks.Count * share).ToList();
        foreach (var block in deleted)
        {
            store.Delete(block, "");
        }

        var after = store.SaveBytes();

        Assert.Equal(compacts ? 1 : 0, store.Compactions);
        if (compacts)
        {
            Assert.True(after.Length < before * 0.4, $"before {before} bytes, after {after.Length}");
        }

        var kept = store.GetAll<StoryBlock>("").OrderBy(static b => b.Id).ToList();
        Assert.Equal(blocks.Except(deleted).Select(static b => (b.Id, b.StringId, b.Message)), kept.Select(static b => (b.Id, b.StringId, b.Message)));
    }

    [Fact]
    public void CompactedImage_LoadsAndVerifies_AndGoesOnIssuingNewIds()
    {
        var store = Store();
        var blocks = Fill(store, 2000);
        // Keeps the ten blocks with the lowest Ids and deletes the 1990 after them, so the highest
        // Ids issued belong to records that are gone.
        foreach (var block in blocks.Skip(10))
        {
            store.Delete(block, "");
        }

        var compacted = store.SaveBytes();
        Assert.Equal(1, store.Compactions);
        var fingerprint = store.ImageFingerprint;

        // The second store already holds its own version 1 record; the load replaces its content,
        // so its fingerprint must equal that of the store that saved.
        var again = Store();
        again.LoadBytes(compacted);
        Assert.Equal(fingerprint, again.ImageFingerprint);
        Assert.Equal(10, DocumentStore.CountRecords(compacted, nameof(StoryBlock)));
        Assert.Equal(blocks.Take(10).Select(static b => b.Message), again.GetAll<StoryBlock>("").OrderBy(static b => b.Id).Select(static b => b.Message));

        // the unique index came along, and the counter goes on past every id ever issued
        var next = new StoryBlock { Message = "after", BlockType = "Player" };
        again.Insert(next, "");
        // Counting on from the highest surviving Id would reissue deleted ones, so the bound is
        // the maximum over all blocks, deleted ones included.
        Assert.True(next.Id > blocks.Max(static b => b.Id));
        Assert.NotNull(again.GetExact<StoryBlock>(blocks[3].StringId!, ""));
        // A StringId already in use makes Insert answer false instead of throwing, which shows the
        // index is still unique after the compaction.
        Assert.False(again.Insert(new StoryBlock { StringId = blocks[3].StringId, Message = "twin" }, ""));
    }
}
