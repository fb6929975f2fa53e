using System.Globalization;
using Vorrant.Datastore;
using static Vorrant.Datastore.BackupRules;

namespace Vorrant.Tests.Datastore;

/// <summary>Which kept generations stay, when the next is due, and how their files are named, old names included.</summary>
public sealed class BackupRulesTests
{
    // 1 March 2026 is a Sunday: the last day of its ISO week
    private static readonly DateTime Sunday = new(2026, 3, 1);

    private static Generation At(DateTime time, Reason reason = Reason.Hourly, int order = 1) => new(time, order, reason);

    private static string Show(DateTime time) => time.ToString("d HH:mm", CultureInfo.InvariantCulture);

    /// <summary>The generations, and the times of those that stay (day of the month and time).</summary>
    public static TheoryData<string, Generation[], string[]> Cases()
    {
        var data = new TheoryData<string, Generation[], string[]>();

        data.Add("the last of an hour stays; the earlier ones of that hour go",
            [At(Sunday.AddHours(10).AddMinutes(5), Reason.Start), At(Sunday.AddHours(10).AddMinutes(20)), At(Sunday.AddHours(10).AddMinutes(50))],
            ["1 10:50"]);

        // 26 hours with one each, from Sunday 20:00: the two oldest hours go, though Sunday's last stays
        var hours = Enumerable.Range(0, 26).Select(h => At(Sunday.AddHours(20 + h))).ToArray();
        data.Add("the newest 24 hours keep their last", hours, [.. hours.Skip(2).Select(g => Show(g.Time))]);

        // five an hour apart each evening for ten evenings: 50, of which the newest 24 hours are the last four evenings and
        // four of the sixth; the days add the fifth and fourth evenings' last, the weeks the first Sunday's last
        var evenings = Enumerable.Range(0, 10).SelectMany(d => Enumerable.Range(0, 5).Select(h => At(Sunday.AddDays(d).AddHours(18 + h)))).ToArray();
        string[] lastEvenings = [.. evenings.Skip(26).Select(g => Show(g.Time)), "5 22:00", "4 22:00", "1 22:00"];
        data.Add("hours, then days, then weeks", evenings, lastEvenings);

        // twelve clears one a day: the ten newest stay whatever their age; hourly copies beside them keep their own hours
        var clears = Enumerable.Range(0, 12).Select(d => At(Sunday.AddDays(d).AddHours(21), Reason.BeforeClear)).ToArray();
        data.Add("the ten newest kept before a change", clears, [.. clears.Skip(2).Select(g => Show(g.Time))]);

        data.Add("a copy kept before a change never pushes a periodic one out of its hour",
            [At(Sunday.AddHours(21).AddMinutes(10)), At(Sunday.AddHours(21).AddMinutes(30), Reason.BeforeRestore)],
            ["1 21:10", "1 21:30"]);

        data.Add("two in one second: the later order is the newer",
            [At(Sunday.AddHours(9), Reason.Hourly, 1), At(Sunday.AddHours(9), Reason.Start, 2)],
            ["1 09:00#2"]);

        data.Add("nothing kept: nothing to keep", [], []);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Keep_KeepsWhatTheRulesName(string why, Generation[] generations, string[] expected)
    {
        // the order given does not matter: the rules sort by time
        var shuffled = generations.Reverse().ToArray();
        var keep = Keep(shuffled);

        var kept = shuffled.Where((_, i) => keep[i]).OrderBy(g => g.Time).ThenBy(g => g.Order)
            .Select(g => Show(g.Time) + (g.Order > 1 ? "#" + g.Order : "")).ToArray();
        Assert.True(expected.Order(StringComparer.Ordinal).SequenceEqual(kept.Order(StringComparer.Ordinal)), $"{why}: kept {string.Join(", ", kept)}");
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(59.9, false)]
    [InlineData(60.0, true)]
    [InlineData(1440.0, true)]
    [InlineData(-5.0, true)]
    public void PeriodicDue_OneAnHour_AndAtOnceAfterTheClockWentBack(double? minutesSinceNewest, bool due)
    {
        var now = Sunday.AddHours(12);
        Assert.Equal(due, PeriodicDue(minutesSinceNewest is { } m ? now.AddMinutes(-m) : null, now));
    }

    [Theory]
    // the names older versions wrote: no reason, an order from 2 for a second copy in one second
    [InlineData("Datastore_Default", "Datastore_Default-20261223-101500", "2026-12-23 10:15:00", 1, Reason.Kept)]
    [InlineData("Datastore_Default", "Datastore_Default-20261223-101500-2", "2026-12-23 10:15:00", 2, Reason.Kept)]
    [InlineData("the-iron-coast.k3f9q2ab", "the-iron-coast.k3f9q2ab-20261223-101500", "2026-12-23 10:15:00", 1, Reason.Kept)]
    // the names written now
    [InlineData("Datastore_Default", "Datastore_Default-20261223-101500.before-clear", "2026-12-23 10:15:00", 1, Reason.BeforeClear)]
    [InlineData("the-iron-coast.k3f9q2ab", "the-iron-coast.k3f9q2ab-20270101-000001-3.hourly", "2027-01-01 00:00:01", 3, Reason.Hourly)]
    [InlineData("Datastore_Default", "Datastore_Default-20261223-101500.before-delete", "2026-12-23 10:15:00", 1, Reason.BeforeDelete)]
    // with the tag of what it holds, so two machines keeping one journal in one second name their copies apart
    [InlineData("Datastore_Default", "Datastore_Default-20270101-031202.3fa9c2d1.hourly", "2027-01-01 03:12:02", 1, Reason.Hourly, "3fa9c2d1")]
    [InlineData("the-iron-coast.k3f9q2ab", "the-iron-coast.k3f9q2ab-20270101-000001-2.0b5e77aa.before-clear", "2027-01-01 00:00:01", 2, Reason.BeforeClear, "0b5e77aa")]
    public void Parse_ReadsOldAndNewNames(string saveName, string name, string time, int order, Reason reason, string? tag = null)
    {
        var expected = new Generation(DateTime.Parse(time, CultureInfo.InvariantCulture), order, reason) { Tag = tag };
        Assert.Equal(expected, Parse(saveName, name));
        if (reason != Reason.Kept)
        {
            Assert.Equal(name + ".save", FileName(saveName, expected, ".save"));
        }
    }

    [Theory]
    [InlineData("Datastore_Default", "Datastore_Default-2026")]
    [InlineData("Datastore_Default", "Datastore_Default-20261323-101500")]
    [InlineData("Datastore_Default", "Datastore_Default-20261223-101500-1")]
    [InlineData("Datastore_Default", "Datastore_Default-20261223-101500-x")]
    [InlineData("Datastore_Default", "Datastore_Default-20261223-101500.sometime")]
    [InlineData("Datastore_Default", "Datastore_Default-20261223-101500.3fa9c2d1")]
    [InlineData("Datastore_Default", "Datastore_Default-20261223-101500.3FA9C2D1.hourly")]
    [InlineData("Datastore_Default", "Datastore_Default-20261223-101500.3fa9c2d.hourly")]
    [InlineData("Datastore_Default", "Datastore_Default-20261223-101500.hourly.3fa9c2d1")]
    [InlineData("Datastore_Default", "Other-20261223-101500")]
    // another journal whose name begins as this one's does
    [InlineData("the-iron-coast.k3f9q2ab", "the-iron-coast.k3f9q2ab-x-20261223-101500")]
    public void Parse_RefusesNamesThatAreNotAGenerationOfThatSave(string saveName, string name)
    {
        Assert.Null(Parse(saveName, name));
    }
}
