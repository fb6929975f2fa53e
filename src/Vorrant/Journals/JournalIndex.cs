using System.Text.Json;
using System.Text.Json.Serialization;
using Vorrant.Engine.Services;

namespace Vorrant.Journals;

/// <summary>
/// The small file beside the journals, "journals.json": when each journal was last played, which one that was,
/// and the name and card count last read from each file, valid while the file's length and time stamp match.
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
    public static JournalIndex Load(string folder) => Load(folder, null, out _);

    /// <summary>
    /// The index of the folder, an empty one when the file is missing or cannot be read. A file that is there but
    /// cannot be read (damaged, a folder, no regular file, too large) is moved aside when <paramref name="time"/> is
    /// given, so the next save starts afresh without writing over it, and <paramref name="problem"/> names it.
    /// </summary>
    public static JournalIndex Load(string folder, TimeProvider? time, out string? problem)
    {
        var path = Path.Combine(folder, FileName);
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
            JournalFile.TryDelete(temporary);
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
    }
}
