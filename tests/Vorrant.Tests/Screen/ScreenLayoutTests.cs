/*
 * Runs the main scene in a headless host, changes the size of its window and checks the rectangles
 * the layout gives to named objects. xUnit makes a new instance of the class for each test case,
 * so a test starts with its own game and Dispose ends it. A test first sets the window or adds
 * cards, then lets frames run, and then reads WorldRect, because the rectangles follow the window
 * only once the scene has had time to lay itself out. The portrait test skips the resize and
 * relies on the size the runner starts with.
 */
using Vorrant.Engine;
using Vorrant.Scenes;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.Screen;

/// <summary>The main screen's arrangement in windows of different shapes, and as the window changes.</summary>
public sealed class ScreenLayoutTests : IDisposable
{
    private readonly MainGameRunner _game = new();

    public void Dispose() => _game.Dispose();

    private Engine.Headless.HeadlessHost Host => _game.Host;

    private IEnumerable<GameObject> CommandButtons => MainGameScene.Commands.Select(c => Host.Named(c.Name!));

    /// <summary>
    /// Writes the new size straight into the backend's window and then runs 0.2 seconds of frames.
    /// Without those frames the callers would measure the arrangement of the old size.
    /// </summary>
    private void Resize(int width, int height)
    {
        Host.Backend.Window.Width = width;
        Host.Backend.Window.Height = height;
        Host.Run(0.2);
    }

    [Theory]
    [InlineData(540, 900, false)]
    [InlineData(400, 600, false)]
    [InlineData(720, 1280, false)]
    [InlineData(900, 600, true)]
    [InlineData(1280, 800, true)]
    [InlineData(1920, 1080, true)]
    public void Layout_InWindowsOfEveryShape_KeepsEveryCommandInsideAndClickable(int width, int height, bool wide)
    {
        Resize(width, height);

        var screen = new Rect(0, 0, width, height);
        Assert.Equal(wide, Host.Named("Canvas").GetComponent<ScreenLayout>()!.IsWide);
        // The count is fixed so that the checks below cannot pass on a shortened list; a command
        // added to or taken from MainGameScene.Commands must change this number too.
        Assert.Equal(21, CommandButtons.Count());
        var panel = Host.Named("CommandPanel");
        Assert.All(CommandButtons.Append(Host.Named(MainGameScene.StoryModeTextName)), button =>
        {
            // a panel given less height than its rows scroll: the wheel over it brings each button into view
            for (var turns = 0; turns < 20 && !panel.Transform.WorldRect.Contains(button.Transform.WorldRect.Center) && button.IsDescendantOf(panel); turns++)
            {
                // A button whose top is below the panel's top needs the rows to move up, so the
                // wheel turns by -1, otherwise by 1. The loop ends when the button's centre is
                // inside the panel or after 20 turns, and it is skipped for the story mode text
                // when that is not in the panel.
                Host.Input.Scroll(panel.Transform.WorldRect.Center, button.Transform.WorldRect.Y > panel.Transform.WorldRect.Y ? -1 : 1);
                // The turn must be handled before the loop's condition reads the rectangles again.
                Host.RunInput();
            }

            var rect = button.Transform.WorldRect;
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.Right <= screen.Right && rect.Bottom <= screen.Bottom, $"{button.Name} at {rect} lies inside {screen}");
            Assert.True(rect.Width >= 60 && rect.Height >= 30, $"{button.Name} at {rect} is big enough to hit");
            Assert.True(Host.Host.Ui.IsClickable(button), $"{button.Name} can be clicked");
        });
        var chain = Host.Named("ChainArea").Transform.WorldRect;
        Assert.True(chain.Height >= 140 && chain.Width >= 300, $"the chain keeps room to read: {chain}");
    }

    [Fact]
    public void Layout_Portrait_StacksTitleChainAndCommands()
    {
        var title = Host.Named(MainGameScene.TitleBarName).Transform.WorldRect;
        var chain = Host.Named("ChainArea").Transform.WorldRect;
        var panel = Host.Named("CommandPanel").Transform.WorldRect;

        // No resize comes before this, so 540 by 900 is the runner's starting window. The three
        // parts must meet exactly, each bottom being the next top, and so fill the height with
        // neither gap nor overlap.
        Assert.Equal(new Rect(0, 0, 540, Theme.TitleBarHeight), title);
        Assert.Equal(title.Bottom, chain.Y);
        Assert.Equal(chain.Bottom, panel.Y);
        Assert.Equal(900, panel.Bottom);
        Assert.Equal(540, chain.Width);
    }

    [Fact]
    public void Layout_AfterTheWindowTurnsWide_PutsTheCommandsBesideTheChain()
    {
        Resize(1200, 700);

        var chain = Host.Named("ChainArea").Transform.WorldRect;
        var panel = Host.Named("CommandPanel").Transform.WorldRect;
        Assert.Equal(chain.Right, panel.X);
        Assert.Equal(1200, panel.Right);
        Assert.Equal(chain.Y, panel.Y);
        Assert.Equal(700, chain.Bottom);
        Assert.All(CommandButtons, b => Assert.True(b.Transform.WorldRect.X >= panel.X));

        // Going back to the narrow shape shows that the switch works both ways: the chain has the
        // full 540 again, with no room still held for a column of commands.
        Resize(540, 900);
        Assert.Equal(540, Host.Named("ChainArea").Transform.WorldRect.Width);
    }

    [Fact]
    public void Layout_WideWindow_KeepsPopupsReadablyNarrowAndCentred()
    {
        Resize(1600, 900);
        _game.Popups.ExportChoice.Show(true);
        Host.Run(0.4);

        var rect = _game.Popups.ExportChoice.Transform.WorldRect;
        Assert.True(rect.Width <= 480, $"the window is {rect.Width} wide");
        // The centre of a 1600 by 900 window is 800, 450; both are compared to one decimal place.
        Assert.Equal(800, rect.Center.X, 1);
        Assert.Equal(450, rect.Center.Y, 1);
        Assert.True(Host.Host.Ui.IsClickable(Host.Named("ExportHtmlButton")));
    }

    [Fact]
    public void Cards_StackByTheirText_WithoutOverlapping()
    {
        // The three clicks below give the cards compared at the end by position: the NPC is card 0
        // and the how-much answer is card 2.
        _game.SwitchToRollMode();
        Host.ClickNamed("NPCButton");
        Host.ClickNamed("PacingMoveButton");
        Host.ClickNamed("HowMuchButton");
        Host.Run(1);

        var rects = _game.Story.StoryChain.Select(v => v.GameObject.Transform.WorldRect).ToList();
        for (var i = 1; i < rects.Count; i++)
        {
            Assert.True(rects[i].Y >= rects[i - 1].Bottom, $"card {i} at {rects[i]} starts below card {i - 1} at {rects[i - 1]}");
        }

        // the NPC's six lines need a taller card than a one-line answer
        Assert.True(rects[0].Height > rects[2].Height);
        foreach (var view in _game.Story.StoryChain)
        {
            var label = view.MessageField.Transform.WorldRect;
            // The height a text needs depends on where it wraps, so it is asked for at the width
            // the label really has. Half a unit is allowed for rounding.
            Assert.True(view.MessageField.PreferredHeight(label.Width) <= label.Height + 0.5f, "the message fits its card");
        }
    }
}
