using System.Text.Json;

namespace Vorrant.Data;

/// <summary>
/// A card's data (<see cref="CardData"/>) as the member "card" of a card's JSON object, in every file that carries
/// cards: the journal that travels and the cards kept after a clear. Readers that do not know the member skip it and
/// still find the card's message beside it; a file written before the member existed reads as cards without it. The
/// list items the player linked the card to are its "links", an array of their identities, left out when there are none.
/// </summary>
public static class CardDataJson
{
    /// <summary>The member's name.</summary>
    public const string Member = "card";

    /// <summary>Writes <paramref name="card"/> as the member "card" of the object being written; nothing for null. Absent fields are left out.</summary>
    public static void Write(Utf8JsonWriter writer, CardData? card)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (card is null)
        {
            return;
        }

        writer.WriteStartObject(Member);
        WriteText(writer, "id", card.CardId);
        WriteText(writer, "made", card.MadeAt);
        WriteText(writer, "edited", card.EditedAt);
        WriteText(writer, "machine", card.Machine);
        if (card.Source is { } source)
        {
            writer.WriteStartObject("source");
            writer.WriteString("kind", source.Kind);
            WriteText(writer, "name", source.Name);
            writer.WriteEndObject();
        }

        WriteText(writer, "title", card.Parts.Title);
        WriteText(writer, "question", card.Parts.Question);
        WriteText(writer, "result", card.Parts.Result);
        WriteText(writer, "interpretation", card.Parts.Interpretation);
        WriteText(writer, "text", card.Parts.Text);
        if (card.Parts.Links.Count > 0)
        {
            writer.WriteStartArray("links");
            foreach (var id in card.Parts.Links)
            {
                writer.WriteStringValue(id);
            }

            writer.WriteEndArray();
        }

        writer.WriteEndObject();
    }

    /// <summary>
    /// Reads the member "card" of <paramref name="item"/>: true with the data, true with null when there is no such
    /// member, false when it is there but damaged (not an object, or a field that is not text).
    /// </summary>
    public static bool TryRead(JsonElement item, out CardData? card)
    {
        card = null;
        if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty(Member, out var member))
        {
            return true;
        }

        if (member.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        CardSource? source = null;
        if (member.TryGetProperty("source", out var sourceElement))
        {
            if (sourceElement.ValueKind != JsonValueKind.Object
                || !TryText(sourceElement, "kind", out var kind) || kind is null
                || !TryText(sourceElement, "name", out var name))
            {
                return false;
            }

            source = new CardSource(kind, name);
        }

        if (!TryText(member, "id", out var id) || !TryText(member, "made", out var made) || !TryText(member, "edited", out var edited)
            || !TryText(member, "machine", out var machine)
            || !TryText(member, "title", out var title) || !TryText(member, "question", out var question)
            || !TryText(member, "result", out var result) || !TryText(member, "interpretation", out var interpretation)
            || !TryText(member, "text", out var text))
        {
            return false;
        }

        var links = ItemLinks.Empty;
        if (member.TryGetProperty("links", out var linksElement))
        {
            if (linksElement.ValueKind != JsonValueKind.Array || linksElement.EnumerateArray().Any(static l => l.ValueKind != JsonValueKind.String))
            {
                return false;
            }

            links = ItemLinks.Of(linksElement.EnumerateArray().Select(static l => l.GetString()!));
        }

        card = new CardData(id, made, edited, machine, source, new CardParts(title, question, result, interpretation, text) { Links = links });
        return true;
    }

    private static void WriteText(Utf8JsonWriter writer, string name, string? value)
    {
        if (value is not null)
        {
            writer.WriteString(name, value);
        }
    }

    // an absent or null field is no text; anything but a string is damage
    private static bool TryText(JsonElement element, string name, out string? value)
    {
        value = null;
        if (!element.TryGetProperty(name, out var field) || field.ValueKind == JsonValueKind.Null)
        {
            return true;
        }

        if (field.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        // half a character is read as U+FFFD, as typed text is, never thrown
        value = Services.SafeJson.GetString(field);
        return true;
    }
}
