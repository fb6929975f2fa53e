/*
 * Drives a scroll view through its properties, the wheel, drags and clicks in a headless host,
 * then compares offsets, world rectangles and draw calls. StartList builds the usual scene: fixed
 * cards of 100 px in a vertical layout inside the viewport. Two values describe the same scroll
 * state: ScrollOffset counts pixels from the top, while NormalizedPosition.Y runs from 1 at the
 * top to 0 at the bottom. Input is queued first and takes effect on RunInput; tests that set a
 * position and then check rectangles or drawing run a frame in between.
 */
using System.Numerics;
using Vorrant.Engine.Headless;
using Vorrant.Engine.Tests.Support;
using Vorrant.Engine.UI;

namespace Vorrant.Engine.Tests.UI;

// a 400 px viewport at (0, 100) over ten cards of 100 px: 1000 px of content, 600 px of travel
public class ScrollViewTests
{
    private static readonly Rect Viewport = new(0, 100, 300, 400);

    /// <summary>
    /// The offset is (1 - vertical) times the 600 px of travel, so 0.25 gives 450. Scrolling down
    /// moves the content up, hence its top lies at the viewport's top minus the offset.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 600f)]
    [InlineData(0.5f, 300f)]
    [InlineData(0.25f, 450f)]
    public void NormalizedPosition_DrivesTheContentOffset(float vertical, float expectedOffset)
    {
        using var h = StartList(10, out var scroll, out _);

        scroll.NormalizedPosition = new Vector2(0, vertical);
        h.Frame();

        Assert.Equal(expectedOffset, scroll.ScrollOffset, 3);
        Assert.Equal(Viewport.Y - expectedOffset, scroll.Content!.Transform.WorldRect.Y, 3);
    }

    /// <summary>
    /// The reverse direction, 1 - offset / 600, with the offset held within 0 to 600: 150 gives
    /// 0.75, -20 counts as 0 and 5000 as 600.
    /// </summary>
    [Theory]
    [InlineData(150f, 0.75f)]
    [InlineData(-20f, 1f)]
    [InlineData(5000f, 0f)]
    public void ScrollOffset_WritesTheNormalizedPositionBack(float offset, float expectedVertical)
    {
        using var h = StartList(10, out var scroll, out _);

        scroll.ScrollOffset = offset;

        Assert.Equal(expectedVertical, scroll.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void ContentShorterThanTheViewport_StaysAtTheTop()
    {
        using var h = StartList(2, out var scroll, out _);

        // Two cards make 200 px in a 400 px viewport. With no travel, even a request for the
        // bottom must leave the content at the top.
        scroll.NormalizedPosition = Vector2.Zero;
        h.Frame();

        Assert.Equal(0f, scroll.ScrollOffset);
        Assert.Equal(Viewport.Y, scroll.Content!.Transform.WorldRect.Y);
    }

    [Fact]
    public void Content_IsNarrowerByTheScrollbarGutter()
    {
        using var h = StartList(10, out var scroll, out _);

        // The margin counts twice, once on each side of the scrollbar.
        Assert.Equal(Viewport.Width - scroll.ScrollbarWidth - (2 * scroll.ScrollbarMargin), scroll.Content!.Transform.WorldRect.Width);
    }

    [Fact]
    public void WheelUp_ScrollsTowardsTheTopAndWritesThePositionBack()
    {
        using var h = StartList(10, out var scroll, out _);
        scroll.NormalizedPosition = Vector2.Zero;
        h.Frame();

        h.Input.Scroll(new Vector2(100, 300), 2);
        h.RunInput();

        // Two notches up from the bottom take two wheel steps off 600. The next line states the
        // same move as 96 px, which ties WheelStep to 48 and the position to 0.16.
        Assert.Equal(600f - (2 * scroll.WheelStep), scroll.ScrollOffset, 3);
        Assert.Equal(1 - ((600f - 96) / 600), scroll.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void WheelOverTheGapBetweenCards_StillScrolls()
    {
        using var h = StartList(10, out var scroll, out var list, spacing: 40);

        // With a spacing of 40 the first gap spans 100 to 140 px in the content, so 120 px below
        // the viewport's top hits no card. A negative notch scrolls down.
        h.Input.Scroll(new Vector2(100, Viewport.Y + 120), -1);
        h.RunInput();

        Assert.Equal(scroll.WheelStep, scroll.ScrollOffset, 3);
    }

    [Fact]
    public void DraggingTheContent_MovesItWithThePointerAndDoesNotClick()
    {
        var clicks = 0;
        using var h = StartList(10, out var scroll, out _, onClick: () => clicks++);

        // Moving up by 150 px scrolls down by 150. The content follows the pointer, so press and
        // release meet the same content point, y 300; the click must therefore be suppressed by
        // the drag itself, not by landing on another card.
        h.Input.Drag(new Vector2(100, 400), new Vector2(100, 250));
        h.RunInput();

        Assert.Equal(150f, scroll.ScrollOffset, 3);
        Assert.Equal(0.75f, scroll.NormalizedPosition.Y, 3);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void DraggingTheThumb_ScrollsByTheContentsShareOfTheTrack()
    {
        using var h = StartList(10, out var scroll, out _);
        var thumb = scroll.ThumbRect;
        var track = scroll.TrackRect;
        // The thumb's top can move only by the track height less its own height. Half of that
        // range stands for half of the 600 px, so 300.
        var travel = track.Height - thumb.Height;

        h.Input.Drag(thumb.Center, thumb.Center + new Vector2(0, travel / 2));
        h.RunInput();

        Assert.Equal(300f, scroll.ScrollOffset, 1);
        Assert.Equal(thumb.Y + (travel / 2), scroll.ThumbRect.Y, 1);
    }

    [Fact]
    public void PressOnTheTrack_BringsTheThumbUnderThePointer()
    {
        using var h = StartList(10, out var scroll, out _);
        var track = scroll.TrackRect;

        // One pixel above the track's end. The thumb cannot leave the track, so it stops with its
        // bottom on the track's bottom, which is position 0.
        h.Click(new Vector2(track.Center.X, track.Bottom - 1));

        Assert.Equal(0f, scroll.NormalizedPosition.Y, 3);
        Assert.Equal(track.Bottom, scroll.ThumbRect.Bottom, 1);
    }

    [Fact]
    public void Scrollbar_IsDrawnOverTheContentOnlyWhenThereIsSomethingToScroll()
    {
        using (var tall = StartList(10, out var scroll, out _))
        {
            // Later calls paint over earlier ones, so track and thumb as the last two fills lie
            // above the cards, the thumb on top.
            var fills = tall.Renderer.Calls.Where(c => c.Kind == DrawKind.Fill).ToList();
            Assert.Equal(scroll.TrackRect, fills[^2].Rect);
            Assert.Equal(scroll.ThumbRect, fills[^1].Rect);
        }

        using var shortList = StartList(2, out var shortScroll, out _);
        Assert.DoesNotContain(shortList.Renderer.Calls, c => c.Rect == shortScroll.TrackRect);
    }

    /// <summary>
    /// Layout and drawing must cost the same for 10,000 cards as for ten. The draw calls of the
    /// ten-card list serve as the yardstick, as both lists show four cards at either end.
    /// </summary>
    [Fact]
    public void TenThousandChildren_OnlyTheOnesInTheViewportAreLaidOutAndDrawn()
    {
        int smallCalls;
        using (var small = StartList(10, out _, out _))
        {
            smallCalls = small.Renderer.CallCount;
        }

        using var h = StartList(10_000, out var scroll, out var list);
        Assert.Equal(smallCalls, h.Renderer.CallCount);
        var children = list.GameObject.Children;
        var laidOut = Enumerable.Range(0, children.Count).Where(i => h.Host.Ui.WasLaidOut(children[i])).ToList();
        // Cards 0 to 3 fill the 400 px exactly; card 4 only touches the lower edge and must not be
        // laid out.
        Assert.Equal([0, 1, 2, 3], laidOut);

        scroll.NormalizedPosition = Vector2.Zero;
        h.Frame();
        laidOut = Enumerable.Range(0, children.Count).Where(i => h.Host.Ui.WasLaidOut(children[i])).ToList();
        Assert.Equal([9996, 9997, 9998, 9999], laidOut);
        // The content is a million pixels tall, where neighbouring floats are 0.0625 apart; one
        // decimal leaves room for that.
        Assert.Equal(Viewport.Bottom, children[9999].Transform.WorldRect.Bottom, 1);
        Assert.Equal(smallCalls, h.Renderer.CallCount);

        scroll.ScrollOffset = 550_050;
        h.Frame();
        laidOut = Enumerable.Range(0, children.Count).Where(i => h.Host.Ui.WasLaidOut(children[i])).ToList();
        // The view spans 550,050 to 550,450, so it cuts through cards 5500 and 5504 and shows five
        // instead of four.
        Assert.Equal([5500, 5501, 5502, 5503, 5504], laidOut);
    }

    [Fact]
    public void ClickOnACardOutsideTheViewport_IsNotDelivered()
    {
        var clicked = new List<string>();
        using var h = StartList(10, out var scroll, out var list);
        foreach (var card in list.GameObject.Children)
        {
            card.GetComponent<Button>()!.AddListener(() => clicked.Add(card.Name));
        }

        // card 4 spans 400..500 in the content, so 50 px of it hang below the viewport at offset 50
        scroll.ScrollOffset = 50;
        h.Frame();
        var card4 = list.GameObject.Children[4];
        Assert.True(h.Host.Ui.WasLaidOut(card4));

        // At offset 50 card 4 covers y 450 to 550 on screen, and the viewport ends at 500. Both
        // clicks, at 520 and 480, fall on the card's rectangle, but only the second is inside the
        // viewport.
        h.Click(new Vector2(100, Viewport.Bottom + 20));
        h.Click(new Vector2(100, Viewport.Bottom - 20));

        Assert.Equal(["Card4"], clicked);
    }

    [Fact]
    public void ChainOfWrappedCards_GrowsAndStaysAtTheBottom()
    {
        ScrollView scroll = null!;
        VerticalLayout list = null!;
        using var h = UiScene.Start(scene => scroll = ListBuilder.ScrollList(scene, Viewport, out list));
        list.Spacing = 5;
        // Set while the list is still empty. Each card added afterwards makes the content taller,
        // and the view must keep to the bottom without being told again.
        scroll.NormalizedPosition = Vector2.Zero;
        Label last = null!;
        for (var i = 0; i < 30; i++)
        {
            last = ListBuilder.TextCard(list.GameObject, "Card" + i, $"<b>Card {i}</b><br>some words that wrap over the card");
            h.Frame();
        }

        // TextCard returns the label, whose parent is the card itself.
        var lastCard = last.GameObject.Parent!;
        Assert.Equal(Viewport.Bottom, lastCard.Transform.WorldRect.Bottom, 1);
        Assert.Contains(h.Renderer.Texts, t => t.Text == "Card 29");
        Assert.DoesNotContain(h.Renderer.Texts, t => t.Text == "Card 0");
    }

    /// <summary>
    /// Lambdas cannot capture out parameters, so the scene callback fills two locals that are
    /// copied out afterwards. This relies on UiScene.Start running the callback before it returns.
    /// The caller owns the host and disposes it.
    /// </summary>
    private static HeadlessHost StartList(int count, out ScrollView scroll, out VerticalLayout list, float spacing = 0, Action? onClick = null)
    {
        ScrollView made = null!;
        VerticalLayout madeList = null!;
        var h = UiScene.Start(scene =>
        {
            made = ListBuilder.ScrollList(scene, Viewport, out madeList);
            madeList.Spacing = spacing;
            for (var i = 0; i < count; i++)
            {
                ListBuilder.FixedCard(madeList.GameObject, "Card" + i, 100, onClick);
            }
        });
        scroll = made;
        list = madeList;
        return h;
    }
}
