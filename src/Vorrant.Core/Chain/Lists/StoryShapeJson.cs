using System.Text.Json;

namespace Vorrant.Lists;

/// <summary>
/// A journal's lists and notes as members of the journal file that travels: "lists", an array of items with
/// their identity, list, name, note, state, times, machine and former names, and "notes", the notes' text.
/// </summary>
public static class StoryShapeJson
{
    /// <summary>The member of the items.</summary>
    public const string ListsMember = "lists";

    /// <summary>The member of the notes.</summary>
    public const string NotesMember = "notes";

    /// <summary>Writes the members; the lists in the order given.</summary>
    public static void Write(Utf8JsonWriter writer, IReadOnlyList<ListItemState> items, string notes)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(items);
        writer.WriteStartArray(ListsMember);
        foreach (var item in items)
        {
            writer.WriteStartObject();
            writer.WriteString("id", item.ItemId);
            writer.WriteString("list", item.List.ToString());
            writer.WriteString("name", item.Name);
            writer.WriteString("note", item.Note);
            writer.WriteBoolean("closed", item.Closed);
            writer.WriteString("made", item.MadeAt);
            writer.WriteString("edited", item.EditedAt);
            writer.WriteString("machine", item.Machine);
            writer.WriteStartArray("formerNames");
            foreach (var name in item.FormerNames)
            {
                writer.WriteStringValue(name);
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WriteString(NotesMember, notes ?? "");
    }

    /// <summary>
    /// Reads the members from a journal file's root; a file without them has no lists and no notes. False, with
    /// the position of the first damaged item (0 for the notes or the array itself), when they are there but damaged.
    /// </summary>
    public static bool TryRead(JsonElement root, out IReadOnlyList<ListItemState> items, out string notes, out int damaged)
    {
        items = [];
        notes = "";
        damaged = 0;
        if (root.TryGetProperty(NotesMember, out var notesElement))
        {
            if (notesElement.ValueKind != JsonValueKind.String)
            {
                return false;
            }

            notes = notesElement.GetString()!;
        }

        if (!root.TryGetProperty(ListsMember, out var array))
        {
            return true;
        }

        if (array.ValueKind != JsonValueKind.Array)
        {
            return false;
        }

        var read = new List<ListItemState>();
        foreach (var element in array.EnumerateArray())
        {
            damaged = read.Count + 1;
            if (element.ValueKind != JsonValueKind.Object
                || Text(element, "id") is not { Length: 32 } id || !id.All(Uri.IsHexDigit)
                || Text(element, "list") is not { } list || !Enum.TryParse<ListItem.Kind>(list, ignoreCase: false, out var kind)
                || !Enum.IsDefined(kind) || !string.Equals(kind.ToString(), list, StringComparison.Ordinal)
                || Text(element, "name") is not { Length: > 0 and <= ListNames.MaxNameLength } name
                || Text(element, "note") is not { } note
                || !element.TryGetProperty("closed", out var closed) || closed.ValueKind is not (JsonValueKind.True or JsonValueKind.False)
                || Text(element, "made") is not { } made || Text(element, "edited") is not { } edited
                || Text(element, "machine") is not { } machine
                || !element.TryGetProperty("formerNames", out var former) || former.ValueKind != JsonValueKind.Array
                || former.EnumerateArray().Any(static n => n.ValueKind != JsonValueKind.String))
            {
                return false;
            }

            read.Add(new ListItemState(id, kind, name, note, closed.GetBoolean(), false, made, edited, machine,
                [.. former.EnumerateArray().Select(static n => n.GetString()!)]));
        }

        damaged = 0;
        items = read;
        return true;
    }

    private static string? Text(JsonElement element, string member) =>
        element.TryGetProperty(member, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
