using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Vorrant.Text;

namespace Vorrant.Services;

/// <summary>
/// Reads JSON strings the way typed text is kept: half a character (a lone surrogate, escaped or as bytes that
/// are no UTF-8) becomes U+FFFD instead of the exception the JSON reader throws for it, so a file that holds one
/// is read, not refused, and never throws out of a load.
/// </summary>
public static class SafeJson
{
    /// <summary>The string the element holds, cleaned; the element must be a JSON string.</summary>
    public static string GetString(JsonElement element)
    {
        try
        {
            return TextCleaner.ForStore(element.GetString());
        }
        catch (InvalidOperationException) when (element.ValueKind == JsonValueKind.String)
        {
            var raw = JsonMarshal.GetRawUtf8Value(element);
            return Unescape(raw[1..^1]);
        }
    }

    /// <summary>The property's name, cleaned.</summary>
    public static string GetName(JsonProperty property)
    {
        try
        {
            return TextCleaner.ForStore(property.Name);
        }
        catch (InvalidOperationException)
        {
            return Unescape(JsonMarshal.GetRawUtf8PropertyName(property));
        }
    }

    /// <summary>The string token the reader stands on, cleaned.</summary>
    public static string GetString(ref Utf8JsonReader reader)
    {
        try
        {
            return TextCleaner.ForStore(reader.GetString());
        }
        catch (InvalidOperationException) when (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName)
        {
            return Unescape(reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan);
        }
    }

    // the raw bytes between the quotes of a string the reader already found well formed
    private static string Unescape(ReadOnlySpan<byte> raw)
    {
        var text = Encoding.UTF8.GetString(raw);
        if (!text.Contains('\\', StringComparison.Ordinal))
        {
            return TextCleaner.ForStore(text);
        }

        var builder = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c != '\\' || i + 1 >= text.Length)
            {
                builder.Append(c);
                continue;
            }

            var escape = text[++i];
            switch (escape)
            {
                case 'b':
                    builder.Append('\b');
                    break;
                case 'f':
                    builder.Append('\f');
                    break;
                case 'n':
                    builder.Append('\n');
                    break;
                case 'r':
                    builder.Append('\r');
                    break;
                case 't':
                    builder.Append('\t');
                    break;
                case 'u' when i + 4 < text.Length
                    && ushort.TryParse(text.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code):
                    builder.Append((char)code);
                    i += 4;
                    break;
                default:
                    builder.Append(escape);
                    break;
            }
        }

        return TextCleaner.ForStore(builder.ToString());
    }
}
