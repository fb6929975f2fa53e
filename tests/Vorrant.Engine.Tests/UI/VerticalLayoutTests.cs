/*
 * Checks where a vertical list puts its children, and how much measuring it does to get there.
 * Scenes are built in the UiScene.Start callback; a test then changes a text, a child or the
 * window, runs a frame so that layout catches up, and compares rectangles or the growth of
 * MeasureCount. The long lists cover caching, appending and estimated heights, where cards far
 * from the view should cost nothing. Expected heights of text cards follow from 12.5 px per line
 * plus 20 px of vertical padding, so a one-line card is 32.5 px.
 */
using System.Numerics;
using Vorrant.Engine.Headless;
using Vorrant.Engine.Tests.Support;
using Vorrant.Engine.UI;

namespace Vorrant.Engine.Tests.UI;

public class VerticalLayoutTests
{
    [Fact]
    public void Layout_StacksChildrenInsideThePaddingWithSpacing()
    {
        VerticalLayout list = null!;
        var cards = new List<GameObject>();
        using var h = UiScene.Start(scene =>
        {
            var box = UiScene.Box(scene, "List", new Rect(20, 30, 200, 600));
            list = box.AddComponent<VerticalLayout>();
            list.Padding = new Padding(5, 10, 5, 10);
            list.Spacing = 4;
            cards.Add(ListBuilder.FixedCard(box, "A", 30));
            cards.Add(ListBuilder.FixedCard(box, "B", 50));
            cards.Add(ListBuilder.FixedCard(box, "C", 20));
        });

        // The left edge is 20 + 5 and the width 200 - 5 - 5. Tops run 30 + 10 = 40, then 40 + 30 +
        // 4 = 74, then 74 + 50 + 4 = 128.
        Assert.Equal(new Rect(25, 40, 190, 30), cards[0].Transform.WorldRect);
        Assert.Equal(new Rect(25, 74, 190, 50), cards[1].Transform.WorldRect);
        Assert.Equal(new Rect(25, 128, 190, 20), cards[2].Transform.WorldRect);
        // Both paddings, the three heights and two gaps: 10 + 30 + 4 + 50 + 4 + 20 + 10. That it
        // equals the top of the third card is a coincidence.
        Assert.Equal(128f, list.PreferredHeight(200));
    }

    [Fact]
    public void Layout_KeepsAChildsHorizontalMargins()
    {
        GameObject card = null!;
        using var h = UiScene.Start(scene =>
        {
            var box = UiScene.Box(scene, "List", new Rect(0, 0, 200, 600));
            box.AddComponent<VerticalLayout>().Padding = Padding.All(10);
            card = ListBuilder.FixedCard(box, "Card", 40);
            card.Transform.OffsetMin = new Vector2(8, 0);
            card.Transform.OffsetMax = new Vector2(-8, 40);
        });

        // Padding and margin add up on each side: x is 10 + 8, and the width is 200 - 20 - 16. The
        // layout sets only the vertical place.
        Assert.Equal(new Rect(18, 10, 164, 40), card.Transform.WorldRect);
    }

    [Fact]
    public void Layout_InactiveChild_TakesNoRoomAndNoGap()
    {
        var cards = new List<GameObject>();
        using var h = UiScene.Start(scene =>
        {
            var box = UiScene.Box(scene, "List", new Rect(0, 0, 200, 600));
            box.AddComponent<VerticalLayout>().Spacing = 5;
            cards.Add(ListBuilder.FixedCard(box, "A", 30));
            cards.Add(ListBuilder.FixedCard(box, "B", 50));
            cards.Add(ListBuilder.FixedCard(box, "C", 20));
        });

        cards[1].SetActive(false);
        h.Frame();

        // A's 30 px and one gap of 5. Had B kept its room, C would start at 90; had it kept only
        // its gap, at 40.
        Assert.Equal(35f, cards[2].Transform.WorldRect.Y);
        Assert.False(h.Host.Ui.WasLaidOut(cards[1]));
    }

    [Fact]
    public void Card_WithContentHeightFitter_IsAsTallAsItsWrappedMessage()
    {
        Label label = null!;
        using var h = UiScene.Start(scene =>
        {
            var box = UiScene.Box(scene, "List", new Rect(0, 0, 60, 600));
            box.AddComponent<VerticalLayout>();
            label = ListBuilder.TextCard(box, "Card", "aaa bbb ccc");
        });
        var card = label.GameObject.Parent!;

        // the label is 40 px wide: two lines of 12.5 px, and 10 px above and below
        Assert.Equal(45f, card.Transform.WorldRect.Height);
        Assert.Equal(25f, label.Transform.WorldRect.Height);

        label.Text = "aaa bbb ccc ddd eee";
        h.Frame();
        // Two words fit on a line, so five words take three lines: 3 * 12.5 + 20.
        Assert.Equal(57.5f, card.Transform.WorldRect.Height);
    }

    [Fact]
    public void ChangedMessage_MovesTheCardsBelowIt()
    {
        var labels = new List<Label>();
        using var h = UiScene.Start(scene =>
        {
            var box = UiScene.Box(scene, "List", new Rect(0, 0, 60, 600));
            box.AddComponent<VerticalLayout>();
            labels.Add(ListBuilder.TextCard(box, "First", "one"));
            labels.Add(ListBuilder.TextCard(box, "Second", "two"));
        });
        var second = labels[1].GameObject.Parent!;
        // The first card has one line here; the <br> below adds a second, which pushes this card
        // down by 12.5 px.
        Assert.Equal(32.5f, second.Transform.WorldRect.Y);

        labels[0].Text = "one<br>more";
        h.Frame();

        Assert.Equal(45f, second.Transform.WorldRect.Y);
    }

    [Fact]
    public void UnchangedFrames_MeasureOnlyTheChildrenInView()
    {
        VerticalLayout list = null!;
        using var h = UiScene.Start(scene =>
        {
            ListBuilder.ScrollList(scene, new Rect(0, 0, 300, 400), out list);
            for (var i = 0; i < 1000; i++)
            {
                ListBuilder.FixedCard(list.GameObject, "Card" + i, 100);
            }
        });
        // Taken after the scene is up, so the first measuring of the thousand cards is left out of
        // the difference.
        var before = list.MeasureCount;

        h.Frame();

        // two layout passes per frame, four or five cards in view each
        Assert.InRange(list.MeasureCount - before, 8, 10);
    }

    [Fact]
    public void AddedChild_IsMeasuredAndPlacedLast()
    {
        VerticalLayout list = null!;
        using var h = UiScene.Start(scene =>
        {
            var box = UiScene.Box(scene, "List", new Rect(0, 0, 200, 600));
            list = box.AddComponent<VerticalLayout>();
            ListBuilder.FixedCard(box, "A", 30);
        });

        var added = ListBuilder.FixedCard(list.GameObject, "B", 40);
        h.Frame();

        // The new card starts at A's bottom edge, as spacing and padding are left unset, and the
        // preferred height grows to 30 + 40.
        Assert.Equal(new Rect(0, 30, 200, 40), added.Transform.WorldRect);
        Assert.Equal(70f, list.PreferredHeight(200));
    }

    [Fact]
    public void ChangedMessageOutOfView_ReachesTheCachedHeights()
    {
        ScrollView scroll = null!;
        VerticalLayout list = null!;
        var labels = new List<Label>();
        using var h = UiScene.Start(scene =>
        {
            scroll = ListBuilder.ScrollList(scene, new Rect(0, 0, 300, 400), out list);
            for (var i = 0; i < 2000; i++)
            {
                labels.Add(ListBuilder.TextCard(list.GameObject, "Card" + i, "one line"));
            }
        });
        var before = scroll.ContentHeight;

        // Card 1500 is far below the 400 px view. Going from one line to three must add 2 * 12.5 =
        // 25 px to the content height although the card itself is not laid out.
        labels[1500].Text = "one<br>two<br>three";
        h.Frame();

        Assert.Equal(before + 25, scroll.ContentHeight);
        Assert.False(h.Host.Ui.WasLaidOut(labels[1500].GameObject));
    }

    [Fact]
    public void NarrowerWindow_MeasuresTheCardsAgain()
    {
        Label label = null!;
        using var h = UiScene.Start(scene =>
        {
            var box = scene.CreateObject("List");
            // The list follows the window's width, so narrowing the window narrows the cards and
            // invalidates heights measured at the old width.
            box.Transform.Stretch();
            box.AddComponent<VerticalLayout>();
            label = ListBuilder.TextCard(box, "Card", "aaaa bbbb cccc dddd");
        }, width: 200);
        var card = label.GameObject.Parent!;
        Assert.Equal(32.5f, card.Transform.WorldRect.Height);

        h.Backend.Window.Width = 60;
        h.Frame();

        // At 60 px the label is 40 px wide and holds one four-letter word per line: 4 * 12.5 + 20.
        Assert.Equal(70f, card.Transform.WorldRect.Height);
    }

    /// <summary>
    /// Runs with EstimatedChildHeight at 0 and at 80, neither being the real 30 px, since the
    /// placement of appended cards must not depend on it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(80f)]
    public void AppendedChildren_AreMeasuredAloneAndPlacedAfterTheRest(float estimate)
    {
        ScrollView scroll = null!;
        VerticalLayout list = null!;
        using var h = UiScene.Start(scene =>
        {
            scroll = ListBuilder.ScrollList(scene, new Rect(0, 0, 300, 400), out list);
            list.EstimatedChildHeight = estimate;
            list.Spacing = 5;
            for (var i = 0; i < 5000; i++)
            {
                ListBuilder.FixedCard(list.GameObject, "Card" + i, 30);
            }
        });
        // Zero is the bottom end of the list, so the appended cards come into view.
        scroll.NormalizedPosition = Vector2.Zero;
        h.Frame();
        var before = list.MeasureCount;

        var added = ListBuilder.FixedCard(list.GameObject, "Added", 40);
        var second = ListBuilder.FixedCard(list.GameObject, "Second", 50);
        h.Frame();

        // the new ones and the few in view, not the five thousand before them
        Assert.InRange(list.MeasureCount - before, 2, 60);
        // Each top is the previous top plus the previous height plus the gap of 5, so these hold
        // whatever heights were assumed for the cards further up.
        Assert.Equal(list.ChildTop(4999) + 30 + 5, list.ChildTop(5000));
        Assert.Equal(list.ChildTop(5000) + 40 + 5, list.ChildTop(5001));
        // The content grew by 40 + 50 + 2 * 5 = 100 px, yet the view must still end at the last
        // card.
        Assert.Equal(scroll.Transform.WorldRect.Bottom, second.Transform.WorldRect.Bottom, 2);
        Assert.True(h.Host.Ui.WasLaidOut(added));
    }

    [Fact]
    public void RemovedAndInsertedChildren_KeepTheOthersHeightsAndOrder()
    {
        VerticalLayout list = null!;
        var cards = new List<GameObject>();
        using var h = UiScene.Start(scene =>
        {
            var box = UiScene.Box(scene, "List", new Rect(0, 0, 200, 900));
            list = box.AddComponent<VerticalLayout>();
            for (var i = 0; i < 6; i++)
            {
                cards.Add(ListBuilder.FixedCard(box, "Card" + i, 10 * (i + 1)));
            }
        });

        h.Scene!.Destroy(cards[1]);
        // Detaching and attaching again puts the card last among the children. A height cached by
        // index instead of by child would now belong to the wrong card.
        cards[3].SetParent(null);
        cards[3].SetParent(list.GameObject);
        h.Frame();

        // 0, 2, 4, 5, then 3 moved to the end
        Assert.Equal(new[] { 0f, 10, 40, 90, 150 }, Enumerable.Range(0, 5).Select(list.ChildTop));
        Assert.Equal(190f, list.PreferredHeight(200));
        Assert.Equal(new Rect(0, 150, 200, 40), cards[3].Transform.WorldRect);
    }

    // 3,000 one-line cards in a 400 px view, estimated at 50 px each until measured
    private static HeadlessHost EstimatedList(out ScrollView scroll, out VerticalLayout list, out List<Label> labels)
    {
        // A lambda cannot capture out parameters, so the callback fills these locals and they are
        // copied out afterwards. The caller owns the returned host and must dispose it.
        ScrollView madeScroll = null!;
        VerticalLayout madeList = null!;
        var made = new List<Label>();
        var h = UiScene.Start(scene =>
        {
            madeScroll = ListBuilder.ScrollList(scene, new Rect(0, 0, 300, 400), out madeList);
            madeList.EstimatedChildHeight = 50;
            for (var i = 0; i < 3000; i++)
            {
                made.Add(ListBuilder.TextCard(madeList.GameObject, "Card" + i, "one line"));
            }
        });
        (scroll, list, labels) = (madeScroll, madeList, made);
        return h;
    }

    [Fact]
    public void Estimating_MeasuresOnlyChildrenNearTheView_AndCountsTheRestAsEstimated()
    {
        using var h = EstimatedList(out var scroll, out var list, out var labels);

        // one-line cards are 32.5 px; those in view and a viewport's height either side are measured, no more
        var measured = Enumerable.Range(0, 3000).Count(list.IsMeasured);
        // At least the 12 cards that fill 400 px at 32.5 px each. At the top only the viewport
        // below adds more: 800 / 32.5 is about 25, well under the limit.
        Assert.InRange(measured, 12, 40);
        Assert.True(list.IsMeasured(0));
        Assert.False(list.IsMeasured(2999));
        Assert.Equal(0, labels[2999].LayoutCount);
        // With 25 cards measured, for example, this is 25 * 32.5 + 2975 * 50 = 149562.5.
        Assert.Equal((measured * 32.5f) + ((3000 - measured) * 50f), scroll.ContentHeight, 1);
    }

    [Fact]
    public void Estimating_CorrectionAboveTheView_KeepsTheCardsInViewWhereTheyWere()
    {
        using var h = EstimatedList(out var scroll, out var list, out var labels);
        scroll.ScrollOffset = 50 * 1500;
        h.Frame();
        // Picked after the frame, because the first laid-out child depends on the new offset. Ten
        // steps move this card down 200 px in all, within the 400 px view.
        var anchor = list.GameObject.Children[list.FirstLaidOutChild + 2];
        var top = anchor.Transform.WorldRect.Y;

        // scrolling up brings unmeasured cards near the view: they shrink from 50 px to 32.5 px above it
        for (var i = 0; i < 10; i++)
        {
            // Lowered from its current value, so an adjustment made to the offset during a frame
            // is kept. Each newly measured card above shrinks by 17.5 px, and without compensation
            // the anchor would jump by that much instead of moving 20.
            scroll.ScrollOffset -= 20;
            h.Frame();
            top += 20;
            Assert.Equal(top, anchor.Transform.WorldRect.Y, 1);
        }
    }
}
