namespace Vorrant.Engine.UI;

public sealed partial class TextField
{
    /// <summary>
    /// Puts <paramref name="text"/> in at <paramref name="index"/> (clamped) as if typed there: cleaned, cut to
    /// <see cref="MaxLength"/>, raising <see cref="Changed"/>. A screen reader's edits come this way. Returns
    /// whether anything went in.
    /// </summary>
    public bool InsertAt(int index, string text)
    {
        var before = _text;
        SetSelection(index, index);
        Insert(Multiline ? TextCleaner.ForMultilineField(text) : TextCleaner.ForField(text, replaceLineBreaks: true));
        return !ReferenceEquals(before, _text);
    }

    /// <summary>Removes the characters from <paramref name="start"/> to <paramref name="end"/> (clamped), raising <see cref="Changed"/>.</summary>
    public bool DeleteRange(int start, int end)
    {
        var from = Math.Clamp(Math.Min(start, end), 0, _text.Length);
        var to = Math.Clamp(Math.Max(start, end), 0, _text.Length);
        if (from == to)
        {
            return false;
        }

        SetSelection(from, to);
        ReplaceSelection("");
        return true;
    }

    /// <summary>Replaces the whole text as the player would by selecting all and typing, raising <see cref="Changed"/>.</summary>
    public bool ReplaceAll(string text)
    {
        SetSelection(0, _text.Length);
        if (HasSelection)
        {
            ReplaceSelection("");
        }

        return InsertAt(0, text) || text.Length == 0;
    }

    private void TellText()
    {
        if (HostOrNull?.Ui.Accessibility is { IsListening: true } hub)
        {
            hub.TextChanged(GameObject, _text);
        }
    }

    private void TellCaret()
    {
        if (HostOrNull?.Ui.Accessibility is { IsListening: true } hub)
        {
            hub.CaretMoved(GameObject, _caret);
        }
    }
}
