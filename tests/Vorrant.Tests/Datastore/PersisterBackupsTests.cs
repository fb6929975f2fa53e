/*
 * Follows the save, its backup and the dated copies through a running game. Most tests drive a
 * MainGameRunner: they add cards, restart, clear or delete, and then compare files, stored blocks
 * and the restore window. These dispose the class's own host first, as only one may be current,
 * and Dispose then runs a second time at the end of the test. Where the time of a copy matters the
 * game runs on the manual clock. FirstWords, which shortens a card for the window, is tested on
 * its own.
 */
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Engine.Headless;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Datastore;

/// <summary>The backup and the kept copies through the whole game: what a start writes, what it leaves alone, restoring a copy from the window, and the card words the list reads as shown.</summary>
public sealed class PersisterBackupsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Stands still until a test sets Now or calls Advance, which makes the times in copies and
    /// labels predictable.
    /// </summary>
    private readonly ManualTimeProvider _clock = new(new DateTimeOffset(2026, 3, 1, 9, 0, 0, TimeSpan.Zero));

    public void Dispose() => _host.Dispose();

    [Fact]
    public void StartThatChangesNothing_LeavesTheSaveAndItsBackupByteForByteAndTimeForTime()
    {
        // one live host at a time: the real scene brings its own
        _host.Dispose();
        using var game = new MainGameRunner();
        game.Story.AddStoryBlock("a card", StoryController.BlockType.Player);
        // After this restart both the save and its .bak are in place; the state to compare with is
        // taken only then.
        game.Restart();
        var save = Path.Combine(game.Host.Host.Paths.DataDirectory, "Datastore_Default.save");
        var old = new DateTime(2020, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        // A time far in the past betrays any rewrite, even one that puts the same bytes back.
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

    [Theory]
    [InlineData("<b>Oracle (Likely)</b><br><i>Is the bridge safe?</i><br>[5,1] Yes but...", false, 4, "Oracle (Likely) Is the…")]
    [InlineData("I open the <b>door</b> slowly", true, 8, "I open the <b>door</b> slowly")]
    [InlineData("  one   two  ", true, 2, "one two")]
    [InlineData("", false, 8, "")]
    public void FirstWords_ReadTheCardAsShown_AndSayWhenThereIsMore(string message, bool typed, int count, string expected)
    {
        // what the player typed is stored escaped, and comes back as typed
        Assert.Equal(expected, Persister.FirstWords(typed ? Engine.UI.RichTextMarkup.Escape(message) : message, count));
    }

    [Fact]
    public void RestoreButton_ListsTheCopiesAndAClickShowsTheRestoredChain()
    {
        // one live host at a time: the real scene brings its own
        _host.Dispose();
        using var game = new MainGameRunner();
        game.Story.AddStoryBlock("kept yesterday", StoryController.BlockType.Player);
        // The copy offered later comes from this restart, so it holds the first card and not the
        // one written next.
        game.Restart();
        game.Story.AddStoryBlock("written today", StoryController.BlockType.Player);

        game.Host.ClickNamed("RestoreButton");
        game.Host.Run(0.3);
        var window = game.Popups.RestoreChoice;
        Assert.True(window.Window.IsVisible);
        var offered = Assert.Single(window.Offered);
        // With a single copy on offer it is the last slot that carries it, hence the index Count -
        // 1 here and ^1 for its label.
        var slot = MainGameRunner.Find(window.GameObject, MainGameScene.RestoreSlotName + (window.Slots.Count - 1));
        Assert.Contains("1 card", window.SlotLabels[^1].Text, StringComparison.Ordinal);
        game.Host.Click(slot);
        game.Host.Run(1);

        Assert.Equal(["kept yesterday"], game.Story.StoryChain.Select(v => v.StoryBlock.Message));
        // The chain on screen and the records in the store are checked apart, since a restore has
        // to replace both.
        Assert.Equal(["kept yesterday"], game.StoredBlocks.Select(b => b.Message));
        var area = game.Host.Named(MainGameScene.NoticeAreaName).GetComponent<Vorrant.UI.NoticeArea>()!;
        game.Host.Run(30);
        Assert.Contains("restored", area.CurrentNotice, StringComparison.Ordinal);
        // Restoring reads the copy and leaves it in place, so it can be chosen again.
        Assert.True(File.Exists(offered.Path));
    }

    [Fact]
    public void AnHourOfPlay_ThenClearAndARestart_LeaveThatHoursStoryOneClickAway()
    {
        _host.Dispose();
        _clock.Now = new DateTimeOffset(2026, 3, 1, 20, 0, 0, TimeSpan.Zero);
        using var game = new MainGameRunner(time: _clock);
        // Minutes 0, 5 and so on to 55 make 12 cards, the last at 20:55:30.
        for (var minute = 0; minute < 60; minute += 5)
        {
            _clock.Now = new DateTimeOffset(2026, 3, 1, 20, minute, 30, TimeSpan.Zero);
            game.Story.AddStoryBlock($"Minute {minute}: the rowboat drifts towards the <b>lighthouse</b> rocks.", StoryController.BlockType.Player);
        }

        game.Host.ClickNamed("ClearButton");
        game.Click(game.Popups.ClearConfirmation.GameObject, "ClearConfirmButton");
        game.Host.RunUntilIdle();
        Assert.Empty(game.StoredBlocks);
        // The restart happens at 20:57:30, so a copy stamped with the time of the restart could
        // not carry the label 20:55.
        _clock.Advance(TimeSpan.FromMinutes(2));
        game.Restart();

        game.Host.ClickNamed("RestoreButton");
        game.Host.RunUntilIdle();
        var window = game.Popups.RestoreChoice;
        var newest = window.Offered[0];
        Assert.Equal((12, BackupRules.Reason.BeforeClear), (newest.Records, newest.Reason));
        // The label quotes the last card, not the first. Its first 8 words end at "lighthouse",
        // the bold tags are gone, and the ellipsis stands for "rocks."
        Assert.Equal("1 Mar 2026, 20:55  ·  before a clear  ·  12 cards\n“Minute 55: the rowboat drifts towards the lighthouse…”", window.SlotLabels[0].Text);
        game.Host.Click(window.Slots[0]);
        game.Host.RunUntilIdle();

        Assert.Equal(12, game.Story.StoryChain.Count);
        Assert.Equal(12, game.StoredBlocks.Count);
    }

    [Fact]
    public void DeletingAJournal_KeepsItAmongItsGenerations_UnderItsOwnName()
    {
        _host.Dispose();
        using var app = new MainGameRunner(time: _clock);
        app.AddCard("Default card.");
        app.NewJournal("Black Marsh");
        app.AddCard("Marsh card one.");
        app.AddCard("Marsh card two.");
        // Taken before the deletion, while FileName still names the journal that is about to go.
        var stem = Path.GetFileNameWithoutExtension(app.Journals.FileName);
        _clock.Advance(TimeSpan.FromMinutes(1));

        Assert.True(app.Journals.Delete(app.Journals.FileName));

        var kept = Directory.GetFiles(Path.Combine(app.DataFolder, Persister.BackupFolderName), stem + "-*.before-delete.save");
        var copy = Assert.Single(kept);
        // The copy is Base64 text like the save and has to be decoded before counting. Two records
        // prove that it is the Black Marsh journal, as the default one has a single card.
        Assert.Equal(2, DocumentDatastore.CountRecords(Convert.FromBase64String(File.ReadAllText(copy)), nameof(StoryBlock)));
    }
}
