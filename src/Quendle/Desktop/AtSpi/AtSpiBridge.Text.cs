/*
 * Lets a client read and edit a text field: AnswerText serves text, caret, selection and positions
 * on screen, and AnswerEditable serves changes and the clipboard. Offsets on the bus count
 * characters while TextField works in UTF-16 indexes, so they pass through TextOffsets on the way
 * in and out. Both methods take the field's text once at the start and measure their offsets
 * against that string. Strings, Truth and Piece wrap the common reply shapes, and a null return
 * means the member is unknown.
 */
using Tmds.DBus.Protocol;
using Vorrant.Engine;
using Vorrant.Engine.Accessibility;
using Vorrant.Engine.UI;

namespace Quendle.Desktop.AtSpi;

public sealed partial class AtSpiBridge
{
    /// <summary>
    /// Mostly reads, but SetCaretOffset and the selection members change the field. Their offsets
    /// are converted against the text as it stood when the call began.
    /// </summary>
    private Answer? AnswerText(MethodContext context, GameObject node, TextField field, string member, List<object> arguments)
    {
        var text = field.Text;
        switch (member)
        {
            case "GetText":
                return Strings(context, TextOffsets.Slice(text, IntAt(arguments, 0), IntAt(arguments, 1)));
            case "GetCharacterAtOffset":
            {
                var at = TextOffsets.ToUtf16(text, IntAt(arguments, 0));
                return Reply(context, "i", (ref MessageWriter writer) =>
                {
                    // Joins a surrogate pair into one code point; "A" is sent as 65. At the end of
                    // the text, or in an empty one, there is nothing to convert and ConvertToUtf32
                    // would throw, so 0 is sent.
                    writer.WriteInt32(at < text.Length ? char.ConvertToUtf32(text, at) : 0);
                });
            }

            case "SetCaretOffset":
            {
                var caret = TextOffsets.ToUtf16(text, IntAt(arguments, 0));
                // A selection whose two ends are equal is just a caret, so this also drops what
                // was selected.
                field.SetSelection(caret, caret);
                return Truth(context, true);
            }

            case "GetTextAtOffset" or "GetTextBeforeOffset" or "GetTextAfterOffset":
                // The member name goes along because it tells Piece whether to step back, step on
                // or stay.
                return Piece(context, text, member, IntAt(arguments, 0), BoundaryUnit(IntAt(arguments, 1)));
            case "GetStringAtOffset":
                // The same search without a step, but the second argument uses the other
                // numbering: 3 means a line here, while BoundaryUnit takes 3 as the whole text.
                return Piece(context, text, "GetTextAtOffset", IntAt(arguments, 0), GranularityUnit(IntAt(arguments, 1)));
            case "GetNSelections":
            {
                return Reply(context, "i", (ref MessageWriter writer) =>
                {
                    writer.WriteInt32(field.HasSelection ? 1 : 0);
                });
            }

            case "GetSelection":
            {
                // The field has at most one selection, number 0. Another number, or no selection,
                // is answered with 0 and 0.
                var has = field.HasSelection && IntAt(arguments, 0) == 0;
                return Reply(context, "ii", (ref MessageWriter writer) =>
                {
                    writer.WriteInt32(has ? TextOffsets.ToCharacters(text, field.SelectionStart) : 0);
                    writer.WriteInt32(has ? TextOffsets.ToCharacters(text, field.SelectionEnd) : 0);
                });
            }

            case "AddSelection" or "SetSelection":
            {
                // one selection only: the field's
                var first = member == "SetSelection" ? 1 : 0;
                // SetSelection sends a selection number ahead of the two offsets and AddSelection
                // does not, hence the shift: SetSelection(0, 2, 5) and AddSelection(2, 5) both
                // select from 2 to 5. A number other than 0 names a selection the field cannot
                // hold and is refused.
                if (member == "SetSelection" && IntAt(arguments, 0) != 0)
                {
                    return Truth(context, false);
                }

                field.SetSelection(TextOffsets.ToUtf16(text, IntAt(arguments, first)), TextOffsets.ToUtf16(text, IntAt(arguments, first + 1)));
                return Truth(context, true);
            }

            case "RemoveSelection":
            {
                var removed = field.HasSelection && IntAt(arguments, 0) == 0;
                if (removed)
                {
                    // Both ends are put on the caret: the selection goes, while caret and text
                    // stay.
                    field.SetSelection(field.CaretIndex, field.CaretIndex);
                }

                return Truth(context, removed);
            }

            case "GetAttributeValue":
                return Strings(context, "");
            case "GetAttributes" or "GetAttributeRun":
            {
                return Reply(context, "a{ss}ii", (ref MessageWriter writer) =>
                {
                    // The text carries no attributes, so one run spans it all, from 0 to its
                    // length, whatever offset was asked.
                    writer.WriteDictionaryEnd(writer.WriteDictionaryStart());
                    writer.WriteInt32(0);
                    writer.WriteInt32(TextOffsets.Length(text));
                });
            }

            case "GetDefaultAttributes" or "GetDefaultAttributeSet":
            {
                return Reply(context, "a{ss}", (ref MessageWriter writer) =>
                {
                    writer.WriteDictionaryEnd(writer.WriteDictionaryStart());
                });
            }

            case "GetCharacterExtents" or "GetRangeExtents":
            {
                // where the characters show, so a magnifier follows the caret and a braille display can point
                var range = member == "GetRangeExtents";
                var start = TextOffsets.ToUtf16(text, IntAt(arguments, 0));
                // Either box can be null, when the field has no place to give for these
                // characters.
                var box = range ? field.RangeBox(start, TextOffsets.ToUtf16(text, IntAt(arguments, 1))) : field.CharacterBox(start);
                // Without a box the extents of the whole node stand in, so the client still gets a
                // place to point at.
                var window = box is { } local ? AccessibleView.InWindow(node, local, _host.Ui) : AccessibleView.ExtentsOf(node, _host.Ui);
                // The coordinate type follows the offsets, so it is argument 2 after a range and
                // argument 1 after a single character.
                var asked = InCoordinates(node, window, IntAt(arguments, range ? 2 : 1));
                return Reply(context, "iiii", (ref MessageWriter writer) =>
                {
                    WriteRect(ref writer, asked);
                });
            }

            case "GetOffsetAtPoint":
            {
                var point = WindowPoint(node, arguments, 2);
                // The answer is -1 both when the point lies outside the node and when the field
                // finds no index there.
                var at = AccessibleView.ExtentsOf(node, _host.Ui).Contains(point) && field.IndexAtPoint(point) is { } index ? TextOffsets.ToCharacters(text, index) : -1;
                return Reply(context, "i", (ref MessageWriter writer) =>
                {
                    writer.WriteInt32(at);
                });
            }

            default:
                return null;
        }
    }

    /// <summary>
    /// For most members the field itself decides whether an edit goes through, and its true or
    /// false becomes the reply.
    /// </summary>
    private Answer? AnswerEditable(TextField field, MethodContext context, string member, List<object> arguments)
    {
        var text = field.Text;
        // Turns the character offset in the given argument into a UTF-16 index of the text taken
        // above.
        int From(int index) => TextOffsets.ToUtf16(text, IntAt(arguments, index));
        switch (member)
        {
            case "SetTextContents":
                return Truth(context, field.ReplaceAll(StringAt(arguments, 0)));
            case "InsertText":
            {
                // the length counts characters of the text given; anything past it is left out
                var inserted = StringAt(arguments, 1);
                var length = IntAt(arguments, 2);
                // InsertText(0, "hello", 3) inserts "hel". A negative length, or one at or past
                // the end, leaves the text whole.
                if (length >= 0 && length < TextOffsets.Length(inserted))
                {
                    inserted = TextOffsets.Slice(inserted, 0, length);
                }

                return Truth(context, field.InsertAt(From(0), inserted));
            }

            case "DeleteText":
                return Truth(context, field.DeleteRange(From(0), From(1)));
            case "CopyText":
            {
                // CopyText has no result on the bus, so the reply is empty where the other members
                // send a truth.
                _host.Backend.Clipboard.SetText(TextOffsets.Slice(text, IntAt(arguments, 0), IntAt(arguments, 1)));
                return Reply(context, null, static (ref MessageWriter _) => { });
            }

            case "CutText":
            {
                // The same two arguments go raw to Slice, which takes character offsets, and
                // through From to DeleteRange, which takes UTF-16 indexes.
                _host.Backend.Clipboard.SetText(TextOffsets.Slice(text, IntAt(arguments, 0), IntAt(arguments, 1)));
                return Truth(context, field.DeleteRange(From(0), From(1)));
            }

            case "PasteText":
                return Truth(context, field.InsertAt(From(0), _host.Backend.Clipboard.GetText()));
            default:
                return null;
        }
    }

    // the bus's boundaries: character, word start and end, sentence start and end, line start and end
    private static TextOffsets.Unit BoundaryUnit(int boundary) => boundary switch
    {
        0 => TextOffsets.Unit.Character,
        1 or 2 => TextOffsets.Unit.Word,
        5 or 6 => TextOffsets.Unit.Line,
        _ => TextOffsets.Unit.All,
    };

    // the bus's granularities: character, word, sentence, line, paragraph
    private static TextOffsets.Unit GranularityUnit(int granularity) => granularity switch
    {
        0 => TextOffsets.Unit.Character,
        1 => TextOffsets.Unit.Word,
        3 => TextOffsets.Unit.Line,
        _ => TextOffsets.Unit.All,
    };

    /// <summary>
    /// Finds the piece that holds the offset, then steps to a neighbour if asked. If that piece
    /// spans 4 to 8, the one before is looked up at 3 and the one after at 8, since an end is
    /// exclusive. The offsets sent are characters.
    /// </summary>
    private static Answer Piece(MethodContext context, string text, string member, int offset, TextOffsets.Unit unit)
    {
        var piece = TextOffsets.At(text, offset, unit);
        if (member == "GetTextBeforeOffset")
        {
            // Nothing lies before a piece that starts at 0, so an empty piece at the start is
            // sent.
            piece = piece.Start > 0 ? TextOffsets.At(text, piece.Start - 1, unit) : ("", 0, 0);
        }
        else if (member == "GetTextAfterOffset")
        {
            var length = TextOffsets.Length(text);
            // Past the last piece the answer is empty and sits at the text's end.
            piece = piece.End < length ? TextOffsets.At(text, piece.End, unit) : ("", length, length);
        }

        return Reply(context, "sii", (ref MessageWriter writer) =>
        {
            writer.WriteString(piece.Piece);
            writer.WriteInt32(piece.Start);
            writer.WriteInt32(piece.End);
        });
    }

    private static Answer Strings(MethodContext context, string value)
    {
        return Reply(context, "s", (ref MessageWriter writer) =>
        {
            writer.WriteString(value);
        });
    }

    /// <summary>
    /// A false says the call was understood but not carried out, unlike a null Answer, which says
    /// there is no such method.
    /// </summary>
    private static Answer Truth(MethodContext context, bool value)
    {
        return Reply(context, "b", (ref MessageWriter writer) =>
        {
            writer.WriteBool(value);
        });
    }
}
