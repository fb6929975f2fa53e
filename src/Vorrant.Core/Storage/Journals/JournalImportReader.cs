using System.Globalization;
using System.Text.Json;
using Vorrant.Data;
using Vorrant.Services;
using Vorrant.Story;

namespace Vorrant.Journals;

/// <summary>
/// Reads a .quendle file in one pass over its bytes, never holding more of it than the piece in hand, and checks
/// every field as it comes: its type, its range and its text. Each card is handed on as soon as it is checked, so
/// a journal of a million cards costs the journal it makes, not the file's text besides; a file that fails any
/// check is refused whole by a <see cref="JournalException"/>, and what was handed on is for the caller to drop.
/// Texts are cleaned as typed text is (half a character becomes U+FFFD); a card whose text, or one of its parts,
/// is longer than <see cref="MaxCardCharacters"/> is cut there, and the header says which were.
/// </summary>
public sealed class JournalImportReader
{
    /// <summary>The longest card kept whole: as long as the longest answer the player can type.</summary>
    public const int MaxCardCharacters = CardLimits.MaxTypedCharacters;

    private const int FirstBufferBytes = 64 * 1024;

    // a card's own fields and the journal's, read as these very strings instead of a new one each time
    private static readonly string[] CardFields = ["order", "type", "text", CardDataJson.Member];

    private static readonly string[] KnownNames = [.. CardFields, "format", "formatVersion", "name", "settings", "storyMode", "blocks", JournalExchange.IdentityMember];

    private static readonly byte[][] KnownNamesUtf8 = [.. KnownNames.Select(System.Text.Encoding.UTF8.GetBytes)];

    private static readonly JsonReaderOptions Options = new()
    {
        MaxDepth = 8,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    private readonly Stream _stream;
    private readonly long _maxBytes;
    private readonly string _describedAs;
    private readonly Action<JournalBlock> _card;
    private readonly Action<long>? _progress;
    private readonly CancellationToken _cancel;
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private readonly List<int> _cut = [];
    private byte[] _buffer = new byte[FirstBufferBytes];
    private int _start;
    private int _end;
    private long _consumed;
    private bool _final;
    private JsonReaderState _state;

    private JournalImportReader(Stream stream, long maxBytes, string describedAs, Action<JournalBlock> card, Action<long>? progress, CancellationToken cancel)
    {
        _stream = stream;
        _maxBytes = maxBytes;
        _describedAs = describedAs;
        _card = card;
        _progress = progress;
        _cancel = cancel;
        _state = new JsonReaderState(Options);
    }

    /// <summary>
    /// Reads the journal file in <paramref name="stream"/>, handing each card to <paramref name="card"/> in chain
    /// order, and returns the rest of the journal. <paramref name="progress"/> hears how many bytes were read so far.
    /// </summary>
    /// <exception cref="JournalException">The file is not a journal, is damaged or too large, or comes from a newer version.</exception>
    /// <exception cref="OperationCanceledException">The read was cancelled; nothing it handed on counts.</exception>
    public static Header Read(Stream stream, long maxBytes, string describedAs, Action<JournalBlock> card,
        Action<long>? progress = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(card);
        var reader = new JournalImportReader(stream, maxBytes, describedAs, card, progress, cancel);
        try
        {
            return reader.ReadJournal();
        }
        catch (JsonException error)
        {
            throw reader.Refused("it is not a Quendle journal file, or it is damaged", error);
        }
    }

    /// <summary>A reason for refusing, as a whole sentence the player reads.</summary>
    internal static JournalException Refused(string describedAs, string reason, Exception? inner = null)
    {
        var message = $"{describedAs} was not imported: {reason}. Nothing was changed.";
        return inner is null ? new JournalException(message) : new JournalException(message, inner);
    }

    private JournalException Refused(string reason, Exception? inner = null) => Refused(_describedAs, reason, inner);

    private Header ReadJournal()
    {
        Fill();
        SkipByteOrderMark();
        Expect(JsonTokenType.StartObject, "it is not a Quendle journal file");
        string? name = null;
        JournalIdentity? identity = null;
        bool? storyMode = null;
        int? version = null;
        var cards = -1;
        var hasFormat = false;

        // the lists and notes are few and small beside the cards: kept as they come, read once the version is known
        MemoryStream? shape = null;
        Utf8JsonWriter? shapeWriter = null;
        while (Next() != JsonTokenType.EndObject)
        {
            switch (PropertyName())
            {
                case "format":
                    hasFormat = NextString() == JournalExchange.FormatTag ? true : throw Refused("it is not a Quendle journal file");
                    break;
                case "formatVersion":
                    version = ReadVersion();
                    break;
                case "name":
                    name = ReadName();
                    break;
                case "settings":
                    storyMode = ReadSettings();
                    break;
                case JournalExchange.IdentityMember:
                    identity = ReadIdentity();
                    break;
                case "blocks":
                    cards = ReadBlocks();
                    break;
                case Lists.StoryShapeJson.ListsMember or Lists.StoryShapeJson.NotesMember:
                    shape ??= new MemoryStream();
                    shapeWriter ??= StartShape(shape);
                    shapeWriter.WritePropertyName(StringValue());
                    CopyValue(shapeWriter);
                    break;
                default:
                    SkipValue();
                    break;
            }
        }

        if (Next(allowEnd: true) is not JsonTokenType.None)
        {
            throw Refused("it holds more after the journal's end");
        }

        var header = !hasFormat ? throw Refused("it is not a Quendle journal file")
            : version is null ? throw Refused("it has no valid format version")
            : name is null ? throw Refused("it has no journal name")
            : storyMode is null ? throw Refused("its settings are missing or damaged")
            : cards < 0 ? throw Refused("it has no list of cards")
            : new Header(name, storyMode.Value, cards, _cut) { Identity = identity };
        using (shape)
        {
            // a file of the first format has no lists: members of those names are a foreign tool's, skipped as any other
            return version < JournalExchange.FormatVersion || shape is null ? header : WithShape(header, shape, shapeWriter!);
        }
    }

    private int ReadVersion()
    {
        if (Next() != JsonTokenType.Number || _number is not { } version || version < 1)
        {
            throw Refused("it has no valid format version");
        }

        return version > JournalExchange.FormatVersion
            ? throw Refused(string.Create(CultureInfo.InvariantCulture, $"it was made by a newer version of Quendle (format {version}; this one reads up to {JournalExchange.FormatVersion})"))
            : version;
    }

    private string ReadName()
    {
        if (Next() != JsonTokenType.String)
        {
            throw Refused("it has no journal name");
        }

        try
        {
            return JournalNames.Normalize(StringValue());
        }
        catch (JournalException error)
        {
            throw Refused("its journal name is not valid: " + error.Message.TrimEnd('.').ToLowerInvariant(), error);
        }
    }

    private bool ReadSettings()
    {
        Expect(JsonTokenType.StartObject, "its settings are missing or damaged");
        bool? storyMode = null;
        while (Next() != JsonTokenType.EndObject)
        {
            if (PropertyName("settings.") != "storyMode")
            {
                SkipValue();
                continue;
            }

            storyMode = Next() switch
            {
                JsonTokenType.True => true,
                JsonTokenType.False => false,
                _ => throw Refused("its settings are missing or damaged"),
            };
        }

        return storyMode ?? throw Refused("its settings are missing or damaged");
    }

    // the journal's identity: a well-formed id, and texts for where and when it was made when given
    private JournalIdentity ReadIdentity()
    {
        Expect(JsonTokenType.StartObject, "its journal identity is damaged");
        string? id = null;
        string? made = null;
        string? machine = null;
        while (Next() != JsonTokenType.EndObject)
        {
            var field = PropertyName(JournalExchange.IdentityMember + ".");
            if (field is not ("id" or "made" or "machine"))
            {
                SkipValue();
                continue;
            }

            var text = Next() == JsonTokenType.String ? StringValue() : throw Refused("its journal identity is damaged");
            switch (field)
            {
                case "id":
                    id = text;
                    break;
                case "made":
                    made = text;
                    break;
                default:
                    machine = text;
                    break;
            }
        }

        return JournalIdentity.IsWellFormed(id) && (made is null || IsTime(made)) && (machine is null || machine.Length is > 0 and <= 255)
            ? new JournalIdentity(id!, machine, made)
            : throw Refused("its journal identity is damaged");
    }

    private static bool IsTime(string text) =>
        DateTimeOffset.TryParseExact(text, CardStamps.TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out _);

    private int ReadBlocks()
    {
        Expect(JsonTokenType.StartArray, "it has no list of cards");
        var position = 0;
        while (Next() != JsonTokenType.EndArray)
        {
            position++;
            _cancel.ThrowIfCancellationRequested();
            _card(ReadBlock(position));
        }

        return position;
    }

    private JournalBlock ReadBlock(int position)
    {
        string Damaged(string what) => string.Create(CultureInfo.InvariantCulture, $"card {position} is damaged: {what}");

        if (Current != JsonTokenType.StartObject)
        {
            throw Refused(Damaged("it is not a card"));
        }

        int? order = null;
        string? type = null;
        string? text = null;
        CardData? card = null;
        // the fields a card is known to have are told apart by a bit each; others, rare, by name
        var knownSeen = 0;
        HashSet<string>? othersSeen = null;
        while (Next() != JsonTokenType.EndObject)
        {
            var field = StringValue();
            var known = Array.IndexOf(CardFields, field);
            var repeated = known >= 0
                ? (knownSeen & (1 << known)) != 0
                : !(othersSeen ??= new HashSet<string>(StringComparer.Ordinal)).Add(field);
            if (repeated)
            {
                throw Refused(Damaged($"its \"{field}\" is given twice"));
            }

            knownSeen |= known >= 0 ? 1 << known : 0;

            switch (field)
            {
                case "order":
                    order = Next() == JsonTokenType.Number && _number is { } number
                        ? number
                        : throw Refused(Damaged("its order is not a whole number"));
                    break;
                case "type":
                    type = Next() == JsonTokenType.String ? StringValue() : throw Refused(Damaged("its type is not a text"));
                    break;
                case "text":
                    text = Next() == JsonTokenType.String ? StringValue() : throw Refused(Damaged("its text is not a text"));
                    break;
                case CardDataJson.Member:
                    card = ReadCard() ?? throw Refused(Damaged("its card data is damaged"));
                    break;
                default:
                    SkipValue();
                    break;
            }
        }

        if (order != position)
        {
            throw Refused(order is null ? Damaged("it has no order") : Damaged(string.Create(CultureInfo.InvariantCulture, $"its order is {order}, not {position}")));
        }

        if (type is null || text is null)
        {
            throw Refused(Damaged(type is null ? "it has no type" : "it has no text"));
        }

        if (!TryParseType(type, out var blockType))
        {
            throw Refused(string.Create(CultureInfo.InvariantCulture, $"card {position} has an unknown type \"{type}\""));
        }

        var whole = text.Length <= MaxCardCharacters;
        text = Capped(text);
        if (card is not null)
        {
            var parts = card.Parts;
            var capped = new CardParts(CappedOrNull(parts.Title), CappedOrNull(parts.Question), CappedOrNull(parts.Result),
                CappedOrNull(parts.Interpretation), CappedOrNull(parts.Text)) { Links = parts.Links };
            whole &= capped == parts;
            card = card with { Parts = capped };
        }

        if (!whole)
        {
            _cut.Add(position);
        }

        return new JournalBlock(blockType, text, card);
    }

    // never half a character at the cut
    private static string Capped(string text) =>
        text.Length <= MaxCardCharacters ? text
            : text[..(char.IsHighSurrogate(text[MaxCardCharacters - 1]) ? MaxCardCharacters - 1 : MaxCardCharacters)];

    private static string? CappedOrNull(string? text) => text is null ? null : Capped(text);

    private static Utf8JsonWriter StartShape(MemoryStream shape)
    {
        var writer = new Utf8JsonWriter(shape);
        writer.WriteStartObject();
        return writer;
    }

    private Header WithShape(Header header, MemoryStream shape, Utf8JsonWriter writer)
    {
        writer.WriteEndObject();
        writer.Dispose();
        using var document = JsonDocument.Parse(shape.ToArray());
        if (!Lists.StoryShapeJson.TryRead(document.RootElement, out var items, out var notes, out var damaged))
        {
            throw Refused(damaged > 0
                ? string.Create(CultureInfo.InvariantCulture, $"list item {damaged} is damaged")
                : "its lists or notes are damaged");
        }

        return header with { Lists = items, Notes = notes };
    }

    // the card's data is a small object of texts: copied token by token, then read as every file that carries it is
    private CardData? ReadCard()
    {
        using var copy = new MemoryStream();
        using (var writer = new Utf8JsonWriter(copy))
        {
            writer.WriteStartObject();
            writer.WritePropertyName(CardDataJson.Member);
            CopyValue(writer);
            writer.WriteEndObject();
        }

        using var document = JsonDocument.Parse(copy.ToArray());
        return CardDataJson.TryRead(document.RootElement, out var card) ? card : null;
    }

    private void CopyValue(Utf8JsonWriter writer)
    {
        var depth = 0;
        do
        {
            switch (Next())
            {
                case JsonTokenType.StartObject:
                    writer.WriteStartObject();
                    depth++;
                    break;
                case JsonTokenType.StartArray:
                    writer.WriteStartArray();
                    depth++;
                    break;
                case JsonTokenType.EndObject:
                    writer.WriteEndObject();
                    depth--;
                    break;
                case JsonTokenType.EndArray:
                    writer.WriteEndArray();
                    depth--;
                    break;
                case JsonTokenType.PropertyName:
                    writer.WritePropertyName(StringValue());
                    break;
                case JsonTokenType.String:
                    writer.WriteStringValue(StringValue());
                    break;
                case JsonTokenType.True or JsonTokenType.False:
                    writer.WriteBooleanValue(Current == JsonTokenType.True);
                    break;
                case JsonTokenType.Null:
                    writer.WriteNullValue();
                    break;
                default:
                    // a number is never a card's text: what stands for it is enough to refuse it
                    writer.WriteNumberValue(0);
                    break;
            }
        }
        while (depth > 0);
    }

    // only the exact names the export writes; numbers and other cases are a foreign file's
    private static bool TryParseType(string text, out BlockKind type)
    {
        foreach (var candidate in Enum.GetValues<BlockKind>())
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

    // a property of the journal's top level, or of its settings, named once
    private string PropertyName(string within = "")
    {
        var name = StringValue();
        return _seen.Add(within + name) ? name : throw Refused($"its \"{within}{name}\" is given twice");
    }

    private string NextString() => Next() == JsonTokenType.String ? StringValue() : throw Refused("it is not a Quendle journal file");

    private void Expect(JsonTokenType type, string reason)
    {
        if (Next() != type)
        {
            throw Refused(reason);
        }
    }

    private void SkipValue()
    {
        var depth = 0;
        do
        {
            var token = Next();
            if (token is JsonTokenType.StartObject or JsonTokenType.StartArray)
            {
                depth++;
            }
            else if (token is JsonTokenType.EndObject or JsonTokenType.EndArray)
            {
                depth--;
            }
        }
        while (depth > 0);
    }

    private void SkipByteOrderMark()
    {
        if (_end - _start >= 3 && _buffer.AsSpan(_start, 3).SequenceEqual("\uFEFF"u8))
        {
            _start += 3;
        }
    }

    // the token in hand: its type, and its text or whole number when it has one
    private JsonTokenType Current { get; set; }

    private string? _string;
    private int? _number;

    private string StringValue() => _string ?? throw Refused("it is not a Quendle journal file");

    private JsonTokenType Next(bool allowEnd = false)
    {
        while (true)
        {
            var reader = new Utf8JsonReader(_buffer.AsSpan(_start, _end - _start), _final, _state);
            if (reader.Read())
            {
                Current = reader.TokenType;
                _string = Current switch
                {
                    JsonTokenType.PropertyName => KnownName(ref reader) ?? SafeJson.GetString(ref reader),
                    JsonTokenType.String => SafeJson.GetString(ref reader),
                    _ => null,
                };
                _number = Current == JsonTokenType.Number && reader.TryGetInt32(out var number) ? number : null;
                _start += (int)reader.BytesConsumed;
                _consumed += reader.BytesConsumed;
                _state = reader.CurrentState;
                return Current;
            }

            if (_final)
            {
                // nothing but white space was left: the file ended where the journal did
                return allowEnd ? JsonTokenType.None : throw Refused("it is not a Quendle journal file, or it is damaged (it ends early)");
            }

            Fill();
        }
    }

    private static string? KnownName(ref Utf8JsonReader reader)
    {
        for (var i = 0; i < KnownNamesUtf8.Length; i++)
        {
            if (reader.ValueTextEquals(KnownNamesUtf8[i]))
            {
                return KnownNames[i];
            }
        }

        return null;
    }

    // more bytes behind those not yet read; the buffer grows only for a token longer than it
    private void Fill()
    {
        var left = _end - _start;
        if (_start > 0)
        {
            Buffer.BlockCopy(_buffer, _start, _buffer, 0, left);
            _start = 0;
            _end = left;
        }

        if (_end == _buffer.Length)
        {
            Array.Resize(ref _buffer, (int)Math.Min((long)_buffer.Length * 2, Array.MaxLength));
        }

        _cancel.ThrowIfCancellationRequested();
        var read = _stream.Read(_buffer, _end, _buffer.Length - _end);
        if (read == 0)
        {
            _final = true;
            return;
        }

        _end += read;
        if (_consumed + _end > _maxBytes)
        {
            throw Refused("it is far larger than any journal");
        }

        _progress?.Invoke(_consumed + _end);
    }

    /// <summary>What a journal file says besides its cards: its name, its story mode, how many cards it holds, and which were cut (by position from 1).</summary>
    public sealed record Header(string Name, bool StoryMode, int Cards, IReadOnlyList<int> CutCards)
    {
        /// <summary>The threads, characters and places the file carries (format 2); none in a file of the first format.</summary>
        public IReadOnlyList<Lists.ListItemState> Lists { get; init; } = [];

        /// <summary>The journal's notes the file carries; empty when it has none.</summary>
        public string Notes { get; init; } = "";

        /// <summary>Who the journal is; null for a file written before journals had an identity.</summary>
        public JournalIdentity? Identity { get; init; }
    }
}
