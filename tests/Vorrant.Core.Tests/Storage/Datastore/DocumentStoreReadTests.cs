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

    // the caller's work on the records as they are made: handed each in Id order, then all, the very list then taken;
    // a failure of that work costs the records made, never the answer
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
        var each = new List<long>();
        List<NoteRecord>? all = null;
        _store.PrepareBefore<NoteRecord>(
            bound,
            "",
            eachMade: record =>
            {
                each.Add(record.Id);
                if (handOverFails && each.Count == 5)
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
            Assert.Equal(kept[..^3], each);
            Assert.Same(all, before);
        }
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
}
