using System.Globalization;

namespace Vorrant.Tables.Import;

/// <summary>
/// Reads the key of a die table's entry as players write it: "3", "1-2", "01–50" (any dash), "13,14", and "00"
/// for 100 on a percentile die. A list of faces becomes one range per run of neighbours.
/// </summary>
public static class FaceKeys
{
    /// <summary>The ranges <paramref name="key"/> names, lowest first as written; null when it is not a key at all.</summary>
    public static List<(int Low, int High)>? Parse(string key, int dieMax)
    {
        // read in place, part by part: an imported file has a key on every one of thousands of rows
        var faces = new List<(int Low, int High)>(1);
        var rest = key.AsSpan();
        while (true)
        {
            var comma = rest.IndexOf(',');
            var part = (comma < 0 ? rest : rest[..comma]).Trim();
            if (!TryRange(part, dieMax, out var low, out var high))
            {
                return null;
            }

            if (faces.Count > 0 && faces[^1].High + 1 == low)
            {
                faces[^1] = (faces[^1].Low, high);
            }
            else
            {
                faces.Add((low, high));
            }

            if (comma < 0)
            {
                return faces;
            }

            rest = rest[(comma + 1)..];
        }
    }

    // "3", "1-2", "01 – 50": digits, and then maybe a dash of any length and more digits
    private static bool TryRange(ReadOnlySpan<char> part, int dieMax, out int low, out int high)
    {
        high = 0;
        var at = Digits(part, 0);
        if (at == 0 || !TryFace(part[..at], dieMax, out low))
        {
            low = 0;
            return false;
        }

        at = Blanks(part, at);
        if (at == part.Length)
        {
            high = low;
            return true;
        }

        if (part[at] is not ('-' or '–' or '—'))
        {
            return false;
        }

        var from = Blanks(part, at + 1);
        var to = Digits(part, from);
        return to > from && to == part.Length && TryFace(part[from..to], dieMax, out high);
    }

    private static int Digits(ReadOnlySpan<char> text, int at)
    {
        while (at < text.Length && char.IsDigit(text[at]))
        {
            at++;
        }

        return at;
    }

    private static int Blanks(ReadOnlySpan<char> text, int at)
    {
        while (at < text.Length && char.IsWhiteSpace(text[at]))
        {
            at++;
        }

        return at;
    }

    private static bool TryFace(ReadOnlySpan<char> digits, int dieMax, out int face)
    {
        face = 0;
        if (digits.Length > 7 || !int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out face))
        {
            return false;
        }

        // a percentile table writes its last face as 00
        if (face == 0 && digits.Length >= 2 && dieMax == 100)
        {
            face = 100;
        }

        return true;
    }
}
