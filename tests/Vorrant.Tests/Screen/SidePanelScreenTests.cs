/*
 * Drives the outline and the notes with Ctrl+O and Ctrl+J on the real main scene, in windows wide
 * enough for the side panel and in narrow ones where they open as windows of their own. Resize
 * picks the shape, Press sends the shortcut and waits, and the tests then read the panel, the
 * chain and the stored notes. The shortcuts are toggles, so the order and number of presses decide
 * what is open at each step. The game gets a ScriptedRandom, and no test here queues a roll.
 */
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.Screen;

/// <summary>The outline and the notes beside the chain in a wide window, and in their windows in a narrow one.</summary>
public sealed class SidePanelScreenTests : IDisposable
{
    private readonly MainGameRunner _game = new(new ScriptedRandom());

    public void Dispose() => _game.Dispose();

    private SidePanel Side => _game.Main.SidePanel!;

    private void Resize(int width, int height)
    {
        _game.Host.Backend.Window.Width = width;
        _game.Host.Backend.Window.Height = height;
        _game.Host.Run(0.2);
    }

    /// <summary>
    /// Adds Control to the key, so a plain Enter or Shift+Enter has to go through the host
    /// directly. The wait afterwards lets the panel or window settle before it is measured.
    /// </summary>
    private void Press(Key key)
    {
        _game.Host.Press(key, KeyModifiers.Control);
        _game.Host.RunUntilIdle();
        _game.Host.Run(0.1);
    }

    [Theory]
    [InlineData(1280, 800, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(540, 900, false)]
    [InlineData(720, 1280, false)]
    public void CtrlOAndCtrlJ_OpenThePanelWhenWide_AndTheWindowsWhenNarrow(int width, int height, bool wide)
    {
        Resize(width, height);

        Press(Key.O);
        Press(Key.J);

        Assert.Equal(wide, Side.GameObject.ActiveInHierarchy);
        // In a wide window both windows must stay hidden, since either one being visible makes the
        // right side true. In a narrow one it is enough that one of the two is visible after both
        // shortcuts.
        Assert.Equal(!wide, _game.Main.OutlineWindow!.Window!.IsVisible || _game.Main.NotesWindow!.Window!.IsVisible);
        if (!wide)
        {
            return;
        }

        // the panel stands between the chain and the commands and covers neither
        var chain = _game.Host.Named("ChainArea").Transform.WorldRect;
        var side = Side.Transform.WorldRect;
        var commands = _game.Host.Named("CommandPanel").Transform.WorldRect;
        Assert.True(chain.Right <= side.X + 0.5f && side.Right <= commands.X + 0.5f, $"chain {chain}, side {side}, commands {commands}");
        Assert.True(chain.Width >= 300 && side.Width >= 200, $"chain {chain} and side {side} are wide enough to read");
        var outline = Side.OutlineSection.Transform.WorldRect;
        var notes = Side.NotesSection.Transform.WorldRect;
        Assert.True(outline.Bottom <= notes.Y && notes.Bottom <= side.Bottom + 0.5f && notes.Height > 100, $"outline {outline} above notes {notes}");

        // Pressing both shortcuts again hides both sections, and with neither shown the panel
        // itself goes inactive.
        Press(Key.O);
        Press(Key.J);
        Assert.False(Side.GameObject.ActiveInHierarchy);
        // The chain must take back exactly the panel's width: a chain ending at 600 beside a panel
        // 300 wide would now end at 900.
        Assert.Equal(chain.Right + side.Width, _game.Host.Named("ChainArea").Transform.WorldRect.Right, 1);
    }

    [Fact]
    public void TheOutlinePanel_FollowsTheHeadersAsTheyAreAdded_AndGoesToOneWithoutClosing()
    {
        Resize(1280, 800);
        Press(Key.O);
        Assert.Equal(OutlineWindow.EmptyText, Side.Outline.Status.Text);
        // Closes the outline again, so the first header is added while it is hidden and the
        // reopened panel has to read the chain afresh.
        Press(Key.O);

        // opened on a chain that has a header already, and kept up to date from there
        MainGameScene.AddHeader(_game.Main, StoryHeaders.Kind.Session, "Into the marsh");
        Press(Key.O);
        Assert.Single(Side.Outline.Rows);
        _game.AddPlayerCard("Mud to the knees.");
        MainGameScene.AddHeader(_game.Main, StoryHeaders.Kind.Scene, "At the ford");
        _game.Host.Run(0.1);

        Assert.Equal(
            ["Into the marsh   ·   1 card", "      At the ford   ·   0 cards"],
            Side.Outline.Rows.Select(r => r.Button.GameObject.GetComponentInChildren<Engine.UI.Label>()!.Text));
        Assert.Equal("", Side.Outline.Status.Text);

        // Row names end in a zero-based number, so "1" is the second row, the scene. Its header is
        // at chain index 2, after the session header at 0 and the player's card at 1, which is the
        // index expected below.
        _game.Host.Click(_game.Host.Named(MainGameScene.SideOutlineRowName + "1"));
        _game.Host.RunUntilIdle();

        Assert.Equal(2, _game.Story.GetComponent<ChainKeyboard>()!.FocusedIndex);
        Assert.True(Side.OutlineShown);
    }

    /// <summary>
    /// Each name picks a branch of the switch in the test; "narrow window" has no case of its own
    /// and falls to the default, so a new or misspelt name would run the resize instead.
    /// </summary>
    public static TheoryData<string> WaysToLeave => ["Ctrl+J", "Enter", "narrow window"];

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void TheNotesPanel_KeepsWhatWasTyped_ThroughARestart(string leave)
    {
        Resize(1280, 800);
        Press(Key.J);
        Assert.True(Side.NotesShown);
        _game.Host.Type("HP 12/14");
        // Shift+Enter puts a line break into the notes, while plain Enter, used in one of the
        // cases below, keeps them and shows KeptText.
        _game.Host.Press(Key.Enter, KeyModifiers.Shift);
        _game.Host.Type("Rope");

        switch (leave)
        {
            case "Ctrl+J":
                Press(Key.J);
                Assert.False(Side.GameObject.ActiveInHierarchy);
                break;
            case "Enter":
                _game.Host.Press(Key.Enter);
                _game.Host.RunUntilIdle();
                Assert.Equal(NotesWindow.KeptText, Side.Notes.Status.Text);
                break;
            default:
                Resize(540, 900);
                Assert.False(Side.GameObject.ActiveInHierarchy);
                break;
        }

        _game.Restart();
        // Read from the notes window although the text was typed in the panel: both show the same
        // stored notes.
        Assert.Equal("HP 12/14\nRope", _game.Main.NotesWindow!.Notes.Text);
    }
}
