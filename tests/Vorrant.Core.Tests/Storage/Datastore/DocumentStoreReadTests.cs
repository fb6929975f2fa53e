using Vorrant.Datastore;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Datastore;

/// <summary>Reading a part of a table, and the reading of every document that a load may leave to the background.</summary>
public sealed class DocumentStoreReadTests : IDisposable
{
    private readonly DocumentStore _store;

    public DocumentStoreReadTests()
    {
        _store = TestStore.Open();
    }

    public void Dispose() => _store.Close();


    // notes 1..count by Id, then every third deleted: the table has gaps, as a played chain has
    private List<long> StoreNotes(int count, string prefix = "note")
    {
        var kept = new List<long>();
        for (var i = 1; i <= count; i++)
        {
            var note = new NoteRecord { Text = $"{prefix} {i} " + new string('x', 150) };
            _store.Insert(note, "");
            if (i % 3 == 0)
            {
                _store.Delete(note, "");
            }
            else
            {
                kept.Add(note.Id);
            }
        }

        return kept;
    }

    private List<long> Ids(IEnumerable<NoteRecord> notes) => [.. notes.Select(static n => n.Id)];

    public static TheoryData<bool, bool> Sources => new()
    {
        // from the database / from the documents a load read / from a background reading / read, then changed below
        { false, false },
        { true, false },
        { true, true },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void GetLatestAndGetBefore_AnswerTheRightRecordsInIdOrder(bool reload, bool inBackground)
    {
        var kept = StoreNotes(40);
        if (reload)
        {
            var image = _store.SaveBytes();
            _store.ReadsNextLoadInBackground = inBackground;
            _store.LoadBytes(image);
        }

        Assert.Equal(kept.TakeLast(5), Ids(_store.GetLatest<NoteRecord>(5, "")));
        Assert.Equal(kept, Ids(_store.GetLatest<NoteRecord>(100, "")));
        Assert.Empty(_store.GetLatest<NoteRecord>(0, ""));
        Assert.Null(_store.WaitForDocumentRead());
        Assert.Equal(kept.Where(static id => id < 20), Ids(_store.GetBefore<NoteRecord>(20, "")));

        // the load's documents were handed out once; the next answers come from the database, the same
        Assert.Equal(kept.Where(static id => id < 35), Ids(_store.GetBefore<NoteRecord>(35, "")));
        Assert.Empty(_store.GetBefore<NoteRecord>(1, ""));
        Assert.Equal(kept, Ids(_store.GetBefore<NoteRecord>(long.MaxValue, "")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GetBefore_AfterAChangeBelowTheBound_AnswersTheChangeNotWhatTheLoadRead(bool inBackground)
    {
        var kept = StoreNotes(30);
        var image = _store.SaveBytes();
        _store.ReadsNextLoadInBackground = inBackground;
        _store.LoadBytes(image);
        _store.WaitForDocumentRead();

        var changed = _store.GetExact<NoteRecord>(kept[2], "")!;
        changed.Text = "rewritten";
        _store.UpdateRecord(changed, "");
        _store.Delete<NoteRecord>(kept[4], "");

        var before = _store.GetBefore<NoteRecord>(kept[^1], "");

        Assert.Equal(kept.Take(kept.Count - 1).Where(id => id != kept[4]), Ids(before));
        Assert.Equal("rewritten", before.Single(n => n.Id == kept[2]).Text);
    }

    // what happens between asking the background reading for the records and taking them
    public static TheoryData<string> BetweenPrepareAndTake => ["nothing", "a change below the bound", "a newer record", "another bound"];

    [Theory]
    [MemberData(nameof(BetweenPrepareAndTake))]
    public void GetBefore_OfRecordsTheBackgroundReadingMade_AnswersWhatTheDatabaseHolds(string between)
    {
        var kept = StoreNotes(60);
        var bound = kept[^5];
        var image = _store.SaveBytes();
        _store.ReadsNextLoadInBackground = true;
        _store.LoadBytes(image);
        _store.PrepareBefore<NoteRecord>(bound, "");
        _store.StartDocumentRead();
        var asked = bound;
        switch (between)
        {
            case "a change below the bound":
                var changed = _store.GetExact<NoteRecord>(kept[3], "")!;
                changed.Text = "rewritten";
                _store.UpdateRecord(changed, "");
                _store.Delete<NoteRecord>(kept[7], "");
                break;
            case "a newer record":
                _store.Insert(new NoteRecord { Text = "added after the load" }, "");
                break;
            case "another bound":
                asked = kept[10];
                break;
            default:
                break;
        }

        Assert.Null(_store.WaitForDocumentRead());
        var before = _store.GetBefore<NoteRecord>(asked, "");

        var truth = _store.GetAll<NoteRecord>("").Where(n => n.Id < asked).OrderBy(static n => n.Id).ToList();
        Assert.Equal(Ids(truth), Ids(before));
        Assert.Equal(truth.Select(static n => n.Text), before.Select(static n => n.Text));

        // taken once: the next answer comes from the database, the same
        Assert.Equal(Ids(truth), Ids(_store.GetBefore<NoteRecord>(asked, "")));
    }

    // the caller's work on the records as they are made: handed each part, the parts in the order of their places
    // being the records in Id order, then all, the very list then taken; a failure of that work costs the records
    // made, never the answer
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PrepareBefore_HandsOverTheRecordsAsMade(bool handOverFails)
    {
        var kept = StoreNotes(20);
        var bound = kept[^3];
        var image = _store.SaveBytes();
        _store.ReadsNextLoadInBackground = true;
        _store.LoadBytes(image);
        var parts = new System.Collections.Concurrent.ConcurrentDictionary<int, List<long>>();
        List<NoteRecord>? all = null;
        _store.PrepareBefore<NoteRecord>(
            bound,
            "",
            eachPart: (place, records) =>
            {
                parts[place] = Ids(records);
                if (handOverFails)
                {
                    throw new InvalidOperationException("the caller's own fault");
                }
            },
            allMade: records => all = records);
        _store.StartDocumentRead();

        Assert.Null(_store.WaitForDocumentRead());
        var before = _store.GetBefore<NoteRecord>(bound, "");

        Assert.Equal(kept[..^3], Ids(before));
        if (handOverFails)
        {
            Assert.Null(all);
        }
        else
        {
            Assert.Equal(kept[..^3], parts.OrderBy(static p => p.Key).SelectMany(static p => p.Value));
            Assert.Same(all, before);
        }
    }

    // two tables whose Ids interleave, from the one counter, and spread far wider than one part: notes with every
    // third deleted and story blocks between them, and a table of a few
    private (List<long> Notes, long Bound) StoreTwoWideTables(int notes)
    {
        var kept = new List<long>();
        var removed = new List<NoteRecord>();
        for (var i = 1; i <= notes; i += 6)
        {
            var batch = Enumerable.Range(i, 6).Select(n => new NoteRecord { Text = $"note {n} " + new string('x', 40 + (n % 90)), Count = n, Tags = [$"t{n % 7}"] }).ToList();
            _store.InsertRecords(batch, "");
            _store.Insert(new Vorrant.Data.StoryBlock { Message = $"block {i}", ParsedBlockType = Vorrant.Data.BlockKind.Oracle }, "");
            removed.AddRange(batch.Where(static n => n.Count % 3 == 0));
            kept.AddRange(batch.Where(static n => n.Count % 3 != 0).Select(static n => n.Id));
        }

        foreach (var note in removed)
        {
            _store.Delete(note, "");
        }

        _store.Insert(new Vorrant.Datastore.Metadata(), "");
        return (kept, kept[^40]);
    }

    private static string Dump(NoteRecord note) => $"{note.Id} {note.StringId} {note.Text} {note.Count} {string.Join(",", note.Tags)} {note.AfterLoadCalls}";

    private static string Dump(Vorrant.Data.StoryBlock block) => $"{block.Id} {block.StringId} {block.Message} {block.ParsedBlockType} {block.CardId}";

    [Fact]
    public void BackgroundReading_InParts_MakesTheRecordsAndKeepsTheDocumentsOfTheReadingBeforeTheLoadReturns()
    {
        var (_, bound) = StoreTwoWideTables(7_200);
        var image = _store.SaveBytes();

        // the plain reading, every document read before the load returns
        _store.LoadBytes(image);
        var plainNotes = _store.GetBefore<NoteRecord>(bound, "").Select(Dump).ToList();
        var plainBlocks = _store.GetAll<Vorrant.Data.StoryBlock>("").Select(Dump).ToList();

        _store.ReadsNextLoadInBackground = true;
        _store.LoadBytes(image);
        var places = new System.Collections.Concurrent.ConcurrentBag<int>();
        _store.PrepareBefore<NoteRecord>(bound, "", eachPart: (place, _) => places.Add(place));
        _store.StartDocumentRead();
        Assert.Null(_store.WaitForDocumentRead());

        Assert.True(places.Count > 1, "the wide table was read in one part");
        Assert.Equal(Enumerable.Range(0, places.Count), places.Order());
        Assert.Equal(plainNotes, _store.GetBefore<NoteRecord>(bound, "").Select(Dump));
        Assert.Equal(plainBlocks, _store.GetAll<Vorrant.Data.StoryBlock>("").Select(Dump));

        // and both are what the database holds
        Assert.Equal(plainNotes, _store.GetBefore<NoteRecord>(bound, "").Select(Dump));
        Assert.Equal(plainBlocks, _store.GetAll<Vorrant.Data.StoryBlock>("").Select(Dump));
    }

    // whoever waits for the reading is told once it ended, passed or failed, when it can already be taken, and once
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DocumentReadEnded_IsCalledOnceTheReadingEnded_PassedOrFailed(bool damaged)
    {
        var (notes, bound) = StoreTwoWideTables(7_200);
        var marked = _store.GetExact<NoteRecord>(notes[notes.Count / 2], "")!;
        marked.Text = "MARKED " + marked.Text;
        _store.UpdateRecord(marked, "");
        var whole = _store.SaveBytes();
        var image = damaged ? BrokenDocuments.Of(whole, "MARKED") : whole;
        var calls = 0;
        var stillBeingRead = false;
        using var ended = new ManualResetEventSlim();
        _store.DocumentReadEnded = () =>
        {
            stillBeingRead |= _store.DocumentsBeingRead;
            Interlocked.Increment(ref calls);
            ended.Set();
        };

        _store.ReadsNextLoadInBackground = true;
        _store.LoadBytes(image);
        _store.PrepareBefore<NoteRecord>(bound, "");
        Assert.Equal(0, calls);
        _store.StartDocumentRead();
        Assert.True(ended.Wait(TimeSpan.FromSeconds(30)), "never told the reading ended");
        var failure = _store.WaitForDocumentRead();

        Assert.Equal(damaged, failure is not null);
        Assert.False(stillBeingRead, "told while the reading still ran");
        _store.StartDocumentRead();
        _store.LoadBytes(whole);
        Assert.Equal(1, Volatile.Read(ref calls));
    }

    // the first, a middle and the last of the Ids: whichever part holds the page, the reading finds it
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.5)]
    [InlineData(0.97)]
    public void BackgroundReading_InParts_FindsAnUnreadablePageInAnyPart(double at)
    {
        var (notes, bound) = StoreTwoWideTables(7_200);
        var marked = _store.GetExact<NoteRecord>(notes[(int)(at * (notes.Count - 1))], "")!;
        marked.Text = "MARKED " + marked.Text;
        _store.UpdateRecord(marked, "");
        var broken = BrokenDocuments.Of(_store.SaveBytes(), "MARKED");

        _store.ReadsNextLoadInBackground = true;
        _store.LoadBytes(broken);
        _store.PrepareBefore<NoteRecord>(bound, "");

        Assert.Contains("cannot be read", _store.WaitForDocumentRead(), StringComparison.Ordinal);
    }

    // the reading shares the database's bytes; a change saved while it reads writes over the very pages it reads
    // (the image does not grow, so the stream keeps its bytes), and reaches none of what it reads
    [Fact]
    public void BackgroundReading_WhileTheSessionWritesAndSaves_ReadsTheImageAsItWasWhenItStarted()
    {
        var (notes, bound) = StoreTwoWideTables(7_200);
        var image = _store.SaveBytes();
        _store.ReadsNextLoadInBackground = true;
        _store.LoadBytes(image);
        var expected = _store.GetBefore<NoteRecord>(bound, "").Select(static n => $"{n.Id} {n.Text}").ToList();
        _store.ReadsNextLoadInBackground = true;
        _store.LoadBytes(image);

        // each thread, once it has read a part, waits until the session has written and saved: the other parts are
        // read after that
        using var written = new ManualResetEventSlim();
        List<NoteRecord>? made = null;
        _store.PrepareBefore<NoteRecord>(bound, "", eachPart: (_, _) => written.Wait(TimeSpan.FromSeconds(30)), allMade: records => made = records);
        _store.StartDocumentRead();
        var changed = _store.GetAll<NoteRecord>("");
        foreach (var note in changed)
        {
            note.Text = "rewritten";
        }

        _store.UpdateRecords(changed, "");
        _store.Delete<NoteRecord>(notes[^100], "");
        _store.SaveBytes();
        written.Set();

        Assert.Null(_store.WaitForDocumentRead());
        Assert.Equal(expected, made!.Select(static n => $"{n.Id} {n.Text}"));
        Assert.All(_store.GetBefore<NoteRecord>(bound, ""), static n => Assert.Equal("rewritten", n.Text));
    }

    [Fact]
    public void GetBefore_AfterOnlyNewerRecordsCame_TakesWhatTheLoadReadBelowThem()
    {
        var kept = StoreNotes(30);
        var image = _store.SaveBytes();
        _store.ReadsNextLoadInBackground = true;
        _store.LoadBytes(image);
        var newest = new NoteRecord { Text = "added after the load" };
        _store.Insert(newest, "");

        Assert.Equal(kept, Ids(_store.GetBefore<NoteRecord>(newest.Id, "")));
        Assert.Equal([.. kept, newest.Id], Ids(_store.GetAll<NoteRecord>("").OrderBy(static n => n.Id)));
    }

    [Fact]
    public void LoadBytes_OfAnImageWithAnUnreadablePage_IsRefusedAtOnceOrFoundByTheBackgroundReading()
    {
        StoreNotes(200);
        _store.Insert(new NoteRecord { Text = "MARKED " + new string('y', 150) }, "");
        StoreNotes(200, "later");
        var broken = BrokenDocuments.Of(_store.SaveBytes(), "MARKED");

        // read before the load returns, the broken page fails the load, as it always did
        Assert.Throws<InvalidDataException>(() => _store.LoadBytes(broken));

        // left to the background, the load passes its checks and the reading finds the page
        _store.ReadsNextLoadInBackground = true;
        _store.LoadBytes(broken);
        Assert.False(_store.ReadsNextLoadInBackground);
        var failure = _store.WaitForDocumentRead();

        Assert.Contains("cannot be read", failure, StringComparison.Ordinal);
        Assert.False(_store.DocumentsBeingRead);
        Assert.Equal(failure, _store.DocumentReadFailure);

        // a load of a sound image forgets it
        _store.LoadBytes([]);
        Assert.Null(_store.DocumentReadFailure);
    }

    // the store's notes table is named after the record type
    private const string NotesTable = nameof(NoteRecord);

    [Theory]
    [InlineData(40, false)]
    [InlineData(40, true)]
    [InlineData(6000, false)]
    [InlineData(6000, true)]
    public void SummaryOfLoadedImage_AfterTheBackgroundReading_IsWhatASummaryOfTheImageTells(int count, bool prepared)
    {
        StoreNotes(count);
        var image = _store.SaveBytes();
        _store.ReadsNextLoadInBackground = true;
        _store.LoadBytes(image);
        if (prepared)
        {
            // the table the reading turns into records is tallied as it is read, the records below the bound too
            _store.PrepareBefore<NoteRecord>(count / 2, "");
        }

        Assert.Null(_store.SummaryOfLoadedImage(NotesTable, nameof(NoteRecord.Text)));
        Assert.Null(_store.WaitForDocumentRead());

        var expected = DocumentStore.Summarize(image, NotesTable, nameof(NoteRecord.Text));
        Assert.Equal(expected, _store.SummaryOfLoadedImage(NotesTable, nameof(NoteRecord.Text)));
        Assert.Equal((expected.Records, (string?)null), _store.SummaryOfLoadedImage(NotesTable, null));
        Assert.Equal((0, (string?)null), _store.SummaryOfLoadedImage("NoSuchTable", nameof(NoteRecord.Text)));
    }

    [Fact]
    public void SummaryOfLoadedImage_OfATableChangedBeforeTheReading_OrOfALoadThatReadItself_IsNone()
    {
        StoreNotes(40);
        var image = _store.SaveBytes();
        var expected = DocumentStore.Summarize(image, NotesTable, nameof(NoteRecord.Text));
        _store.ReadsNextLoadInBackground = true;
        _store.LoadBytes(image);

        // written into the image before the reading began: the notes' summary is no longer the loaded image's,
        // while the other tables' documents are still those it held
        _store.Insert(new NoteRecord { Text = "written before the reading began" }, "");
        _store.SaveBytes();
        Assert.Null(_store.WaitForDocumentRead());
        Assert.Null(_store.SummaryOfLoadedImage(NotesTable, nameof(NoteRecord.Text)));
        Assert.Equal((0, (string?)null), _store.SummaryOfLoadedImage(nameof(Vorrant.Data.StoryBlock), "Message"));

        // a change to another table alone leaves the notes as the image held them
        _store.ReadsNextLoadInBackground = true;
        _store.LoadBytes(image);
        _store.Insert(new Vorrant.Data.StoryBlock { Message = "another table" }, "");
        _store.SaveBytes();
        Assert.Null(_store.WaitForDocumentRead());
        Assert.Equal(expected, _store.SummaryOfLoadedImage(NotesTable, nameof(NoteRecord.Text)));
        Assert.Null(_store.SummaryOfLoadedImage(nameof(Vorrant.Data.StoryBlock), "Message"));

        _store.LoadBytes(image);
        Assert.Null(_store.SummaryOfLoadedImage(NotesTable, nameof(NoteRecord.Text)));
    }
}
