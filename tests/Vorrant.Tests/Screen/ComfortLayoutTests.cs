/*
 * Lays out the main screen, the splash screen and the popup windows at a range of window sizes and
 * text scales, then measures the result. Arrange sets the scale and size and fills the chain with
 * four cards; the splash test sets its own size and loads its scene instead. LayoutAudit returns a
 * list of problems that must be empty, and its entries become the failure message. Further checks
 * cover clickability, the chain's share of the height and the scrolling of an overlong prompt.
 * Theme.TextScale is static and outlives a test, so Dispose puts it back.
 */
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Scenes;
using Vorrant.Settings;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.Screen;

/// <summary>The main screen and every window at the smallest window and at every text size: nothing overlaps, no text is cut, every command is reachable.</summary>
public sealed class ComfortLayoutTests : IDisposable
{
    private readonly MainGameRunner _game = new();

    /// <summary>
    /// Without the reset to 1, a scale of 2 from one test would carry over into whatever runs next
    /// in the same process.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        Theme.TextScale = 1;
    }

    private Engine.Headless.HeadlessHost Host => _game.Host;

    /// <summary>
    /// Turning story mode off lets each of the four generator calls add its card without asking for
    /// text, which gives the count of 4 that the main screen test expects. The size and scale are
    /// set first, and the run to idle lets the layout settle before anything is measured.
    /// </summary>
    private void Arrange(int width, int height, float scale)
    {
        Theme.TextScale = scale;
        Host.Backend.Window.Width = width;
        Host.Backend.Window.Height = height;
        _game.Generators.SetStoryMode(false);
        _game.Generators.NPC();
        _game.Generators.PacingMove();
        _game.Generators.OracleHow();
        _game.Generators.DungeonEntrance();
        Host.RunUntilIdle();
        Host.Run(0.6);
    }

    public static TheoryData<int, int, float> Sizes() => new()
    {
        { WindowMemory.MinWidth, WindowMemory.MinHeight, 1f },
        { WindowMemory.MinWidth, WindowMemory.MinHeight, 0.75f },
        { WindowMemory.MinWidth, WindowMemory.MinHeight, 1.5f },
        { WindowMemory.MinWidth, WindowMemory.MinHeight, 2f },
        { 540, 900, 2f },
        { 540, 900, 0.75f },
        { 640, WindowMemory.MinHeight, 2f },
        { 1280, 800, 2f },
        { 1280, 800, 1.25f },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void MainScreen_AtEverySizeAndTextSize_HasNothingOverlappingOrCut(int width, int height, float scale)
    {
        Arrange(width, height, scale);

        var problems = Host.Scene!.Roots.SelectMany(r => LayoutAudit.Problems(Host.Host.Ui, r)).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Equal(4, _game.Story.StoryChain.Count);
        var layout = Host.Named("Canvas").GetComponent<ScreenLayout>()!;
        // Only the narrow layout is held to this share. At a height of 900 the chain needs at
        // least 0.4 * 900 - 1 = 359, the 1 being slack for rounding.
        if (!layout.IsWide)
        {
            var chain = Host.Named("ChainArea").Transform.WorldRect;
            Assert.True(chain.Height >= (0.4f * height) - 1, $"the chain keeps 40 % of {height}: {chain.Height}");
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Splash_AtEverySizeAndTextSize_HasNothingOverlappingOrCut(int width, int height, float scale)
    {
        Theme.TextScale = scale;
        Host.Backend.Window.Width = width;
        Host.Backend.Window.Height = height;
        // The scale and size are already set when the scene loads, and the audit below reads the
        // roots of whichever scene is then current.
        Host.Host.Scenes.LoadScene(QuendleScenes.Splash);
        Host.Run(0.2);

        var problems = Host.Scene!.Roots.SelectMany(r => LayoutAudit.Problems(Host.Host.Ui, r)).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.True(Host.Host.Ui.IsClickable(Host.Named(SplashScene.BeginButtonName)));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryCommand_AtEverySizeAndTextSize_CanBeReachedAndClicked(int width, int height, float scale)
    {
        Arrange(width, height, scale);
        var panel = Host.Named("CommandPanel");
        foreach (var command in MainGameScene.Commands)
        {
            var button = Host.Named(command.Name!);
            // Scrolls one notch at a time until the button can be clicked. Y grows downwards, so a
            // button whose top lies below the panel's centre needs -1, which moves the content up,
            // and one above it needs 1. The limit of 40 turns keeps an unreachable button from
            // looping forever; the assertion after the loop then names it.
            for (var turns = 0; turns < 40 && !Host.Host.Ui.IsClickable(button); turns++)
            {
                Host.Input.Scroll(panel.Transform.WorldRect.Center, button.Transform.WorldRect.Y > panel.Transform.WorldRect.Center.Y ? -1 : 1);
                Host.RunInput();
            }

            Assert.True(Host.Host.Ui.IsClickable(button), $"{command.Name} at {button.Transform.WorldRect} can be clicked");
        }
    }

    /// <summary>
    /// Gives each of the 11 windows three rows, 33 in all: the smallest window at double and at
    /// normal text, and a wide window at double text.
    /// </summary>
    public static TheoryData<string, int, int, float> Windows()
    {
        var data = new TheoryData<string, int, int, float>();
        string[] windows = ["YesNoChoice", "PlayerActionChoice", "DungeonChoice", "HexChoice", "Tutorial", "ExportChoice", "ClearConfirmation", "RestoreChoice", "SimpleInput", MainGameScene.SettingsName, MainGameScene.TablesWindowName];
        foreach (var window in windows)
        {
            data.Add(window, WindowMemory.MinWidth, WindowMemory.MinHeight, 2f);
            data.Add(window, WindowMemory.MinWidth, WindowMemory.MinHeight, 1f);
            data.Add(window, 1280, 800, 2f);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryWindow_AtTheSmallestSizeAndLargestText_FitsOrScrollsWithNothingCut(string name, int width, int height, float scale)
    {
        Arrange(width, height, scale);
        var window = Host.Window(name);
        // These three windows open through their own calls, which the other windows do not need.
        // The prompt gets the long description, so that it is measured with far more text than a
        // plain title.
        if (name == "SimpleInput")
        {
            _game.Popups.ShowSimpleInput("Dungeon Entrance", LongDescription, _ => { });
        }
        else if (name == "RestoreChoice")
        {
            _game.Popups.ShowRestoreChoice();
        }
        else if (name == MainGameScene.TablesWindowName)
        {
            _game.Main.TablesController.ShowTables();
        }
        else
        {
            window.Show(true);
        }

        Host.RunUntilIdle();

        var problems = LayoutAudit.Problems(Host.Host.Ui, Host.Named(name));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        var rect = window.Transform.WorldRect;
        // The audit looks at the window's contents, so the frame is checked separately against the
        // window size, here with no rounding slack.
        Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.Right <= width && rect.Bottom <= height, $"{name} at {rect} lies on screen");
        Assert.True(Host.Host.Ui.IsClickable(Host.Named(name).FindDescendant(MainGameScene.CloseButtonName)!), "its close button can be clicked");
    }

    [Fact]
    public void Prompt_TooTallForTheWindow_ScrollsItsDescriptionAndKeepsTheFieldInView()
    {
        // The smallest window with double text is what makes the description too tall; the scroll
        // range asserted below depends on it.
        Arrange(WindowMemory.MinWidth, WindowMemory.MinHeight, 2f);
        _game.Popups.ShowSimpleInput("Dungeon Entrance", LongDescription, _ => { });
        Host.RunUntilIdle();
        var panel = _game.Popups.SimpleInput.GameObject;
        var layout = panel.GetComponent<PopupLayout>()!;
        var field = _game.Prompt.InputField.GameObject;
        var description = _game.Prompt.Description.GameObject;

        Assert.True(layout.ScrollRange > 0, "the description does not fit and scrolls");
        Assert.True(layout.FooterPinned);
        AssertInView();
        // Both positions are taken before the wheel turns. Afterwards the description must have a
        // smaller Y while the field's rectangle is exactly the same, which shows that only the
        // text scrolls.
        var fieldRect = field.Transform.WorldRect;
        var top = description.Transform.WorldRect.Y;

        Host.Input.Scroll(layout.Viewport.Center, -3);
        Host.RunInput();

        Assert.True(description.Transform.WorldRect.Y < top, "the wheel scrolls the description up");
        Assert.Equal(fieldRect, field.Transform.WorldRect);
        AssertInView();

        // the field still takes the typing and OK the answer
        string? answer = null;
        // The first prompt was opened with a callback that drops its answer, so the prompt is
        // shown again with one that captures it.
        _game.Popups.ShowSimpleInput("Dungeon Entrance", LongDescription, a => answer = a);
        Host.RunUntilIdle();
        Host.Click(field);
        Host.Type("A door of bone");
        Host.Click(panel.FindDescendant(MainGameScene.OkButtonName)!);
        Assert.Equal("A door of bone", answer);

        // The field must begin where the scrolled text ends, give or take half a pixel, and end
        // within the window. It reads the rectangles afresh on each call, so it holds both before
        // and after scrolling.
        void AssertInView()
        {
            var rect = field.Transform.WorldRect;
            var window = panel.Transform.WorldRect;
            Assert.True(rect.Y >= layout.Viewport.Bottom - 0.5f && rect.Bottom <= window.Bottom, $"the field at {rect} stays below the scrolled text and inside the window {window}");
            Assert.True(Host.Host.Ui.IsClickable(field), "the field can be clicked");
        }
    }

    /// <summary>
    /// Shared by the window and prompt tests. Shortening it could let the description fit, and the
    /// scroll range would then no longer be above 0.
    /// </summary>
    private const string LongDescription =
        "<b>Dungeon Entrance</b><br>Location: a collapsed watchtower on a hill of red clay<br>Entrance: a stair behind a waterfall<br>"
        + "Guarded by: a swarm of bats that nest in the arch<br>Feature: carvings of a drowned king<br><br>"
        + "<i>What does this entrance mean to your story? Who built it, who still uses it, and what waits below?</i>";
}
