namespace Vorrant.Journals;

/// <summary>
/// The desktop's way of letting the player pick a file to open or a place to save one. Every call answers; none
/// throws for a desktop that has no chooser: it answers <see cref="FileChoice.Status.Unavailable"/>, quickly.
/// </summary>
public interface IFileChooser
{
    /// <summary>Asks for a file to open.</summary>
    Task<FileChoice> OpenAsync(FileChooserRequest request, CancellationToken cancellation = default);

    /// <summary>Asks where to save a file; <see cref="FileChooserRequest.SuggestedName"/> is offered.</summary>
    Task<FileChoice> SaveAsync(FileChooserRequest request, CancellationToken cancellation = default);
}

/// <summary>What the chooser shows: its title, the name offered for a save, the folder it starts in and the kind of file (its patterns apart by ";").</summary>
public sealed record FileChooserRequest(string Title, string? SuggestedName = null, string? Folder = null, string FilterName = "Quendle journals", string FilterPattern = "*" + JournalExchange.Extension);

/// <summary>The answer of a chooser: a path, the player's cancel, or no chooser at all (with the reason).</summary>
public sealed record FileChoice(FileChoice.Status Outcome, string? Path, string? Reason)
{
    /// <summary>How the choice ended.</summary>
    public enum Status
    {
        Chosen,
        Cancelled,
        Unavailable,
    }

    public static FileChoice Chosen(string path) => new(Status.Chosen, path, null);

    public static FileChoice Cancelled() => new(Status.Cancelled, null, null);

    public static FileChoice Unavailable(string reason) => new(Status.Unavailable, null, reason);

    /// <summary>The answer of <paramref name="choosing"/> once it has come, clearing it; null while it is awaited or when nothing was asked.</summary>
    public static FileChoice? Take(ref Task<FileChoice>? choosing)
    {
        if (choosing is not { IsCompleted: true } task)
        {
            return null;
        }

        choosing = null;
        return task.IsCompletedSuccessfully ? task.Result : Unavailable("The file chooser failed.");
    }
}
