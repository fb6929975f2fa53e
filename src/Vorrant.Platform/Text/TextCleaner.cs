using System.Text;

namespace Vorrant.Text;

/// <summary>
/// Makes text safe to keep: a lone surrogate (half of a character, which no UTF-8 store can hold) becomes
/// U+FFFD, the visible replacement character. The field also drops control characters such as NUL, which no
/// one means to type; it cleans what is typed or pasted before it shows it, so what the player sees is what
/// gets stored. The store itself holds every other character as given, so imported text keeps its bytes.
/// </summary>
public static class TextCleaner
{
    /// <summary>The character shown in place of half a character.</summary>
    public const char Replacement = '\uFFFD';

    /// <summary>
    /// Text for a single-line field: a tab becomes a space, line breaks become spaces when
    /// <paramref name="replaceLineBreaks"/> is set (a CR LF pair becomes one) and are dropped otherwise.
    /// </summary>
    public static string ForField(string text, bool replaceLineBreaks) =>
        IsClean(text, keepControls: false) ? text : Clean(text, replaceLineBreaks ? Cleaning.FieldSpacingBreaks : Cleaning.FieldDroppingBreaks);

    /// <summary>
    /// Text for a field of several lines: every line break (a CR LF pair, a lone CR or a line feed) becomes one
    /// line feed, a tab a space; other controls go and half characters are replaced, as in one line.
    /// </summary>
    public static string ForMultilineField(string text) =>
        IsClean(text, keepControls: false) ? text : Clean(text, Cleaning.FieldKeepingBreaks);

    /// <summary>Text for a stored message: only half characters are replaced; everything else stays as given.</summary>
    public static string ForStore(string? text)
    {
        if (text is null)
        {
            return "";
        }

        return IsClean(text, keepControls: true) ? text : Clean(text, Cleaning.Store);
    }

    /// <summary>Whether <paramref name="text"/> holds nothing <see cref="ForStore"/> would change.</summary>
    public static bool IsStorable(string? text) => text is null || IsClean(text, keepControls: true);

    private static bool IsClean(string text, bool keepControls)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsControl(c))
            {
                if (!keepControls)
                {
                    return false;
                }
            }
            else if (char.IsSurrogate(c))
            {
                if (!char.IsHighSurrogate(c) || i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]))
                {
                    return false;
                }

                i++;
            }
        }

        return true;
    }

    private static string Clean(string text, Cleaning cleaning)
    {
        var builder = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\r' || c == '\n')
            {
                switch (cleaning)
                {
                    case Cleaning.Store:
                        builder.Append(c);
                        break;
                    case Cleaning.FieldSpacingBreaks or Cleaning.FieldKeepingBreaks:
                        builder.Append(cleaning == Cleaning.FieldKeepingBreaks ? '\n' : ' ');
                        if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
                        {
                            i++;
                        }

                        break;
                }
            }
            else if (cleaning == Cleaning.Store && char.IsControl(c))
            {
                builder.Append(c);
            }
            else if (c == '\t')
            {
                builder.Append(' ');
            }
            else if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                builder.Append(c).Append(text[i + 1]);
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                builder.Append(Replacement);
            }
            else if (!char.IsControl(c))
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
    }

    private enum Cleaning
    {
        FieldDroppingBreaks,
        FieldSpacingBreaks,
        FieldKeepingBreaks,
        Store,
    }
}
