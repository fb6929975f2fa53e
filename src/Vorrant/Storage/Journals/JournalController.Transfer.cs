using Vorrant.Engine;

namespace Vorrant.Journals;

public sealed partial class JournalController
{
    /// <summary>The words on the notice's button that stops an import.</summary>
    public const string CancelText = "Cancel";

    private Task<FileChoice>? _choosing;
    private ImportRun? _import;

    /// <summary>Raised with a passing notice, the words of its button, and what the button does.</summary>
    public event Action<string, string, Action>? ActionNoticeRaised;

    /// <summary>Raised when the desktop has no file chooser: the window lists <see cref="ImportableFiles"/> instead.</summary>
    public event Action? ImportListWanted;

    /// <summary>True from an export until the next notice-worthy change: the window offers "Open folder".</summary>
    public bool CanOpenExportFolder => LastExportPath is not null;

    /// <summary>The .quendle files in <see cref="ExportFolder"/>, the most recent first.</summary>
    public IReadOnlyList<string> ImportableFiles() => new QuendleFolderChooser(ExportFolder).ListJournalFiles();

    /// <summary>
    /// Writes the journal as "name.quendle" into <see cref="ExportFolder"/> (never over another file); for the open
    /// journal what is exported is what the player sees. Null, with a notice, when it could not be written.
    /// </summary>
    public string? Export(string fileName)
    {
        try
        {
            var isOpen = string.Equals(fileName, FileName, StringComparison.Ordinal);
            var path = Registry.Export(fileName, ExportFolder, isOpen ? Store : null);
            LastExportPath = path;
            Notice($"Exported the journal to {path}.");
            Changed?.Invoke();
            return path;
        }
        catch (JournalException error)
        {
            Notice(error.Message);
            return null;
        }
    }

    /// <summary>Shows the folder of the last export in the desktop's file manager, or says why it cannot.</summary>
    public void OpenExportFolder()
    {
        var folder = LastExportPath is { } path ? Path.GetDirectoryName(path)! : ExportFolder;
        var problem = FolderOpener is { } opener ? opener.Open(folder) : $"This desktop cannot show folders; the journal is in {folder}.";
        if (problem is not null)
        {
            Notice(problem);
        }
    }

    /// <summary>
    /// Asks the desktop's file chooser for a journal file to import; without one the window lists the files of
    /// <see cref="ExportFolder"/> (and a file dropped onto the window imports too).
    /// </summary>
    public void BeginImport()
    {
        if (IsReadOnly)
        {
            Notice(RefusedNotice);
            return;
        }

        if (_choosing is not null)
        {
            return;
        }

        var chooser = FileChooser ?? new QuendleFolderChooser(ExportFolder);
        _choosing = chooser.OpenAsync(new FileChooserRequest("Import a Journal", Folder: ExportFolder));

        // the answer comes on another thread while the app may sit without frames: it asks for one
        var host = Host;
        _choosing.ContinueWith(_ => host.RequestRedraw(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        PollChooser();
    }

    /// <summary>
    /// Starts making a new journal from the .quendle file, named as the file says or "name (2)" when a journal has
    /// that name; it is read off the frame's thread, with its progress and a Cancel on the notice, and opened once it
    /// is written. A damaged or foreign file is refused with a notice, and nothing changes. False when no import
    /// started (this copy only reads, or another import is still running).
    /// </summary>
    public bool Import(string path)
    {
        if (IsReadOnly)
        {
            Notice(RefusedNotice);
            return false;
        }

        if (_import is not null)
        {
            Notice($"{Path.GetFileName(_import.Path)} is still being imported; {Path.GetFileName(path)} was not imported.");
            return false;
        }

        // a replaced offer is dropped: one import is answered at a time
        DropImportOffer();
        var run = new ImportRun(path);
        var registry = Registry;
        var host = Host;
        run.Work = Task.Run(() =>
        {
            var read = registry.ReadImport(path, share =>
            {
                // a new percent is worth a frame; the loop may be sleeping
                if ((int)(share * 100) != (int)(run.Share * 100))
                {
                    run.Share = share;
                    host.RequestRedraw();
                }
            }, run.Cancel.Token);

            // a journal this folder holds waits for the player's answer; any other is written here, off the frame
            if (read.Existing is not null && MergeOffered is not null)
            {
                return new ImportOutcome(null, read.Header.CutCards, read);
            }

            using (read)
            {
                run.Cancel.Token.ThrowIfCancellationRequested();
                return new ImportOutcome(registry.AddImported(read, null, asCopy: read.Existing is not null), read.Header.CutCards, null);
            }
        });
        run.Work.ContinueWith(_ => host.RequestRedraw(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        _import = run;
        ShowImportProgress(run);
        return true;
    }

    /// <summary>True while an import is being read and written.</summary>
    public bool IsImporting => _import is not null;

    /// <summary>Stops the running import; nothing of it is kept. The notice that follows says so.</summary>
    public void CancelImport() => _import?.Cancel.Cancel();

    /// <summary>Waits, at most <paramref name="timeout"/>, for the running import to end, and takes its outcome as a frame would.</summary>
    public bool FinishImport(TimeSpan timeout)
    {
        if (_import is not { } run)
        {
            return true;
        }

        // its outcome, failure or not, is taken as a frame takes it, never thrown here
        if (Task.WaitAny([run.Work!], timeout) < 0)
        {
            return false;
        }

        PollImport();
        return true;
    }

    private void PollImport()
    {
        if (_import is not { } run)
        {
            return;
        }

        if (!run.Work!.IsCompleted)
        {
            if ((int)(run.Share * 100) != run.ShownPercent)
            {
                ShowImportProgress(run);
            }

            return;
        }

        _import = null;
        run.Cancel.Dispose();
        var file = Path.GetFileName(run.Path);
        if (run.Work.IsCanceled || run.Work.Exception?.InnerException is OperationCanceledException)
        {
            Notice($"The import of {file} was cancelled; nothing was changed.");
            return;
        }

        if (run.Work.Exception?.InnerException is JournalException error)
        {
            LastingNotice(error.Message.Contains("Nothing was changed", StringComparison.Ordinal) ? error.Message : error.Message + " Nothing was changed.");
            return;
        }

        if (run.Work.Exception is { } fault)
        {
            // whatever else went wrong is said, never thrown into the frame
            Platform.Log.Warning($"The import of {file} failed: {fault.InnerException}");
            LastingNotice($"{file} could not be imported ({fault.InnerException?.Message.TrimEnd('.')}). Nothing was changed.");
            return;
        }

        var (made, cut, offer) = run.Work.Result;
        if (offer is not null)
        {
            OfferMerge(offer);
            return;
        }

        TellImported(made!, file, cut);
    }

    // the journal written, opened and told, with the cards that were cut
    private void TellImported(JournalEntry entry, string file, IReadOnlyList<int> cut)
    {
        OpenPath(entry.Path);
        var imported = $"Imported the journal \"{entry.Name}\" from {file}.";
        if (cut.Count == 0)
        {
            Notice(imported);
            return;
        }

        var which = string.Join(", ", cut.Take(5).Select(static n => n.ToString(System.Globalization.CultureInfo.InvariantCulture))) + (cut.Count > 5 ? ", …" : "");
        LastingNotice(imported + System.FormattableString.Invariant(
            $" {cut.Count:N0} {(cut.Count == 1 ? "card was" : "cards were")} longer than {JournalImportReader.MaxCardCharacters:N0} characters and cut there (card {which}); the file keeps them whole."));
    }

    private void ShowImportProgress(ImportRun run)
    {
        run.ShownPercent = (int)(run.Share * 100);
        ActionNoticeRaised?.Invoke(
            System.FormattableString.Invariant($"Importing {Path.GetFileName(run.Path)}: {run.ShownPercent} %"), CancelText, CancelImport);
    }

    // one import at a time: the file, its work off the frame's thread, its cancel, and the share read so far
    private sealed class ImportRun(string path)
    {
        public string Path { get; } = path;

        public Task<ImportOutcome>? Work { get; set; }

        public CancellationTokenSource Cancel { get; } = new();

        public double Share { get; set; }

        public int ShownPercent { get; set; } = -1;
    }

    // what an import's work ends in: the journal it made, or the journal read and waiting for the player's answer
    private sealed record ImportOutcome(JournalEntry? Made, IReadOnlyList<int> CutCards, ImportedJournal? Offer);

    // anything but a journal file dropped onto the window is named and left alone
    private void ImportDropped(string path)
    {
        // a tables file dropped onto the window is the tables' to import
        if (Tables.Import.ForeignTables.Extensions.Contains(Path.GetExtension(path).ToLowerInvariant()))
        {
            return;
        }

        if (!string.Equals(Path.GetExtension(path), JournalExchange.Extension, StringComparison.OrdinalIgnoreCase))
        {
            LastingNotice($"{Path.GetFileName(path)} is not a Quendle journal file ({JournalExchange.Extension}); nothing was imported.");
            return;
        }

        Import(path);
    }

    private void PollChooser()
    {
        if (FileChoice.Take(ref _choosing) is not { } choice)
        {
            return;
        }

        switch (choice.Outcome)
        {
            case FileChoice.Status.Chosen:
                Import(choice.Path!);
                break;
            case FileChoice.Status.Unavailable:
                ImportListWanted?.Invoke();
                break;
            default:
                break;
        }
    }

    /// <summary>The data folder in use, for the Journals window.</summary>
    public string DataFolder => Registry.DataFolder;

    /// <summary>
    /// Stores <paramref name="folder"/> as this machine's data folder, used from the next start; a folder that cannot
    /// be used is refused with a notice and the setting stays as it was.
    /// </summary>
    public bool ChangeDataFolder(string folder)
    {
        if (DataFolderSetting is not { } setting)
        {
            Notice("This copy of Quendle cannot change its data folder.");
            return false;
        }

        try
        {
            var stored = setting.Write(string.IsNullOrWhiteSpace(folder) ? null : folder);
            var overridden = string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(DataFolderResolver.EnvironmentVariable))
                ? ""
                : $" ({DataFolderResolver.EnvironmentVariable} is set and comes first.)";
            Notice((stored is null ? "Quendle will use its own data folder from the next start." : $"Quendle will use {stored} as its data folder from the next start.") + overridden);
            return true;
        }
        catch (JournalException error)
        {
            Notice(error.Message);
            return false;
        }
    }
}
