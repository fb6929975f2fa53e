/*
 * Tests the find bar from the shortcut to the painted highlight. Cards are written into the chain,
 * a query is typed, and the count text, the match list and the draw calls are compared with what
 * the cards show. The search follows both the query and the chain, so cards added, deleted or
 * restored while the bar is open change the matches. Text set directly on the field takes effect
 * with the next frame, so those steps call `Host.Frame` before reading.
 */
using Vorrant.Engine.Backend;
using Vorrant.Engine.Headless;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.Screen;

/// <summary>Find in the chain on the real screen: Ctrl+F, typing, the count, the jumps and the highlights.</summary>
public sealed class FindBarTests : IDisposable
{
    private readonly MainGameRunner _game = new();

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    private FindBar Find => _game.Main.ChainEditing.Find;

    /// <summary>
    /// Adds the blocks directly and runs to idle once at the end, which is enough for the layout
    /// and for an open search to catch up.
    /// </summary>
    private void Write(params string[] texts)
    {
        foreach (var text in texts)
        {
            _game.Story.AddStoryBlock(text, StoryController.BlockType.Player);
        }

        Host.RunUntilIdle();
    }

    /// <summary>
    /// Ctrl+F gives the field the keys, so the typing that follows goes into the query.
    /// </summary>
    private void OpenAndType(string query)
    {
        Host.Press(Key.F, KeyModifiers.Control);
        Host.Type(query);
    }

    [Fact]
    public void Query_FindsEveryMatchWithoutRegardToCaseOrAccents_AndCountsThem()
    {
        Write("We meet the smuggler at the Café.", "Nothing here.", "Back at the CAFE, the Smuggler waits.");

        OpenAndType("cafe");

        Assert.True(Find.IsOpen);
        Assert.Equal("1 of 2", Find.Count.Text);
        // `BlockIndex` is the card's place in the chain: the middle card has no match, which
        // leaves 0 and 2.
        Assert.Equal([0, 2], Find.Search.Matches.Select(static m => m.BlockIndex));
        // Accents are ignored in the query as well as in the cards: here the query has one and the
        // text doesn't.
        Find.Field.Text = "smugglér";
        Host.Frame();
        Assert.Equal("1 of 2", Find.Count.Text);
        Find.Field.Text = "dragon";
        Host.Frame();
        Assert.Equal(FindBar.NoMatchesText, Find.Count.Text);
    }

    [Fact]
    public void EnterShiftEnterAndF3_WalkTheMatches_WrappingAtTheEnds()
    {
        Write("one ring", "two rings", "three rings");
        OpenAndType("ring");
        Assert.Equal("1 of 3", Find.Count.Text);

        Host.Press(Key.Enter);
        Assert.Equal("2 of 3", Find.Count.Text);
        Host.Press(Key.F3);
        Assert.Equal("3 of 3", Find.Count.Text);
        Host.Press(Key.F3);
        Assert.Equal("1 of 3", Find.Count.Text);
        // Shift turns the direction around. From the first match, stepping back wraps to the
        // third.
        Host.Press(Key.Enter, KeyModifiers.Shift);
        Assert.Equal("3 of 3", Find.Count.Text);
        Host.Press(Key.F3, KeyModifiers.Shift);
        Assert.Equal("2 of 3", Find.Count.Text);
        Host.ClickNamed(MainGameScene.FindNextName);
        Assert.Equal("3 of 3", Find.Count.Text);
    }

    [Fact]
    public void Jump_ToAnEarlierCard_ScrollsItIntoView()
    {
        // Only card 3 of the forty holds the word, so the jump has a single target near the top.
        var texts = Enumerable.Range(0, 40).Select(static i => i == 3 ? "We meet the smuggler by the quay." : $"Card {i} of the long road north.").ToArray();
        Write(texts);
        var scroll = _game.Story.StoryScrollView;
        Assert.True(scroll.ScrollRange > 0);
        var target = _game.Story.StoryChain[3].GameObject;
        // The view starts at the bottom. If the card were already visible, the check after the
        // search would prove nothing.
        Assert.False(Host.Host.Ui.WasLaidOut(target), "the early card starts out of view");

        OpenAndType("smuggler");
        Host.Frame();

        Assert.Equal("1 of 1", Find.Count.Text);
        Assert.True(Host.Host.Ui.WasLaidOut(target));
        var view = scroll.GameObject.Transform.WorldRect;
        var card = target.Transform.WorldRect;
        // The card's top edge has to lie inside the view, so its text is readable from the start.
        Assert.InRange(card.Y, view.Y, view.Bottom);
    }

    [Fact]
    public void Matches_AreHighlightedBehindTheirGlyphs_TheCurrentOneStronger_AndEscapeClosesAndClearsThem()
    {
        Write("A lantern, and another lantern.");
        OpenAndType("lantern");
        Host.Frame();

        var card = _game.Story.StoryChain[0].MessageField;
        var palette = Theme.Current;
        var fills = Host.Renderer.Calls.Where(static c => c.Kind == DrawKind.Fill).ToList();
        // Exactly one fill may have the stronger colour; the other lantern gets the ordinary one.
        var current = Assert.Single(fills, c => c.Color == palette.SearchCurrent);
        var other = Assert.Single(fills, c => c.Color == palette.SearchMatch);
        var text = card.GameObject.Transform.WorldRect;
        var measurer = Host.Host.Ui.TextMeasurer;
        var before = measurer.MeasureWidth("A ", card.Style, card.FontSize);
        // The highlight reaches one unit past the word on both sides: it starts 1 before the
        // glyphs and is 2 wider than they are.
        Assert.Equal(text.X + before - 1, current.Rect.X, 2);
        Assert.Equal(measurer.MeasureWidth("lantern", card.Style, card.FontSize) + 2, current.Rect.Width, 2);
        Assert.True(other.Rect.X > current.Rect.X);

        Host.Press(Key.Escape);
        Host.Frame();
        Assert.False(Find.IsOpen);
        Assert.DoesNotContain(Host.Renderer.Calls, c => c.Color == palette.SearchCurrent || c.Color == palette.SearchMatch);
    }

    [Fact]
    public void OpenFind_FollowsTheChainAsCardsComeAndGo()
    {
        Write("the key", "no");
        OpenAndType("key");
        Assert.Equal("1 of 1", Find.Count.Text);

        Write("another key");
        Assert.Equal(2, Find.Search.Count);
        // Without "the key" the chain is "no", "another key", so the remaining match moves from
        // index 2 to 1.
        _game.Main.ChainEditing.DeleteCard(0);
        Assert.Equal("1 of 1", Find.Count.Text);
        Assert.Equal(1, Find.Search.Matches[0].BlockIndex);
        Host.Press(Key.Z, KeyModifiers.Control);
        // Undo brings the first card back, and the open search has to pick it up without a new
        // query.
        Assert.Equal(2, Find.Search.Count);
    }

    [Fact]
    public void TypedTagsAndAmpersands_AreFoundAndMarkedAsTheCardShowsThem()
    {
        // Added the way a player's typing is, so the ampersand and the tag are stored escaped but
        // shown as typed.
        _game.AddPlayerCard("Salt & pepper, and a <b> on the map.");
        OpenAndType("& pepper");
        Host.Frame();

        Assert.Equal("1 of 1", Find.Count.Text);
        var label = _game.Story.StoryChain[0].MessageField;
        var current = Assert.Single(Host.Renderer.Calls, c => c.Kind == DrawKind.Fill && c.Color == Theme.Current.SearchCurrent);
        var measurer = Host.Host.Ui.TextMeasurer;
        // The offset is measured from the visible "Salt ". Counting the longer escaped form would
        // shift the highlight to the right of the glyphs.
        Assert.Equal(label.GameObject.Transform.WorldRect.X + measurer.MeasureWidth("Salt ", label.Style, label.FontSize) - 1, current.Rect.X, 2);

        // The typed tag is plain text on the card, so searching for it finds one match.
        Find.Field.Text = "<b>";
        Host.Frame();
        Assert.Equal("1 of 1", Find.Count.Text);
    }
}
