/*
 * Checks the weighted lookup that table rollers share, through a TestTable that takes a chosen
 * roll instead of a random one. Each added entry takes the next stretch of rolls, as long as its
 * weight, starting at 0. A roll past the end gives empty text and logs a warning, which the tests
 * read from a memory log.
 */
using Vorrant.Services;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Rollers;

public sealed class TableRollerTests
{
    private readonly MemoryLogSink _log = new();

    private List<string> Warnings() => _log.Messages(LogLevel.Warning).ToList();

    [Theory]
    [InlineData(0, "X")]
    [InlineData(1, "X")]
    [InlineData(2, "Z")]
    [InlineData(3, "Z")]
    [InlineData(4, "Z")]
    public void GetResult_WeightsTwoZeroThree_SkipsTheZeroWeightEntry(int roll, string expected)
    {
        var table = new TestTable(new Log(_log));
        table.AddEntry(2, "X");
        table.AddEntry(0, "Y");
        table.AddEntry(3, "Z");

        // Despite its name this is the sum of the weights, 2 + 0 + 3, not the number of entries
        // added.
        Assert.Equal(5, table.NumberOfEntries);
        Assert.Equal(expected, table.Lookup(roll));
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// Weights 2 and 3 cover rolls 0 to 4, so a roll equal to the total is the first one outside.
    /// </summary>
    [Fact]
    public void GetResult_RollAtTotalWeight_WarnsWithTheRollAndGivesEmptyText()
    {
        var table = new TestTable(new Log(_log));
        table.AddEntry(2, "X");
        table.AddEntry(3, "Z");

        Assert.Equal("Z", table.Lookup(4));
        Assert.Equal("", table.Lookup(5));
        Assert.Equal(["Value 5 not found in table."], Warnings());
    }

    [Fact]
    public void AddEntry_OnlyZeroOrNegativeWeights_LeavesTheTableEmpty()
    {
        var table = new TestTable(new Log(_log));
        table.AddEntry(0, "A");
        // A negative weight is ignored, not subtracted; otherwise it would pull the total below
        // zero.
        table.AddEntry(-3, "B");

        Assert.Equal(0, table.NumberOfEntries);
        Assert.Equal("", table.Lookup(0));
        Assert.Equal(["Value 0 not found in table."], Warnings());
    }

    /// <summary>
    /// The lookup has no lower bound: anything below the end of the first range finds the first
    /// entry.
    /// </summary>
    [Fact]
    public void GetResult_NegativeRoll_GivesTheFirstEntry()
    {
        var table = new TestTable(new Log(_log));
        table.AddEntry(1, "First");
        table.AddEntry(1, "Second");

        Assert.Equal("First", table.Lookup(-7));
    }

    /// <summary>
    /// Same holds roll 0 and rolls 3-5, with Other on 1-2 between them. Storing entries by their
    /// text would merge the two ranges.
    /// </summary>
    [Fact]
    public void AddEntry_SameTextTwice_KeepsTwoSeparateRanges()
    {
        var table = new TestTable(new Log(_log));
        table.AddEntry(1, "Same");
        table.AddEntry(2, "Other");
        table.AddEntry(3, "Same");

        Assert.Equal(6, table.NumberOfEntries);
        Assert.Equal(["Same", "Other", "Other", "Same", "Same", "Same"], Enumerable.Range(0, 6).Select(table.Lookup));
    }

    [Fact]
    public void GetResult_ThirteenSingleEntries_MapsRollsZeroToTwelveInOrder()
    {
        var table = new TestTable(new Log(_log));
        for (var i = 1; i <= 13; i++)
        {
            table.AddEntry(1, "E" + i);
        }

        Assert.Equal(13, table.NumberOfEntries);
        Assert.Equal("E1", table.Lookup(0));
        // Roll 12 is the last that a 13-entry table, such as one read by card rank, can be asked
        // for.
        Assert.Equal("E13", table.Lookup(12));
    }

    [Fact]
    public void AddEntry_AfterLookups_ExtendsTheRange()
    {
        var table = new TestTable(new Log(_log));
        table.AddEntry(2, "A");
        // Roll 2 misses now and must find B after the next entry: a lookup neither closes the
        // table nor remembers its misses.
        Assert.Equal("", table.Lookup(2));

        table.AddEntry(1, "B");

        Assert.Equal("B", table.Lookup(2));
        Assert.Equal(3, table.NumberOfEntries);
    }
}
