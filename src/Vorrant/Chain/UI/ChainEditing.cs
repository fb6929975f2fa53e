using Vorrant.Common;
using Vorrant.Editing;
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Services;
using Vorrant.Journals;
using Vorrant.Managers;
using Vorrant.Story;

namespace Vorrant.UI;

/// <summary>
/// Undo and redo of the chain's changes on the main screen. Every add, delete, clear and mode switch the player
/// makes is recorded as it happens; edits are made through the history. Ctrl+Z undoes, Ctrl+Shift+Z and Ctrl+Y
/// redo while no window is open; a delete and a clear say how to bring the cards back, with an Undo button on the
/// notice. The blocks of the last clear are kept in a file beside the store, so a clear can be undone after a
/// restart. The card editor opens from here too.
/// </summary>
public sealed class ChainEditing : Component
{
    /// <summary>What the notice says after a card was deleted.</summary>
    public const string DeletedNotice = "Card deleted. Ctrl+Z brings it back.";

    /// <summary>What the notice says after the chain was cleared.</summary>
    public const string ClearedNotice = "Chain cleared. Ctrl+Z brings it back.";

    /// <summary>What the notice says after a journal was deleted.</summary>
    public const string JournalDeletedNotice = "Journal deleted. Ctrl+Z brings it back.";

    /// <summary>What the notice says when a step no longer fits the chain.</summary>
    public const string OutOfStepNotice = "That step no longer fits the chain, so the history was emptied; nothing changed.";

    /// <summary>The words on the notice's button.</summary>
    public const string UndoText = "Undo";

    /// <summary>What an undo says when the history holds nothing more to take back.</summary>
    public const string NothingToUndoNotice = "Nothing more to undo.";

    /// <summary>What a redo says when nothing undone is left to make again.</summary>
    public const string NothingToRedoNotice = "Nothing more to redo.";

    private const string DefaultDatastoreName = "Default";
    private const string ClearedFileSuffix = ".cleared.json";

    /// <summary>The notices over the chain.</summary>
    public NoticeArea Notices = null!;

    /// <summary>The card editor's window.</summary>
    public CardEditorWindow Editor = null!;

    /// <summary>Find in the chain.</summary>
    public FindBar Find = null!;

    /// <summary>Moving through the chain; a card an undo puts back is brought into view.</summary>
    public ChainNavigation? Navigation;

    /// <summary>Every popup window, as the scene registers them (later ones too); keys wait while one is open.</summary>
    public IReadOnlyList<(PopupWindow Window, List<Engine.UI.Button> Choices)> Windows = [];

    private MainController _main = null!;
    private string? _clearedPath;
    private Datastore.Persister? _persister;
    private ChainHistory _history = null!;
    private Task<ClearedBlocksFile.Result>? _keptClear;

    /// <summary>
    /// The history of the chain's changes this session (and the clear kept from the last). The kept clear is read
    /// off the frame's thread; asking for the history before it arrived waits for it, so no step ever misses it.
    /// </summary>
    public ChainHistory History
    {
        get
        {
            if (_keptClear is not null)
            {
                AdoptKeptClear();
            }

            return _history;
        }

        private set => _history = value;
    }

    /// <summary>Where the blocks of the last clear are kept, beside the store; null when the store keeps no file.</summary>
    public string? ClearedBlocksPath => _clearedPath;

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        var story = _main.StoryController;
        StartHistory();
        story.BlockAdded += OnBlockAdded;
        story.BlockDeleted += OnBlockDeleted;
        story.ChainCleared += OnChainCleared;
        story.ChainReloaded += OnChainReloaded;
        _main.GeneratorController.StoryModeToggled += OnModeToggled;
        if (_main.JournalController is { } journals)
        {
            journals.Deleted += OnJournalDeleted;
            journals.ImportMerged += OnImportMerged;
        }
    }

    // a history for the chain the store holds now, with the clear kept beside that store's file
    private void StartHistory()
    {
        if (_history is not null)
        {
            _history.LastClearChanged -= KeepClear;
        }

        // a read still out belongs to the chain before: its clear is no step of this one
        _keptClear = null;
        _history = new ChainHistory(new StoryChainEditor(_main.StoryController, _main.GeneratorController));
        _clearedPath = null;
        var persister = _main.DatastoreController[DefaultDatastoreName]?.Persister;
        _persister = persister;
        if (persister is not null && persister.Persistence == Datastore.Persister.PersistenceType.AppDataPath && persister.SavePath.Length > 0)
        {
            _clearedPath = Path.ChangeExtension(persister.SavePath, null) + ClearedFileSuffix;
            var path = _clearedPath;
            _keptClear = Task.Run(() => ClearedBlocksFile.Load(path));
        }

        _history.LastClearChanged += KeepClear;
    }

    protected override void OnDestroy()
    {
        if (_main is null || History is null)
        {
            return;
        }

        var story = _main.StoryController;
        story.BlockAdded -= OnBlockAdded;
        story.BlockDeleted -= OnBlockDeleted;
        story.ChainCleared -= OnChainCleared;
        story.ChainReloaded -= OnChainReloaded;
        _main.GeneratorController.StoryModeToggled -= OnModeToggled;
        if (_main.JournalController is { } journals)
        {
            journals.Deleted -= OnJournalDeleted;
            journals.ImportMerged -= OnImportMerged;
        }
    }

    /// <summary>Deletes the card at <paramref name="index"/> (0 is the oldest) as the player's delete does: undoable, with its notice.</summary>
    public void DeleteCard(int index)
    {
        var chain = _main.StoryController.StoryChain;
        if (index >= 0 && index < chain.Count)
        {
            _main.StoryController.RemoveStoryBlock(chain[index]);
        }
    }

    /// <summary>Opens the editor on the card at <paramref name="index"/> (0 is the oldest); nothing for an index off the chain.</summary>
    public void EditCard(int index)
    {
        var chain = _main.StoryController.StoryChain;
        if (index >= 0 && index < chain.Count)
        {
            Editor.Open(chain[index]);
        }
    }

    /// <summary>Opens the editor on <paramref name="card"/>.</summary>
    public void EditCard(StoryBlockDisplay card) => EditCard(IndexOf(card));

    /// <summary>Writes <paramref name="parts"/> over the card's parts as one undoable step; parts that write the same message are no step.</summary>
    public ChainHistory.Outcome ApplyEdit(StoryBlockDisplay card, Data.CardParts parts)
    {
        var index = IndexOf(card);
        if (index < 0)
        {
            return ChainHistory.Outcome.OutOfStep;
        }

        var old = Data.CardData.Of(card.StoryBlock).Parts;
        if (string.Equals(CardRenderer.Message(old), CardRenderer.Message(parts), StringComparison.Ordinal) && old.Links.Equals(parts.Links))
        {
            return ChainHistory.Outcome.Nothing;
        }

        return Report(History.Execute(new EditBlockChange(index, old, parts, card.StoryBlock.CardId)), null);
    }

    /// <summary>Makes <paramref name="change"/> as one undoable step of the history, with the history's notice when it does not fit.</summary>
    public ChainHistory.Outcome Run(ChainChange change) => Report(History.Execute(change), change);

    /// <summary>Takes back the newest change, bringing a card it puts back into view; a step that no longer fits is reported.</summary>
    public ChainHistory.Outcome Undo()
    {
        var change = History.NextUndo;
        var history = History;
        var outcome = Report(History.Undo(), change);
        if (outcome == ChainHistory.Outcome.Nothing)
        {
            Notices.Show(NothingToUndoNotice);
        }
        if (outcome == ChainHistory.Outcome.Done && change is DeleteBlockChange or EditBlockChange)
        {
            Reveal(change);
        }
        else if (outcome == ChainHistory.Outcome.Done && !ReferenceEquals(history, History))
        {
            // the step opened another journal, whose history begins with the redo of that step
            History.KeepForRedo(change!);
        }

        return outcome;
    }

    /// <summary>Makes the newest undone change again, bringing a card it puts back into view.</summary>
    public ChainHistory.Outcome Redo()
    {
        var change = History.NextRedo;
        var history = History;
        var outcome = Report(History.Redo(), change);
        if (outcome == ChainHistory.Outcome.Nothing)
        {
            Notices.Show(NothingToRedoNotice);
        }
        if (outcome == ChainHistory.Outcome.Done && change is AddBlockChange or EditBlockChange)
        {
            Reveal(change);
        }
        else if (outcome == ChainHistory.Outcome.Done && !ReferenceEquals(history, History))
        {
            // the delete of the open journal opened another one: its history begins with that delete, to undo again
            History.Record(change!);
        }

        return outcome;
    }

    protected override void Update()
    {
        if (_keptClear is { IsCompleted: true })
        {
            AdoptKeptClear();
        }

        var input = Platform.Host.Ui.Input;
        if (input.KeysPressed.Count == 0 || (input.Modifiers & KeyModifiers.Control) == 0
            || (input.Modifiers & KeyModifiers.Alt) != 0 || AnyWindowOpen())
        {
            return;
        }

        var shift = (input.Modifiers & KeyModifiers.Shift) != 0;
        if (input.WasPressed(Key.Z))
        {
            if (shift)
            {
                Redo();
            }
            else
            {
                Undo();
            }
        }
        else if (input.WasPressed(Key.Y) && !shift)
        {
            Redo();
        }
    }

    /// <summary>Whether a popup window is open, so the chain's keys wait.</summary>
    public bool AnyWindowOpen()
    {
        foreach (var (window, _) in Windows)
        {
            if (window.IsVisible)
            {
                return true;
            }
        }

        return false;
    }

    private int IndexOf(StoryBlockDisplay card)
    {
        var chain = _main.StoryController.StoryChain;
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(chain[i], card))
            {
                return i;
            }
        }

        return -1;
    }

    private void Reveal(ChainChange change)
    {
        var index = change switch
        {
            DeleteBlockChange delete => delete.Index,
            EditBlockChange edit => edit.Index,
            AddBlockChange add => add.Index,
            _ => -1,
        };
        if (index >= 0)
        {
            Navigation?.RevealCard(index);
        }
    }

    private ChainHistory.Outcome Report(ChainHistory.Outcome outcome, ChainChange? change)
    {
        // a journal step that failed has had the journals' own notice, which says why
        if (outcome == ChainHistory.Outcome.OutOfStep && change is not JournalDeleteChange)
        {
            Notices.Show(OutOfStepNotice);
        }
        else if (outcome == ChainHistory.Outcome.Done && Notices.CurrentAction is not null)
        {
            // the offer to undo is used up, or out of date, once the history moved
            Notices.Dismiss();
        }

        return outcome;
    }

    private void OnBlockAdded(StoryBlockDisplay view)
    {
        var chain = _main.StoryController.StoryChain;
        History.Record(new AddBlockChange(chain.Count - 1, ChainBlock.From(view.StoryBlock)));
    }

    private void OnBlockDeleted(int index, ChainBlock deleted)
    {
        History.Record(new DeleteBlockChange(index, deleted));
        Notices.ShowWithAction(DeletedNotice, () => Undo());
    }

    private void OnChainCleared(IReadOnlyList<ChainBlock> cleared)
    {
        if (cleared.Count == 0)
        {
            return;
        }

        History.Record(new ClearChainChange(cleared));
        Notices.ShowWithAction(ClearedNotice, () => Undo());
    }

    // recorded in the history current after the delete: a fresh one when the delete closed the open journal
    private void OnJournalDeleted(JournalDeleteChange change)
    {
        History.Record(change);
        Notices.ShowWithAction(JournalDeletedNotice, () => Undo());
    }

    private void OnImportMerged(Journals.JournalMergeChange change)
    {
        History.Record(change);
        Notices.ShowWithAction(change.Notice + " Ctrl+Z takes it back.", () => Undo());
    }

    private void OnModeToggled(bool storyMode) => History.Record(new ModeChange(storyMode));

    // a restored copy or another journal is another chain: no step recorded against the old one fits it
    private void OnChainReloaded() => StartHistory();

    private void AdoptKeptClear()
    {
        var reading = _keptClear!;
        _keptClear = null;
        var kept = reading.GetAwaiter().GetResult();
        if (kept.Succeeded)
        {
            _history.AdoptLastClear(kept.Blocks);
            return;
        }

        // moved aside, so the next clear cannot write over what may still be brought back by hand; a copy that
        // only reads leaves the folder as it is
        var aside = _persister is { IsReadOnly: true } ? null : SafeFile.KeepAside(_clearedPath!, Host.WallClock);
        var where = aside is null ? $"it is still at {_clearedPath}" : $"it is kept as {aside}";
        var notice = $"The cards of the last clear could not be read back ({kept.Error!.TrimEnd('.')}), so Ctrl+Z cannot bring them back; {where}.";
        Platform.Log.Warning(notice);
        Notices.AddLasting(notice);
    }

    private void KeepClear(IReadOnlyList<ChainBlock>? blocks)
    {
        // a second copy of the app on this folder writes nothing beside the store either
        if (_clearedPath is null || _persister is { IsReadOnly: true })
        {
            return;
        }

        // written on the store's worker, after the store work of the clear (or its undo) and in the order of the
        // clears: a quit waits for it as for the store, and the frame for neither
        var path = _clearedPath;
        var log = Platform.Log;
        void Keep()
        {
            try
            {
                ClearedBlocksFile.Save(path, blocks);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                log.Warning($"The cleared cards could not be kept in {path}: {error.Message}");
            }
        }

        if (_persister is { } persister)
        {
            persister.RunAside(Keep);
        }
        else
        {
            Keep();
        }
    }
}
