/*
 * Checks that a story block's CardId, MadeAt, EditedAt and StringId survive a load unchanged. Two
 * tests build or collect LiteDB documents, turn them into blocks through Read, then compare the
 * four texts and let AssertSameDocument map the block back. Two shorter ones change a block after
 * Read, to see that a new Id or newly set values do not disturb what the fields answer. The last
 * goes through a whole DefaultStore instead: it saves 6,000 cards to bytes, loads them again in
 * the background and compares the sequence.
 */
using LiteDB;
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Story;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Story;

/// <summary>
/// A story block read from the store answers every field with the very text its document holds, and writes the
/// same document again, whatever form its identity, times and second key have: those of the usual form are held
/// as numbers after a load, which must never show.
/// </summary>
public sealed class StoryBlockReadTests
{
    /// <summary>
    /// Read as Base64 text and decoded before the store loads it, so it cannot be given to
    /// LoadBytes as it stands.
    /// </summary>
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Storage", "Datastore", "Fixtures", "version1.save");

    /// <summary>
    /// 32 lower-case hexadecimal digits; the identity rows below each break one part of that form
    /// or sit at the ends of its range.
    /// </summary>
    private const string Id = "0123456789abcdef0123456789abcdef";
    private const string Made = "2027-01-01T03:22:29.975Z";

    // the store's own mapping, as the store configures it
    private static BsonMapper Mapper() => new() { TrimWhitespace = false, EmptyStringToNull = false, IncludeFields = false };

    /// <summary>
    /// Each odd row is close enough to the usual form that a careless parse would accept it and
    /// give back other text. "Id_042" parses to 42 but would come back as "Id_42", and an
    /// upper-case identity would come back in lower case. 2027 has no 29 February while 2028 has,
    /// so the two rows with that day fall on different sides of a date check.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string?> OddFields => new()
    {
        // what each case is, then the identity, made, edited and second key (null: the field is missing)
        { "the usual form", Id, Made, Made, "Id_42" },
        { "edited later", Id, Made, "2027-03-04T05:06:07.089Z", "Id_42" },
        { "edited earlier than made", Id, Made, "1999-12-31T23:59:59.999Z", "Id_42" },
        { "nothing but the keys", null, null, null, null },
        { "empty texts", "", "", "", "" },
        { "upper-case identity", Id.ToUpperInvariant(), Made, Made, "Id_42" },
        { "identity one digit short", Id[1..], Made, Made, "Id_42" },
        { "identity one digit long", Id + "0", Made, Made, "Id_42" },
        { "identity not hexadecimal", "0123456789abcdef0123456789abcdeg", Made, Made, "Id_42" },
        { "identity of zeros", new string('0', 32), Made, Made, "Id_42" },
        { "identity of the highest digits", new string('f', 32), Made, Made, "Id_42" },
        { "time without milliseconds", Id, "2027-01-01T03:22:29Z", "2027-01-01T03:22:29Z", "Id_42" },
        { "time with an offset", Id, "2027-01-01T03:22:29.975+01:00", Made, "Id_42" },
        { "time without its Z", Id, "2027-01-01T03:22:29.975", Made, "Id_42" },
        { "time of a day that is not", Id, "2027-02-30T03:22:29.975Z", "2027-02-29T03:22:29.975Z", "Id_42" },
        { "time of a leap day", Id, "2028-02-29T23:59:59.999Z", "2028-02-29T23:59:59.999Z", "Id_42" },
        { "time of the hour 24", Id, "2027-01-01T24:00:00.000Z", Made, "Id_42" },
        { "time of the first year", Id, "0001-01-01T00:00:00.000Z", "0001-01-01T00:00:00.000Z", "Id_42" },
        { "time of the year 0", Id, "0000-01-01T00:00:00.000Z", Made, "Id_42" },
        { "time with other digits", Id, "２０２７-01-01T03:22:29.975Z", Made, "Id_42" },
        { "made missing, edited there", Id, null, Made, "Id_42" },
        { "second key of another Id", Id, Made, Made, "Id_43" },
        { "second key with a leading zero", Id, Made, Made, "Id_042" },
        { "second key with a blank", Id, Made, Made, "Id_42 " },
        { "second key in other letters", Id, Made, Made, "id_42" },
        { "second key of the prefix alone", Id, Made, Made, "Id_" },
        { "second key of a name", Id, Made, Made, "Opening scene" },
    };

    [Theory]
    [MemberData(nameof(OddFields))]
    public void Read_AnswersEachFieldAsStored_AndWritesTheSameDocument(string what, string? cardId, string? madeAt, string? editedAt, string? stringId)
    {
        // The _id of 42 is what makes "Id_42" the matching second key in the rows, and "Id_43" one
        // that belongs to another record.
        var document = new BsonDocument
        {
            ["_id"] = 42L,
            ["BlockType"] = "Oracle",
            ["Message"] = "<b>Yes/No</b><br>Yes",
            ["Result"] = "<b>Yes/No</b><br>Yes",
            ["Machine"] = "vm",
        };
        // A null leaves the field out of the document altogether, while an empty text is stored as
        // a field, so the two rows test different documents.
        Put(document, "CardId", cardId);
        Put(document, "MadeAt", madeAt);
        Put(document, "EditedAt", editedAt);
        Put(document, "StringId", stringId);

        var block = Read(document);

        // Compared as one tuple, so a failure names the case and shows all four values read.
        Assert.True(
            (cardId, madeAt, editedAt, stringId) == (block.CardId, block.MadeAt, block.EditedAt, block.StringId),
            $"{what}: read ({block.CardId}, {block.MadeAt}, {block.EditedAt}, {block.StringId})");
        AssertSameDocument(document, block);
    }

    [Fact]
    public void Read_OfAVersion1StoreUpgraded_AnswersAndWritesEveryDocumentAsStored()
    {
        var store = new DefaultStore { Stamps = new CardStamps(new ManualTimeProvider(new DateTimeOffset(2027, 1, 1, 9, 30, 15, 250, TimeSpan.Zero)), "test-machine") };
        store.Open("");
        store.LoadBytes(Convert.FromBase64String(File.ReadAllText(Fixture)));
        Assert.True(StoreUpgrades.ToVersion2(store, store.Stamps));
        // ToList maps the upgraded blocks now, before the new card is inserted, so that card
        // enters the list just once, below.
        var documents = store.GetAll<StoryBlock>("").Select(static b => Mapper().ToDocument(b)).ToList();

        // cards made now as well: their own identities and times, and a card edited since
        var stamps = new CardStamps(new ManualTimeProvider(new DateTimeOffset(2027, 5, 6, 7, 8, 9, 10, TimeSpan.Zero)), "other");
        var made = new StoryBlock { Message = "A long text " + new string('x', 20_000), ParsedBlockType = BlockKind.Player };
        stamps.Stamp(made);
        // Set after stamping, so the edited time (7 May) differs from the time the stamp took from
        // the clock (6 May).
        made.EditedAt = CardStamps.Format(new DateTimeOffset(2027, 5, 7, 0, 0, 0, TimeSpan.Zero));
        store.Insert(made, "");
        // Fetched back from the store by its Id, so the document comes from what the store answers
        // and not from the object built here.
        documents.Add(Mapper().ToDocument(store.GetAll<StoryBlock>("").Single(b => b.Id == made.Id)));
        store.Close();

        // Without this an almost empty store would let the loop below pass having checked next to
        // nothing.
        Assert.True(documents.Count > 400, "the fixture holds every kind of card");
        foreach (var document in documents)
        {
            var block = Read(document);
            Assert.Equal(
                (document["CardId"].AsString, document["MadeAt"].AsString, document["EditedAt"].AsString, document["StringId"].AsString),
                (block.CardId, block.MadeAt, block.EditedAt, block.StringId));
            AssertSameDocument(document, block);
        }
    }

    [Fact]
    public void Read_ThenGivenAnotherId_KeepsItsSecondKeysText()
    {
        var block = Read(new BsonDocument { ["_id"] = 42L, ["BlockType"] = "Player", ["Message"] = "m", ["StringId"] = "Id_42" });

        // A second key worked out afresh from the current Id would now answer "Id_7".
        block.Id = 7;

        Assert.Equal("Id_42", block.StringId);
    }

    [Fact]
    public void Read_ThenSet_AnswersWhatWasSet()
    {
        // All four fields start in the usual form, so the setters have to replace values already
        // held from the load, including with null and with text that is no time.
        var block = Read(new BsonDocument { ["_id"] = 42L, ["BlockType"] = "Player", ["Message"] = "m", ["CardId"] = Id, ["MadeAt"] = Made, ["EditedAt"] = Made, ["StringId"] = "Id_42" });

        (block.CardId, block.MadeAt, block.EditedAt, block.StringId) = (null, "made", null, "key");

        Assert.Equal((null, "made", null, "key"), (block.CardId, block.MadeAt, block.EditedAt, block.StringId));
    }

    [Fact]
    public void Read_InTheBackgroundInParts_AnswersTheFieldsAsStored()
    {
        var store = new DefaultStore();
        store.Open("");
        var written = new List<(string?, string?, string?, string?)>();
        for (var i = 0; i < 6_000; i++)
        {
            // now and then a card whose identity and times have another form
            var odd = i % 97 == 0;
            // Odd cards are those at 0, 97, 194 and so on, 62 of the 6,000, so unusual forms lie
            // scattered among usual ones.
            var block = new StoryBlock
            {
                Message = $"card {i}",
                ParsedBlockType = BlockKind.Player,
                CardId = odd ? $"card-{i}" : CardStamps.NewIdentity(),
                MadeAt = odd ? "yesterday" : CardStamps.Format(DateTimeOffset.UnixEpoch.AddSeconds(i)),
                Machine = "vm",
            };
            // Every fifth card gets its own edited time: card 5 is made at 00:00:05 on 1 January
            // 1970 and edited on 6 January. The others repeat MadeAt, so card 97 has "yesterday"
            // in both.
            block.EditedAt = i % 5 == 0 ? CardStamps.Format(DateTimeOffset.UnixEpoch.AddDays(i)) : block.MadeAt;
            store.Insert(block, "");
            // Noted after the insert, because the test sets no StringId itself and expects back
            // whatever the block holds by then.
            written.Add((block.CardId, block.MadeAt, block.EditedAt, block.StringId));
        }

        var image = store.SaveBytes();
        // Set before LoadBytes, since it governs the load that follows.
        store.ReadsNextLoadInBackground = true;
        store.LoadBytes(image);
        store.PrepareBefore<StoryBlock>(long.MaxValue, "");
        var read = store.GetBefore<StoryBlock>(long.MaxValue, "");
        store.Close();

        // Compares in order, so a card lost, doubled or moved between parts fails as surely as a
        // changed text.
        Assert.Equal(written, read.Select(static b => (b.CardId, b.MadeAt, b.EditedAt, b.StringId)));
    }

    private static StoryBlock Read(BsonDocument document)
    {
        // Mapping alone is not a full load: AfterLoad has to follow, or the tests would only see
        // the fields as the mapper set them.
        var block = Mapper().ToObject<StoryBlock>(document);
        block.AfterLoad();
        return block;
    }

    // the record written again is its document, field for field
    private static void AssertSameDocument(BsonDocument document, StoryBlock block)
    {
        var again = Mapper().ToDocument(block);
        // Sorted first, so field order does not matter, but a missing field written back as an
        // extra one fails here, before the values are compared.
        Assert.Equal(document.Keys.Order(StringComparer.Ordinal), again.Keys.Order(StringComparer.Ordinal));
        foreach (var key in document.Keys)
        {
            Assert.True(document[key] == again[key], $"{key}: {document[key]} written again as {again[key]}");
        }
    }

    private static void Put(BsonDocument document, string field, string? text)
    {
        if (text is not null)
        {
            document[field] = text;
        }
    }
}
