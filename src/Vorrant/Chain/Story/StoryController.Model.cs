using Vorrant.Data;
using Vorrant.Datastore;

namespace Vorrant.Story;

/// <summary>
/// The chain as records, apart from its views: how many blocks it holds and each block's record, read from the
/// views that exist and from the records whose views are still to come, so what only reads or changes the
/// chain's data (the history, find, a clear) never has a view made for it.
/// </summary>
public sealed partial class StoryController
{
    /// <summary>How many blocks the chain holds, views made or not; reads the store once if a start has not yet.</summary>
    public int BlockCount => HeldRecords() is not null ? _restoreLeft + _storyChain.Count : StoryChain.Count;

    /// <summary>True when every block's record is at hand without waiting for the store: its view made, or read and held for its view.</summary>
    public bool HoldsEveryRecord => _restoreBelow is null || _restoreRecords is not null;

    /// <summary>The record of block <paramref name="index"/> (0 is the oldest), without making its view.</summary>
    public StoryBlock BlockAt(int index)
    {
        if (HeldRecords() is not { } held)
        {
            return StoryChain[index].StoryBlock;
        }

        ArgumentOutOfRangeException.ThrowIfNegative(index);
        return index < _restoreLeft ? held[index] : _storyChain[index - _restoreLeft].StoryBlock;
    }

    // the records whose views are still to make (none when every block has its view); null when they cannot be read
    private List<StoryBlock>? HeldRecords()
    {
        if (_restoreBelow is null)
        {
            return [];
        }

        if (_restoring)
        {
            return _restoreRecords ?? [];
        }

        return _restoreRecords is not null || ReadRestoreRecords(wait: true) ? _restoreRecords : null;
    }

    // the chain shows nothing and takes these records: the newest get their views now, the others wait in the
    // model and get theirs in the next frames, as at a start
    private void HoldRecords(IReadOnlyList<StoryBlock> records)
    {
        var shown = Math.Min(FirstShownBlocks, records.Count);
        var held = records.Count - shown;
        for (var i = held; i < records.Count; i++)
        {
            CreateView(records[i]);
        }

        if (held > 0)
        {
            _restoreRecords = [.. records.Take(held)];
            _restoreLeft = held;
            _restoreBelow = records[held].Id;
            _restoreDrawn = GameObject.Scene?.Host?.FramesDrawn ?? -1;
        }
    }

    // every block out of the store at once, views made or not, and the chain's records of them, oldest first (the
    // chain is read from the store, so they are the store's without a read of it); the views go after (DropChain).
    // The model holds the truth: the store follows on the worker, the generation before the clear kept first when
    // asked, then one save, all before anything else reaches the store
    private IReadOnlyList<StoryBlock> DeleteChain(bool keepGeneration)
    {
        var records = Blocks;
        var cardIds = records.Select(static r => r.CardId).ToList();
        var persister = _datastore.Persister;
        persister.RunAside(() =>
        {
            if (keepGeneration)
            {
                persister.KeepGeneration(BackupRules.Reason.BeforeClear);
            }

            _datastore.DeleteAll<StoryBlock>("");
            CardTombstone.Bury(_datastore, cardIds);
        });
        return records;
    }

    // a whole chain put back into the empty store on the worker, as DeleteChain takes one out: the frame shows it at once
    private void StoreWholeChainAside(IReadOnlyList<StoryBlock> records)
    {
        var cardIds = records.Select(static r => r.CardId).ToList();
        _datastore.Persister.RunAside(() =>
        {
            CardTombstone.Unbury(_datastore, cardIds);
            _datastore.InOneStep(() => StoreInOrder(records, before: 0, after: long.MaxValue, following: []));
        });
    }

    // the chain forgets every view and every held record
    private void DropChain() => DestroyViewsOverFrames(TakeChain());

    // the chain forgets every view and every held record; the views stay in the container for the caller to destroy
    private StoryBlockDisplay[] TakeChain()
    {
        var views = _storyChain.ToArray();
        _storyChain.Clear();
        _restoreBelow = null;
        _restoreRecords = null;
        _restoreLeft = 0;
        return views;
    }

    // views that still stand first among the container's children, as a chain taken whole leaves them, go in one
    // step and are torn down over the next frames; any others one by one, now
    private void DestroyViewsOverFrames(StoryBlockDisplay[] views)
    {
        var children = StoryContainer.Children;
        var first = views.Length <= children.Count;
        for (var i = 0; first && i < views.Length; i++)
        {
            first = ReferenceEquals(children[i], views[i].GameObject);
        }

        if (first && GameObject.Scene is { } scene)
        {
            scene.DestroyFirstChildrenOverFrames(StoryContainer, views.Length);
            return;
        }

        DestroyViews(views);
    }

    // the last view first, so each leaves its container's children from the end of theirs and little behind it moves
    private static void DestroyViews(StoryBlockDisplay[] views)
    {
        for (var i = views.Length - 1; i >= 0; i--)
        {
            DestroyView(views[i]);
        }
    }
}
