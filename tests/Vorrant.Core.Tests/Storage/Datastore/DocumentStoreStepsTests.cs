/*
 * Checks the grouped and bulk operations of DocumentStore: clearing a table, running changes as
 * one step, and storing records under ids they already carry. The constructor opens a store and
 * Dispose closes it; xUnit builds a new instance for each test case, so no records pass from one
 * case to another. Most tests make their changes and then compare StoredTexts, which sorts by id,
 * so an expected list also fixes the order of the ids. Some send the store through SaveBytes and
 * LoadBytes first, to show that the result lives in the image too.
 */
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Datastore;

public sealed class DocumentStoreStepsTests : IDisposable
{
    private readonly DocumentStore _store;

    public DocumentStoreStepsTests()
    {
        _store = TestStore.Open();
    }

    public void Dispose() => _store.Close();


    /// <summary>
    /// Sorting by id keeps the comparisons independent of the order in which GetAll returns
    /// records.
    /// </summary>
    private List<string?> StoredTexts() => [.. _store.GetAll<NoteRecord>("").OrderBy(static n => n.Id).Select(static n => n.Text)];

    // a drop that lost the table's unique index would let two records share a StringId after a clear
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeleteAll_RemovesEveryRecordAndKeepsTheUniqueIndex(bool inOneStep)
    {
        _store.Insert(new NoteRecord { Text = "a", StringId = "same" }, "");
        _store.Insert(new NoteRecord { Text = "b" }, "");
        // A record in a second table shows that the clear stays within the table of its type
        // argument.
        _store.Insert(new UserSettings { StoryMode = true }, "");

        var removed = 0;
        if (inOneStep)
        {
            // The count leaves the step through the captured variable, so it is still there to
            // check once the step has ended.
            _store.InOneStep(() => removed = _store.DeleteAll<NoteRecord>(""));
        }
        else
        {
            removed = _store.DeleteAll<NoteRecord>("");
        }

        Assert.Equal(2, removed);
        Assert.Empty(StoredTexts());
        Assert.Single(_store.GetAll<UserSettings>(""));
        // The first insert shows that the clear also freed the old key; the second shows that the
        // index still refuses a repeat.
        Assert.True(_store.Insert(new NoteRecord { Text = "c", StringId = "same" }, ""));
        Assert.False(_store.Insert(new NoteRecord { Text = "d", StringId = "same" }, ""));
        Assert.Equal(["c"], StoredTexts());
    }

    [Fact]
    public void DeleteAll_EmptyTable_RemovesNothing()
    {
        Assert.Equal(0, _store.DeleteAll<NoteRecord>(""));
        // Clearing a table with nothing in it must leave it ready to take records.
        Assert.True(_store.Insert(new NoteRecord { Text = "after" }, ""));
    }

    // what goes in after a clear must survive the save and load of the image, indexes and all
    [Fact]
    public void DeleteAll_ThenImage_HoldsOnlyWhatCameAfter()
    {
        _store.Insert(new NoteRecord { Text = "gone" }, "");
        _store.DeleteAll<NoteRecord>("");
        _store.Insert(new NoteRecord { Text = "kept", StringId = "k" }, "");

        _store.LoadBytes(_store.SaveBytes());

        Assert.Equal(["kept"], StoredTexts());
        // A refusal here proves that the reloaded image still enforces the unique StringId, not
        // just that the record came back.
        Assert.False(_store.Insert(new NoteRecord { Text = "again", StringId = "k" }, ""));
    }

    [Fact]
    public void InOneStep_StepThatThrows_LeavesNoneOfItsChanges()
    {
        var first = new NoteRecord { Text = "before" };
        _store.Insert(first, "");

        // The exception has to reach the caller, and both the insert and the delete made before it
        // must be undone.
        Assert.Throws<InvalidOperationException>(() => _store.InOneStep(() =>
        {
            _store.Insert(new NoteRecord { Text = "inside" }, "");
            _store.Delete(first, "");
            throw new InvalidOperationException("step failed");
        }));

        Assert.Equal(["before"], StoredTexts());
        // The store must accept and keep new records after the failed step, so the rollback may
        // not leave it stuck in that step.
        Assert.True(_store.Insert(new NoteRecord { Text = "later" }, ""));
        Assert.Equal(["before", "later"], StoredTexts());
    }

    // LiteDB takes a whole transaction back when it refuses a duplicate, so within a step the refusal is found first
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InOneStep_DuplicateStringId_IsRefusedAndTheRestStays(bool keepingId)
    {
        _store.Insert(new NoteRecord { Text = "owner", StringId = "taken" }, "");

        var answers = new List<bool>();
        _store.InOneStep(() =>
        {
            answers.Add(_store.Insert(new NoteRecord { Text = "one" }, ""));
            // The id 1000 counts only for InsertKeepingId; Insert replaces it with a number from
            // the counter. The StringId causes the refusal in both cases.
            var duplicate = new NoteRecord { Text = "duplicate", StringId = "taken", Id = 1000 };
            answers.Add(keepingId ? _store.InsertKeepingId(duplicate, "") : _store.Insert(duplicate, ""));
            // An id of 2000 is above the others, so "two" sorts last in both cases.
            answers.Add(_store.InsertKeepingId(new NoteRecord { Text = "two", Id = 2000 }, ""));
        });

        Assert.Equal([true, false, true], answers);
        Assert.Equal(["owner", "one", "two"], StoredTexts());
    }

    [Fact]
    public void InOneStep_KeptIdAlreadyHeldByAnotherTable_IsRefused()
    {
        var settings = new UserSettings { StoryMode = true };
        _store.Insert(settings, "");

        // Starts as true, so the false checked below can only come from the call.
        var stored = true;
        _store.InOneStep(() => stored = _store.InsertKeepingId(new NoteRecord { Text = "clash", Id = settings.Id }, ""));

        Assert.False(stored);
        Assert.Empty(StoredTexts());
    }

    [Fact]
    public void InOneStep_Nested_RunsInTheOuterStep()
    {
        _store.InOneStep(() =>
        {
            _store.Insert(new NoteRecord { Text = "outer" }, "");
            _store.InOneStep(() => _store.Insert(new NoteRecord { Text = "inner" }, ""));
        });

        // "inner" sorts second because both inserts draw from the same rising counter.
        Assert.Equal(["outer", "inner"], StoredTexts());
    }

    /// <summary>
    /// Each row holds a label, the ids, the StringIds and the number of records kept from the
    /// front. With ids 5, 9, 7 the first two are kept and 7 is refused for not being above 9,
    /// giving 2. With 0, 4 the first is refused, so 4 is not stored either.
    /// </summary>
    public static TheoryData<string, long[], string?[], int> KeptRuns => new()
    {
        { "every one fits", [5, 7, 9], [null, null, null], 3 },
        { "an id not above the one before", [5, 9, 7], [null, null, null], 2 },
        { "a repeated id", [5, 5], [null, null], 1 },
        { "an id not positive", [0, 4], [null, null], 0 },
        { "a StringId given twice", [5, 6, 7], ["x", null, "x"], 2 },
        { "an id another table holds", [1, 5], [null, null], 0 },
    };

    // the chain's undo keeps what this answers and stores the rest anew, so the count must stop at the first refusal
    [Theory]
    [MemberData(nameof(KeptRuns))]
    public void InsertAllKeepingId_IntoEmptyTable_KeepsTheRunUpToTheFirstRefusal(string run, long[] ids, string?[] stringIds, int expected)
    {
        // This record takes id 1, which is what makes the row with ids 1 and 5 clash at its first
        // note.
        var settings = new UserSettings { StoryMode = true };
        _store.Insert(settings, "");
        Assert.Equal(1, settings.Id);
        var notes = ids.Select((id, i) => new NoteRecord { Id = id, StringId = stringIds[i], Text = $"n{i}" }).ToList();

        var kept = _store.InsertAllKeepingId(notes, "");

        // Assert.True is used because it accepts a message, so a failure names the row.
        Assert.True(expected == kept, run);
        var stored = _store.GetAll<NoteRecord>("").OrderBy(static n => n.Id).ToList();
        Assert.Equal(ids.Take(expected), stored.Select(static n => n.Id));
        // The call count is saved with the record, so 1 here means that BeforeSave ran once, ahead
        // of the write.
        Assert.All(stored, static n => Assert.Equal(1, n.BeforeSaveCalls));

        // the counter moved past every kept id, so none is handed out again
        var next = new NoteRecord { Text = "next" };
        _store.Insert(next, "");
        // When nothing was kept the list falls back to 0 and the bound is the settings record's
        // id, 1. For ids 5, 9, 7 with two kept, the next id must be above 9.
        Assert.True(next.Id > Math.Max(1, ids.Take(expected).DefaultIfEmpty(0).Max()), run);
    }

    [Fact]
    public void InsertAllKeepingId_IntoTableThatHoldsRecords_RefusesAHeldIdAsOneByOne()
    {
        var held = new NoteRecord { Text = "held", StringId = "h" };
        _store.Insert(held, "");
        var notes = new List<NoteRecord>
        {
            new() { Id = held.Id + 10, Text = "fits" },
            new() { Id = held.Id + 11, StringId = "h", Text = "taken key" },
            new() { Id = held.Id + 12, Text = "after" },
        };

        // The second note repeats the key "h" and ends the run, so the third is left out although
        // its own id and key are free.
        Assert.Equal(1, _store.InsertAllKeepingId(notes, ""));
        Assert.Equal(["held", "fits"], StoredTexts());
    }

    [Fact]
    public void InsertAllKeepingId_SurvivesTheImage()
    {
        _store.InsertAllKeepingId([new NoteRecord { Id = 40, Text = "a" }, new NoteRecord { Id = 41, Text = "b" }], "");

        _store.LoadBytes(_store.SaveBytes());

        Assert.Equal(["a", "b"], StoredTexts());
        // The note was given no StringId, so finding it as "Id_41" shows that the key was made
        // from the kept id and can still be looked up after the load.
        Assert.NotNull(_store.GetExact<NoteRecord>("Id_41", ""));
    }
}
