/*
 * Follows notices through their life in the notice area. A passing notice stays at full opacity
 * for DisplaySeconds, fades during FadeSeconds and is then gone, while a notice about a damaged
 * store waits until it is clicked. The tests move the host's time forward by amounts worked out
 * from those two properties, so changing either does not break them. Failed saves and damaged
 * files are staged in the data folder itself.
 */
using Vorrant.Engine.Headless;
using Vorrant.Services;
using Vorrant.Managers;
using Vorrant.Scenes;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.Screen;

/// <summary>The notices of exports, shown over the chain for a few seconds, and of the store, shown until dismissed.</summary>
public sealed class NoticeAreaTests
{
    [Fact]
    public void ExportNotice_ShowsForAFewSecondsThenFadesAway()
    {
        using var game = new MainGameRunner();
        var area = game.Host.Named(MainGameScene.NoticeAreaName).GetComponent<NoticeArea>()!;
        Assert.Null(area.CurrentNotice);

        game.Host.ClickNamed("ExportButton");
        game.Host.ClickNamed("ExportMarkdownButton");
        game.Host.Run(0.5);

        Assert.NotNull(game.Main.ExportController.LastNotice);
        Assert.Equal(game.Main.ExportController.LastNotice, area.CurrentNotice);
        Assert.True(game.Host.Host.Ui.IsClickable(area.Panel.GameObject), "the notice is on screen");
        // The notice may be drawn in several lines, so it is enough that a drawn text is the
        // beginning of it.
        Assert.Contains(game.Host.Renderer.Texts, t => game.Main.ExportController.LastNotice!.StartsWith(t.Text!, StringComparison.Ordinal));

        // Half a second has already passed, so this ends half a second before the fade begins.
        game.Host.Run(area.DisplaySeconds - 1);
        Assert.Equal(1f, area.Opacity);

        // The extra half second reaches the start of the fade and the rest goes halfway through
        // it. Opacity should be near 0.5, and the wide range allows for the frame steps.
        game.Host.Run(0.5 + (area.FadeSeconds / 2));
        Assert.InRange(area.Opacity, 0.2f, 0.8f);

        // Another full fade time goes past the end by half a fade, so the notice must be cleared
        // and its panel switched off.
        game.Host.Run(area.FadeSeconds);
        Assert.Null(area.CurrentNotice);
        Assert.False(area.Panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void SaveThatCannotWrite_StillShowsTheBlockAndTellsThePlayer()
    {
        using var game = new MainGameRunner();
        game.SwitchToRollMode();
        var area = game.Host.Named(MainGameScene.NoticeAreaName).GetComponent<NoticeArea>()!;
        // a folder where the temporary save file would go makes every write fail, even for root
        var temporary = SafeFile.TemporaryFor(Path.Combine(game.Host.Host.Paths.DataDirectory, "Datastore_Default.save"));
        Directory.CreateDirectory(temporary);
        // The file's bytes are kept so that the failed save can be shown to leave the earlier
        // store untouched.
        var before = File.ReadAllBytes(Path.Combine(game.Host.Host.Paths.DataDirectory, "Datastore_Default.save"));

        game.Host.ClickNamed("PacingMoveButton");
        game.Host.Run(0.2);

        Assert.Single(game.Story.StoryChain);
        Assert.Contains("could not be saved", area.CurrentNotice, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(game.Host.Host.Paths.DataDirectory, "Datastore_Default.save")));

        // With the obstacle gone, the next save must write the whole chain. Two cards after the
        // restart mean that the block whose save failed was kept in memory and stored along with
        // the new one.
        Directory.Delete(temporary);
        game.Host.ClickNamed("FailureMoveButton");
        game.Restart();
        Assert.Equal(2, game.Story.StoryChain.Count);
    }

    [Fact]
    public void Notice_Clicked_GoesAtOnce_AndANewerOneReplacesIt()
    {
        using var game = new MainGameRunner();
        var area = game.Host.Named(MainGameScene.NoticeAreaName).GetComponent<NoticeArea>()!;

        // The notices are shown three seconds apart, and the second is checked three seconds
        // later. Full opacity then means that it got its own display time and did not take over
        // what was left of the first one's.
        area.Show("first");
        game.Host.Run(3);
        area.Show("second");
        game.Host.Run(3);
        Assert.Equal("second", area.CurrentNotice);
        Assert.Equal(1f, area.Opacity);

        game.Host.Click(area.Panel.GameObject);
        Assert.Null(area.CurrentNotice);
    }

    [Fact]
    public void DamagedStore_AtStart_ShowsTheDatastoresNotice()
    {
        // The damaged file has to be in place before the scene loads, so this test sets up its own
        // folder and host. The random part of the name keeps parallel runs apart.
        var folder = Path.Combine(Path.GetTempPath(), "quendle-notice-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        File.WriteAllText(Path.Combine(folder, "data", "Datastore_Default.save"), "this is not a stored chain");
        try
        {
            using var host = new HeadlessHost(folder);
            QuendleScenes.Register(host.Host);
            host.Host.Scenes.LoadScene(QuendleScenes.MainGame);
            host.Frame();

            var main = host.Scene!.FindWithTag(MainController.TagName)!.GetComponent<MainController>()!;
            var notice = Assert.Single(main.DatastoreController.LoadNotices);
            var area = host.Named(MainGameScene.NoticeAreaName).GetComponent<NoticeArea>()!;
            Assert.Equal(notice, area.CurrentNotice);

            // it stays for as long as the player takes, and a passing notice does not take it away
            host.Run(120);
            Assert.Equal(notice, area.CurrentNotice);
            Assert.Equal(1f, area.Opacity);
            // The passing notice covers the lasting one only for its own display and fade time,
            // after which the lasting one must be back.
            area.Show("Exported.");
            host.Run(area.DisplaySeconds + area.FadeSeconds + 1);
            Assert.Equal(notice, area.CurrentNotice);

            // the first-run tutorial came up over it; once it is closed, a click on the notice dismisses it
            main.PopupController.Tutorial.Show(false);
            host.Run(0.5);
            Assert.Equal(notice, area.CurrentNotice);
            host.Click(area.Panel.GameObject);
            Assert.Null(area.CurrentNotice);
            // A dismissed notice must not return later, even though the load notice itself came
            // from the datastore at start.
            host.Run(10);
            Assert.Null(area.CurrentNotice);
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before this runs and no
            // longer works in the folder being deleted.
            Directory.Delete(folder, recursive: true);
        }
    }
}
