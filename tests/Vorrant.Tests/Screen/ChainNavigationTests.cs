/*
 * Checks movement through a chain of forty cards, far more than fit on screen. Keys, wheel and new
 * cards change the scroll offset, which runs from 0 at the top to `ScrollRange` at the bottom. A
 * new card pulls the view down only if the reader is already there; otherwise a pill offers the
 * jump. The last test points at drawn text, so it works out glyph positions from the label's
 * layout.
 */
using Vorrant.Editing;
using Vorrant.Engine.Backend;
using Vorrant.Engine.Headless;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.Screen;

/// <summary>Moving through a long chain on the real screen, and the tip that reads a result code.</summary>
public sealed class ChainNavigationTests : IDisposable
{
    private readonly MainGameRunner _game = new();

    /// <summary>
    /// Fills the chain before each test. Blocks are added straight to the story, and one idle run
    /// at the end lays them all out and leaves the view at the bottom.
    /// </summary>
    public ChainNavigationTests()
    {
        for (var i = 0; i < 40; i++)
        {
            _game.Story.AddStoryBlock($"Card {i}: the long road north goes on.", StoryController.BlockType.Player);
        }

        Host.RunUntilIdle();
    }

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    private Engine.UI.ScrollView Scroll => _game.Story.StoryScrollView;

    /// <summary>
    /// The component sits on the chain editing object and is looked up on each use.
    /// </summary>
    private ChainNavigation Navigation => Host.Named(MainGameScene.ChainEditingName).GetComponent<ChainNavigation>()!;

    [Fact]
    public void HomeEndAndPageKeys_MoveThroughTheChain()
    {
        // The precision of one decimal place absorbs rounding in the layout.
        Assert.Equal(Scroll.ScrollRange, Scroll.ScrollOffset, 1);

        Host.Press(Key.Home);
        Assert.Equal(0, Scroll.ScrollOffset, 1);
        Host.Press(Key.PageDown);
        // A page is a share of the viewport and not all of it, so some of the text stays in sight
        // between pages.
        Assert.Equal(Scroll.ViewportHeight * Navigation.PageShare, Scroll.ScrollOffset, 1);
        Host.Press(Key.PageUp);
        Assert.Equal(0, Scroll.ScrollOffset, 1);
        Host.Press(Key.End);
        Assert.Equal(Scroll.ScrollRange, Scroll.ScrollOffset, 1);
        Host.Press(Key.PageUp);
        Assert.Equal(Scroll.ScrollRange - (Scroll.ViewportHeight * Navigation.PageShare), Scroll.ScrollOffset, 1);
    }

    [Fact]
    public void HomeAndEnd_WhileAFieldHasTheKeys_AreTheFieldsOwn()
    {
        // Ctrl+F opens the find bar and gives its field the keys, so Home moves the caret there
        // and the chain stays put.
        Host.Press(Key.F, KeyModifiers.Control);
        var offset = Scroll.ScrollOffset;

        Host.Press(Key.Home);

        Assert.Equal(offset, Scroll.ScrollOffset, 1);
    }

    [Fact]
    public void WheelNotch_MovesAboutThreeLines_AndTheScrollbarIsWideEnoughToGrab()
    {
        var center = Host.Host.Ui.ScreenCenterOf(Scroll.GameObject);
        var offset = Scroll.ScrollOffset;

        // A positive notch scrolls up, which lowers the offset; that is why the new offset is
        // subtracted from the old one below.
        Host.Input.Scroll(center, 1);
        Host.RunInput();

        var line = Host.Host.Ui.TextMeasurer.LineHeight(Theme.Look(LabelStyle.CardMessage).FontSize);
        // With a line height of 20, the notch has to move between 50 and 70.
        Assert.InRange(offset - Scroll.ScrollOffset, 2.5f * line, 3.5f * line);
        Assert.True(Scroll.TrackRect.Width >= 12);
    }

    [Fact]
    public void NewCard_WhileReadingHigherUp_LeavesTheViewAndShowsThePill_WhichGoesToTheBottom()
    {
        Host.Press(Key.Home);
        _game.AddPlayerCard("A new arrival.");
        // The view must stay at the top, or the reader would lose their place.
        Assert.Equal(0, Scroll.ScrollOffset, 1);
        Assert.True(Navigation.PillShown);

        Host.ClickNamed(MainGameScene.NewCardPillName);

        Assert.Equal(Scroll.ScrollRange, Scroll.ScrollOffset, 1);
        Assert.False(Navigation.PillShown);
    }

    [Fact]
    public void NewCard_AtTheBottom_ScrollsIntoViewWithoutThePill()
    {
        _game.AddPlayerCard("Right below.");

        Assert.Equal(Scroll.ScrollRange, Scroll.ScrollOffset, 1);
        Assert.False(Navigation.PillShown);
        // The offset alone doesn't show that the card was drawn, so this asks whether the newest
        // card was part of the layout.
        Assert.True(Host.Host.Ui.WasLaidOut(_game.Story.StoryChain[^1].GameObject));
    }

    [Fact]
    public void CardDeletedHigherUp_BroughtBackByUndo_IsScrolledIntoView()
    {
        // Index 2 lies near the top while the view is at the bottom, so the restored card is out
        // of sight unless undo scrolls to it.
        var card = _game.Story.StoryChain[2];
        var message = card.Message;
        _game.Main.ChainEditing.DeleteCard(2);
        Host.RunUntilIdle();

        Host.Press(Key.Z, KeyModifiers.Control);
        Host.Frame();

        var back = _game.Story.StoryChain[2];
        Assert.Equal(message, back.Message);
        Assert.True(Host.Host.Ui.WasLaidOut(back.GameObject), "the card that came back is in view");
    }

    [Theory]
    [InlineData("[2H] Hope", "[2H]", "Card: 2 of Hearts")]
    [InlineData("[5,1] No", "[5,1]", "Dice: 5 and 1")]
    [InlineData("[4] A little", "[4]", "Die: 4")]
    public void PointerOverAResultCode_ShowsWhatItWas(string result, string code, string reading)
    {
        // The heading takes the first line, so the result with its code is on `Lines[1]`.
        var message = "<b><size=110%>Oracle</size></b><br>" + result;
        _game.Story.AddStoryBlock(message, StoryController.BlockType.Oracle);
        Host.RunUntilIdle();
        var label = _game.Story.StoryChain[^1].MessageField;
        var tooltip = Host.Named("ResultTooltip").GetComponent<ResultTooltip>()!;

        // the code's second glyph on the result's line, where the label drew it
        var line = label.GetLayout(label.GameObject.Transform.WorldRect.Width).Lines[1];
        var measurer = Host.Host.Ui.TextMeasurer;
        var rect = label.GameObject.Transform.WorldRect;
        // Skips the width of the opening bracket and goes 2 further, which lands inside the next
        // glyph: the 2 in "[2H]".
        var x = rect.X + line.Runs[0].X + measurer.MeasureWidth(code[..1], label.Style, label.FontSize) + 2;
        Host.Input.MoveTo(new System.Numerics.Vector2(x, rect.Y + line.Y + (line.Height / 2)));
        Host.RunInput();
        Assert.Equal(reading, tooltip.CurrentText);
        Assert.Equal(reading, ResultCodes.Describe(code));
        // Scrolling moves the text under a resting pointer, so the tip has to go without any
        // pointer movement.
        Host.Input.Scroll(Host.Input.PointerPosition, 1);
        Host.RunInput();
        Assert.Null(tooltip.CurrentText);

        // Measures the whole result and steps 2 back, to its last letter. That is in the words
        // after the code, such as "Hope", where no tip belongs.
        var after = rect.X + line.Runs[0].X + measurer.MeasureWidth(result, label.Style, label.FontSize) - 2;
        Host.Input.MoveTo(new System.Numerics.Vector2(after, rect.Y + line.Y + (line.Height / 2)));
        Host.RunInput();
        Assert.Null(tooltip.CurrentText);
    }
}
