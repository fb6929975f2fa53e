using System.Globalization;
using System.Text.RegularExpressions;

namespace Vorrant.Tables.Import;

/// <summary>
/// Reads the key of a die table's entry as players write it: "3", "1-2", "01–50" (any dash), "13,14", and "00"
/// for 100 on a percentile die. A list of faces becomes one range per run of neighbours.
/// </summary>
public static partial class FaceKeys
{
    /// <summary>The ranges <paramref name="key"/> names, lowest first as written; null when it is not a key at all.</summary>
    public static List<(int Low, int High)>? Parse(string key, int dieMax)
    {
        var parts = key.Split(',', StringSplitOptions.TrimEntries);
        var faces = new List<(int Low, int High)>();
        foreach (var part in parts)
        {
            var match = Range().Match(part);
            if (!match.Success || !TryFace(match.Groups["low"].Value, dieMax, out var low))
            {
                return null;
            }

            var high = low;
            if (match.Groups["high"].Success && !TryFace(match.Groups["high"].Value, dieMax, out high))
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
        }

        return faces;
    }

    private static bool TryFace(string digits, int dieMax, out int face)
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

    [GeneratedRegex(@"^(?<low>\d+)\s*(?:[-–—]\s*(?<high>\d+))?$")]
    private static partial Regex Range();
}
