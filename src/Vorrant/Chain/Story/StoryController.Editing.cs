using Vorrant.Data;
using Vorrant.Editing;

namespace Vorrant.Story;

/// <summary>
/// The chain's changes at a place, for undo and redo: blocks put back where they stood, taken out, rewritten.
/// None of these saves (the history saves once per step) and none raises the player's events, only
/// <see cref="ViewsChanged"/>, so what the history does is never recorded as a new step.
/// </summary>
public sealed partial class StoryController
{
    /// <summary>Asked before a new card scrolls the chain to the bottom; false leaves the view where the player put it. Unset, it always scrolls.</summary>
    public Func<bool>? FollowsNewCard { get; set; }

    /// <summary>Raised after the player's add put a card at the end of the chain: its view.</summary>
    public event Action<StoryBlockDisplay>? BlockAdded;

    /// <summary>Raised after the player deleted a card: where it stood and what it held.</summary>
    public event Action<int, ChainBlock>? BlockDeleted;

    /// <summary>Raised after the player cleared the chain: the blocks deleted, oldest first (none when it was empty).</summary>
    public event Action<IReadOnlyList<ChainBlock>>? ChainCleared;

    /// <summary>Raised after views changed at a place: the index, how many went and how many came there.</summary>
    public event Action<int, int, int>? ViewsChanged;

    /// <summary>Raised after every view was replaced or removed at once (a load, a restore, a clear).</summary>
    public event Action? ChainReloaded;

    /// <summary>
    /// Stores <paramref name="records"/> and shows them from <paramref name="index"/> on, in order. Each keeps its
    /// Id when that Id is free and falls between its neighbours', so it stands in the same place after a restart;
    /// otherwise it is stored anew and the blocks after it are stored anew behind it, which keeps the order too.
    /// </summary>
    public IReadOnlyList<StoryBlock> InsertStoredBlocks(int index, IReadOnlyList<StoryBlock> records)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        var intoEmpty = IsEmpty;
        if (!intoEmpty)
        {
            CompleteRestore();
        }

        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, _storyChain.Count);
        if (intoEmpty)
        {
            // a whole chain put back (a clear undone) is shown as a start shows one: its end now, the rest later;
            // the store takes it on the worker meanwhile
            StoreWholeChainAside(records);
            HoldRecords(records);
        }
        else
        {
            CardTombstone.Unbury(_datastore, records.Select(static r => r.CardId));
            var before = index == 0 ? 0 : _storyChain[index - 1].StoryBlock.Id;
            var after = index < _storyChain.Count ? _storyChain[index].StoryBlock.Id : long.MaxValue;
            var following = _storyChain.Skip(index).Select(static v => v.StoryBlock).ToList();
            _datastore.InOneStep(() => StoreInOrder(records, before, after, following));
            for (var i = 0; i < records.Count; i++)
            {
                InsertView(index + i, records[i]);
            }
        }

        ViewsChanged?.Invoke(index, 0, records.Count);
        return records;
    }

    /// <summary>Deletes <paramref name="count"/> blocks from <paramref name="index"/> on, store and views, and answers their records in order.</summary>
    public IReadOnlyList<StoryBlock> RemoveBlocksAt(int index, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (index == 0 && count > 0 && count == BlockCount)
        {
            // the whole chain (a clear made again): taken at once, and no view made for it
            var taken = DeleteChain(keepGeneration: false);
            DropChain();
            ViewsChanged?.Invoke(0, count, 0);
            return taken;
        }

        CompleteRestore();
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index + count, _storyChain.Count);
        var removed = new List<StoryBlock>(count);
        _datastore.InOneStep(() =>
        {
            for (var i = 0; i < count; i++)
            {
                var record = _storyChain[index + i].StoryBlock;
                removed.Add(record);
                _datastore.Delete(record, "");
            }
        });
        for (var i = index + count - 1; i >= index; i--)
        {
            DestroyView(_storyChain[i]);
        }

        CardTombstone.Bury(_datastore, removed.Select(static r => r.CardId));
        _storyChain.RemoveRange(index, count);
        ViewsChanged?.Invoke(index, count, 0);
        return removed;
    }

    /// <summary>
    /// Writes <paramref name="parts"/> over the parts of the block at <paramref name="index"/>, in the store and on its
    /// card; its message follows from them and its edited time is the clock's.
    /// </summary>
    public void RewriteParts(int index, CardParts parts)
    {
        CompleteRestore();
        var view = _storyChain[index];
        var record = view.StoryBlock;
        record.Parts = parts;
        record.EditedAt = ((_datastore as DefaultDatastore)?.Stamps ?? CardStamps.System).Now();
        _datastore.UpdateRecord(record, "");
        view.Show(record);
        ViewsChanged?.Invoke(index, 1, 1);
    }

    /// <summary>Saves the store once; the history calls it after each step.</summary>
    public void SaveChain() => _datastore.Persister.Save();

    // the records before the views are put in, between the ids before and after them: each keeps its id when it is
    // free and lies between its neighbours' (the chain is in id order); from the first that cannot, it and every
    // block following them are stored anew, since a fresh id is above every other and so keeps them in id order too
    private void StoreInOrder(IReadOnlyList<StoryBlock> records, long before, long after, IReadOnlyList<StoryBlock> following)
    {
        var fitting = 0;
        while (fitting < records.Count && records[fitting].Id > before && records[fitting].Id < after)
        {
            before = records[fitting].Id;
            fitting++;
        }

        var kept = _datastore.InsertAllKeepingId(fitting == records.Count ? records : [.. records.Take(fitting)], "");
        var renumber = false;
        for (var i = kept; i < records.Count; i++)
        {
            var record = records[i];
            record.Id = 0;
            _datastore.Insert(record, "");
            renumber = true;
        }

        if (renumber)
        {
            foreach (var later in following)
            {
                _datastore.Delete(later, "");
                later.Id = 0;
                _datastore.Insert(later, "");
            }
        }
    }

    private void InsertView(int index, StoryBlock record)
    {
        var card = GameObject.Scene!.Instantiate(StoryBlockTemplate, StoryContainer);
        card.SetSiblingIndex(index);
        var view = card.GetComponent<StoryBlockDisplay>()
            ?? throw new InvalidOperationException("The story block template carries no StoryBlockDisplay.");
        _storyChain.Insert(index, view);
        view.Show(record);
        view.AnimateIn(AnimationDuration);
    }
}
