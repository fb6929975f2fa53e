/*
 * Sets the smallest window and a large text scale, then checks that the journal's name can still
 * be read and clicked and that the command panel shows a scroll thumb just when its rows do not
 * fit. Arrange sets size and scale together and waits for the layout, and the tests then read
 * rectangles and, for the thumb, the renderer's recorded draw calls. The text scale lives in the
 * static Theme, so it outlasts the game and Dispose has to put it back.
 */
using Vorrant.Engine.Backend;
using Vorrant.Engine.Headless;
using Vorrant.Scenes;
using Vorrant.Settings;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.Screen;

/// <summary>The smallest window at large text keeps every way in: the journal's name in the title bar, and a panel that shows it scrolls.</summary>
public sealed class SmallWindowTests : IDisposable
{
    private readonly MainGameRunner _app = new();

    public void Dispose()
    {
        _app.Dispose();
        // Theme.TextScale is shared by the whole process; left at 2, it would change the
        // measurements of tests that run later.
        Theme.TextScale = 1;
    }

    private HeadlessHost Host => _app.Host;

    private void Arrange(int width, int height, float scale)
    {
        Host.Resize(width, height, scale);
        Host.RunUntilIdle();
        Host.Run(0.5);
    }

    public static TheoryData<int, int, float, string> Names() => new()
    {
        { WindowMemory.MinWidth, WindowMemory.MinHeight, 2f, "My journal" },
        { WindowMemory.MinWidth, WindowMemory.MinHeight, 1.5f, "The Drowned Lighthouse of Kesh" },
        { WindowMemory.MinWidth, WindowMemory.MinHeight, 1f, "The Drowned Lighthouse of Kesh" },
        { 540, 900, 2f, "The Drowned Lighthouse of Kesh" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void TheJournalsName_StaysInTheTitleBar_AndOpensTheJournals(int width, int height, float scale, string name)
    {
        // When the open journal already has the wanted name, it is used as it is and no second one
        // is made.
        if (name != _app.Journals.Name)
        {
            _app.NewJournal(name);
        }

        Arrange(width, height, scale);

        var label = Host.Named(MainGameScene.JournalNameName).GetComponent<Engine.UI.Label>()!;
        Assert.True(Host.Host.Ui.IsClickable(label.GameObject), $"the journal's name is on screen at {width}x{height}, {scale:P0}");
        Assert.NotEmpty(label.Text);
        // A name too long for the bar is cut and ends in an ellipsis, so the label without it must
        // be the start of the full name: "The Drowned…" passes for "The Drowned Lighthouse of
        // Kesh". An empty label would pass as well, which is why it is ruled out just above.
        Assert.True(name.StartsWith(label.Text.TrimEnd('…'), StringComparison.Ordinal), $"'{label.Text}' is the start of '{name}'");
        var problems = LayoutAudit.Problems(Host.Host.Ui, Host.Named(MainGameScene.TitleBarName)).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        Host.Click(label.GameObject);
        Host.RunUntilIdle();
        Assert.True(_app.JournalsWindow.Window.IsVisible);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(1.5f)]
    public void ThePanel_ShowsThatItScrolls(float scale)
    {
        Arrange(WindowMemory.MinWidth, WindowMemory.MinHeight, scale);
        var panel = Host.Named("CommandPanel").GetComponent<CommandPanel>()!;
        // The thumb means something only when the rows overflow, so this condition is checked
        // first.
        Assert.True(panel.ScrollRange > 0, "the rows need more than the panel has");

        // A frame has to be drawn before the renderer's calls can hold the thumb at its present
        // place.
        Host.Frame();
        var thumb = panel.ThumbRect;
        Assert.True(thumb.Height > 0, "a thumb shows");
        Assert.Contains(Host.Renderer.Calls, c => c.Kind == DrawKind.Fill && c.Color == Theme.Current.ScrollThumb && c.Rect == thumb);
        var area = panel.GameObject.Transform.WorldRect;
        Assert.True(thumb.X >= area.X && thumb.Right <= area.Right && thumb.Y >= area.Y && thumb.Bottom <= area.Bottom, $"the thumb {thumb} is in the panel {area}");

        // the wheel moves the rows and the thumb with them
        Host.Input.Scroll(area.Center, -3);
        Host.RunUntilIdle();
        Host.Frame();
        Assert.True(panel.ThumbRect.Y > thumb.Y, "the thumb follows the rows down");
    }

    [Fact]
    public void ARoomyPanel_ShowsNoScrollBar()
    {
        Arrange(540, 900, 1);
        var panel = Host.Named("CommandPanel").GetComponent<CommandPanel>()!;
        Host.Frame();

        // The opposite of the test above: with room for the rows there is nothing to scroll, and
        // the thumb has no height.
        Assert.Equal(0, panel.ScrollRange);
        Assert.Equal(0, panel.ThumbRect.Height);
    }
}
