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
    public JournalEntry Import(string quendlePath, string? newName = null)
    {
        var describedAs = $"The file {Path.GetFileName(quendlePath)}";
        byte[] bytes;
        try
        {
            var info = new FileInfo(quendlePath);
            if (!info.Exists)
            {
                throw new JournalException($"{describedAs} was not found.");
            }

            if (info.Length > JournalExchange.MaxFileBytes)
            {
                throw new JournalException($"{describedAs} was not imported: it is far larger than any journal. Nothing was changed.");
            }

            bytes = File.ReadAllBytes(quendlePath);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new JournalException($"{describedAs} could not be read ({error.Message.TrimEnd('.')}).", error);
        }

        return Import(JournalExchange.Deserialize(bytes, describedAs), newName);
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
