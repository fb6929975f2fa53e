using Vorrant.Data;
using Vorrant.Editing;
using Vorrant.Story;

namespace Vorrant.Tests.Support;

/// <summary>
/// A chain over a real document datastore: story blocks stored as records, their order kept as a list of ids
/// (a store answers in id order, and a restored block gets a fresh id), the mode in a field, and the saves counted.
/// </summary>
public sealed class StoreChain : IChainEditor
{
    private readonly Vorrant.Datastore.DocumentStore _store;
    private readonly List<long> _order = [];

    public StoreChain(Vorrant.Datastore.DocumentStore store)
    {
        _store = store;
    }

    public int Saves { get; private set; }

    public int Count => _order.Count;

    public bool StoryMode { get; private set; } = true;

    /// <summary>The messages in chain order.</summary>
    public IReadOnlyList<string> Messages => [.. _order.Select(id => Record(id).Message ?? "")];

    /// <summary>Stores a block at the end, as the story controller does for a new card; no save is counted.</summary>
    public ChainBlock Append(string message, BlockKind type)
    {
        var record = new StoryBlock { Message = message, ParsedBlockType = type };
        _store.Insert(record, "");
        _order.Add(record.Id);
        return ChainBlock.From(record);
    }

    public ChainBlock GetBlock(int index) => ChainBlock.From(Record(_order[index]));

    public IReadOnlyList<ChainBlock> InsertBlocks(int index, IReadOnlyList<ChainBlock> blocks)
    {
        var stored = new List<ChainBlock>();
        foreach (var block in blocks)
        {
            var record = block.ToStoryBlock();
            Assert.True(_store.Insert(record, ""));
            _order.Insert(index + stored.Count, record.Id);
            stored.Add(ChainBlock.From(record));
        }

        return stored;
    }

    public IReadOnlyList<ChainBlock> RemoveBlocks(int index, int count)
    {
        var removed = new List<ChainBlock>();
        foreach (var id in _order.GetRange(index, count))
        {
            var record = Record(id);
            removed.Add(ChainBlock.From(record));
            Assert.True(_store.Delete(record, ""));
        }

        _order.RemoveRange(index, count);
        return removed;
    }

    public void ReplaceParts(int index, CardParts parts)
    {
        var record = Record(_order[index]);
        record.Parts = parts;
        Assert.True(_store.UpdateRecord(record, ""));
    }

    public void SetStoryMode(bool storyMode) => StoryMode = storyMode;

    public void Save() => Saves++;

    private StoryBlock Record(long id) =>
        _store.GetExact<StoryBlock>(id, "") ?? throw new InvalidOperationException($"No stored block {id}.");
}
