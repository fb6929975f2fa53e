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
/// parts), which a file written before cards had data goes without, and the journal's identity, which a file written
/// before journals had one goes without. Nothing in it depends on when or
/// where it was written, so exporting the same journal twice gives the same bytes.
/// </summary>
public static class JournalExchange
{
    /// <summary>The extension of a journal file that travels.</summary>
    public const string Extension = ".quendle";

    /// <summary>The value of the "format" field.</summary>
    public const string FormatTag = "Quendle journal";

    /// <summary>The newest version this app reads, and the one it writes for a journal with lists or notes.</summary>
    public const int FormatVersion = 2;

    /// <summary>The version of a journal with cards only, which every reader of the first format reads as it always did.</summary>
    public const int CardsOnlyVersion = 1;

    /// <summary>The member that carries the journal's identity: its "id", and where ("machine") and when ("made") it was made.</summary>
    public const string IdentityMember = "journal";

    /// <summary>The largest file an import reads.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        NewLine = "\n",

        // the text stays readable: markup and non-Latin letters as they are, only what JSON requires escaped
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The journal as the bytes of a .quendle file.</summary>
    public static byte[] Serialize(JournalContent content)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("format", FormatTag);
            var shaped = content.Lists.Count > 0 || content.Notes.Length > 0;
            writer.WriteNumber("formatVersion", shaped ? FormatVersion : CardsOnlyVersion);
            writer.WriteString("name", content.Name);
            if (content.Identity is { } identity)
            {
                // a member readers of either format skip: an older Quendle imports the file as it always did
                writer.WriteStartObject(IdentityMember);
                writer.WriteString("id", identity.Id);
                if (identity.MadeAt is { } made)
                {
                    writer.WriteString("made", made);
                }

                if (identity.MadeOn is { } machine)
                {
                    writer.WriteString("machine", machine);
                }

                writer.WriteEndObject();
            }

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
            if (shaped)
            {
                Lists.StoryShapeJson.Write(writer, content.Lists, content.Notes);
            }

            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// The journal a .quendle file holds, checked whole before anything is taken from it (see
    /// <see cref="JournalImportReader"/>). Throws a <see cref="JournalException"/> that says what is wrong with a file
    /// that is not a journal, is damaged, or comes from a newer version.
    /// </summary>
    public static JournalContent Deserialize(ReadOnlySpan<byte> bytes, string describedAs = "The file")
    {
        var blocks = new List<JournalBlock>();
        using var stream = new MemoryStream(bytes.ToArray(), writable: false);
        var header = JournalImportReader.Read(stream, MaxFileBytes, describedAs, blocks.Add);
        return new JournalContent(header.Name, header.StoryMode, blocks) { Lists = header.Lists, Notes = header.Notes, Identity = header.Identity };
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
}
