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
        CompleteRestore();
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, _storyChain.Count);
        CardTombstone.Unbury(_datastore, records.Select(static r => r.CardId));
        var renumberFrom = -1;
        for (var i = 0; i < records.Count; i++)
        {
            var record = records[i];
            var at = index + i;
            if (renumberFrom < 0 && FitsAt(at, record.Id) && _datastore.InsertKeepingId(record, ""))
            {
                InsertView(at, record);
                continue;
            }

            record.Id = 0;
            _datastore.Insert(record, "");
            InsertView(at, record);
            if (renumberFrom < 0)
            {
                renumberFrom = at + records.Count - i;
            }
        }

        // a fresh id is above every other, so whatever stands behind it moves behind it in id order too
        if (renumberFrom >= 0)
        {
            for (var i = renumberFrom; i < _storyChain.Count; i++)
            {
                var later = _storyChain[i].StoryBlock;
                _datastore.Delete(later, "");
                later.Id = 0;
                _datastore.Insert(later, "");
            }
        }

        ViewsChanged?.Invoke(index, 0, records.Count);
        return records;
    }

    /// <summary>Deletes <paramref name="count"/> blocks from <paramref name="index"/> on, store and views, and answers their records in order.</summary>
    public IReadOnlyList<StoryBlock> RemoveBlocksAt(int index, int count)
    {
        CompleteRestore();
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index + count, _storyChain.Count);
        var removed = new List<StoryBlock>(count);
        for (var i = 0; i < count; i++)
        {
            var view = _storyChain[index + i];
            removed.Add(view.StoryBlock);
            _datastore.Delete(view.StoryBlock, "");
            DestroyView(view);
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

    // the chain is in id order, so a kept id must lie between its neighbours'
    private bool FitsAt(int index, long id) =>
        id > 0
        && (index == 0 || _storyChain[index - 1].StoryBlock.Id < id)
        && (index >= _storyChain.Count || id < _storyChain[index].StoryBlock.Id);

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
