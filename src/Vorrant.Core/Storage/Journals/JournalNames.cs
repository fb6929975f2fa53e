using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Vorrant.Journals;

/// <summary>
/// The rules for journal names and the file names derived from them. A display name is free text kept inside the
/// journal; the file name is an ASCII slug of it plus a random tag, fixed at creation, so that the same name made
/// on two machines never lands on one file, and no file system or sync tool has to agree on case or Unicode forms.
/// </summary>
public static class JournalNames
{
    /// <summary>The file of the first journal, the one every earlier version of the app wrote.</summary>
    public const string FirstFileName = "Datastore_Default.save";

    /// <summary>The name shown for the first journal until the player renames it.</summary>
    public const string FirstJournalName = "My journal";

    /// <summary>The extension every journal file ends in.</summary>
    public const string Extension = ".save";

    /// <summary>The longest display name, in characters.</summary>
    public const int MaxNameLength = 80;

    /// <summary>The longest slug in a file name, in characters.</summary>
    public const int MaxSlugLength = 40;

    private const int TagLength = 8;

    // lower-case base-32 letters: no case to lose on a case-insensitive disk, nothing a shell or a URL escapes
    private const string TagAlphabet = "abcdefghijklmnopqrstuvwxyz234567";

    private static readonly HashSet<string> ReservedNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "con", "prn", "aux", "nul",
        "com0", "com1", "com2", "com3", "com4", "com5", "com6", "com7", "com8", "com9",
        "lpt0", "lpt1", "lpt2", "lpt3", "lpt4", "lpt5", "lpt6", "lpt7", "lpt8", "lpt9",
    };

    /// <summary>
    /// The name as it will be stored: trimmed, in Unicode composed form. Throws a <see cref="JournalException"/>
    /// naming the fault for an empty name, one too long, or one with a line break or other control character.
    /// </summary>
    public static string Normalize(string? name)
    {
        var text = (name ?? "").Trim().Normalize(NormalizationForm.FormC);
        if (text.Length == 0)
        {
            throw new JournalException("A journal needs a name.");
        }

        if (text.Length > MaxNameLength)
        {
            throw new JournalException(string.Create(CultureInfo.InvariantCulture, $"A journal's name can be at most {MaxNameLength} characters long."));
        }

        foreach (var c in text)
        {
            if (char.IsControl(c) || c is '\u2028' or '\u2029')
            {
                throw new JournalException("A journal's name must fit on one line.");
            }
        }

        return text;
    }

    /// <summary>
    /// The file-name stem for a display name: ASCII letters and digits in lower case, runs of anything else as one
    /// hyphen, accents dropped, at most <see cref="MaxSlugLength"/> characters; "journal" when nothing is left, and a
    /// name the desktop reserves for a device (con, nul, com1...) gets "-journal" after it.
    /// </summary>
    public static string Slug(string name)
    {
        var builder = new StringBuilder(MaxSlugLength);
        var pendingHyphen = false;
        foreach (var c in name.Normalize(NormalizationForm.FormD))
        {
            if (CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark)
            {
                continue;
            }

            if (!char.IsAsciiLetterOrDigit(c))
            {
                pendingHyphen = true;
                continue;
            }

            var hyphen = pendingHyphen && builder.Length > 0;
            if (builder.Length + (hyphen ? 2 : 1) > MaxSlugLength)
            {
                break;
            }

            if (hyphen)
            {
                builder.Append('-');
            }

            pendingHyphen = false;
            builder.Append(char.ToLowerInvariant(c));
        }

        var slug = builder.ToString().TrimEnd('-');
        if (slug.Length == 0)
        {
            return "journal";
        }

        return ReservedNames.Contains(slug) ? slug + "-journal" : slug;
    }

    /// <summary>True for a name the desktop keeps for a device (con, nul, com1...), whatever its case.</summary>
    public static bool IsDeviceName(string text) => ReservedNames.Contains(text);

    /// <summary>A new file name for a journal of that name: "slug.tag.save" with a random eight-letter tag.</summary>
    public static string NewFileName(string name) =>
        Slug(name) + "." + RandomNumberGenerator.GetString(TagAlphabet, TagLength) + Extension;

    /// <summary>
    /// True only for the name of a journal file: the first journal's, or one <see cref="NewFileName"/> makes.
    /// Temporary, partial, backup, damaged and conflict copies of either, from the app or a sync tool, never match.
    /// </summary>
    public static bool IsJournalFileName(string? fileName)
    {
        if (fileName is null)
        {
            return false;
        }

        if (string.Equals(fileName, FirstFileName, StringComparison.Ordinal))
        {
            return true;
        }

        if (!fileName.EndsWith(Extension, StringComparison.Ordinal))
        {
            return false;
        }

        // stem "slug.tag": the slug as Slug makes it, the tag of base-32 letters
        var stem = fileName[..^Extension.Length];
        var dot = stem.LastIndexOf('.');
        if (dot <= 0 || stem.Length - dot - 1 != TagLength)
        {
            return false;
        }

        var slug = stem[..dot];
        var tag = stem[(dot + 1)..];
        return slug.Length <= MaxSlugLength + "-journal".Length
            && IsSlug(slug)
            && tag.All(static c => TagAlphabet.Contains(c, StringComparison.Ordinal));
    }

    /// <summary>
    /// <paramref name="wanted"/> when no name in <paramref name="taken"/> equals it (ignoring case), otherwise
    /// "wanted (2)", "wanted (3)" and so on, the first that is free.
    /// </summary>
    public static string Unique(string wanted, IEnumerable<string> taken)
    {
        var names = new HashSet<string>(taken, StringComparer.OrdinalIgnoreCase);
        if (!names.Contains(wanted))
        {
            return wanted;
        }

        for (var n = 2; ; n++)
        {
            var suffix = string.Create(CultureInfo.InvariantCulture, $" ({n})");

            // a long name gives up its end rather than make a name the rules refuse
            var stem = wanted.Length + suffix.Length > MaxNameLength ? Cut(wanted, MaxNameLength - suffix.Length) : wanted;
            var candidate = stem + suffix;
            if (!names.Contains(candidate))
            {
                return candidate;
            }
        }
    }

    // never between the halves of a character outside the basic plane
    internal static string Cut(string text, int length)
    {
        if (char.IsLowSurrogate(text[length]))
        {
            length--;
        }

        return text[..length].TrimEnd();
    }

    private static bool IsSlug(string text)
    {
        if (text.Length == 0 || text[0] == '-' || text[^1] == '-')
        {
            return false;
        }

        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var ok = (char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c)) || (c == '-' && text[i - 1] != '-');
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }
}
