using System.Collections.Concurrent;
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Editing;

namespace Vorrant.Story;

/// <summary>
/// The find index of a long stored chain, folded as the store's reading makes the older blocks' records, off the
/// frame and a part at a time on the reading's own threads, so it is ready with them instead of starting once the
/// frame has taken them. It stands only for the chain as it was when the fold began: any change to the chain since,
/// or records other than the ones folded, and it is not handed out.
/// </summary>
public sealed partial class StoryController
{
    // set on the store's reading thread, read on the frame's
    private volatile FoldOnRead? _foldOnRead;

    // the fold that fits the records the restore took, until it is taken or the chain changes
    private Task<List<FoldedText>>? _foldForFind;

    // every change of the chain counts here, so a fold begun before one is known to be stale
    private long _chainChanges;

    private sealed record FoldOnRead(List<StoryBlock> Records, long Changes, Task<List<FoldedText>> Folded);

    /// <summary>
    /// Folds messages for find, with the find bar's own conversion; set by the bar. It runs on the store's reading
    /// threads, several at once, so it must not touch the scene. Null: nothing is folded ahead.
    /// </summary>
    public Func<IEnumerable<string>, List<FoldedText>>? FoldForFind { get; set; }

    /// <summary>
    /// The find index of every block in chain order, folded off the frame from the records as the store read them,
    /// when it still fits the chain; null when there is none or it no longer fits. With <paramref name="wait"/>, records
    /// still being read are waited for. Taken once.
    /// </summary>
    public Task<List<FoldedText>>? TakeFoldForFind(bool wait)
    {
        if (wait && !HoldsEveryRecord)
        {
            _ = HeldRecords();
        }

        var folded = _foldForFind;
        _foldForFind = null;
        return folded;
    }

    private void CountChainChange(int index, int removed, int added)
    {
        _chainChanges++;
        _foldForFind = null;
    }

    // asks the store's reading to hand over the older records part by part as it makes them, each part folded on
    // the thread that made it; the newest, already shown, join them as they stand now
    private void FoldOnReading(DocumentDatastore store, long below)
    {
        _foldOnRead = null;
        _foldForFind = null;
        var shown = _storyChain.Select(static view => view.StoryBlock.Message ?? "").ToArray();
        var changes = _chainChanges;
        var folded = new ConcurrentDictionary<int, List<FoldedText>>();
        store.PrepareBefore<StoryBlock>(
            below,
            "",
            eachPart: (place, records) =>
            {
                // the bar may come after the chain: asked for only once the reading runs, after the first frame. The
                // messages are read now, before anything can take the records, so the fold never reads one as it changes
                if (FoldForFind is { } fold)
                {
                    folded[place] = fold(records.Select(static record => record.Message ?? ""));
                }
            },
            allMade: records =>
            {
                // a part the bar came too late for leaves the index short: none is handed out
                if (FoldForFind is not { } fold || folded.Values.Sum(static part => part.Count) != records.Count)
                {
                    return;
                }

                var index = new List<FoldedText>(records.Count + shown.Length);
                foreach (var place in folded.Keys.Order())
                {
                    index.AddRange(folded[place]);
                }

                index.AddRange(fold(shown));
                _foldOnRead = new FoldOnRead(records, changes, Task.FromResult(index));
            });
    }

    // the restore took its records: the fold stands if it was made of them and nothing changed the chain meanwhile
    private void KeepFoldOf(List<StoryBlock> taken)
    {
        var made = _foldOnRead;
        _foldOnRead = null;
        _foldForFind = made is not null && ReferenceEquals(made.Records, taken) && made.Changes == _chainChanges ? made.Folded : null;
    }
}
