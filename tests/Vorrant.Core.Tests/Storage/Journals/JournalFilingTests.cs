using Vorrant.Journals;

namespace Vorrant.Core.Tests.Storage.Journals;

public sealed class JournalFilingTests
{
    private const string Early = "2026-12-01T10:00:00.000Z";
    private const string Late = "2026-12-01T10:00:05.000Z";

    public static TheoryData<string, JournalFiling, JournalFiling> Cases() => new()
    {
        // both machines imported one export at once: the file made first stays
        { "coast.aaaaaaaa.save", new("coast.zzzzzzzz.save", "coast.zzzzzzzz.save", Late), new("coast.aaaaaaaa.save", "coast.aaaaaaaa.save", Early) },

        // a copy made by hand carries the record of the file it came from, whatever its name or time
        { "coast.zzzzzzzz.save", new("coast.zzzzzzzz.save", "coast.zzzzzzzz.save", Late), new("coast.aaaaaaaa.save", "coast.zzzzzzzz.save", Late) },

        // the first journal's file is where every version looks
        { JournalNames.FirstFileName, new("my-journal.aaaaaaaa.save", "my-journal.aaaaaaaa.save", Early), new(JournalNames.FirstFileName, null, null) },

        // files from before files recorded it: the lesser name
        { "coast.aaaaaaaa.save", new("coast.zzzzzzzz.save", null, null), new("coast.aaaaaaaa.save", null, null) },

        // a recorded time goes before none
        { "coast.zzzzzzzz.save", new("coast.zzzzzzzz.save", "coast.zzzzzzzz.save", Late), new("coast.aaaaaaaa.save", "coast.aaaaaaaa.save", null) },

        // one time for both: the lesser name
        { "coast.aaaaaaaa.save", new("coast.zzzzzzzz.save", "coast.zzzzzzzz.save", Early), new("coast.aaaaaaaa.save", "coast.aaaaaaaa.save", Early) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Kept_IsTheSameFile_WhicheverWayRoundTheFilesAreSeen(string expected, JournalFiling a, JournalFiling b)
    {
        Assert.Equal(expected, JournalFiling.Kept([a, b]).FileName);
        Assert.Equal(expected, JournalFiling.Kept([b, a]).FileName);
    }

    [Fact]
    public void Kept_OfNoFile_IsRefused() => Assert.Throws<ArgumentException>(() => JournalFiling.Kept([]));
}
