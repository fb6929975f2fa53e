using System.Text;

namespace Vorrant.Text;

/// <summary>
/// The two entities of the message markup, the rule every writer of player text keeps: "&lt;" is stored as
/// "&amp;lt;" and "&amp;" as "&amp;amp;", so no tag in it ever acts; any other "&amp;" is literal. The markup's
/// parser and the app's logic read the same rule from here.
/// </summary>
public static class MarkupEntities
{
    /// <summary>How a literal "&lt;" is written inside markup.</summary>
    public const string LessThanEntity = "&lt;";

    /// <summary>How a literal "&amp;" is written inside markup.</summary>
    public const string AmpersandEntity = "&amp;";

    /// <summary>
    /// <paramref name="text"/> written so that the parser shows it exactly as given, with no tag in it acting:
    /// "&lt;" becomes "&amp;lt;" and "&amp;" becomes "&amp;amp;". Line feeds stay line feeds.
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.AsSpan().IndexOfAny('<', '&') < 0)
        {
            return text ?? "";
        }

        var escaped = new StringBuilder(text.Length + 16);
        foreach (var c in text)
        {
            switch (c)
            {
                case '<': escaped.Append(LessThanEntity); break;
                case '&': escaped.Append(AmpersandEntity); break;
                default: escaped.Append(c); break;
            }
        }

        return escaped.ToString();
    }

    /// <summary>The inverse of <see cref="Escape"/>: "&amp;lt;" and "&amp;amp;" become the characters; everything else stays.</summary>
    public static string Unescape(string text)
    {
        if (text.IndexOf('&', StringComparison.Ordinal) < 0)
        {
            return text;
        }

        var plain = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            var entity = EntityLengthAt(text, i, out var literal);
            if (entity > 0)
            {
                plain.Append(literal);
                i += entity;
            }
            else
            {
                plain.Append(text[i]);
                i++;
            }
        }

        return plain.ToString();
    }

    /// <summary>The length of the entity for a literal character at <paramref name="index"/>, or 0 when none starts there.</summary>
    public static int EntityLengthAt(string text, int index, out char literal)
    {
        literal = '\0';
        if (text[index] != '&')
        {
            return 0;
        }

        if (string.CompareOrdinal(text, index, LessThanEntity, 0, LessThanEntity.Length) == 0)
        {
            literal = '<';
            return LessThanEntity.Length;
        }

        if (string.CompareOrdinal(text, index, AmpersandEntity, 0, AmpersandEntity.Length) == 0)
        {
            literal = '&';
            return AmpersandEntity.Length;
        }

        return 0;
    }
}
