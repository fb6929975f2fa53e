using Vorrant.Common;
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Engine;
using Vorrant.Managers;

namespace Vorrant.Journals;

/// <summary>
/// The journals of the data folder as the app plays them: which one the "Default" datastore holds, switching to
/// another (the current one saved first, the chain and the story mode rebuilt from the other), and the list's
/// operations, each ending in a notice for the player. One journal is open at a time; every other is a file.
/// While another copy of the app holds the data folder, journals can be opened and read but not changed.
/// </summary>
public sealed partial class JournalController : Component
{
    /// <summary>The datastore that holds the open journal.</summary>
    public const string DatastoreName = "Default";

    /// <summary>What a change refused in a copy of the app that only reads says.</summary>
    public const string ReadOnlyNotice = "Another copy of Quendle has this data folder open: change your journals there.";

    /// <summary>What a change refused on a data folder that cannot be written says.</summary>
    public const string FolderReadOnlyNotice = "The data folder is read-only: journals cannot be changed until it can be written.";

    /// <summary>The desktop's file chooser; the list of files in <see cref="ExportFolder"/> when null.</summary>
    public IFileChooser? FileChooser;

    /// <summary>Shows a folder in the desktop's file manager; without one, "Open folder" says where the file is.</summary>
    public IFolderOpener? FolderOpener;

    /// <summary>Where exports go and imports are listed from: Documents/Quendle of the home folder unless set.</summary>
    public string ExportFolder = QuendleFolderChooser.DefaultFolder();

    /// <summary>The machine's stored choice of data folder, which "Change" writes; null when this app cannot change it.</summary>
    public DataFolderSetting? DataFolderSetting;

    /// <summary>How the data folder in use was chosen at start; its problems are told to the player once the screen stands.</summary>
    public DataFolderResolver.Resolution? DataFolderResolution;

    private MainController _main = null!;
    private JournalRegistry? _registry;

    /// <summary>The journals of the data folder.</summary>
    public JournalRegistry Registry => _registry ??= NewRegistry();

    private JournalRegistry NewRegistry()
    {
        // the journals' own stores warn where the app's datastore does
        JournalFile.Warn = static message => Platform.Log.Warning(message);
        return new JournalRegistry(Platform.Paths.DataDirectory, Host.WallClock, Platform.Paths.StateFor(Platform.Paths.DataDirectory));
    }

    /// <summary>The open journal's file name in the data folder.</summary>
    public string FileName { get; private set; } = JournalNames.FirstFileName;

    /// <summary>The open journal's name.</summary>
    public string Name { get; private set; } = JournalNames.FirstJournalName;

    /// <summary>The file the last export wrote, for "Open folder"; null before any.</summary>
    public string? LastExportPath { get; private set; }

    /// <summary>True when another copy of the app holds the data folder, or it cannot be written.</summary>
    public bool IsReadOnly => _main.DatastoreController.IsReadOnly;

    // the true cause of a refusal: another copy, or a folder no copy can write
    private string RefusedNotice => _main.DatastoreController.FolderIsReadOnly ? FolderReadOnlyNotice : ReadOnlyNotice;

    /// <summary>Raised after the open journal, its name or the list of journals changed.</summary>
    public event Action? Changed;

    /// <summary>Raised with a notice that passes after a while.</summary>
    public event Action<string>? NoticeRaised;

    /// <summary>Raised with a notice that stays until the player dismisses it.</summary>
    public event Action<string>? LastingNoticeRaised;

    /// <summary>Raised with a lasting notice about a kept file found damaged, to stand beside what else a start had to say.</summary>
    public event Action<string>? KeptFileNoticeRaised;

    private IDatastore Store => _main.DatastoreController[DatastoreName]
        ?? throw new InvalidOperationException($"No datastore is registered as \"{DatastoreName}\".");

    /// <summary>
    /// The file the journals' datastore opens at start: the journal last played, or the first journal's file,
    /// which a first start creates as it always has.
    /// </summary>
    public string? StartupFile(IDatastore datastore)
    {
        if (datastore.DatastoreName != DatastoreName)
        {
            return null;
        }

        // asked once the folder is claimed: a copy that only reads leaves the index as it found it
        Registry.KeepsIndexAsIs = Helpers.FindMainController().DatastoreController.IsReadOnly;
        try
        {
            return Registry.PathOf(Registry.StartupFileName());
        }
        catch (JournalException error)
        {
            Platform.Log.Warning($"The journals could not be listed, so the first journal opens: {error.Message}");
            return null;
        }
    }

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        Registry.KeepsIndexAsIs = IsReadOnly;
        var persister = Store.Persister;
        persister.BeforeFileSave = BeforeSave;
        persister.FileWritten = OnWritten;
        persister.BeforeChangeStored = GiveIdentity;
        persister.ContentReplaced += OnContentReplaced;
        TookOpened();
        foreach (var problem in DataFolderResolution?.Problems ?? [])
        {
            LastingNoticeRaised?.Invoke(problem);
        }

        MergeConflictCopies();
    }

    // told on the first frame, once every component has started and the notice area listens
    private bool _toldDamagedJournals;

    // a journal that cannot be read stays in the list; the player hears of it at start, with the way back
    private void TellDamagedJournals()
    {
        _toldDamagedJournals = true;
        // the open journal is left out of the look: it was just read whole, and reading it again to list it cost a
        // long journal's whole read in the first frame
        foreach (var entry in (Try(() => Registry.List(leavingOut: FileName)) ?? []).Where(e => e.Problem is not null && !IsOpen(e.FileName)))
        {
            var what = Directory.Exists(entry.Path)
                ? $"A folder stands where the journal file {entry.FileName} belongs."
                : $"The journal file {entry.FileName} cannot be read: it is damaged, or not a journal Quendle wrote.";
            LastingNotice($"{what} \"{entry.Name}\" stays in the Journals window, "
                + (entry.HasBackup ? "and opening it there opens its backup." : "and opening it there keeps what is there aside and starts it afresh."));
        }
    }

    // a damaged index is kept aside the moment it is read, wherever that happens; the player hears of it once, from
    // the first frame on, when everyone who tells the player is listening
    private void TellIndexProblems()
    {
        if (_registry is null)
        {
            return;
        }

        foreach (var problem in _registry.TakeIndexProblems())
        {
            KeptFileNoticeRaised?.Invoke(problem);
        }
    }

    protected override void OnDestroy()
    {
        // an import still running is dropped with the scene: nothing of it was written yet, or it is written whole
        CancelImport();
        DropImportOffer();
        if (_main?.DatastoreController[DatastoreName]?.Persister is { } persister)
        {
            persister.BeforeFileSave = null;
            persister.FileWritten = null;
            persister.BeforeChangeStored = null;
            persister.ContentReplaced -= OnContentReplaced;
        }
    }

    // the open journal's documents proved unreadable once read after the frame: the persister kept its file aside and
    // holds the backup, or a fresh start, in its place. That is the journal as this app has it now, no change from
    // another machine: it is taken as opened, and the save the look at the file held back is written
    private void OnContentReplaced()
    {
        _mergeDue = false;
        TookOpened();
        Store.Persister.Save();
    }

    /// <summary>Every journal of the data folder; empty, with a notice, when the folder cannot be read.</summary>
    public IReadOnlyList<JournalEntry> List() => Try(() => Registry.List()) ?? [];

    /// <summary>The journals in the trash, most recently deleted first.</summary>
    public IReadOnlyList<TrashedJournal> ListTrash() => Try(() => Registry.ListTrash()) ?? [];

    /// <summary>The open journal's card count as the store holds it now.</summary>
    public int CardCount => JournalFile.CountCards(Store);

    /// <summary>
    /// Opens the journal in <paramref name="fileName"/>: the open one is saved, the other loaded with every check
    /// of a start, and the chain and story mode shown are its own. False, with a notice, when it is gone.
    /// </summary>
    public bool Open(string fileName)
    {
        if (string.Equals(fileName, FileName, StringComparison.Ordinal))
        {
            return true;
        }

        string path;
        try
        {
            path = Registry.PathOf(fileName);
        }
        catch (JournalException error)
        {
            Notice(error.Message);
            return false;
        }

        if (!JournalRegistry.IsThere(path))
        {
            Notice("That journal is no longer in the data folder.");
            Changed?.Invoke();
            return false;
        }

        if (!OpenPath(path))
        {
            return false;
        }

        Notice($"Opened the journal \"{Name}\".");
        return true;
    }

    /// <summary>Makes a new, empty journal and opens it; false, with a notice, when the name is not allowed or taken.</summary>
    public bool New(string name) => Change(() =>
    {
        var entry = Registry.Create(name, storyMode: true);
        OpenPath(entry.Path);
        Notice($"Made the journal \"{entry.Name}\".");
    });

    /// <summary>Gives the journal a new name; false, with a notice, when the name is not allowed or taken.</summary>
    public bool Rename(string fileName, string newName) => Change(() =>
    {
        var isOpen = string.Equals(fileName, FileName, StringComparison.Ordinal);
        Registry.Rename(fileName, newName, isOpen ? Store : null);
        if (isOpen)
        {
            Store.Persister.Save();
            Name = JournalInfo.GetName(Store) ?? Name;
        }

        Notice($"Renamed the journal to \"{JournalNames.Normalize(newName)}\".");
    });

    /// <summary>Copies the journal into a new one, "name (copy)", and leaves the open journal open.</summary>
    public bool Duplicate(string fileName) => Change(() =>
    {
        var entry = Registry.Duplicate(fileName);
        Notice($"Made the copy \"{entry.Name}\".");
    });

    /// <summary>
    /// Moves the journal to the trash, from where <see cref="Restore"/> brings it back. The open journal is first
    /// left for the most recently played other one (a new one when it was the only journal). With a listener to
    /// <see cref="Deleted"/> the delete becomes a step of the chain's history, which that listener tells the player of.
    /// </summary>
    public bool Delete(string fileName)
    {
        JournalDeleteChange? change = null;
        var done = Change(() =>
        {
            var wasOpen = IsOpen(fileName);
            var trashed = MoveToTrash(fileName);
            change = new JournalDeleteChange(this, fileName, trashed, wasOpen);
            if (Deleted is null)
            {
                Notice($"Moved \"{trashed.Name}\" to the trash; the Journals window can restore it.");
            }
        });
        if (change is not null)
        {
            Deleted?.Invoke(change);
        }

        return done;
    }

    /// <summary>Raised after the player deleted a journal, with the step that brings it back.</summary>
    public event Action<JournalDeleteChange>? Deleted;

    /// <summary>Brings a deleted journal back from the trash, as it was.</summary>
    public bool Restore(TrashedJournal trashed) => Change(() =>
    {
        var entry = Registry.Restore(trashed);
        Notice($"Restored the journal \"{entry.Name}\".");
    });

    // a redo of a delete: the same move to the trash, told as a passing notice; null, with a notice, when refused
    internal TrashedJournal? DeleteForHistory(string fileName)
    {
        TrashedJournal? trashed = null;
        Change(() =>
        {
            trashed = MoveToTrash(fileName);
            Notice($"Moved \"{trashed.Name}\" to the trash again.");
        });
        return trashed;
    }

    // an undo of a delete: the journal out of the trash, and open again when it was; its file name, or null when refused
    internal string? RestoreForHistory(TrashedJournal trashed, bool reopen)
    {
        string? fileName = null;
        Change(() =>
        {
            var entry = Registry.Restore(trashed);
            if (reopen)
            {
                OpenPath(entry.Path);
            }

            fileName = entry.FileName;
            Notice($"Restored the journal \"{entry.Name}\".");
        });
        return fileName;
    }

    private bool IsOpen(string fileName) => string.Equals(fileName, FileName, StringComparison.Ordinal);

    private TrashedJournal MoveToTrash(string fileName)
    {
        // the trash may be emptied: the journal as it was also stays among its kept generations
        Store.Persister.KeepGenerationOf(Registry.PathOf(fileName), BackupRules.Reason.BeforeDelete);
        if (IsOpen(fileName) && !OpenPath(OtherJournalPath(fileName)))
        {
            throw new JournalException("The journal stays open and out of the trash until its latest changes are saved.");
        }

        return Registry.Delete(fileName);
    }

    // the journal to open when the open one goes: the most recently played other one, or a new one when it was alone
    private string OtherJournalPath(string leaving)
    {
        var other = Registry.List()
            .Where(e => !string.Equals(e.FileName, leaving, StringComparison.Ordinal) && e.Problem is null)
            .OrderByDescending(static e => e.LastPlayed ?? DateTimeOffset.MinValue)
            .FirstOrDefault();
        return other?.Path ?? Registry.Create(JournalNames.Unique(JournalNames.FirstJournalName, Registry.TakenNames(leaving))).Path;
    }

    // a change to the journals: refused in a copy that only reads; a refusal of the registry is the player's notice
    private bool Change(Action change)
    {
        if (IsReadOnly)
        {
            Notice(RefusedNotice);
            return false;
        }

        try
        {
            // the registry reads, copies and moves journal files: the open one must hold all of its cards first
            Store.Persister.SaveWhole();
            change();
            return true;
        }
        catch (JournalException error)
        {
            Notice(error.Message);
            return false;
        }
        finally
        {
            // what this app itself made or brought back is never taken for a journal that came back from elsewhere
            _listedFiles = JournalFilesNow();
            Changed?.Invoke();
        }
    }

    private T? Try<T>(Func<T> read)
        where T : class
    {
        try
        {
            return read();
        }
        catch (JournalException error)
        {
            Notice(error.Message);
            return null;
        }
    }

    /// <summary>What the player reads when the open journal is not left because its latest changes are not saved yet.</summary>
    public const string UnsavedStaysNotice =
        "Your latest changes to this journal could not be saved yet, so Quendle stays on it until they are: they exist "
        + "only in this window. Bring the data folder back or free some disk space, then try again.";

    // the datastore moves to another file: saved first, loaded with every check, and the screen follows; a journal
    // whose latest changes no save could write is never left, since they exist only in memory (false, told)
    private bool OpenPath(string path)
    {
        var persister = Store.Persister;
        persister.Save();
        if (persister.HasUnsavedChanges)
        {
            LastingNotice(UnsavedStaysNotice);
            return false;
        }

        _main.DatastoreController.OpenFile(Store, path);
        TookOpened();

        // the settings, which the load's checks have read, before the cards: a page of cards found unreadable leaves
        // the store to the reading that follows the frame, which opens the backup in its place and shows it
        _main.GeneratorController.SetStoryMode(JournalFile.StoryModeOf(Store));
        _main.StoryController.ShowOpenedChain();
        return true;
    }

    // what is open now, as the persister found it; remembered as played unless this copy only reads
    private void TookOpened()
    {
        var path = Store.Persister.SavePath;
        FileName = Path.GetFileName(path);
        Name = JournalInfo.GetName(Store) ?? JournalRegistry.FallbackName(FileName);

        // a journal from before journals had an identity takes the one its file gives it as it opens, and carries it
        // from the next change saved; nothing is written for it alone
        _identityToGive = !IsReadOnly && JournalNames.IsJournalFileName(FileName) ? JournalInfo.IdentityToGive(Store, FileName) : null;

        _leftByCrashDue = Store.Persister.ChangesLeftByCrash is not null;

        BeforeGuarding?.Invoke();
        StartGuarding();
        if (!IsReadOnly && File.Exists(path) && JournalNames.IsJournalFileName(FileName))
        {
            try
            {
                Registry.MarkPlayed(FileName, (JournalInfo.StoredIdentity(Store) ?? _identityToGive)?.Id);
            }
            catch (Exception error) when (error is JournalException or IOException or UnauthorizedAccessException)
            {
                // the last-played time is only remembered; the journal is open all the same
                Platform.Log.Warning($"The journal {FileName} could not be marked as played: {error.Message}");
            }
        }

        Changed?.Invoke();
    }

    /// <summary>Called once the load has read the open journal's file, before the guard first looks at it; lets a test change the file in between.</summary>
    internal Action? BeforeGuarding { get; set; }

    private JournalIdentity? _identityToGive;

    // the identity the open journal was found without goes with its first change saved
    private bool GiveIdentity()
    {
        if (_identityToGive is not { } identity)
        {
            return false;
        }

        _identityToGive = null;
        if (JournalInfo.StoredIdentity(Store) is not null)
        {
            return false;
        }

        JournalInfo.SetIdentity(Store, identity);
        return true;
    }

    private void Notice(string text) => NoticeRaised?.Invoke(text);

    private void LastingNotice(string text) => LastingNoticeRaised?.Invoke(text);
}
