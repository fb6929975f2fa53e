using Vorrant.Datastore;
using Vorrant.Services;

namespace Vorrant.Journals;

public sealed partial class JournalRegistry
{
    /// <summary>
    /// Writes the journal as "name.quendle" into <paramref name="folder"/> (made when missing), never over an
    /// existing file, and returns the file's path. For the journal open in the app pass its datastore as
    /// <paramref name="openStore"/>, so that what is exported is what the player sees.
    /// </summary>
    /// <exception cref="JournalException">The journal cannot be read or the file cannot be written.</exception>
    public string Export(string fileName, string folder, IRecordStore? openStore = null)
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

    /// <summary>
    /// The journal's content: from <paramref name="openStore"/> when given, from its file otherwise. It carries the
    /// identity the journal's file holds or will hold: an empty journal written before journals had one is given its
    /// own and written with it first (in a copy that only reads, which cannot write it, it travels without one, so no
    /// import takes it for another journal); the open journal is given its own by the caller.
    /// </summary>
    public JournalContent ReadContent(string fileName, IRecordStore? openStore = null)
    {
        if (openStore is not null)
        {
            return JournalFile.Extract(openStore, FallbackName(fileName)) with { Identity = TravellingIdentity(openStore, fileName) };
        }

        var path = ExistingPath(fileName);
        var store = JournalFile.Open(path, out _);
        try
        {
            if (!KeepsIndexAsIs && JournalInfo.StoredIdentity(store) is null && IsEmpty(store))
            {
                JournalInfo.SetIdentity(store, JournalIdentity.New(store.Stamps));
                JournalFile.Write(path, store, replace: true);
            }

            return JournalFile.Extract(store, FallbackName(fileName)) with { Identity = TravellingIdentity(store, fileName) };
        }
        finally
        {
            store.Close();
        }
    }

    // a journal written before journals had an identity travels with the one that follows from its file, which its
    // next change stores; an empty one is given a new one by that change instead, so it travels with none
    private static JournalIdentity? TravellingIdentity(IRecordStore store, string fileName) =>
        JournalInfo.StoredIdentity(store) ?? (IsEmpty(store) ? null : JournalInfo.IdentityOf(store, fileName));

    private static bool IsEmpty(IRecordStore store) => store.GetLatest<Vorrant.Data.StoryBlock>(1, "").Count == 0;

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
    /// <see cref="JournalImportReader.MaxCardCharacters"/>. A journal this folder already holds (the same identity)
    /// comes in as a copy, a journal of its own.
    /// </summary>
    /// <exception cref="JournalException">As <see cref="Import(string, string?)"/>.</exception>
    /// <exception cref="OperationCanceledException">The import was cancelled; nothing changed.</exception>
    public (JournalEntry Entry, IReadOnlyList<int> CutCards) Import(string quendlePath, string? newName, Action<double>? progress, CancellationToken cancel)
    {
        using var read = ReadImport(quendlePath, progress, cancel);
        cancel.ThrowIfCancellationRequested();
        return (AddImported(read, newName, asCopy: read.Existing is not null), read.Header.CutCards);
    }

    /// <summary>
    /// Reads and checks a .quendle file whole into a journal held in memory, written nowhere yet, and finds the
    /// journal of this folder with the same identity, if any: the caller then adds it
    /// (<see cref="AddImported"/>) or merges it (<see cref="MergeImported"/>), and disposes of it. Safe off the
    /// frame's thread; <paramref name="progress"/> hears the share of the file read.
    /// </summary>
    /// <exception cref="JournalException">As <see cref="Import(string, string?)"/>.</exception>
    /// <exception cref="OperationCanceledException">The read was cancelled.</exception>
    public ImportedJournal ReadImport(string quendlePath, Action<double>? progress, CancellationToken cancel)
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
            JournalFile.SetStoryMode(store, header.StoryMode);
            JournalFile.AddShape(store, header.Lists, header.Notes);

            // a file written before journals had an identity is a journal of its own, as it always was
            var existing = header.Identity is { } identity ? FindByIdentity(identity.Id) : null;
            if (header.Identity is { } carried)
            {
                JournalInfo.SetIdentity(store, carried);
            }

            return new ImportedJournal(quendlePath, store, header, existing);
        }
        catch
        {
            store.Close();
            throw;
        }
    }

    /// <summary>
    /// Writes a journal read by <see cref="ReadImport"/> as a new journal: named <paramref name="newName"/> when given
    /// (refused when taken), else as the file says, or "name (2)"... With <paramref name="asCopy"/> it is a journal of
    /// its own, with an identity of its own, beside the one it came from.
    /// </summary>
    /// <exception cref="JournalException">The name is taken or the journal cannot be written; nothing changed.</exception>
    public JournalEntry AddImported(ImportedJournal read, string? newName, bool asCopy)
    {
        ArgumentNullException.ThrowIfNull(read);
        var store = read.Store;
        var name = newName is null ? JournalNames.Unique(read.Header.Name, TakenNames(null)) : FreeName(newName, exceptFile: null);
        JournalInfo.SetName(store, name);
        if (asCopy)
        {
            JournalInfo.SetIdentity(store, JournalIdentity.New(store.Stamps));
        }

        return Add(store, name, read.Header.Cards);
    }

    /// <summary>
    /// Merges a journal read by <see cref="ReadImport"/> into the journal file <paramref name="fileName"/> of this
    /// folder, which is not open, by the rules of <see cref="JournalMerge"/>, and writes it where it changed;
    /// answers how many cards the merge took from the import.
    /// </summary>
    /// <exception cref="JournalException">The journal cannot be read or written; nothing changed.</exception>
    public int MergeImported(ImportedJournal read, string fileName)
    {
        ArgumentNullException.ThrowIfNull(read);
        var path = ExistingPath(fileName);
        var store = JournalFile.Open(path, out _);
        try
        {
            var ours = JournalMergeStore.Read(store, JournalInfo.GetName(store) ?? FallbackName(fileName));
            var result = JournalMerge.Merge(ours, read.Side(), _time.GetUtcNow());
            if (!result.Same(ours))
            {
                JournalMergeStore.Write(store, result.Merged);
                JournalFile.Write(path, store, replace: true);
            }

            return result.CardsTaken;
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
