using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vorrant.Tables.Import;

/// <summary>
/// A JSON document read with System.Text.Json's reader into plain nodes that know their 1-based line, so a
/// problem in a table file can name the line it is on (a parsed document keeps no positions).
/// </summary>
public sealed class JsonTree
{
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    private JsonTree(JsonValueKind kind, int line)
    {
        Kind = kind;
        Line = line;
    }

    public JsonValueKind Kind { get; }

    /// <summary>1-based line where the value starts.</summary>
    public int Line { get; }

    /// <summary>The text of a string, the digits of a number as written; null otherwise.</summary>
    public string? Text { get; private init; }

    private static readonly List<(string Name, JsonTree Value)> NoMembers = [];
    private static readonly List<JsonTree> NoItems = [];

    // a file of tables is mostly strings and numbers, which hold neither list
    private List<(string Name, JsonTree Value)> _members = NoMembers;
    private List<JsonTree> _items = NoItems;

    /// <summary>An object's members in the order written; empty otherwise.</summary>
    public IReadOnlyList<(string Name, JsonTree Value)> Members => _members;

    /// <summary>An array's items in order; empty otherwise.</summary>
    public IReadOnlyList<JsonTree> Items => _items;

    /// <summary>The member named <paramref name="name"/> (the first of that name), or null.</summary>
    public JsonTree? this[string name]
    {
        get
        {
            foreach (var (member, value) in _members)
            {
                if (member == name)
                {
                    return value;
                }
            }

            return null;
        }
    }

    /// <summary>The member's text when it is a string, otherwise null.</summary>
    public string? String(string name) => this[name] is { Kind: JsonValueKind.String } value ? value.Text : null;

    /// <summary>The value as a whole number, or null when it is not one (a fraction, text, missing).</summary>
    public int? AsInt() =>
        Kind == JsonValueKind.Number && int.TryParse(Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : null;

    /// <summary>
    /// Reads <paramref name="text"/>; on malformed JSON returns null with the reason and its 1-based line.
    /// </summary>
    public static JsonTree? Parse(string text, out (int Line, string Reason)? error)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var lines = new LineCounter(bytes);
        var reader = new Utf8JsonReader(bytes, Options);
        try
        {
            if (!reader.Read())
            {
                error = (1, "The file holds no JSON.");
                return null;
            }

            var root = ReadValue(ref reader, lines);
            error = null;
            return root;
        }
        catch (JsonException e)
        {
            error = ((int)(e.LineNumber ?? 0) + 1, e.Message.Split(" LineNumber", 2)[0].Split(" Path:", 2)[0]);
            return null;
        }
    }

    private static JsonTree ReadValue(ref Utf8JsonReader reader, LineCounter lines)
    {
        var line = lines.At((int)reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var node = new JsonTree(JsonValueKind.Object, line) { _members = [] };
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var name = reader.GetString()!;
                    reader.Read();
                    node._members.Add((name, ReadValue(ref reader, lines)));
                }

                return node;
            }

            case JsonTokenType.StartArray:
            {
                var node = new JsonTree(JsonValueKind.Array, line) { _items = [] };
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    node._items.Add(ReadValue(ref reader, lines));
                }

                return node;
            }

            case JsonTokenType.String:
                return new JsonTree(JsonValueKind.String, line) { Text = reader.GetString() };
            case JsonTokenType.Number:
                return new JsonTree(JsonValueKind.Number, line) { Text = Encoding.UTF8.GetString(reader.ValueSpan) };
            case JsonTokenType.True:
                return new JsonTree(JsonValueKind.True, line);
            case JsonTokenType.False:
                return new JsonTree(JsonValueKind.False, line);
            default:
                return new JsonTree(JsonValueKind.Null, line);
        }
    }

    // the reader meets tokens in the order written, so each line is counted once, from the last token on
    private sealed class LineCounter(byte[] bytes)
    {
        private int _offset;
        private int _line = 1;

        public int At(int offset)
        {
            if (offset > _offset)
            {
                _line += bytes.AsSpan(_offset, offset - _offset).Count((byte)'\n');
                _offset = offset;
            }

            return _line;
        }
    }
}
