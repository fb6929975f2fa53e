/*
 * Runs the persister against real files in a headless host's data directory and checks which dated
 * copies a start keeps, how many survive, and what restoring one does to the store and the save.
 * Each start loads a new scene over the same host, so the files left by one start are the input of
 * the next. Starts made through the Start helper share one hand-moved clock, which decides the day
 * a copy belongs to. The tests that drive the whole game release the class's host first and work
 * through the runner's own.
 */
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Engine.Headless;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Datastore;

/// <summary>The backup and the kept copies: what a start writes, what it leaves alone, and restoring a copy.</summary>
public sealed class PersisterBackupsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ManualTimeProvider _clock = new(new DateTimeOffset(2026, 3, 1, 9, 0, 0, TimeSpan.Zero));

    public void Dispose() => _host.Dispose();

    private string DataDirectory => _host.Host.Paths.DataDirectory;

    private string SavePath => Path.Combine(DataDirectory, "Datastore_Default.save");

    private string BackupFolder => Path.Combine(DataDirectory, Persister.BackupFolderName);

    /// <summary>
    /// The clock goes in through Configure because the load itself dates the copy it keeps; set
    /// after Load, it would come too late for the start under test.
    /// </summary>
    private StoreScene<DefaultDatastore> Start() =>
        new StoreScene<DefaultDatastore> { Configure = (_, persister, _) => persister.Time = _clock }.Load(_host);

    private static void AddBlock(StoreScene<DefaultDatastore> scene, string message)
    {
        scene.Store.Insert(new StoryBlock { Message = message, BlockType = "Player" }, "");
        scene.Persister.Save();
    }

    private static List<string?> Messages(IDatastore store) =>
        store.GetAll<StoryBlock>("").OrderBy(b => b.Id).Select(b => b.Message).ToList();

    /// <summary>
    /// The folder need not exist before a copy is kept, so a missing one counts as no copies
    /// instead of throwing.
    /// </summary>
    private string[] Copies() => Directory.Exists(BackupFolder) ? Directory.GetFiles(BackupFolder).Order(StringComparer.Ordinal).ToArray() : [];

    [Fact]
    public void StartThatChangesNothing_LeavesTheSaveAndItsBackupByteForByteAndTimeForTime()
    {
        // one live host at a time: the real scene brings its own
        _host.Dispose();
        using var game = new MainGameRunner();
        game.Story.AddStoryBlock("a card", StoryController.BlockType.Player);
        // This restart loads the saved card and leaves the .bak file that the lines below read.
        game.Restart();
        var save = Path.Combine(game.Host.Host.Paths.DataDirectory, "Datastore_Default.save");
        // The old time exposes a rewrite: saving identical bytes would pass the content checks but
        // move the write time off this value.
        var old = new DateTime(2020, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(save, old);
        File.SetLastWriteTimeUtc(save + ".bak", old);
        var bytes = File.ReadAllBytes(save);
        var backup = File.ReadAllBytes(save + ".bak");

        game.Restart();
        game.Restart();

        Assert.Equal(bytes, File.ReadAllBytes(save));
        Assert.Equal(old, File.GetLastWriteTimeUtc(save));
        Assert.Equal(backup, File.ReadAllBytes(save + ".bak"));
        Assert.Equal(old, File.GetLastWriteTimeUtc(save + ".bak"));
        Assert.Equal(0, game.Saves);
    }

    /// <summary>
    /// Day 0 keeps nothing, as its start finds no save. The first start of day n copies 1 + 2(n -
    /// 1) cards, and the ten copies are cut to the newest seven, those of days 4 to 10.
    /// </summary>
    [Fact]
    public void Starts_KeepTheFirstImageOfEachDay_AndPruneToTheLastFew()
    {
        AddBlock(Start(), "day 0");
        Assert.Empty(Copies());

        for (var day = 1; day <= 10; day++)
        {
            _clock.Advance(TimeSpan.FromDays(1));
            var scene = Start();
            AddBlock(scene, "day " + day);

            // a second start on the same day keeps nothing more
            _clock.Advance(TimeSpan.FromHours(2));
            AddBlock(Start(), "day " + day + " later");
            // Back to 09:00, so that the next day's advance lands on 09:00 again, the time the
            // checks on the copies expect.
            _clock.Advance(TimeSpan.FromHours(-2));
        }

        // This start falls on day 10, which already has its copy, so it adds none to the list.
        var copies = Start().Persister.ListBackups();
        Assert.Equal(7, copies.Count);
        Assert.Equal(7, Copies().Length);
        Assert.Equal(new DateTime(2026, 3, 11, 9, 0, 0), copies[0].Time);
        Assert.Equal(new DateTime(2026, 3, 5, 9, 0, 0), copies[^1].Time);

        // the copy of day 10's first start holds what days 0 to 9 wrote: two cards a day after day 0
        Assert.Equal(19, copies[0].Records);
        // Day 4's copy holds 1 card from day 0 and 2 from each of days 1 to 3, which makes 7.
        Assert.Equal(7, copies[^1].Records);
    }

    [Fact]
    public void Restore_BringsACopyBack_AfterKeepingTheCurrentStoryAsAnotherCopy()
    {
        AddBlock(Start(), "first");
        _clock.Advance(TimeSpan.FromDays(1));
        var scene = Start();
        AddBlock(scene, "second");
        AddBlock(scene, "third");
        _clock.Advance(TimeSpan.FromMinutes(5));
        var notices = new List<string>();
        scene.Persister.NoticeRaised += notices.Add;

        // The copy is the image the second day's start loaded, before "second" and "third" were
        // added, hence one card.
        var copy = Assert.Single(scene.Persister.ListBackups());
        Assert.Equal(1, copy.Records);
        Assert.True(scene.Persister.Restore(copy));

        Assert.Equal(["first"], Messages(scene.Store));
        Assert.Contains("restored to the copy from 2 Mar 2026, 09:00 (1 card)", Assert.Single(notices), StringComparison.Ordinal);
        var copies = scene.Persister.ListBackups();
        // Newest first: the three-card story set aside by the restore, then the one-card copy it
        // restored from, which stays in the list.
        Assert.Equal([3, 1], copies.Select(c => c.Records));
        Assert.Equal(["first"], Messages(Start().Store));

        // and back again: the story before the restore is one of the copies
        var again = Start();
        Assert.True(again.Persister.Restore(again.Persister.ListBackups()[0]));
        Assert.Equal(["first", "second", "third"], Messages(again.Store));
    }

    [Fact]
    public void Restore_OfACopyDamagedSinceItWasListed_ChangesNothingAndSaysSo()
    {
        AddBlock(Start(), "first");
        _clock.Advance(TimeSpan.FromDays(1));
        var scene = Start();
        AddBlock(scene, "second");
        var copy = Assert.Single(scene.Persister.ListBackups());
        // The entry was listed while its file was sound, so Restore can only refuse it by reading
        // the file again.
        File.WriteAllText(copy.Path, "damaged");
        var save = File.ReadAllBytes(SavePath);
        var notices = new List<string>();
        scene.Persister.NoticeRaised += notices.Add;

        Assert.False(scene.Persister.Restore(copy));

        Assert.Equal(["first", "second"], Messages(scene.Store));
        Assert.Equal(save, File.ReadAllBytes(SavePath));
        Assert.Contains("could not be restored", Assert.Single(notices), StringComparison.Ordinal);
        AddBlock(scene, "third");
        Assert.Equal(["first", "second", "third"], Messages(Start().Store));
    }

    [Fact]
    public void RestoreButton_ListsTheCopiesAndAClickShowsTheRestoredChain()
    {
        // one live host at a time: the real scene brings its own
        _host.Dispose();
        using var game = new MainGameRunner();
        game.Story.AddStoryBlock("kept yesterday", StoryController.BlockType.Player);
        // The restart keeps the one-card save as a copy; the card added next is in the current
        // story only.
        game.Restart();
        game.Story.AddStoryBlock("written today", StoryController.BlockType.Player);

        game.Host.ClickNamed("RestoreButton");
        game.Host.Run(0.3);
        var window = game.Popups.RestoreChoice;
        Assert.True(window.Window.IsVisible);
        var offered = Assert.Single(window.Offered);
        // A single copy is offered in the last slot, so the slot to click and the label to read
        // are both taken from the end.
        var slot = MainGameRunner.Find(window.GameObject, MainGameScene.RestoreSlotName + (window.Slots.Count - 1));
        Assert.Contains("1 card", window.SlotLabels[^1].Text, StringComparison.Ordinal);
        game.Host.Click(slot);
        game.Host.Run(1);

        Assert.Equal(["kept yesterday"], game.Story.StoryChain.Select(v => v.StoryBlock.Message));
        Assert.Equal(["kept yesterday"], game.StoredBlocks.Select(b => b.Message));
        var area = game.Host.Named(MainGameScene.NoticeAreaName).GetComponent<Vorrant.UI.NoticeArea>()!;
        game.Host.Run(30);
        Assert.Contains("restored", area.CurrentNotice, StringComparison.Ordinal);
        Assert.True(File.Exists(offered.Path));
    }
}
