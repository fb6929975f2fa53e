namespace Vorrant.Journals;

/// <summary>
/// The chooser for a desktop without one of its own: saves go into Documents/Quendle of the home folder under a
/// free name, and for opening it lists the .quendle files there for the app's own window (and drag and drop)
/// to offer; <see cref="OpenAsync"/> itself answers unavailable.
/// </summary>
public sealed class QuendleFolderChooser : IFileChooser
{
    /// <summary>Works in <paramref name="folder"/>, or Documents/Quendle of the user's home folder when null.</summary>
    public QuendleFolderChooser(string? folder = null)
    {
        Folder = folder ?? DefaultFolder();
    }

    /// <summary>The folder it saves into and lists.</summary>
    public string Folder { get; }

    /// <summary>Documents/Quendle of the user's home folder.</summary>
    public static string DefaultFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), "Documents", "Quendle");

    /// <summary>The .quendle files of the folder, the most recently written first; empty when there is no folder.</summary>
    public IReadOnlyList<string> ListJournalFiles()
    {
        if (!Directory.Exists(Folder))
        {
            return [];
        }

        try
        {
            return new DirectoryInfo(Folder)
                .EnumerateFiles("*" + JournalExchange.Extension)

                // a sync tool's or an editor's leftovers beside the exports are not offered
                .Where(static f => f.Extension == JournalExchange.Extension && !JournalFileFilter.IsLeftover(f.Name))
                .OrderByDescending(static f => f.LastWriteTimeUtc)
                .ThenBy(static f => f.Name, StringComparer.Ordinal)
                .Select(static f => f.FullName)
                .ToList();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>Answers unavailable: the app lists <see cref="ListJournalFiles"/> itself.</summary>
    public Task<FileChoice> OpenAsync(FileChooserRequest request, CancellationToken cancellation = default) =>
        Task.FromResult(FileChoice.Unavailable("This desktop has no file chooser; pick a journal from the list or drop its file onto the window."));

    /// <summary>A free path in the folder for the suggested name (made on demand).</summary>
    public Task<FileChoice> SaveAsync(FileChooserRequest request, CancellationToken cancellation = default)
    {
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return Task.FromResult(FileChoice.Unavailable($"The folder {Folder} could not be made ({error.Message.TrimEnd('.')})."));
        }

        var stem = Path.GetFileNameWithoutExtension(request.SuggestedName ?? "Journal");
        return Task.FromResult(FileChoice.Chosen(Path.Combine(Folder, JournalExchange.FreeFileName(Folder, stem))));
    }
}
