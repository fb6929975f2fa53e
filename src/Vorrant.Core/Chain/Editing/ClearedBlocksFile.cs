using System.Text;
using System.Text.Json;
using Vorrant.Services;

namespace Vorrant.Editing;

/// <summary>
/// The blocks of the last clear, kept in a small JSON file beside the store until the next clear, so a clear
/// can be undone after a restart. The file reads:
/// <code>
/// { "format": "Quendle cleared blocks", "version": 1,
///   "blocks": [ { "id": 3, "stringId": "Id_3", "blockType": "Oracle", "message": "..." }, ... ] }
/// </code>
/// with the blocks oldest first and each message exactly as stored. Writes replace the file atomically; a
/// file that cannot be read is reported and left untouched.
/// </summary>
public static class ClearedBlocksFile
{
    /// <summary>The value of the file's "format" member.</summary>
    public const string FormatName = "Quendle cleared blocks";

    /// <summary>The only version this code writes and reads.</summary>
    public const int FormatVersion = 1;

    /// <summary>The largest file read back; a bigger one is taken for damage.</summary>
    public const long MaxFileBytes = 512L * 1024 * 1024;

    private const string FormatMember = "format";
    private const string VersionMember = "version";
    private const string BlocksMember = "blocks";
    private const string IdMember = "id";
    private const string StringIdMember = "stringId";
    private const string BlockTypeMember = "blockType";
    private const string MessageMember = "message";

    /// <summary>The blocks as the file's text.</summary>
    public static string Serialize(IReadOnlyList<ChainBlock> blocks)
    {
        ArgumentNullException.ThrowIfNull(blocks);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString(FormatMember, FormatName);
            writer.WriteNumber(VersionMember, FormatVersion);
            writer.WriteStartArray(BlocksMember);
            foreach (var block in blocks)
            {
                writer.WriteStartObject();
                writer.WriteNumber(IdMember, block.Id);
                if (block.StringId is null)
                {
                    writer.WriteNull(StringIdMember);
                }
                else
                {
                    writer.WriteString(StringIdMember, block.StringId);
                }

                writer.WriteString(BlockTypeMember, block.BlockType);
                writer.WriteString(MessageMember, block.Message);
                Data.CardDataJson.Write(writer, block.Card);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Reads the file's text: the blocks, or an error that says what is wrong with it.</summary>
    public static Result Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            using var document = JsonDocument.Parse(text);
            return Read(document.RootElement);
        }
        catch (JsonException error)
        {
            return Result.Failed("The file is not JSON: " + error.Message);
        }
        catch (InvalidOperationException error)
        {
            return Result.Failed("The file holds text that is not UTF-8: " + error.Message);
        }
    }

    /// <summary>
    /// Writes the blocks to <paramref name="path"/> through a temporary file beside it, flushed to disk before it
    /// replaces the old one; null or no blocks delete the file, as nothing is left to bring back.
    /// </summary>
    /// <exception cref="IOException">The file could not be written; the previous one is intact.</exception>
    public static void Save(string path, IReadOnlyList<ChainBlock>? blocks)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (blocks is null || blocks.Count == 0)
        {
            File.Delete(path);
            return;
        }

        // a temporary name no sync tool carries, as a journal's save uses: the kept clear lives in the data folder
        var temporary = SafeFile.TemporaryFor(path);
        var bytes = Encoding.UTF8.GetBytes(Serialize(blocks));
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, path, overwrite: true);
        TryDelete(SafeFile.OldTemporaryFor(path));
    }

    // one an earlier version left, which a sync tool carried, goes with the next save
    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // it is never read, and the next save tries again
        }
    }

    /// <summary>
    /// The blocks kept at <paramref name="path"/>: none when there is nothing there, an error when what is there
    /// cannot be read: damaged, a folder, no regular file, or larger than <see cref="MaxFileBytes"/>.
    /// </summary>
    public static Result Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var (reading, text) = SafeFile.ReadText(path, MaxFileBytes);
        return reading.Status switch
        {
            SafeFile.Status.Missing => Result.Empty,
            SafeFile.Status.Read => Parse(text),
            _ => Result.Failed("The file could not be read: " + SafeFile.Describe(reading) + "."),
        };
    }

    private static Result Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return Result.Failed("The file does not hold an object.");
        }

        if (!root.TryGetProperty(FormatMember, out var format) || format.ValueKind != JsonValueKind.String
            || !format.ValueEquals(FormatName))
        {
            return Result.Failed("The file is not a list of cleared blocks.");
        }

        if (!root.TryGetProperty(VersionMember, out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out var number) || number != FormatVersion)
        {
            return Result.Failed($"The file's version is not {FormatVersion}.");
        }

        if (!root.TryGetProperty(BlocksMember, out var list) || list.ValueKind != JsonValueKind.Array)
        {
            return Result.Failed("The file has no list of blocks.");
        }

        var blocks = new List<ChainBlock>(list.GetArrayLength());
        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            var block = ReadBlock(item);
            if (block is null)
            {
                return Result.Failed($"Block {index} of the file is incomplete.");
            }

            blocks.Add(block);
            index++;
        }

        return new Result(blocks, null);
    }

    private static ChainBlock? ReadBlock(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object
            || !item.TryGetProperty(IdMember, out var id) || id.ValueKind != JsonValueKind.Number || !id.TryGetInt64(out var idValue)
            || !item.TryGetProperty(BlockTypeMember, out var type) || type.ValueKind != JsonValueKind.String
            || !item.TryGetProperty(MessageMember, out var message) || message.ValueKind != JsonValueKind.String)
        {
            return null;
        }

        string? stringId = null;
        if (item.TryGetProperty(StringIdMember, out var text))
        {
            if (text.ValueKind == JsonValueKind.String)
            {
                stringId = SafeJson.GetString(text);
            }
            else if (text.ValueKind != JsonValueKind.Null)
            {
                return null;
            }
        }

        if (!Data.CardDataJson.TryRead(item, out var card))
        {
            return null;
        }

        return new ChainBlock(idValue, stringId, SafeJson.GetString(type), SafeJson.GetString(message)) { Card = card };
    }

    /// <summary>What a load found: the blocks (empty on an error) and, when the file could not be used, why.</summary>
    public sealed record Result(IReadOnlyList<ChainBlock> Blocks, string? Error)
    {
        /// <summary>No file, so nothing to bring back.</summary>
        public static Result Empty { get; } = new([], null);

        /// <summary>Whether the file was read (or there was none).</summary>
        public bool Succeeded => Error is null;

        internal static Result Failed(string error) => new([], error);
    }
}
