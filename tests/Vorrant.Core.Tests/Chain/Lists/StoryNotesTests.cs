/*
 * Tests that StoryNotes cuts typed text at MaxLength, yet leaves alone longer text that a merge
 * brought in. xUnit builds a new instance for each case, so the constructor opens a store for that
 * case alone and Dispose closes it.
 */
using Vorrant.Data;
using Vorrant.Lists;

namespace Vorrant.Tests.Lists;

public sealed class StoryNotesTests : IDisposable
{
    private readonly DefaultStore _store = new() { Stamps = new CardStamps(null, "desk") };

    public StoryNotesTests() => _store.Open("");

    public void Dispose() => _store.Close();

    [Theory]
    [InlineData(StoryNotes.MaxLength, StoryNotes.MaxLength)]
    [InlineData(StoryNotes.MaxLength + 1, StoryNotes.MaxLength)]
    public void Set_KeepsNotesUpToTheLimit_AndCutsTheRest(int typed, int kept)
    {
        var notes = new StoryNotes(() => _store, _store.Stamps);

        Assert.True(notes.Set(new string('a', typed)));

        Assert.Equal(kept, notes.Text.Length);
        Assert.Equal("desk", StoryNotes.Record(_store)!.Machine);
    }

    // both machines' lines kept by a merge may pass the limit; keeping them again, edited, cuts none of them
    [Fact]
    public void Set_OfNotesAMergeMadeLongerThanTheLimit_CutsNothingOfThem()
    {
        var merged = new string('a', StoryNotes.MaxLength) + "\n— from lap —\nthe lap's line\n— end of lap —";
        StoryNotes.Adopt(_store, merged, "2026-12-31T10:00:00.000Z", "lap");
        var notes = new StoryNotes(() => _store, _store.Stamps);

        // Dropping one character makes this a real edit that is still longer than MaxLength, so a
        // plain cut at the limit would show in the next assertion.
        Assert.True(notes.Set(merged[1..]));

        Assert.Equal(merged[1..], notes.Text);
        Assert.False(notes.Set(merged[1..] + "more"));
    }
}
