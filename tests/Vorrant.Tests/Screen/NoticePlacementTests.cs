/*
 * Checks where a notice is placed and when a lasting one ends. The placement test fills the chain,
 * shows a notice at several window sizes and compares the rectangles of notice, chain view, last
 * card and command panel. The other two show that a lasting notice belongs to the journal that was
 * open when it appeared: time and new cards leave it alone, but switching journals removes it.
 */
using Vorrant.Engine;
using Vorrant.Journals;
using Vorrant.Scenes;
using Vorrant.Settings;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.Screen;

/// <summary>Where notices stand and how long a lasting one stays: never over the story's last lines, never past its journal.</summary>
public sealed class NoticePlacementTests : IDisposable
{
    private readonly MainGameRunner _app = new();

    public void Dispose()
    {
        _app.Dispose();
        // The text scale is static and outlives the runner, so it is set back to 1 to keep the
        // case with scale 2 from affecting later tests.
        Theme.TextScale = 1;
    }

    /// <summary>
    /// Each case gives width, height, text scale and notice. The long text in the narrow window
    /// makes the notice wrap and grow taller, and the last case uses the smallest window allowed.
    /// </summary>
    public static TheoryData<int, int, float, string> Cases() => new()
    {
        { 540, 900, 1f, "A short notice." },
        { 540, 900, 1f, "A notice long enough to need two lines or more in a narrow window: the export went to a folder with a long name." },
        { 1280, 800, 1f, "A short notice." },
        { 1280, 800, 2f, "A short notice." },
        { WindowMemory.MinWidth, WindowMemory.MinHeight, 1f, "A short notice." },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ANotice_LeavesTheChainsViewUncovered(int width, int height, float scale, string notice)
    {
        _app.Host.Resize(width, height, scale);
        // In roll mode each NPC call adds its card at once. Six of them give the chain enough
        // content for its last card to matter.
        _app.Generators.SetStoryMode(false);
        for (var i = 0; i < 6; i++)
        {
            _app.Generators.NPC();
        }

        _app.Host.RunUntilIdle();
        _app.Notices.Show(notice);
        _app.Host.RunUntilIdle();

        var pill = _app.Notices.Panel.GameObject.Transform.WorldRect;
        var chain = _app.Story.StoryScrollView.GameObject.Transform.WorldRect;
        var last = _app.Story.StoryChain[^1].GameObject.Transform.WorldRect;
        Assert.True(_app.Host.Host.Ui.IsClickable(_app.Notices.Panel.GameObject), "the notice is on screen");
        // The last card can reach beyond the chain's view, so only the part of it inside the view
        // has to stay clear of the notice.
        Assert.False(pill.Overlaps(chain.Intersect(last)), $"the notice {pill} covers the last card's {last} in view {chain}");
        Assert.True(pill.Bottom <= height && pill.X >= 0 && pill.Right <= width, $"the notice {pill} stays in the window");

        // the chain made room for it: no card and no command lies under it
        var panel = _app.Host.Named("CommandPanel").Transform.WorldRect;
        Assert.False(pill.Overlaps(panel), $"the notice {pill} covers the commands {panel}");
        // Half a unit of tolerance allows for rounding where the view and the notice meet.
        Assert.True(chain.Bottom <= pill.Y + 0.5f, $"the chain's view {chain} ends above the notice {pill}");
        // In a small window the button may be scrolled out of sight. A command panel that can be
        // scrolled is accepted then, since the button can still be reached.
        Assert.True(_app.Host.Host.Ui.IsClickable(_app.Host.Named("PacingMoveButton")) || _app.Host.Named("CommandPanel").GetComponent<CommandPanel>()!.ScrollRange > 0, "the commands stay within reach");
    }

    [Fact]
    public void ALastingNotice_GoesWhenAnotherJournalOpens_AndComesNotBack()
    {
        _app.AddCard("Default card.");
        _app.NewJournal("Black Marsh");
        // The notice is shown while "Black Marsh" is the open journal, so it belongs to that one
        // and has to go when the first journal is opened.
        _app.Notices.ShowLasting("The journal \"Black Marsh\" was changed on another machine and has been reloaded.");
        _app.Host.RunUntilIdle();
        Assert.True(_app.Notices.IsLasting);

        _app.SwitchTo(JournalNames.FirstJournalName);
        _app.Host.RunUntilIdle();

        // the switch's own passing word shows; once it has gone, nothing of the other journal is left behind it
        Assert.False(_app.Notices.IsLasting);
        // Dismissing the passing notice would bring back a lasting one that was merely covered, so
        // an empty area proves that it was really dropped.
        _app.Notices.Dismiss();
        Assert.Null(_app.Notices.CurrentNotice);
    }

    [Fact]
    public void ALastingNotice_StaysWhileItsJournalIsOpen()
    {
        _app.Notices.ShowLasting("The store could not be read.");
        // A new card and ten seconds of running time are both things that must not end a lasting
        // notice.
        _app.AddCard("A card.");
        _app.Host.Run(10);

        Assert.True(_app.Notices.IsLasting);
    }
}
