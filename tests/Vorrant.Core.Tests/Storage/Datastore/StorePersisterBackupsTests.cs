using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Storage.Datastore;

/// <summary>The kept copies: when they are kept and pruned, what the list shows of them, and restoring one.</summary>
public sealed class StorePersisterBackupsTests : IDisposable
{
    private readonly ManualTimeProvider _clock = new(new DateTimeOffset(2026, 3, 1, 9, 0, 0, TimeSpan.Zero));
    private readonly PersisterSessions _app;

    public StorePersisterBackupsTests() => _app = new PersisterSessions(_clock);

    public void Dispose() => _app.Dispose();

    private string DataDirectory => _app.Home.Paths.DataDirectory;

    private string SavePath => Path.Combine(DataDirectory, "Datastore_Default.save");

    private string BackupFolder => Path.Combine(DataDirectory, StorePersister.BackupFolderName);

    // a restart of the app on the same folder and clock: the store before it quits, and a new one is loaded as at start
    private PersisterRig Start() => _app.Start();

    private string[] Copies() => Directory.Exists(BackupFolder) ? Directory.GetFiles(BackupFolder).Order(StringComparer.Ordinal).ToArray() : [];

    // the desk and the laptop each keep a copy of one journal at its first card, in the same second; a sync tool
    // then carries each machine's copies to the other, and one of the same name would be written over mid-way
    [Fact]
    public void TwoMachinesKeepingACopyOfOneJournalInOneSecond_NameThemApart_AndBothAreOffered()
    {
        Start().AddBlock("Written on the desk.");
        var desk = Copies().ToDictionary(static c => Path.GetFileName(c), File.ReadAllBytes);
        Assert.Single(desk.Keys, static c => c.EndsWith(".hourly.save", StringComparison.Ordinal));

        // the laptop's own folder: the same journal name, its own first card, the same second
        File.Delete(SavePath);
        File.Delete(SavePath + ".bak");
        Directory.Delete(BackupFolder, recursive: true);
        var laptop = Start();
        laptop.AddBlock("Written on the laptop.");
        Assert.Single(Copies(), static c => c.EndsWith(".hourly.save", StringComparison.Ordinal));

        foreach (var (name, bytes) in desk)
        {
            var there = Path.Combine(BackupFolder, name);
            Assert.False(File.Exists(there), $"{name} was kept under the same name on both machines");
            File.WriteAllBytes(there, bytes);
        }

        Assert.Equal(
            ["Written on the desk.", "Written on the laptop."],
            laptop.Persister.ListBackups().Select(static c => c.LastWords).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void TwoHoursAnEvening_ForFifteenEvenings_KeepTheNewestHoursAndTheFirstWeeksLast_EachOneReadable()
    {
        // 1 March 2026 is a Sunday; each evening a start at 20:00 and a card every ten minutes from 20:05 to 21:55
        _clock.Now = new DateTimeOffset(2026, 3, 1, 20, 0, 0, TimeSpan.Zero);
        for (var day = 1; day <= 15; day++)
        {
            var scene = Start();
            for (var card = 0; card < 12; card++)
            {
                _clock.Now = new DateTimeOffset(2026, 3, day, 20, 5, 0, TimeSpan.Zero).AddMinutes(10 * card);
                scene.AddBlock($"day {day} card {card}");
            }

            _clock.Now = new DateTimeOffset(2026, 3, day, 20, 0, 0, TimeSpan.Zero).AddDays(1);
        }

        // the list is read later that last evening, by a start less than an hour after the newest copy
        _clock.Now = new DateTimeOffset(2026, 3, 15, 22, 0, 0, TimeSpan.Zero);

        // the first evening keeps one at its first card and one an hour later; every later one, its start (the
        // evening before as it ended) and one an hour on: the newest 24 hours are evenings 4 to 15, and the week of
        // the first Sunday keeps its last
        var copies = Start().Persister.ListBackups();
        string[] expected = ["1 21:05 Hourly", .. Enumerable.Range(4, 12).Reverse().SelectMany(d => new[] { $"{d} 21:05 Hourly", $"{d} 20:00 Start" })];
        Assert.Equal(expected.OrderDescending(StringComparer.Ordinal), copies.Select(c => $"{c.Time:d HH:mm} {c.Reason}").OrderDescending(StringComparer.Ordinal));
        // each beside its summary, and a pruned one leaves none behind
        Assert.Equal(25, Copies().Count(c => c.EndsWith(".save", StringComparison.Ordinal)));
        Assert.Equal(Copies().Where(c => c.EndsWith(".save", StringComparison.Ordinal)).Select(c => c + ".summary"), Copies().Where(c => c.EndsWith(".summary", StringComparison.Ordinal)));

        // each tells its cards and the first words of its last one
        var newest = copies[0];
        Assert.Equal((168 + 7, "day 15 card 6"), (newest.Records, newest.LastWords));
        var start = copies[1];
        Assert.Equal((168, "day 14 card 11"), (start.Records, start.LastWords));
    }

    [Fact]
    public void GenerationsOlderVersionsKept_AreOfferedBesideNewOnes_NewestFirst_AndOnlyThoseThatLoad()
    {
        var scene = Start();
        scene.AddBlock("first");
        var text = File.ReadAllText(SavePath);
        Directory.CreateDirectory(BackupFolder);
        foreach (var name in new[] { "Datastore_Default-20260220-080000.save", "Datastore_Default-20260220-080000-2.save", "Datastore_Default-20260219-080000.before-clear.save" })
        {
            File.WriteAllText(Path.Combine(BackupFolder, name), text);
        }

        // not a generation of this save, and one whose text does not load
        File.WriteAllText(Path.Combine(BackupFolder, "Datastore_Defaults-20260221-080000.save"), text);
        File.WriteAllText(Path.Combine(BackupFolder, "Datastore_Default-20260218-080000.save"), "damaged");

        var copies = scene.Persister.ListBackups();

        Assert.Equal(
            ["1 Mar 09:00 Hourly", "20 Feb 08:00 Kept", "20 Feb 08:00 Kept", "19 Feb 08:00 BeforeClear"],
            copies.Select(c => $"{c.Time:d MMM HH:mm} {c.Reason}"));
        Assert.EndsWith("-2.save", copies[1].Path, StringComparison.Ordinal);
        Assert.All(copies, c => Assert.Equal((1, "first"), (c.Records, c.LastWords)));

        // the ones read for the list got their summary, for the next list; the unreadable one none
        Assert.All(copies, c => Assert.True(File.Exists(c.Path + ".summary")));
        Assert.False(File.Exists(Path.Combine(BackupFolder, "Datastore_Default-20260218-080000.save.summary")));
        Assert.True(scene.Persister.Restore(copies[3]));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Length\": 1, \"Records\": 7, \"LastWords\": \"stale\"}")]
    [InlineData("{\"Length\": LENGTH, \"Records\": -3, \"LastWords\": \"negative\"}")]
    [InlineData("{\"Length\": LENGTH, \"Records\": 7}")]
    public void ASummaryThatIsDamagedOrStale_IsPassedOver_AndTheGenerationReadItself(string summary)
    {
        var scene = Start();
        scene.AddBlock("first");
        var copy = Assert.Single(scene.Persister.ListBackups());
        File.WriteAllText(copy.Path + ".summary", summary.Replace("LENGTH", new FileInfo(copy.Path).Length.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));

        // a new start has nothing remembered: only the files speak
        var listed = Assert.Single(Start().Persister.ListBackups());

        Assert.Equal((1, "first"), (listed.Records, listed.LastWords));
    }

    [Fact]
    public void Restore_BringsACopyBack_AfterKeepingTheCurrentStoryAsAnotherCopy()
    {
        Start().AddBlock("first");
        _clock.Advance(TimeSpan.FromDays(1));
        var scene = Start();
        scene.AddBlock("second");
        scene.AddBlock("third");
        _clock.Advance(TimeSpan.FromMinutes(5));
        var notices = new List<string>();
        scene.Persister.NoticeRaised += notices.Add;

        // kept at the first card of each day: one card, then two
        var listed = scene.Persister.ListBackups();
        Assert.Equal([2, 1], listed.Select(c => c.Records));
        var copy = listed[^1];
        Assert.True(scene.Persister.Restore(copy));

        Assert.Equal(["first"], scene.Messages());
        Assert.Contains("restored to the copy from 1 Mar 2026, 09:00 (1 card)", Assert.Single(notices), StringComparison.Ordinal);
        var copies = scene.Persister.ListBackups();
        Assert.Equal([3, 2, 1], copies.Select(c => c.Records));
        Assert.Equal(BackupRules.Reason.BeforeRestore, copies[0].Reason);
        Assert.Equal(["first"], Start().Messages());

        // and back again: the story before the restore is one of the copies
        var again = Start();
        Assert.True(again.Persister.Restore(again.Persister.ListBackups()[0]));
        Assert.Equal(["first", "second", "third"], again.Messages());
    }

    [Fact]
    public void Restore_OfACopyDamagedSinceItWasListed_ChangesNothingAndSaysSo()
    {
        Start().AddBlock("first");
        _clock.Advance(TimeSpan.FromDays(1));
        var scene = Start();
        scene.AddBlock("second");
        var copy = scene.Persister.ListBackups().Single(c => c.Records == 1);
        File.WriteAllText(copy.Path, "damaged");
        var save = File.ReadAllBytes(SavePath);
        var notices = new List<string>();
        scene.Persister.NoticeRaised += notices.Add;

        Assert.False(scene.Persister.Restore(copy));

        Assert.Equal(["first", "second"], scene.Messages());
        Assert.Equal(save, File.ReadAllBytes(SavePath));
        Assert.Contains("could not be restored", Assert.Single(notices), StringComparison.Ordinal);
        scene.AddBlock("third");
        Assert.Equal(["first", "second", "third"], Start().Messages());
    }
}
