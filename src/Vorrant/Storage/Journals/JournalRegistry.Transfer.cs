using Vorrant.Engine.Services;

namespace Vorrant.Journals;

public sealed partial class JournalRegistry
{
    /// <summary>
    /// Writes the journal as "name.quendle" into <paramref name="folder"/> (made when missing), never over an
    /// existing file, and returns the file's path. For the journal open in the app pass its datastore as
    /// <paramref name="openStore"/>, so that what is exported is what the player sees.
    /// </summary>
    /// <exception cref="JournalException">The journal cannot be read or the file cannot be written.</exception>
    public string Export(string fileName, string folder, Vorrant.Datastore.IDatastore? openStore = null)
    {
        var content = ReadContent(fileName, openStore);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new JournalException($"The folder {folder} could not be made ({error.Message.TrimEnd('.')}).", error);
        }

        var path = Path.Combine(folder, JournalExchange.FreeFileName(folder, content.Name));
        JournalFile.WriteAtomically(path, JournalExchange.Serialize(content), replace: false);
        return path;
    }

    /// <summary>The journal's content: from <paramref name="openStore"/> when given, from its file otherwise.</summary>
    public JournalContent ReadContent(string fileName, Vorrant.Datastore.IDatastore? openStore = null)
    {
        if (openStore is not null)
        {
            return JournalFile.Extract(openStore, FallbackName(fileName));
        }

        var store = JournalFile.Open(ExistingPath(fileName), out _);
        try
        {
            return JournalFile.Extract(store, FallbackName(fileName));
        }
        finally
        {
            store.Close();
        }
    }

    /// <summary>
    /// Makes a new journal from a .quendle file, checked whole first. It takes <paramref name="newName"/> when given
    /// (refused when taken), else the file's name, or "name (2)", "name (3)"... when a journal already has it.
    /// </summary>
    /// <exception cref="JournalException">The file cannot be read, is not a journal file or is damaged, or the name is taken; nothing changed.</exception>
    public JournalEntry Import(string quendlePath, string? newName = null) => Import(quendlePath, newName, null, CancellationToken.None).Entry;

    /// <summary>
    /// <see cref="Import(string, string?)"/> in one pass over the file: only a regular file within
    /// <see cref="JournalExchange.MaxFileBytes"/> is opened, each card goes into the new journal as soon as it is
    /// checked, and <paramref name="progress"/> hears the share of the file read (0 to 1). Safe off the frame's
    /// thread; a cancel before the journal is written changes nothing. The result says which cards were cut to
    /// <see cref="JournalImportReader.MaxCardCharacters"/>.
    /// </summary>
    /// <exception cref="JournalException">As <see cref="Import(string, string?)"/>.</exception>
    /// <exception cref="OperationCanceledException">The import was cancelled; nothing changed.</exception>
    public (JournalEntry Entry, IReadOnlyList<int> CutCards) Import(string quendlePath, string? newName, Action<double>? progress, CancellationToken cancel)
    {
        var describedAs = $"The file {Path.GetFileName(quendlePath)}";
        using var stream = SafeFile.OpenRead(quendlePath, JournalExchange.MaxFileBytes, out var refusal, out var length);
        if (stream is null)
        {
            throw refusal.Status switch
            {
                SafeFile.Status.Missing => new JournalException($"{describedAs} was not found."),
                SafeFile.Status.TooLarge => JournalImportReader.Refused(describedAs, "it is far larger than any journal"),
                SafeFile.Status.NotAFile => JournalImportReader.Refused(describedAs, SafeFile.Describe(refusal)),
                _ => new JournalException($"{describedAs} could not be read ({SafeFile.Describe(refusal)})."),
            };
        }

        // the cards go straight into the journal being made, which no one sees until it is written whole
        var store = JournalFile.Create(JournalNames.FirstJournalName);
        try
        {
            JournalImportReader.Header header;
            var cards = new JournalFile.Appender(store);
            try
            {
                header = JournalImportReader.Read(stream, JournalExchange.MaxFileBytes, describedAs, cards.Add,
                    progress is null || length <= 0 ? null : read => progress(Math.Min(1, (double)read / length)), cancel);
                cards.Flush();
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                throw new JournalException($"{describedAs} could not be read ({error.Message.TrimEnd('.')}).", error);
            }

            cancel.ThrowIfCancellationRequested();
            var name = newName is null ? JournalNames.Unique(header.Name, TakenNames(null)) : FreeName(newName, exceptFile: null);
            JournalInfo.SetName(store, name);
            JournalFile.SetStoryMode(store, header.StoryMode);
            JournalFile.AddShape(store, header.Lists, header.Notes);
            return (Add(store, name, header.Cards), header.CutCards);
        }
        finally
        {
            store.Close();
        }
    }

    /// <summary>Makes a new journal holding <paramref name="content"/>, named as <see cref="Import(string, string?)"/> says.</summary>
    public JournalEntry Import(JournalContent content, string? newName = null)
    {
        var name = newName is null ? JournalNames.Unique(content.Name, TakenNames(null)) : FreeName(newName, exceptFile: null);
        var store = JournalFile.Build(content with { Name = name });
        try
        {
            return Add(store, name);
        }
        finally
        {
            store.Close();
        }
    }
}
