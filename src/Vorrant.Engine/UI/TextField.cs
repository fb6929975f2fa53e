using System.Numerics;
using Vorrant.Engine.Backend;
using Vorrant.Text;

namespace Vorrant.Engine.UI;

/// <summary>
/// A text input, of one line or (<see cref="Multiline"/>) of several. A click (or <see cref="Select"/>) gives it
/// the keyboard focus; typed text goes in at the caret, replacing any selection. Arrows, Home and End move the
/// caret (with Shift they extend the selection, with Ctrl they jump by words), Backspace and Delete remove,
/// Ctrl+A selects all, Ctrl+C, Ctrl+X and Ctrl+V copy, cut and paste through the clipboard (pasted line breaks
/// become spaces on one line and line feeds on several), Enter raises <see cref="Submitted"/> and, on several
/// lines, Shift+Enter starts a new one. Typed and pasted text is cleaned by <see cref="TextCleaner"/> before it
/// shows; text beyond <see cref="MaxLength"/> is left out and <see cref="InputCut"/> says so. One line scrolls
/// sideways to keep the caret in view; the caret blinks on the engine clock. Add the field's background image
/// before the field so the text draws over it.
/// </summary>
public sealed partial class TextField : Graphic, IKeyboardFocusable, IPointerDownHandler, IDragHandler
{
    private string _text = "";
    private int _caret;
    private int _anchor;
    private double _blinkStart;

    /// <summary>
    /// The field's text; setting it keeps the value exactly as given (only what the player types or pastes is
    /// cleaned), puts the caret at the end and clears the selection.
    /// </summary>
    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            _caret = _text.Length;
            _anchor = _caret;
            TellText();
            RestartBlink();
        }
    }

    /// <summary>Shown, dimmed, while the field is empty.</summary>
    public string Placeholder { get; set; } = "";

    public Color PlaceholderColor { get; set; } = new(1, 1, 1, 0.4f);

    public Color SelectionColor { get; set; } = new(0.35f, 0.55f, 0.95f, 0.45f);

    public Color CaretColor { get; set; } = Color.White;

    public float FontSize { get; set; } = 18;

    public FontStyle Style { get; set; } = FontStyle.Regular;

    /// <summary>Space between the field's edges and its text.</summary>
    public Padding Padding { get; set; } = new(8, 4, 8, 4);

    /// <summary>The most characters the player can type or paste into the field; zero for no limit.</summary>
    public int MaxLength { get; set; }

    /// <summary>Seconds of one caret blink, shown for the first half.</summary>
    public float CaretBlinkPeriod { get; set; } = 1f;

    /// <summary>Raised with the text when the player presses Enter in the field.</summary>
    public event Action<string>? Submitted;

    /// <summary>Raised with how many characters were left out when typed or pasted text did not fit <see cref="MaxLength"/>.</summary>
    public event Action<int>? InputCut;

    /// <summary>Raised with the new text after every edit the player makes.</summary>
    public event Action<string>? Changed;

    /// <summary>Whether the field holds the keyboard focus.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>Caret position, as an index into <see cref="Text"/> (0 is before the first character).</summary>
    public int CaretIndex => _caret;

    /// <summary>Start of the selection (inclusive); equal to <see cref="SelectionEnd"/> when nothing is selected.</summary>
    public int SelectionStart => Math.Min(_caret, _anchor);

    /// <summary>End of the selection (exclusive).</summary>
    public int SelectionEnd => Math.Max(_caret, _anchor);

    public bool HasSelection => _caret != _anchor;

    public string SelectedText => _text[SelectionStart..SelectionEnd];

    /// <summary>How far the text is scrolled left to keep the caret in view, in pixels.</summary>
    public float ScrollX { get; private set; }

    /// <summary>Gives the field the keyboard focus so the player can type at once.</summary>
    public void Select()
    {
        var ui = HostOrNull?.Ui;
        if (ui is not null)
        {
            ui.Focus(this);
        }
        else
        {
            OnFocusChanged(true);
        }
    }

    /// <summary>Moves the caret to <paramref name="caret"/> and selects from <paramref name="anchor"/> to it (both clamped).</summary>
    public void SetSelection(int anchor, int caret)
    {
        _anchor = Math.Clamp(anchor, 0, _text.Length);
        _caret = Math.Clamp(caret, 0, _text.Length);
        RestartBlink();
    }

    public void OnFocusChanged(bool focused)
    {
        IsFocused = focused;
        RestartBlink();
    }

    public void OnKeyboard(InputSnapshot input)
    {
        if (!IsFocused)
        {
            return;
        }

        var control = (input.Modifiers & KeyModifiers.Control) != 0;
        var shift = (input.Modifiers & KeyModifiers.Shift) != 0;
        var alt = (input.Modifiers & KeyModifiers.Alt) != 0;

        // Ctrl with Alt is AltGr on some layouts, which types characters; Ctrl alone is a shortcut
        if (input.TypedText.Length > 0 && !(control && !alt))
        {
            Insert(TextCleaner.ForField(input.TypedText, replaceLineBreaks: false));
        }

        foreach (var key in input.KeysPressed)
        {
            HandleKey(key, control, shift);
        }
    }

    public void OnPointerDown(PointerEvent pointer)
    {
        var index = IndexAt(pointer.Position);
        if (index is { } i)
        {
            SetSelection(i, i);
        }
    }

    public void OnDrag(PointerEvent pointer)
    {
        if (IndexAt(pointer.Position) is { } i)
        {
            _caret = i;
            RestartBlink();
        }
    }

    public void OnEndDrag(PointerEvent pointer)
    {
    }

    private void HandleKey(Key key, bool control, bool shift)
    {
        switch (key)
        {
            case Key.Left:
                // words are steps through the text; characters, in text that mixes directions, steps across the screen
                if (control || !MoveVisually(-1, shift))
                {
                    Move(control ? PreviousWord(_caret) : PreviousCharacter(_caret), shift, collapseTo: SelectionStart);
                }

                break;
            case Key.Right:
                if (control || !MoveVisually(1, shift))
                {
                    Move(control ? NextWord(_caret) : NextCharacter(_caret), shift, collapseTo: SelectionEnd);
                }

                break;
            case Key.Up when Multiline:
                MoveLine(-1, shift);
                break;
            case Key.Down when Multiline:
                MoveLine(1, shift);
                break;
            case Key.Home when Multiline && !control:
                var lineStart = LineStartOf(_caret);
                Move(lineStart, shift, collapseTo: lineStart);
                break;
            case Key.End when Multiline && !control:
                var lineEnd = LineEndOf(_caret);
                Move(lineEnd, shift, collapseTo: lineEnd);
                break;
            case Key.Home:
                Move(0, shift, collapseTo: 0);
                break;
            case Key.End:
                Move(_text.Length, shift, collapseTo: _text.Length);
                break;
            case Key.Backspace:
                if (HasSelection)
                {
                    ReplaceSelection("");
                }
                else if (_caret > 0)
                {
                    _anchor = control ? PreviousWord(_caret) : PreviousCharacter(_caret);
                    ReplaceSelection("");
                }

                break;
            case Key.Delete:
                if (HasSelection)
                {
                    ReplaceSelection("");
                }
                else if (_caret < _text.Length)
                {
                    _anchor = control ? NextWord(_caret) : NextCharacter(_caret);
                    ReplaceSelection("");
                }

                break;
            case Key.A when control:
                SetSelection(0, _text.Length);
                break;
            case Key.C when control:
                if (HasSelection)
                {
                    Host.Backend.Clipboard.SetText(SelectedText);
                }

                break;
            case Key.X when control:
                if (HasSelection)
                {
                    Host.Backend.Clipboard.SetText(SelectedText);
                    ReplaceSelection("");
                }

                break;
            case Key.V when control:
                var pasted = Host.Backend.Clipboard.GetText() ?? "";
                Insert(Multiline ? TextCleaner.ForMultilineField(pasted) : TextCleaner.ForField(pasted, replaceLineBreaks: true));
                break;
            case Key.Enter when Multiline && shift:
                Insert("\n");
                break;
            case Key.Enter:
                Submitted?.Invoke(_text);
                break;
        }
    }

    private void Move(int target, bool extend, int collapseTo)
    {
        if (extend)
        {
            _caret = target;
        }
        else if (HasSelection)
        {
            // an arrow without Shift first collapses the selection to its near edge
            _caret = collapseTo;
            _anchor = collapseTo;
        }
        else
        {
            _caret = target;
            _anchor = target;
        }

        RestartBlink();
    }

    private void Insert(string text)
    {
        if (text.Length == 0)
        {
            return;
        }

        if (MaxLength > 0)
        {
            var room = MaxLength - (_text.Length - (SelectionEnd - SelectionStart));
            if (room <= 0)
            {
                InputCut?.Invoke(text.Length);
                return;
            }

            if (text.Length > room)
            {
                var offered = text.Length;
                text = text[..room];
                if (char.IsHighSurrogate(text[^1]))
                {
                    text = text[..^1];
                }

                ReplaceSelection(text);
                InputCut?.Invoke(offered - text.Length);
                return;
            }
        }

        ReplaceSelection(text);
    }

    private void ReplaceSelection(string replacement)
    {
        var start = SelectionStart;
        var end = SelectionEnd;
        if (start == end && replacement.Length == 0)
        {
            return;
        }

        _text = string.Concat(_text.AsSpan(0, start), replacement, _text.AsSpan(end));
        NoteEdit(start, end - start, replacement.Length);
        _caret = start + replacement.Length;
        _anchor = _caret;
        TellText();
        RestartBlink();
        Changed?.Invoke(_text);
    }

    // every change of text, caret or focus restarts the blink and is one to show; a move of the caret or a
    // change of the text also brings the caret's line back into view
    private void RestartBlink()
    {
        _blinkStart = HostOrNull?.Time ?? 0;
        _followCaret = true;
        HostOrNull?.RequestRedraw();
        TellCaret();
    }

    private int PreviousCharacter(int index)
    {
        if (index <= 0)
        {
            return 0;
        }

        return index >= 2 && char.IsSurrogatePair(_text[index - 2], _text[index - 1]) ? index - 2 : index - 1;
    }

    private int NextCharacter(int index)
    {
        if (index >= _text.Length)
        {
            return _text.Length;
        }

        return index + 1 < _text.Length && char.IsSurrogatePair(_text[index], _text[index + 1]) ? index + 2 : index + 1;
    }

    private int PreviousWord(int index)
    {
        while (index > 0 && char.IsWhiteSpace(_text[index - 1]))
        {
            index--;
        }

        while (index > 0 && !char.IsWhiteSpace(_text[index - 1]))
        {
            index--;
        }

        return index;
    }

    private int NextWord(int index)
    {
        while (index < _text.Length && !char.IsWhiteSpace(_text[index]))
        {
            index++;
        }

        while (index < _text.Length && char.IsWhiteSpace(_text[index]))
        {
            index++;
        }

        return index;
    }
}
