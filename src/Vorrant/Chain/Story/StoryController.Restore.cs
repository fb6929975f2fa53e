using System.Diagnostics;
using System.Numerics;
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Engine;
using Vorrant.Engine.UI;

namespace Vorrant.Story;

/// <summary>
/// Showing the stored chain: the newest blocks at once, the older ones in slices over the next frames, each slice
/// put in before the views already made without moving what the player looks at. Whatever reads the chain
/// (<see cref="StoryChain"/>) or changes it first has the rest made at once, so it always sees every block.
/// </summary>
public sealed partial class StoryController
{
    /// <summary>
    /// How many of the newest blocks a restore shows before its first frame: more than fill the tallest view and
    /// the viewport's height above it (where cards are measured before they come into view) at the smallest text.
    /// </summary>
    public const int FirstShownBlocks = 100;

    // cards measured above the one a slice keeps still: few enough that the layout finds each on its own
    private const int MeasuredAboveAnchor = 4;

    // views are made this many at a time, and each group moved in front of the others in one step
    private const int RestoreGroup = 128;

    // how often a frame looks whether the store's reading has ended, while the records wait for it
    private const double ReadLooked = 0.02;

    // what one frame spends on older views: a few milliseconds, so the frames after the first stay smooth
    private static readonly long SliceTicks = Stopwatch.Frequency * 4 / 1000;

    // the Id below which stored blocks have no view yet; null when every stored block has one
    private long? _restoreBelow;

    // the records of those blocks, oldest first, once read; the views of the last _restoreLeft are still to make
    private List<StoryBlock>? _restoreRecords;
    private int _restoreLeft;
    private bool _restoring;
    private long _restoreDrawn = -1;

    // the card at the top of the view when the first older card of a frame went in: its index, where it stood in
    // the content and how far the view was scrolled, so what goes in above it in that frame does not move it
    private long _anchorFrame = -1;
    private int _anchorIndex = -1;
    private float _anchorTop;
    private float _anchorShown;

    /// <summary>True when the store holds no story block; unlike <see cref="StoryChain"/> it makes no view.</summary>
    public bool IsEmpty => _storyChain.Count == 0 && _restoreBelow is null;

    /// <summary>True while the views of some older stored blocks are still to be made.</summary>
    public bool IsRestoring => _restoreBelow is not null;

    /// <summary>
    /// The chain's records in order, oldest first, without making a view: the records of the blocks a start has not
    /// shown yet, read from the store, then those of the views. For whatever only reads the chain (an export).
    /// </summary>
    public IReadOnlyList<StoryBlock> Blocks
    {
        get
        {
            if (_restoreBelow is null || _restoring)
            {
                return [.. _storyChain.Select(static v => v.StoryBlock)];
            }

            if (_restoreRecords is null && !ReadRestoreRecords(wait: true))
            {
                // the store could not be read whole; the views are what the chain shows
                return [.. StoryChain.Select(static v => v.StoryBlock)];
            }

            return [.. _restoreRecords!.Take(_restoreLeft).Concat(_storyChain.Select(static v => v.StoryBlock))];
        }
    }

    /// <summary>Makes the views of every stored block not shown yet, now; does nothing when the chain is whole.</summary>
    public void CompleteRestore()
    {
        if (_restoreBelow is not null && !_restoring)
        {
            RestoreSlice(long.MaxValue);
        }
    }

    protected override void Update()
    {
        StartFoldForFind(nextFrame: true);
        if (_restoreBelow is null)
        {
            return;
        }

        // the frame that showed the newest blocks is drawn before any older one is made
        if (Host.FramesDrawn <= _restoreDrawn)
        {
            KeepRestoring();
            return;
        }

        // scrolled up towards what is not made yet: the rest is made now, before it could show as a gap
        var scroll = StoryScrollView;
        if (scroll.ViewportHeight > 0 && scroll.ScrollOffset < 2 * scroll.ViewportHeight)
        {
            CompleteRestore();
            return;
        }

        RestoreSlice(SliceTicks);
        KeepRestoring();
    }

    // an idle window runs no frame of its own accord: while older views are still to make, the next frame is kept
    // due, soon, so the restore ends within the start's first seconds instead of whenever the player next moves
    private void KeepRestoring()
    {
        if (_restoreBelow is not null)
        {
            var waitingForTheRead = _restoreRecords is null;
            Host.RequestWakeAt(Host.Time + (waitingForTheRead ? ReadLooked : 0));
        }
    }

    private void BeginRestore()
    {
        _restoreBelow = null;
        _restoreRecords = null;
        _restoreLeft = 0;
        _restoreDrawn = GameObject.Scene?.Host?.FramesDrawn ?? -1;
        List<StoryBlock> latest;
        try
        {
            // one more than is shown tells whether there are older blocks at all
            latest = _datastore.GetLatest<StoryBlock>(FirstShownBlocks + 1, "");
        }
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            // a page the load's checks do not reach: the reading of every document meets it too, and the store is
            // then handled as damaged; until then no block is shown
            Platform.Log.Warning($"The newest story blocks cannot be read: {error.GetType().Name}: {error.Message}");
            _restoreBelow = long.MaxValue;
            return;
        }

        var older = latest.Count > FirstShownBlocks;
        for (var i = older ? 1 : 0; i < latest.Count; i++)
        {
            CreateView(latest[i]);
        }

        if (older)
        {
            _restoreBelow = latest[1].Id;

            // the store's reading of its documents, while it waits to start, makes these records too, off the frame
            if (_datastore is DocumentDatastore document)
            {
                FoldOnReading(document, _restoreBelow.Value);

                // the frame that takes the records runs the moment the reading ends, not at the next look
                if (GameObject.Scene?.Host is { } host)
                {
                    document.Store.DocumentReadEnded = () => host.Post(() => host.RequestWakeAt(host.Time));
                }
            }
        }
    }

    // makes older views, newest first, for about the given time; returns early while the store is still being read
    private void RestoreSlice(long budget)
    {
        _restoring = true;
        try
        {
            if (_restoreRecords is null && !ReadRestoreRecords(wait: budget == long.MaxValue))
            {
                return;
            }

            var started = Stopwatch.GetTimestamp();
            NoteAnchor();
            while (_restoreLeft > 0 && Stopwatch.GetTimestamp() - started < budget)
            {
                RestoreGroupBefore();
            }

            KeepViewStill();

            if (_restoreLeft == 0)
            {
                _restoreBelow = null;
                _restoreRecords = null;
            }
        }
        finally
        {
            _restoring = false;
        }
    }

    // false while the records cannot be had: the store's documents still being read (and the caller not willing to
    // wait), or found unreadable, in which case the persister loads the backup and the chain is shown anew
    private bool ReadRestoreRecords(bool wait)
    {
        if (_datastore is DocumentDatastore document)
        {
            if (document.DocumentsBeingRead && !wait)
            {
                return false;
            }

            if (document.WaitForDocumentRead() is not null)
            {
                return false;
            }
        }

        _restoreRecords = _datastore.GetBefore<StoryBlock>(_restoreBelow!.Value, "");
        KeepFoldOf(_restoreRecords);
        _restoreLeft = _restoreRecords.Count;
        return true;
    }

    private void RestoreGroupBefore()
    {
        var records = _restoreRecords!;
        var count = Math.Min(RestoreGroup, _restoreLeft);
        var from = _restoreLeft - count;
        var views = new StoryBlockDisplay[count];
        for (var i = 0; i < count; i++)
        {
            var card = GameObject.Scene!.Instantiate(StoryBlockTemplate, StoryContainer);
            var view = card.GetComponent<StoryBlockDisplay>()
                ?? throw new InvalidOperationException("The story block template carries no StoryBlockDisplay.");
            view.Show(records[from + i]);
            views[i] = view;
        }

        // the container's children and the chain stay in the same order: the group goes in front of both
        StoryContainer.MoveLastChildren(count, 0);
        _storyChain.InsertRange(0, views);
        _restoreLeft = from;
        if (_anchorIndex >= 0)
        {
            _anchorIndex += count;
        }
    }

    private VerticalLayout? LaidOutList =>
        StoryContainer.Transform.WorldRect.Width > 0 ? StoryContainer.GetComponent<VerticalLayout>() : null;

    private void NoteAnchor()
    {
        var frame = Host.FrameCount;
        if (frame == _anchorFrame)
        {
            return;
        }

        _anchorFrame = frame;
        _anchorIndex = -1;
        if (LaidOutList is not { } layout || StoryContainer.Children.Count == 0)
        {
            return;
        }

        // the same width as the last layout: the cached heights stay, only the changes since are taken in
        layout.PreferredHeight(StoryContainer.Transform.WorldRect.Width);
        _anchorIndex = Math.Clamp(layout.FirstLaidOutChild, 0, StoryContainer.Children.Count - 1);
        _anchorTop = layout.ChildTop(_anchorIndex);
        _anchorShown = StoryScrollView.ScrollOffset;
    }

    // what went in above the card at the top of the view moved it down by as much; the view follows it, unless it
    // is held at the bottom, where it stays by itself
    private void KeepViewStill()
    {
        var scroll = StoryScrollView;
        if (_anchorIndex < 0 || scroll.NormalizedPosition.Y <= 0 || LaidOutList is not { } layout)
        {
            return;
        }

        // the cards just above it are measured now: one of them may peek into the view, and the layout keeps the
        // first card in view still, so a height found for it there would move the cards below
        var children = StoryContainer.Children;
        for (var i = Math.Max(0, _anchorIndex - MeasuredAboveAnchor); i < _anchorIndex; i++)
        {
            layout.InvalidateChild(children[i]);
        }

        var total = layout.PreferredHeight(StoryContainer.Transform.WorldRect.Width);
        var range = total - scroll.ViewportHeight;
        if (range <= 0)
        {
            return;
        }

        var offset = Math.Clamp(_anchorShown + layout.ChildTop(_anchorIndex) - _anchorTop, 0, range);
        scroll.NormalizedPosition = new Vector2(scroll.NormalizedPosition.X, 1 - (offset / range));
    }

    // the store's content was replaced after the start (its documents proved unreadable and the backup was loaded)
    private void OnContentReplaced()
    {
        ShowStoredChain();
        _main.GeneratorController?.SetStoryMode(UserSettings.GetLatest(_datastore)?.StoryMode ?? true);
    }
}
