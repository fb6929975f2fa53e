using System.Text.Json;
using System.Text.Json.Serialization;
using Vorrant.Services;

namespace Vorrant.Journals;

/// <summary>
/// The small file of this machine's own for the journals, "journals.json" in the state folder of the data folder: when each journal was last played, which one that was,
/// and the name, identity and card count last read from each file, valid while the file's length and time stamp match.
/// It only remembers and saves work: a lost or unreadable index costs the last-played times (the files' own
/// times stand in) and a slower first listing, never a journal or its name, which live in the journal files.
/// </summary>
internal sealed class JournalIndex
{
    public const string FileName = "journals.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    private readonly string _path;

    private JournalIndex(string path, Model model)
    {
        _path = path;
        Data = model;
    }

    public Model Data { get; }

    /// <summary>The largest index read: far past any folder's journals, so a bigger one is damage.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>The index of the folder; an empty one when the file is missing or cannot be read.</summary>
    public static JournalIndex Load(string folder) => Load(folder, null, null, out _);

    /// <summary>
    /// The index of the folder, an empty one when the file is missing or cannot be read. A file that is there but
    /// cannot be read (damaged, a folder, no regular file, too large) is moved aside when <paramref name="time"/> is
    /// given, so the next save starts afresh without writing over it, and <paramref name="problem"/> names it.
    /// </summary>
    /// <remarks>
    /// With <paramref name="stateFolder"/> the index lives there; one an earlier version left in the data folder,
    /// where a sync tool carried it, is taken in once when there is none of this machine's yet, and then goes. A copy
    /// that only reads (no <paramref name="time"/>) moves nothing and reads the old one while there is no other.
    /// </remarks>
    public static JournalIndex Load(string folder, string? stateFolder, TimeProvider? time, out string? problem)
    {
        var path = Path.Combine(stateFolder ?? folder, FileName);
        if (stateFolder is not null)
        {
            path = TakeIn(Path.Combine(folder, FileName), path, movesFiles: time is not null);
        }

        Model? model = null;
        problem = null;
        var (reading, text) = SafeFile.ReadText(path, MaxFileBytes);
        string? fault = reading.Status switch
        {
            SafeFile.Status.Missing => null,
            SafeFile.Status.Read => null,
            _ => SafeFile.Describe(reading),
        };
        if (reading.IsRead)
        {
            try
            {
                model = JsonSerializer.Deserialize<Model>(text, Options) ?? throw new JsonException("it holds null");
            }
            catch (Exception error) when (error is JsonException or NotSupportedException or InvalidOperationException)
            {
                fault = "it is damaged: " + error.Message;
            }
        }

        if (fault is not null)
        {
            // a hint file: the journals themselves say everything it would have said, but the last-played times
            var aside = time is null ? null : SafeFile.KeepAside(path, time);
            problem = aside is null
                ? $"The journals' index {path} could not be read ({fault}); the journals are listed from their files."
                : $"The journals' index could not be read ({fault}) and was kept as {aside}; the journals are listed from their files, and the times they were last played start afresh.";
            model = null;
        }

        model ??= new Model();
        model.Journals ??= new Dictionary<string, Item>(StringComparer.Ordinal);
        return new JournalIndex(path, model);
    }

    // the path to read: the state folder's, after the data folder's old index was brought there or dropped
    private static string TakeIn(string old, string path, bool movesFiles)
    {
        if (SafeFile.KindOf(old) != SafeFile.Kind.RegularFile)
        {
            return path;
        }

        var hasOwn = SafeFile.KindOf(path) != SafeFile.Kind.Missing;
        if (!movesFiles)
        {
            return hasOwn ? path : old;
        }

        try
        {
            if (hasOwn)
            {
                // this machine's index is the one to keep: the old one only came back with a sync from a copy of an earlier version
                File.Delete(old);
            }
            else
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.Move(old, path, overwrite: false);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // it stays where it was, and is tried again with the next look at the index
            return hasOwn ? path : old;
        }

        return path;
    }

    /// <summary>Writes the index; a failure is swallowed, since nothing in it is the player's data.</summary>
    public void Save()
    {
        // a name of its own: an import off the frame's thread may save the index while the frame does too
        var temporary = _path + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            File.WriteAllBytes(temporary, JsonSerializer.SerializeToUtf8Bytes(Data, Options));
            File.Move(temporary, _path, overwrite: true);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            LeftoverFile.TryDelete(temporary);
        }
    }

    public Item For(string fileName)
    {
        if (!Data.Journals!.TryGetValue(fileName, out var item))
        {
            item = new Item();
            Data.Journals[fileName] = item;
        }

        return item;
    }

    internal sealed class Model
    {
        public int Version { get; set; } = 1;

        public string? LastPlayed { get; set; }

        public Dictionary<string, Item>? Journals { get; set; }
    }

    internal sealed class Item
    {
        public DateTimeOffset? LastPlayed { get; set; }

        public long? Length { get; set; }

        public long? ModifiedTicks { get; set; }

        public string? Name { get; set; }

        public int? Cards { get; set; }

        public string? JournalId { get; set; }

        public string? MadeOn { get; set; }
    }
}
