using Vorrant.Datastore;
using Vorrant.Story;
using Vorrant.Text;

namespace Vorrant.Data;

/// <summary>The stored record of one story block: its type as text and its message in the message markup.</summary>
public sealed class StoryBlock : DataModel
{
    /// <summary>The stored name of the block's type ("Player", "Oracle", "Generator", "GM" or "Mechanics"); filled by <see cref="BeforeSave"/>.</summary>
    public string? BlockType { get; set; }

    /// <summary>
    /// The block's message in the message markup, kept as given but for what no store can hold (see
    /// <see cref="BeforeSave"/>). What the player typed is in it escaped (its "&lt;" as "&amp;lt;", its "&amp;" as
    /// "&amp;amp;"), so only the generator's tags act as markup.
    /// </summary>
    public string? Message { get; set; }

    // a record read from the store holds its identity and its times as numbers while they have their usual form,
    // and writes their texts again the first time they are read (see AfterLoad)
    private string? _cardId;
    private string? _madeAt;
    private string? _editedAt;
    private UInt128 _cardIdBits;
    private long _madeTicks;
    private long _editedTicks;
    private Held _held;

    [Flags]
    private enum Held : byte
    {
        None = 0,
        CardId = 1,
        MadeAt = 2,
        EditedAt = 4,
    }

    /// <summary>The card's identity: 32 hexadecimal digits no other copy of the app hands out; unlike <see cref="DataModel.Id"/> it never changes.</summary>
    public string? CardId
    {
        get => _cardId ?? ((_held & Held.CardId) != 0 ? _cardId = CompactText.Hex(_cardIdBits) : null);
        set => (_cardId, _held) = (value, _held & ~Held.CardId);
    }

    /// <summary>When the card was made, UTC in the form of <see cref="CardStamps.TimeFormat"/>.</summary>
    public string? MadeAt
    {
        get => _madeAt ?? ((_held & Held.MadeAt) != 0 ? _madeAt = CompactText.Time(_madeTicks) : null);
        set => (_madeAt, _held) = (value, _held & ~Held.MadeAt);
    }

    /// <summary>When the card's parts were last changed (its making counts), in the same form.</summary>
    public string? EditedAt
    {
        get => _editedAt ?? ((_held & Held.EditedAt) != 0 ? _editedAt = EditedText() : null);
        set => (_editedAt, _held) = (value, _held & ~Held.EditedAt);
    }

    // an edit time equal to the making time is that text, as a record read holds it
    private string EditedText() => (_held & Held.MadeAt) != 0 && _editedTicks == _madeTicks ? MadeAt! : CompactText.Time(_editedTicks);

    /// <summary>The machine the card was made on.</summary>
    public string? Machine { get; set; }

    /// <summary>The kind of source (see <see cref="CardSource"/>).</summary>
    public string? SourceKind { get; set; }

    /// <summary>The source's name: the generator's title, the table's name or the dice expression.</summary>
    public string? SourceName { get; set; }

    /// <summary>The heading's text, in the markup (see <see cref="CardParts"/>).</summary>
    public string? Title { get; set; }

    /// <summary>The player's question, as typed.</summary>
    public string? Question { get; set; }

    /// <summary>The generator's result, in the markup.</summary>
    public string? Result { get; set; }

    /// <summary>The player's interpretation, as typed.</summary>
    public string? Interpretation { get; set; }

    /// <summary>The player's own words on a card the player wrote, as typed.</summary>
    public string? Text { get; set; }

    /// <summary>The identities of the list items the player linked the card to (see <see cref="CardParts.Links"/>); null for none, so a card without links is stored as before.</summary>
    public List<string>? Links { get; set; }

    /// <summary>The card's parts; setting them writes <see cref="Message"/> from them.</summary>
    [LiteDB.BsonIgnore]
    public CardParts Parts
    {
        get => new(Title, Question, Result, Interpretation, Text) { Links = ItemLinks.Of(Links) };
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            (Title, Question, Result, Interpretation, Text) = (value.Title, value.Question, value.Result, value.Interpretation, value.Text);
            Links = value.Links.Count == 0 ? null : [.. value.Links];
            Message = CardRenderer.Message(value);
        }
    }

    /// <summary>Where the card came from; null when nothing says.</summary>
    [LiteDB.BsonIgnore]
    public CardSource? Source
    {
        get => SourceKind is null ? null : new CardSource(SourceKind, SourceName);
        set => (SourceKind, SourceName) = (value?.Kind, value?.Name);
    }

    /// <summary>The working form of the type; not stored, recomputed from <see cref="BlockType"/> after every load.</summary>
    [LiteDB.BsonIgnore]
    public BlockKind ParsedBlockType { get; set; }

    /// <summary>
    /// Writes the name of <see cref="ParsedBlockType"/> into <see cref="BlockType"/> and the message from the parts,
    /// after cleaning from them the one thing the store cannot hold (half a character becomes U+FFFD), so a bad
    /// string is never a failed insert. A record given only a message, or a message its parts do not write, keeps
    /// that message whole as its result, so a message set is never lost.
    /// </summary>
    public override void BeforeSave()
    {
        BlockType = ParsedBlockType.ToString();
        var parts = Parts;
        if (parts.IsEmpty || !string.Equals(CardRenderer.Message(parts), Message ?? "", StringComparison.Ordinal))
        {
            Parts = CardParts.Kept(Message ?? "");
        }

        Title = Clean(Title);
        Question = Clean(Question);
        Result = Clean(Result);
        Interpretation = Clean(Interpretation);
        Text = Clean(Text);
        Message = CardRenderer.Message(Parts);
    }

    private static string? Clean(string? text) => TextCleaner.IsStorable(text) ? text : TextCleaner.ForStore(text);

    /// <summary>
    /// Sets <see cref="ParsedBlockType"/> from the exact, case-sensitive type name; anything else is a <c>Player</c>
    /// block. A record read holds each of its texts anew: those equal to another of its texts, or to one many
    /// records repeat (the type, the machine, the source), are made one, so a long chain holds each text once.
    /// </summary>
    public override void AfterLoad()
    {
        (ParsedBlockType, BlockType) = ParseType(BlockType);
        EditedAt = SameAs(EditedAt, MadeAt);

        // a message that is one part whole (a kept message's result, a player's text) is that part
        Result = SameAs(Result, Message);
        Text = SameAs(Text, Message);
        Machine = RepeatedText.Shared(Machine);
        SourceKind = RepeatedText.Shared(SourceKind);
        SourceName = RepeatedText.Shared(SourceName);
        HoldCompactly();
    }

    // the identity, the times and the second key that have their usual form are held as numbers: a long chain
    // read at a start then holds four strings fewer per card
    private void HoldCompactly()
    {
        HoldKeyCompactly();
        if (CompactText.TryHex(_cardId, out _cardIdBits))
        {
            _cardId = null;
            _held |= Held.CardId;
        }

        if (CompactText.TryTime(_madeAt, out _madeTicks))
        {
            _madeAt = null;
            _held |= Held.MadeAt;
        }

        if (CompactText.TryTime(_editedAt, out _editedTicks))
        {
            _editedAt = null;
            _held |= Held.EditedAt;
        }
    }

    private static string? SameAs(string? text, string? other) => string.Equals(text, other, StringComparison.Ordinal) ? other : text;

    /// <summary>A framed dump of the record: its class, its keys, its type text and its message.</summary>
    public override string ToString() =>
        "== " + nameof(StoryBlock) + " =====\n"
        + base.ToString()
        + "BlockType = " + BlockType + "\n"
        + "Message = " + Message + "\n"
        + "==========\n";

    // every record read parses its type: the names are made once, not once a record
    private static readonly (BlockKind Type, string Name)[] TypeNames = [.. Enum.GetValues<BlockKind>().Select(static t => (t, t.ToString()))];

    // the type and the one instance of its name; a text that names no type is kept as it is
    private static (BlockKind Type, string? Name) ParseType(string? text)
    {
        // only the exact names count: Enum.TryParse would also take numbers, blanks around names and other cases
        foreach (var (type, name) in TypeNames)
        {
            if (string.Equals(name, text, StringComparison.Ordinal))
            {
                return (type, name);
            }
        }

        return (BlockKind.Player, text);
    }
}
