using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Editing;

namespace Vorrant.Story;

/// <summary>
/// The find index of a long stored chain, folded off the frame from the older blocks' records as soon as the store's
/// reading has made them, in slices on several threads, so it is ready about when the player can first look for
/// something, instead of starting once the frame has taken them. It stands only for the chain as it was when the
/// fold began: any change to the chain since, or records other than the ones folded, and it is not handed out.
/// </summary>
public sealed partial class StoryController
{
    // set on the store's reading thread, read on the frame's
    private volatile FoldOnRead? _foldOnRead;

    // the fold that fits the records the restore took, until it is taken or the chain changes
    private Task<List<FoldedText>>? _foldForFind;

    // that fold before it starts, with the frames drawn when the records were taken: it starts in the next frame, as
    // its work and its collections would otherwise hold up the very frame that makes every card readable
    private FoldOnRead? _foldToStart;
    private long _foldTakenDrawn;

    // every change of the chain counts here, so a fold begun before one is known to be stale
    private long _chainChanges;

    // fewer messages than this are folded as one slice
    private const int FoldSlice = 2_048;

    // the fold starts once the frame has taken the records: started with the reading's end, its work and its
    // collections would hold up the very frame that makes them readable
    private sealed record FoldOnRead(List<StoryBlock> Records, long Changes, Func<Task<List<FoldedText>>> StartFold);

    /// <summary>
    /// Folds messages for find, with the find bar's own conversion; set by the bar. It runs on workers, several at
    /// once, so it must not touch the scene. Null: nothing is folded ahead.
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

        if (wait)
        {
            StartFoldForFind();
        }

        var folded = _foldForFind;
        _foldForFind = null;
        return folded;
    }

    /// <summary>True while the fold of the records a start took is still to begin, in the frame after theirs; <see cref="TakeFoldForFind"/> then has it only when waiting.</summary>
    public bool FoldForFindComing => _foldToStart is not null;

    private void CountChainChange(int index, int removed, int added)
    {
        _chainChanges++;
        _foldForFind = null;
        _foldToStart = null;
    }

    // the fold of the records taken begins once the frame that took them is drawn, or at once for whoever waits for it
    private void StartFoldForFind(bool nextFrame = false)
    {
        if (_foldToStart is { } fold && (!nextFrame || Host.FramesDrawn > _foldTakenDrawn))
        {
            _foldToStart = null;
            _foldForFind = fold.StartFold();
        }
    }

    // asks the store's reading for the older records' messages once it has made them all; they are folded once the
    // frame has taken the records, in slices on several threads, so the records are readable without waiting for
    // the fold. The newest, already shown, join them as they stand now
    private void FoldOnReading(DocumentDatastore store, long below)
    {
        _foldOnRead = null;
        _foldForFind = null;
        _foldToStart = null;
        var shown = _storyChain.Select(static view => view.StoryBlock.Message ?? "").ToArray();
        var changes = _chainChanges;
        store.PrepareBefore<StoryBlock>(
            below,
            "",
            allMade: records =>
            {
                // the bar may come after the chain: asked for only once the reading runs, after the first frame
                if (FoldForFind is not { } fold)
                {
                    return;
                }

                // the messages are taken now, before anything can take the records, so the fold never reads one as
                // it changes
                var messages = new string[records.Count + shown.Length];
                for (var i = 0; i < records.Count; i++)
                {
                    messages[i] = records[i].Message ?? "";
                }

                shown.CopyTo(messages, records.Count);
                _foldOnRead = new FoldOnRead(records, changes, () => Task.Run(() => FoldInSlices(fold, messages)));
            });
    }

    // the fold of the messages in order, made of slices folded at once
    private static List<FoldedText> FoldInSlices(Func<IEnumerable<string>, List<FoldedText>> fold, string[] messages)
    {
        var slices = Math.Clamp(messages.Length / FoldSlice, 1, Environment.ProcessorCount);
        var folded = new List<FoldedText>[slices];
        Parallel.For(0, slices, slice =>
        {
            var from = (int)((long)messages.Length * slice / slices);
            var to = (int)((long)messages.Length * (slice + 1) / slices);
            folded[slice] = fold(new ArraySegment<string>(messages, from, to - from));
        });

        var index = new List<FoldedText>(messages.Length);
        foreach (var part in folded)
        {
            index.AddRange(part);
        }

        return index;
    }

    // the restore took its records: the fold stands if it was made of them and nothing changed the chain meanwhile
    private void KeepFoldOf(List<StoryBlock> taken)
    {
        var made = _foldOnRead;
        _foldOnRead = null;
        _foldForFind = null;
        _foldToStart = made is not null && ReferenceEquals(made.Records, taken) && made.Changes == _chainChanges ? made : null;
        _foldTakenDrawn = Host.FramesDrawn;
    }
}
