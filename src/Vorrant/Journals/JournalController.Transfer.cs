using Vorrant.Engine;

namespace Vorrant.Journals;

public sealed partial class JournalController
{
    private Task<FileChoice>? _choosing;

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
    /// Makes a new journal from the .quendle file, named as the file says or "name (2)" when a journal has that
    /// name, and opens it. A damaged or foreign file is refused with a notice, and nothing changes.
    /// </summary>
    public bool Import(string path)
    {
        if (IsReadOnly)
        {
            Notice(RefusedNotice);
            return false;
        }

        JournalEntry entry;
        try
        {
            entry = Registry.Import(path);
        }
        catch (JournalException error)
        {
            LastingNotice(error.Message.Contains("Nothing was changed", StringComparison.Ordinal) ? error.Message : error.Message + " Nothing was changed.");
            return false;
        }

        OpenPath(entry.Path);
        Notice($"Imported the journal \"{entry.Name}\" from {Path.GetFileName(path)}.");
        return true;
    }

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
