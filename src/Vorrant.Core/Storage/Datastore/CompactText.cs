using System.Globalization;
using Vorrant.Data;

namespace Vorrant.Datastore;

/// <summary>
/// Texts of a fixed form that every record of a long chain holds (an identity of 32 hexadecimal digits, a time in
/// the stored form, the store's own second key), held as their numbers while they have that form exactly, and
/// written back as the very same text: a chain read from the store then holds a few numbers per record instead of
/// as many strings, which the reading would otherwise copy from one generation of the heap to the next.
/// </summary>
internal static class CompactText
{
    private const int TimeLength = 24;
    private const int HexLength = 32;
    private const string KeyPrefix = "Id_";

    /// <summary>The digits of exactly 32 lower-case hexadecimal digits; false for any other text.</summary>
    public static bool TryHex(string? text, out UInt128 bits)
    {
        bits = default;
        if (text is not { Length: HexLength })
        {
            return false;
        }

        foreach (var c in text)
        {
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f'))
            {
                return false;
            }
        }

        return UInt128.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out bits);
    }

    public static string Hex(UInt128 bits) => bits.ToString("x32", CultureInfo.InvariantCulture);

    /// <summary>The ticks of a time written exactly in the stored form; false for any other text.</summary>
    public static bool TryTime(string? text, out long ticks)
    {
        // read by hand, digit by digit: a chain's start reads two of them per card
        ticks = 0;
        if (text is not { Length: TimeLength } || text[4] != '-' || text[7] != '-' || text[10] != 'T' || text[13] != ':'
            || text[16] != ':' || text[19] != '.' || text[23] != 'Z'
            || !TryDigits(text, 0, 4, out var year) || !TryDigits(text, 5, 2, out var month) || !TryDigits(text, 8, 2, out var day)
            || !TryDigits(text, 11, 2, out var hour) || !TryDigits(text, 14, 2, out var minute) || !TryDigits(text, 17, 2, out var second)
            || !TryDigits(text, 20, 3, out var millisecond)
            || year < 1 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month) || hour > 23 || minute > 59 || second > 59)
        {
            return false;
        }

        ticks = new DateTime(year, month, day, hour, minute, second, millisecond, DateTimeKind.Utc).Ticks;
        return true;
    }

    private static bool TryDigits(string text, int from, int count, out int value)
    {
        value = 0;
        for (var i = from; i < from + count; i++)
        {
            if (!char.IsAsciiDigit(text[i]))
            {
                return false;
            }

            value = (value * 10) + (text[i] - '0');
        }

        return true;
    }

    public static string Time(long ticks) => new DateTime(ticks, DateTimeKind.Utc).ToString(CardStamps.TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>Whether <paramref name="text"/> is exactly the key the store gives a record of Id <paramref name="id"/> ("Id_" and the Id).</summary>
    public static bool IsKeyOf(string? text, long id)
    {
        if (text is null || !text.StartsWith(KeyPrefix, StringComparison.Ordinal))
        {
            return false;
        }

        Span<char> written = stackalloc char[24];
        return id.TryFormat(written, out var length, provider: CultureInfo.InvariantCulture) && text.AsSpan(KeyPrefix.Length).SequenceEqual(written[..length]);
    }

    public static string KeyOf(long id) => string.Create(CultureInfo.InvariantCulture, $"{KeyPrefix}{id}");
}
