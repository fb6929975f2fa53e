using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Vorrant.Story;

namespace Vorrant.Journals;

/// <summary>
/// The journal file that travels, "name.quendle": JSON in UTF-8 without a byte-order mark, indented with two spaces
/// and line feeds, readable by any JSON reader. It holds a format tag and version, the journal's name, its settings
/// and every card in chain order with its type, its text exactly as stored and its data (identity, times, source,
/// parts), which a file written before cards had data goes without. Nothing in it depends on when or
/// where it was written, so exporting the same journal twice gives the same bytes.
/// </summary>
public static class JournalExchange
{
    /// <summary>The extension of a journal file that travels.</summary>
    public const string Extension = ".quendle";

    /// <summary>The value of the "format" field.</summary>
    public const string FormatTag = "Quendle journal";

    /// <summary>The version this app writes and the newest it reads.</summary>
    public const int FormatVersion = 1;

    /// <summary>The largest file an import reads.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        NewLine = "\n",

        // the text stays readable: markup and non-Latin letters as they are, only what JSON requires escaped
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        MaxDepth = 8,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    /// <summary>The journal as the bytes of a .quendle file.</summary>
    public static byte[] Serialize(JournalContent content)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("format", FormatTag);
            writer.WriteNumber("formatVersion", FormatVersion);
            writer.WriteString("name", content.Name);
            writer.WriteStartObject("settings");
            writer.WriteBoolean("storyMode", content.StoryMode);
            writer.WriteEndObject();
            writer.WriteStartArray("blocks");
            var order = 0;
            foreach (var block in content.Blocks)
            {
                writer.WriteStartObject();
                writer.WriteNumber("order", ++order);
                writer.WriteString("type", block.Type.ToString());
                writer.WriteString("text", block.Text);
                Data.CardDataJson.Write(writer, block.Card);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// The journal a .quendle file holds, checked whole before anything is taken from it. Throws a
    /// <see cref="JournalException"/> that says what is wrong with a file that is not a journal, is damaged, or
    /// comes from a newer version.
    /// </summary>
    public static JournalContent Deserialize(ReadOnlySpan<byte> bytes, string describedAs = "The file")
    {
        // a byte-order mark, which some editors add, is not part of the JSON
        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes.ToArray(), ReaderOptions);
        }
        catch (JsonException error)
        {
            throw Refused(describedAs, "it is not a Quendle journal file, or it is damaged", error);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out var format)
                || format.ValueKind != JsonValueKind.String
                || format.GetString() != FormatTag)
            {
                throw Refused(describedAs, "it is not a Quendle journal file");
            }

            if (!root.TryGetProperty("formatVersion", out var versionElement) || !versionElement.TryGetInt32(out var version) || version < 1)
            {
                throw Refused(describedAs, "it has no valid format version");
            }

            if (version > FormatVersion)
            {
                throw Refused(describedAs, string.Create(CultureInfo.InvariantCulture, $"it was made by a newer version of Quendle (format {version}; this one reads up to {FormatVersion})"));
            }

            var name = ReadName(root, describedAs);
            var storyMode = root.TryGetProperty("settings", out var settings)
                && settings.ValueKind == JsonValueKind.Object
                && settings.TryGetProperty("storyMode", out var mode)
                && mode.ValueKind is JsonValueKind.True or JsonValueKind.False
                    ? mode.GetBoolean()
                    : throw Refused(describedAs, "its settings are missing or damaged");
            return new JournalContent(name, storyMode, ReadBlocks(root, describedAs));
        }
    }

    /// <summary>
    /// A file name for the journal's export: its name with the characters no desktop allows in a file name replaced
    /// by "_", and ".quendle"; "name (2).quendle" and so on when the folder already holds that file.
    /// </summary>
    public static string FreeFileName(string folder, string journalName)
    {
        var stem = SafeStem(journalName);
        var candidate = stem + Extension;
        for (var n = 2; File.Exists(Path.Combine(folder, candidate)); n++)
        {
            candidate = string.Create(CultureInfo.InvariantCulture, $"{stem} ({n}){Extension}");
        }

        return candidate;
    }

    private static string SafeStem(string name)
    {
        var builder = new StringBuilder(name.Length);
        foreach (var c in name)
        {
            builder.Append(char.IsControl(c) || "<>:\"/\\|?*".Contains(c, StringComparison.Ordinal) ? '_' : c);
        }

        // a name of dots only, or one ending in a dot or a blank, is no file name on every desktop
        var stem = builder.ToString().Trim().TrimEnd('.');
        if (stem.Length == 0 || stem.All(static c => c == '.'))
        {
            return "Journal";
        }

        if (stem.Length > JournalNames.MaxNameLength)
        {
            stem = JournalNames.Cut(stem, JournalNames.MaxNameLength);
        }

        return JournalNames.IsDeviceName(stem.Split('.')[0].TrimEnd()) ? "_" + stem : stem;
    }

    private static string ReadName(JsonElement root, string describedAs)
    {
        if (!root.TryGetProperty("name", out var nameElement) || nameElement.ValueKind != JsonValueKind.String)
        {
            throw Refused(describedAs, "it has no journal name");
        }

        try
        {
            return JournalNames.Normalize(nameElement.GetString());
        }
        catch (JournalException error)
        {
            throw Refused(describedAs, "its journal name is not valid: " + error.Message.TrimEnd('.').ToLowerInvariant(), error);
        }
    }

    private static List<JournalBlock> ReadBlocks(JsonElement root, string describedAs)
    {
        if (!root.TryGetProperty("blocks", out var blocks) || blocks.ValueKind != JsonValueKind.Array)
        {
            throw Refused(describedAs, "it has no list of cards");
        }

        var result = new List<JournalBlock>(blocks.GetArrayLength());
        foreach (var block in blocks.EnumerateArray())
        {
            var position = result.Count + 1;
            if (block.ValueKind != JsonValueKind.Object
                || !block.TryGetProperty("order", out var order) || !order.TryGetInt32(out var number) || number != position
                || !block.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
                || !block.TryGetProperty("text", out var text) || text.ValueKind != JsonValueKind.String
                || !Data.CardDataJson.TryRead(block, out var card))
            {
                throw Refused(describedAs, string.Create(CultureInfo.InvariantCulture, $"card {position} is damaged"));
            }

            if (!TryParseType(type.GetString(), out var blockType))
            {
                throw Refused(describedAs, string.Create(CultureInfo.InvariantCulture, $"card {position} has an unknown type \"{type.GetString()}\""));
            }

            result.Add(new JournalBlock(blockType, text.GetString()!, card));
        }

        return result;
    }

    // only the exact names the export writes; numbers and other cases are a foreign file's
    private static bool TryParseType(string? text, out StoryController.BlockType type)
    {
        foreach (var candidate in Enum.GetValues<StoryController.BlockType>())
        {
            if (string.Equals(candidate.ToString(), text, StringComparison.Ordinal))
            {
                type = candidate;
                return true;
            }
        }

        type = default;
        return false;
    }

    private static JournalException Refused(string describedAs, string reason, Exception? inner = null)
    {
        var message = $"{describedAs} was not imported: {reason}. Nothing was changed.";
        return inner is null ? new JournalException(message) : new JournalException(message, inner);
    }
}
