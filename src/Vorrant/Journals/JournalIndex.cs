using System.Text.Json;
using System.Text.Json.Serialization;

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

    /// <summary>The index of the folder; an empty one when the file is missing or cannot be read.</summary>
    public static JournalIndex Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        Model? model = null;
        try
        {
            if (File.Exists(path))
            {
                model = JsonSerializer.Deserialize<Model>(File.ReadAllBytes(path), Options);
            }
        }
        catch (Exception error) when (error is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // a hint file: the journals themselves say everything it would have said, but the last-played times
        }

        model ??= new Model();
        model.Journals ??= new Dictionary<string, Item>(StringComparer.Ordinal);
        return new JournalIndex(path, model);
    }

    /// <summary>Writes the index; a failure is swallowed, since nothing in it is the player's data.</summary>
    public void Save()
    {
        try
        {
            var bytes = JsonSerializer.SerializeToUtf8Bytes(Data, Options);
            var temporary = _path + ".tmp";
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, _path, overwrite: true);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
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
