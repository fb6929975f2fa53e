/*
 * Checks the record operations of DocumentStore one at a time, then its saved image and its
 * opening and closing. Each case gets its own store from the constructor, along with a list that
 * collects the store's warnings. Tests insert records, act, and read back through GetAll, GetWhere
 * or GetExact; many first pass the store through SaveBytes and LoadBytes, so that the image is
 * tested and not just the open database. Expected ids are written as plain numbers, which works
 * because one counter starting at 1 serves the tables together.
 */
using System.IO.Compression;
using LiteDB;
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Services;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Datastore;

public sealed class DocumentStoreTests : IDisposable
{
    /// <summary>
    /// Handed to the store when it opens; tests of refused writes read it to see that one warning
    /// was given.
    /// </summary>
    private readonly List<string> _warnings = [];
    private readonly DocumentStore _store;

    public DocumentStoreTests()
    {
        _store = TestStore.Open(_warnings);
    }

    /// <summary>
    /// Also runs after tests that closed the store or left it closed by a failed load, so Close has
    /// to accept a store that is not open.
    /// </summary>
    public void Dispose() => _store.Close();


    /// <summary>
    /// Derives the other fields from the text, so records with different texts usually differ in
    /// several fields. "bbb" gives Count 3, Flag false, Weight 1 and the tags "bbb" and "tag".
    /// </summary>
    private static NoteRecord Note(string text, string? stringId = null) =>
        new() { Text = text, StringId = stringId, Count = text.Length, Flag = text.Length % 2 == 0, Weight = text.Length / 3.0, Tags = [text, "tag"] };

    [Fact]
    public void SaveBytesThenLoadBytes_KeepsEveryIdStringIdAndField()
    {
        // Covers a generated key, a custom key, and a text whose outer blanks must survive.
        var notes = new[] { Note("first"), Note("second", "custom-key"), Note(" padded ") };
        foreach (var note in notes)
        {
            _store.Insert(note, "");
        }

        _store.Insert(new UserSettings { StoryMode = true }, "");
        var image = _store.SaveBytes();

        _store.LoadBytes(image);

        var loaded = _store.GetAll<NoteRecord>("").OrderBy(n => n.Id).ToList();
        // Insert wrote the ids and generated StringIds back into these objects, so they serve as
        // the expected values.
        Assert.Equal(notes.Select(n => n.Id), loaded.Select(n => n.Id));
        Assert.Equal(notes.Select(n => n.StringId), loaded.Select(n => n.StringId));
        Assert.Equal(notes.Select(n => n.Text), loaded.Select(n => n.Text));
        Assert.Equal(notes.Select(n => n.Count), loaded.Select(n => n.Count));
        Assert.Equal(notes.Select(n => n.Flag), loaded.Select(n => n.Flag));
        Assert.Equal(notes.Select(n => n.Weight), loaded.Select(n => n.Weight));
        Assert.Equal(notes.Select(n => string.Join("|", n.Tags)), loaded.Select(n => string.Join("|", n.Tags)));
        var settings = Assert.Single(_store.GetAll<UserSettings>(""));
        Assert.True(settings.StoryMode);
    }

    // the first full read after a load takes the documents the load's verifying pass read: a change made before
    // that read must still show in it, and each read hands out records of its own
    [Theory]
    [InlineData("none")]
    [InlineData("insert")]
    [InlineData("insert keeping id")]
    [InlineData("update")]
    [InlineData("delete by id")]
    [InlineData("delete by string id")]
    public void GetAll_AfterLoadAndAChange_ShowsExactlyWhatTheTableHolds(string change)
    {
        foreach (var text in new[] { "one", "two", "three" })
        {
            _store.Insert(Note(text, "key-" + text), "");
        }

        _store.LoadBytes(_store.SaveBytes());
        // Read by key and not with GetAll, so the first full read after the load is still to come
        // when the change is made.
        var stored = _store.GetExact<NoteRecord>("key-two", "")!;
        switch (change)
        {
            case "insert":
                _store.Insert(Note("four"), "");
                break;
            case "insert keeping id":
                // The id must be free before InsertKeepingId can take it. The second save and load
                // then brings the store back to a fresh load, this time without the record, so the
                // insert is again the first change after it.
                _store.Delete<NoteRecord>(stored.Id, "");
                _store.GetAll<NoteRecord>("");
                _store.LoadBytes(_store.SaveBytes());
                _store.InsertKeepingId(stored, "");
                break;
            case "update":
                stored.Text = "changed";
                _store.UpdateRecord(stored, "");
                break;
            case "delete by id":
                _store.Delete<NoteRecord>(stored.Id, "");
                break;
            case "delete by string id":
                _store.Delete<NoteRecord>("key-two", "");
                break;
        }

        // Ids start at 1, so this filter matches the whole table, and the query gives a result to
        // hold against GetAll.
        var expected = Texts(_store.GetWhere<NoteRecord>("_id > 0", ""));
        var first = _store.GetAll<NoteRecord>("");
        Assert.Equal(expected, Texts(first));
        // Changes a returned object without storing it; the next GetAll must not show it, which it
        // would if the two reads shared records.
        first[0].Text = "not stored";
        Assert.Equal(expected, Texts(_store.GetAll<NoteRecord>("")));

        // Puts the compared fields in one string, such as "2:key-two:changed:3" after the update;
        // Count stays 3 because only Text was changed.
        static List<string> Texts(List<NoteRecord> notes) => [.. notes.OrderBy(n => n.Id).Select(n => $"{n.Id}:{n.StringId}:{n.Text}:{n.Count}")];
    }

    [Fact]
    public void Insert_AfterReload_GetsAnIdAboveEveryEarlierOne()
    {
        _store.Insert(Note("a"), "");
        _store.Insert(new UserSettings(), "");
        // Takes id 3, after the note and the settings, and is then deleted. The highest id left is
        // 2, so a counter worked out from the remaining records would hand out 3 again instead of
        // 4.
        var deletedLast = Note("b");
        _store.Insert(deletedLast, "");
        _store.Delete(deletedLast, "");
        _store.LoadBytes(_store.SaveBytes());

        var next = Note("c");
        _store.Insert(next, "");

        Assert.Equal(deletedLast.Id + 1, next.Id);
    }

    /// <summary>
    /// Ids are unique across the store and not just within a table, which the refusals of
    /// InsertKeepingId depend on.
    /// </summary>
    [Fact]
    public void Insert_IntoDifferentTables_DrawsFromOneCounter()
    {
        var note = Note("a");
        var settings = new UserSettings();
        var metadata = new Metadata();

        _store.Insert(note, "");
        _store.Insert(settings, "");
        _store.Insert(metadata, "");

        Assert.Equal([1L, 2L, 3L], new[] { note.Id, settings.Id, metadata.Id });
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(" \t\n")]
    public void Insert_WithABlankStringId_GivesIdAndTheNumber(string? stringId)
    {
        // Uses up id 1, so the expected "Id_2" shows that the key follows the record's own number.
        _store.Insert(Note("x"), "");
        var note = Note("y", stringId);

        _store.Insert(note, "");

        Assert.Equal("Id_2", note.StringId);
        Assert.Equal("Id_2", _store.GetExact<NoteRecord>(2, "")!.StringId);
    }

    [Fact]
    public void Insert_WithAnIdAlready_TakesANewOneAndKeepsItsStringId()
    {
        var note = Note("x", " kept ");
        // Insert ignores this id and draws 1 from the counter. The StringId is kept with its outer
        // blanks, since it is not blank as a whole.
        note.Id = 77;

        Assert.True(_store.Insert(note, ""));

        Assert.Equal(1, note.Id);
        Assert.Equal(" kept ", _store.GetExact<NoteRecord>(1, "")!.StringId);
    }

    [Fact]
    public void Insert_CallsBeforeSaveOnceBeforeWriting()
    {
        var note = Note("x");

        _store.Insert(note, "");

        Assert.Equal(1, note.BeforeSaveCalls);
        // The stored copy must already hold the count of 1; if the hook ran after the write, it
        // would still hold 0.
        Assert.Equal(1, _store.GetExact<NoteRecord>(note.Id, "")!.BeforeSaveCalls);
    }

    [Theory]
    [InlineData("a result ends in one blank ")]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("\n line one\r\n")]
    public void Insert_StoresTheTextExactlyAsGiven(string text)
    {
        _store.Insert(new StoryBlock { Message = text, BlockType = "Oracle" }, "");

        // The round trip makes sure that neither the write nor the image trims blanks or changes
        // line ends.
        _store.LoadBytes(_store.SaveBytes());

        Assert.Equal(text, Assert.Single(_store.GetAll<StoryBlock>("")).Message);
    }

    [Fact]
    public void Insert_WithAStringIdTheTableHolds_IsRefusedWithAWarning()
    {
        _store.Insert(Note("first", "same"), "");
        var second = Note("second", "same");

        var stored = _store.Insert(second, "");

        // A duplicate key is reported by the return value and a warning, not by an exception.
        Assert.False(stored);
        var only = Assert.Single(_store.GetAll<NoteRecord>(""));
        Assert.Equal("first", only.Text);
        var warning = Assert.Single(_warnings);
        Assert.Contains("\"same\"", warning, StringComparison.Ordinal);
    }

    /// <summary>
    /// The record read back still carries the StringId "Id_1". Insert gives it the new id 2 first
    /// and is then refused over that key, so the object in memory has changed although nothing was
    /// stored.
    /// </summary>
    [Fact]
    public void Insert_OfARecordReadBack_GetsANewIdAndLeavesTheStoredOneAlone()
    {
        _store.Insert(Note("original"), "");
        var read = _store.GetExact<NoteRecord>(1, "")!;
        read.Text = "changed";

        var stored = _store.Insert(read, "");

        Assert.False(stored);
        Assert.Equal(2, read.Id);
        var only = Assert.Single(_store.GetAll<NoteRecord>(""));
        Assert.Equal((1L, "original"), (only.Id, only.Text));
    }

    /// <summary>
    /// A StringId has to be unique only within its table, unlike an id.
    /// </summary>
    [Fact]
    public void Insert_WithTheSameStringIdInAnotherTable_IsStored()
    {
        _store.Insert(Note("a", "shared"), "");

        Assert.True(_store.Insert(new UserSettings { StringId = "shared" }, ""));
    }

    [Fact]
    public void TableName_OfWhiteSpace_SelectsTheRecordClassTable()
    {
        // Written under a name of two spaces and read back under the class name, so both must lead
        // to the same table.
        _store.Insert(Note("a"), "  ");

        Assert.Single(_store.GetAll<NoteRecord>(""));
        Assert.Single(_store.GetAll<NoteRecord>(nameof(NoteRecord)));
    }

    [Fact]
    public void TableName_ThatIsAnIdentifier_SelectsThatTable()
    {
        _store.Insert(Note("a"), "Archive");

        // The record must be found only under the given name and not also in the table of its
        // class.
        Assert.Empty(_store.GetAll<NoteRecord>(""));
        Assert.Equal("a", Assert.Single(_store.GetAll<NoteRecord>("Archive")).Text);
    }

    /// <summary>
    /// Names the store must refuse: with spaces or punctuation, a leading underscore or digit, a
    /// letter outside ASCII, or a dollar sign. Some would change the meaning of a query if they
    /// were placed in its text.
    /// </summary>
    public static TheoryData<string> NonIdentifiers => new()
    {
        "Note Record",
        "NoteRecord; DELETE NoteRecord",
        "NoteRecord WHERE 1=1",
        "_counters",
        "1Table",
        "Tablé",
        "$cols",
        "Note-Record",
    };

    [Theory]
    [MemberData(nameof(NonIdentifiers))]
    public void RecordOperations_OnANameThatIsNoPlainIdentifier_AreRefusedBeforeTouchingTheStore(string tableName)
    {
        _store.Insert(Note("kept"), "");
        var probe = Note("probe");

        // Assert.Throws wants this exact type, so a subclass such as ArgumentNullException would
        // fail the test.
        Assert.Throws<ArgumentException>(() => _store.Insert(probe, tableName));
        Assert.Throws<ArgumentException>(() => _store.GetAll<NoteRecord>(tableName));
        Assert.Throws<ArgumentException>(() => _store.GetWhere<NoteRecord>("1 = 1", tableName));
        Assert.Throws<ArgumentException>(() => _store.GetExact<NoteRecord>(1, tableName));
        Assert.Throws<ArgumentException>(() => _store.GetExact<NoteRecord>("Id_1", tableName));
        Assert.Throws<ArgumentException>(() => _store.UpdateRecord(probe, tableName));
        Assert.Throws<ArgumentException>(() => _store.Delete(probe, tableName));
        Assert.Throws<ArgumentException>(() => _store.Delete<NoteRecord>(1, tableName));
        Assert.Throws<ArgumentException>(() => _store.Delete<NoteRecord>("Id_1", tableName));

        // the refused insert drew no id and wrote nothing
        Assert.Equal(0, probe.Id);
        var next = Note("next");
        _store.Insert(next, "");
        // "kept" holds 1, so a number drawn by the refused insert would have made this 3.
        Assert.Equal(2, next.Id);
        Assert.Equal(["kept", "next"], _store.GetAll<NoteRecord>("").OrderBy(n => n.Id).Select(n => n.Text));
    }

    /// <summary>
    /// These keys hold quotes, a parameter name or a piece of a condition. Pasted into a query, the
    /// last one could match both records, since the first note's key is "Id_1"; as a parameter it
    /// matches only the second.
    /// </summary>
    [Theory]
    [InlineData("it's \"quoted\"")]
    [InlineData("x' OR '1'='1")]
    [InlineData("@0")]
    [InlineData("Id_1\" OR $.Text = \"b")]
    public void GetExactAndDelete_ByStringId_TakeTheTextAsAParameter(string stringId)
    {
        _store.Insert(Note("a"), "");
        _store.Insert(Note("b", stringId), "");

        var found = _store.GetExact<NoteRecord>(stringId, "");
        var deleted = _store.Delete<NoteRecord>(stringId, "");

        Assert.Equal("b", found!.Text);
        // The lookup by StringId must run the AfterLoad hook too, once per record returned.
        Assert.Equal(1, found.AfterLoadCalls);
        Assert.True(deleted);
        Assert.Equal("a", Assert.Single(_store.GetAll<NoteRecord>("")).Text);
    }

    [Fact]
    public void GetExact_ByAMissingKey_ReturnsNull()
    {
        _store.Insert(Note("a"), "");

        // A missing key is an ordinary answer for both overloads, so callers have to check for
        // null.
        Assert.Null(_store.GetExact<NoteRecord>(99, ""));
        Assert.Null(_store.GetExact<NoteRecord>("Id_99", ""));
    }

    [Fact]
    public void GetAll_CallsAfterLoadOnEveryRecord()
    {
        _store.Insert(Note("a"), "");
        _store.Insert(Note("b"), "");

        var all = _store.GetAll<NoteRecord>("");

        // The records were stored with a count of 0, so 1 means a single call for each during this
        // read.
        Assert.Equal([1, 1], all.Select(n => n.AfterLoadCalls));
    }

    [Fact]
    public void GetWhere_WithAndWithoutTheLeadingWhere_RunsTheSameQuery()
    {
        _store.Insert(Note("a"), "");
        _store.Insert(Note("bbb"), "");
        _store.Insert(Note("cc"), "");

        var with = _store.GetWhere<NoteRecord>("where $.Count >= 2", "");
        var without = _store.GetWhere<NoteRecord>("$.Count >= 2", "");

        // The counts are 1, 3 and 2, so only "bbb" and "cc" match. The texts are sorted because
        // the query sets no order.
        Assert.Equal(["bbb", "cc"], with.Select(n => n.Text).Order());
        Assert.Equal(["bbb", "cc"], without.Select(n => n.Text).Order());
        Assert.All(with, n => Assert.Equal(1, n.AfterLoadCalls));
    }

    /// <summary>
    /// Only the lower-case word is taken as already present. In capitals it stays in the condition
    /// behind the added one, and LiteDB rejects the query.
    /// </summary>
    [Fact]
    public void GetWhere_WithTheWordInCapitals_PutsAnotherWhereInFront()
    {
        _store.Insert(Note("a"), "");

        Assert.Throws<LiteException>(() => _store.GetWhere<NoteRecord>("WHERE $.Count = 1", ""));
    }

    [Fact]
    public void UpdateRecord_CallsBeforeSaveAndReplacesTheRecordWithTheSameId()
    {
        var note = Note("before");
        _store.Insert(note, "");
        note.Text = "after";

        var replaced = _store.UpdateRecord(note, "");

        Assert.True(replaced);
        // One call comes from the insert and one from the update.
        Assert.Equal(2, note.BeforeSaveCalls);
        var stored = Assert.Single(_store.GetAll<NoteRecord>(""));
        Assert.Equal((note.Id, note.StringId, "after"), (stored.Id, stored.StringId, stored.Text));
    }

    /// <summary>
    /// An update never adds a record: with no stored id 5 it answers false and the table stays
    /// empty.
    /// </summary>
    [Fact]
    public void UpdateRecord_OfARecordNeverStored_AnswersFalse()
    {
        Assert.False(_store.UpdateRecord(new NoteRecord { Id = 5, StringId = "Id_5" }, ""));
        Assert.Empty(_store.GetAll<NoteRecord>(""));
    }

    [Fact]
    public void UpdateRecord_ToAStringIdAnotherRecordHolds_IsRefusedWithAWarning()
    {
        _store.Insert(Note("a", "one"), "");
        var second = Note("b", "two");
        _store.Insert(second, "");
        second.StringId = "one";

        Assert.False(_store.UpdateRecord(second, ""));

        // The stored record keeps its old key "two", while the object in memory still says "one"
        // after the refusal.
        Assert.Equal("two", _store.GetExact<NoteRecord>(second.Id, "")!.StringId);
        Assert.Single(_warnings);
    }

    [Fact]
    public void Delete_ByModelAndById_RemoveOnlyThatRecord()
    {
        var a = Note("a");
        var b = Note("b");
        var c = Note("c");
        _store.Insert(a, "");
        _store.Insert(b, "");
        _store.Insert(c, "");

        Assert.True(_store.Delete(b, ""));
        Assert.True(_store.Delete<NoteRecord>(c.Id, ""));
        // Deleting the same id again answers false, so the result tells whether a record was
        // really removed.
        Assert.False(_store.Delete<NoteRecord>(c.Id, ""));

        Assert.Equal("a", Assert.Single(_store.GetAll<NoteRecord>("")).Text);
    }

    [Fact]
    public void Delete_ByAStringIdNoRecordHas_AnswersFalseAndDeletesNothing()
    {
        _store.Insert(Note("a"), "");

        Assert.False(_store.Delete<NoteRecord>("Id_9", ""));

        Assert.Single(_store.GetAll<NoteRecord>(""));
    }

    /// <summary>
    /// An array with no bytes counts as a new database and not as a damaged one, while an archive
    /// without an entry makes the load fail.
    /// </summary>
    [Fact]
    public void LoadBytes_OfAnEmptyArray_GivesAnEmptyStoreWithItsTables()
    {
        _store.Insert(Note("a"), "");

        _store.LoadBytes([]);

        Assert.Empty(_store.GetAll<NoteRecord>(""));
        Assert.Empty(_store.GetAll<Metadata>(""));
        Assert.Empty(_store.GetAll<UserSettings>(""));
        Assert.Empty(_store.GetAll<StoryBlock>(""));
        Assert.True(_store.Insert(Note("b"), ""));
    }

    [Fact]
    public void SaveBytes_IsAOneEntryZipNamedZippedTxtHoldingTheLiteDbImage()
    {
        _store.Insert(Note("in the image"), "");

        var zipped = _store.SaveBytes();

        using var archive = new ZipArchive(new MemoryStream(zipped), ZipArchiveMode.Read);
        var entry = Assert.Single(archive.Entries);
        Assert.Equal("zipped.txt", entry.FullName);
        // The entry has to be really compressed and not just stored in the archive.
        Assert.True(entry.CompressedLength < entry.Length);
        // LiteDatabase needs a stream it can seek in, which an open zip entry is not, so the entry
        // is copied to memory first.
        using var image = new MemoryStream();
        using (var content = entry.Open())
        {
            content.CopyTo(image);
        }

        // the entry is the database itself, byte for byte: LiteDB opens it without help
        image.Position = 0;
        using var database = new LiteDatabase(image);
        var document = Assert.Single(database.GetCollection(nameof(NoteRecord)).FindAll());
        Assert.Equal("in the image", document["Text"].AsString);
    }

    // the store's own archive inflates piece by piece, another zip writer's as one stream: the same database either
    // way, with its image's fingerprint, and a change made the moment it opens (its pieces perhaps still being
    // hashed) is saved with it
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LoadBytes_OfTheStoresOwnArchiveOrAnother_OpensTheSameDatabase(bool ownArchive)
    {
        // Enough notes, of varying length, to make the image longer than eight chunks; the check
        // below keeps the test from passing on an image too small for piecewise work.
        for (var i = 0; i < 2000; i++)
        {
            _store.Insert(Note($"note {i} " + new string('x', i % 50)), "");
        }

        var saved = _store.SaveBytes();
        var image = ZipHelper.UnzipByteArray(saved)!;
        Assert.True(image.Length > 8 * ImageZipper.ChunkSize);

        // The second form holds the same image bytes, zipped again by ZipHelper, so any difference
        // would come from the way the archive is read.
        _store.LoadBytes(ownArchive ? saved : ZipHelper.Zip(image, "zipped.txt", CompressionLevel.Optimal));
        _store.Insert(Note("right after the load"), "");
        // Read after the insert, yet it must still equal the fingerprint of the image as loaded;
        // the new note shows only in the next save.
        var fingerprint = _store.ImageFingerprint;
        var next = _store.SaveBytes();
        _store.LoadBytes(next);

        Assert.Equal(ImageZipper.FingerprintOf(image), fingerprint);
        Assert.Equal(2001, _store.GetAll<NoteRecord>("").Count);
        // After the second load the fingerprint must have moved on to the new image, the one with
        // 2001 notes.
        Assert.Equal(ImageZipper.FingerprintOf(ZipHelper.UnzipByteArray(next)), _store.ImageFingerprint);
    }

    [Fact]
    public void SaveBytes_AfterAChange_HoldsTheChangeWithoutAnyClose()
    {
        _store.Insert(Note("first"), "");
        // This save comes between the two inserts, so a later save that reused its bytes would
        // lose the second note.
        _store.SaveBytes();
        _store.Insert(Note("second"), "");

        var image = _store.SaveBytes();
        _store.LoadBytes(image);

        Assert.Equal(2, _store.GetAll<NoteRecord>("").Count);
    }

    [Fact]
    public void Open_WithBase64OfAnImage_OpensThatDatabase()
    {
        _store.Insert(Note("a"), "");
        // Open expects the bare database in base64, not the zip archive that SaveBytes returns, so
        // the image is unpacked first.
        var image = ZipHelper.UnzipByteArray(_store.SaveBytes())!;
        _store.Close();

        _store.Open(Convert.ToBase64String(image));

        Assert.Equal("a", Assert.Single(_store.GetAll<NoteRecord>("")).Text);
    }

    [Fact]
    public void Open_OverAnOpenStore_CountsIdsInTheNewDatabase()
    {
        _store.Insert(Note("a"), "");
        _store.Insert(Note("b"), "");

        // Opens over the running store without a Close. A counter carried over from the old
        // database would give the next note 3 instead of 1.
        _store.Open("");
        var note = Note("c");
        _store.Insert(note, "");

        Assert.Equal(1, note.Id);
        // The reload shows that the note went into the new database and that the two older ones
        // are not in its image.
        _store.LoadBytes(_store.SaveBytes());
        Assert.Equal([1L], _store.GetAll<NoteRecord>("").Select(n => n.Id));
    }

    /// <summary>
    /// The text has to be decoded before the open database is given up, so the stored note is still
    /// readable after the failure.
    /// </summary>
    [Fact]
    public void Open_WithTextThatIsNotBase64_FailsBeforeAnythingChanges()
    {
        _store.Insert(Note("a"), "");

        Assert.Throws<FormatException>(() => _store.Open("not base64!"));

        Assert.Single(_store.GetAll<NoteRecord>(""));
    }

    /// <summary>
    /// Each row breaks the image at a different layer: the archive, its entry, or the database
    /// inside. The truncated case gets its bytes in the test, because it needs an image saved from
    /// the open store.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedImages => new()
    {
        { "not a zip archive", [1, 2, 3, 4, 5, 6, 7, 8, 9] },
        { "no entry", TestStore.ZipBytes() },
        { "empty entry", TestStore.ZipBytes(("zipped.txt", [])) },
        { "not a database", TestStore.ZipBytes(("zipped.txt", TestStore.RandomBytes(20000))) },
        { "truncated database", [] },
    };

    [Theory]
    [MemberData(nameof(DamagedImages))]
    public void LoadBytes_OfADamagedImage_FailsAndLeavesTheStoreClosed(string kind, byte[] damaged)
    {
        _store.Insert(Note("a"), "");
        if (kind == "truncated database")
        {
            var image = ZipHelper.UnzipByteArray(_store.SaveBytes())!;
            // Only the database is cut in half; the zip around it is whole, so the failure must
            // come from checking the content.
            damaged = TestStore.ZipBytes(("zipped.txt", image[..(image.Length / 2)]));
        }

        Assert.Throws<InvalidDataException>(() => _store.LoadBytes(damaged));

        // A failed load does not fall back to the earlier records: the store is closed, and reads
        // throw until it is opened again.
        Assert.False(_store.IsOpen);
        Assert.Throws<InvalidOperationException>(() => _store.GetAll<NoteRecord>(""));
    }

    [Fact]
    public void Close_Twice_LeavesTheStoreClosed()
    {
        _store.Close();
        // A second Close must do nothing, while using the closed store afterwards must throw.
        _store.Close();

        Assert.False(_store.IsOpen);
        Assert.Throws<InvalidOperationException>(() => _store.SaveBytes());
    }

    [Fact]
    public void InsertKeepingId_OfADeletedRecord_PutsItBackUnderItsIdAndStringId_ThroughAnImage()
    {
        var first = Note("first");
        var middle = Note("middle");
        var last = Note("last");
        _store.Insert(first, "");
        _store.Insert(middle, "");
        _store.Insert(last, "");
        // With three inserts this is id 2, between the two notes that stay.
        var id = middle.Id;
        _store.Delete(middle, "");

        // A new object stands for the deleted record; it needs both the old id and the old
        // StringId to be found as before.
        var back = Note("middle");
        back.Id = id;
        back.StringId = middle.StringId;
        Assert.True(_store.InsertKeepingId(back, ""));
        _store.LoadBytes(_store.SaveBytes());

        Assert.Equal(["first", "middle", "last"], _store.GetAll<NoteRecord>("").OrderBy(static n => n.Id).Select(static n => n.Text));
        Assert.Equal(middle.StringId, _store.GetExact<NoteRecord>(id, "")!.StringId);
        var next = Note("after");
        _store.Insert(next, "");
        // Putting back a low id must not pull the counter down, or the next insert would clash
        // with "last".
        Assert.True(next.Id > last.Id);
    }

    /// <summary>
    /// Kept ids must be positive; zero or less is refused with false, and no number is drawn in its
    /// place.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void InsertKeepingId_WithoutAnId_StoresNothing(long id)
    {
        var note = Note("nowhere");
        note.Id = id;

        Assert.False(_store.InsertKeepingId(note, ""));
        Assert.Empty(_store.GetAll<NoteRecord>(""));
    }

    /// <summary>
    /// The note's own table is empty, so the refusal shows that the id is looked for in the other
    /// tables as well.
    /// </summary>
    [Fact]
    public void InsertKeepingId_OfAnIdAnyTableHolds_StoresNothing()
    {
        var settings = new UserSettings();
        _store.Insert(settings, "");
        var note = Note("clash");
        note.Id = settings.Id;

        Assert.False(_store.InsertKeepingId(note, ""));
        Assert.Empty(_store.GetAll<NoteRecord>(""));
    }

    [Fact]
    public void InsertKeepingId_AboveTheCounter_MovesTheCounterPastIt()
    {
        var note = Note("from the future");
        note.Id = 50;
        Assert.True(_store.InsertKeepingId(note, ""));
        // The moved counter must be saved in the image, so that the next id after the load is 51
        // and not 1.
        _store.LoadBytes(_store.SaveBytes());

        var next = Note("next");
        _store.Insert(next, "");

        Assert.Equal(51, next.Id);
    }
}
