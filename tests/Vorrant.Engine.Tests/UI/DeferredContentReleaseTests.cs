/*
 * Scrolls a list of 2000 cards whose content is built on demand, and checks that only cards near
 * the view hold content. The list drives each DeferredCard through IDeferredContent: EnsureContent
 * builds the label and image, and ReleaseContent removes them or refuses. Start builds the scene
 * and returns it with its host in one record, which the test disposes. Tests go to offset 0 and
 * run a frame first, so the first cards are built before they are scrolled away. The last test
 * checks the component removal that releasing relies on.
 */
using Vorrant.Engine.Tests.Support;
using Vorrant.Engine.UI;

namespace Vorrant.Engine.Tests.UI;

/// <summary>A long estimated list lets the built content of children far from the view go, and builds it again when they come back.</summary>
public sealed class DeferredContentReleaseTests
{
    private const int Cards = 2000;

    // a shell that builds its message label when measured and lets it go when asked, unless held
    private sealed class DeferredCard : Component, IDeferredContent
    {
        public string Message = "";
        public bool Held;
        public int Builds;

        /// <summary>
        /// Read from the children rather than kept in a flag, so it turns false only once the
        /// destroyed label has left the card.
        /// </summary>
        public bool HasContent => GameObject.Children.Count > 0;

        public void EnsureContent()
        {
            // A second call must not add a second label and image, nor count as a build.
            if (HasContent)
            {
                return;
            }

            Builds++;
            var text = GameObject.CreateChild("Message");
            text.Transform.Stretch(10);
            text.AddComponent<Label>().Text = Message;
            GameObject.AddComponent<Image>();
        }

        public bool ReleaseContent()
        {
            // False tells the caller that nothing was let go, either because the card is held or
            // because it was empty.
            if (Held || !HasContent)
            {
                return false;
            }

            // The card has two images by now: the shell's own from Start, and the one
            // EnsureContent added after it. Only the last may go, or the shell would lose its own
            // background.
            GameObject.Scene!.Destroy(GameObject.GetComponents<Image>()[^1]);
            GameObject.Scene!.Destroy(GameObject.Children[0]);
            return true;
        }
    }

    private static HeadlessHostWithList Start()
    {
        // Filled in by the build callback, which has run by the time UiScene.Start returns.
        ScrollView scroll = null!;
        VerticalLayout list = null!;
        var cards = new List<DeferredCard>();
        var host = UiScene.Start(scene =>
        {
            scroll = ListBuilder.ScrollList(scene, new Rect(0, 0, 300, 400), out list);
            list.EstimatedChildHeight = 50;
            for (var i = 0; i < Cards; i++)
            {
                var card = list.GameObject.CreateChild("Card" + i);
                card.AddComponent<Image>();
                card.AddComponent<ContentHeightFitter>();
                var deferred = card.AddComponent<DeferredCard>();
                // Every fifth message wraps, so the cards' real heights differ from each other and
                // cannot all match the estimate of 50.
                deferred.Message = i % 5 == 0 ? "a longer message that wraps onto a second line and a third in the card" : "one line";
                cards.Add(deferred);
            }
        });
        return new HeadlessHostWithList(host, scroll, list, cards);
    }

    private sealed record HeadlessHostWithList(Headless.HeadlessHost Host, ScrollView Scroll, VerticalLayout List, List<DeferredCard> Cards) : IDisposable
    {
        public int Built => Cards.Count(static c => c.HasContent);

        public void ScrollEndToEnd()
        {
            // The normalized position falls to 0 at the list's end; the small margin allows for
            // float rounding.
            while (Scroll.NormalizedPosition.Y > 0.0001f)
            {
                Scroll.ScrollOffset += Scroll.ViewportHeight;
                Host.Frame();
                // Checked after every step, so content piling up on the way fails here even if it
                // were released by the end.
                Assert.InRange(Built, 1, 120);
            }
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void ScrollingTheWholeList_KeepsContentBuiltOnlyAroundTheView()
    {
        using var h = Start();
        h.Scroll.ScrollOffset = 0;
        h.Host.Frame();

        h.ScrollEndToEnd();

        Assert.InRange(h.Built, 1, 120);
        Assert.True(h.Cards[^1].HasContent);
        Assert.False(h.Cards[0].HasContent);
    }

    // the measured heights stay with the shells: scrolling back finds every card where it stood
    [Fact]
    public void ReleasedChildren_KeepTheirHeights_AndAreBuiltAgainWhenTheyComeBack()
    {
        using var h = Start();
        h.Scroll.ScrollOffset = 0;
        h.Host.Frame();
        h.ScrollEndToEnd();
        // Taken after the walk to the end, and turned into a list now; a lazy query would be read
        // only after scrolling back and would compare the new positions with themselves.
        var tops = Enumerable.Range(0, Cards).Select(h.List.ChildTop).ToList();
        var height = h.Scroll.ContentHeight;

        h.Scroll.ScrollOffset = 0;
        h.Host.Frame();

        Assert.True(h.Cards[0].HasContent);
        // Once when it was first in view, and once more on coming back.
        Assert.Equal(2, h.Cards[0].Builds);
        Assert.Equal(tops, Enumerable.Range(0, Cards).Select(h.List.ChildTop));
        Assert.Equal(height, h.Scroll.ContentHeight);
        // The label is a new one; its text comes from Message, which stayed with the shell.
        Assert.Equal("one line", h.Cards[1].GameObject.Children[0].GetComponent<Label>()!.Text);
    }

    [Fact]
    public void AChildThatRefuses_KeepsItsContentFarFromTheView()
    {
        using var h = Start();
        h.Scroll.ScrollOffset = 0;
        h.Host.Frame();
        // Held only after the first frame has built it; card 2, its unheld neighbour, shows that
        // release did reach this part of the list.
        h.Cards[1].Held = true;

        h.ScrollEndToEnd();

        Assert.True(h.Cards[1].HasContent);
        Assert.False(h.Cards[2].HasContent);
    }

    // a component destroyed alone must leave its object, or what it holds lives as long as the object does
    [Fact]
    public void DestroyedComponent_LeavesItsObjectsComponents()
    {
        GameObject holder = null!;
        using var h = UiScene.Start(scene =>
        {
            holder = scene.CreateObject("Holder");
            holder.AddComponent<Image>();
        });
        var added = holder.AddComponent<Label>();
        var count = holder.Components.Count;

        // Only the label is destroyed, and the checks follow without a frame, so it must leave the
        // component list during the call while its object lives on.
        h.Scene!.Destroy(added);

        Assert.Equal(count - 1, holder.Components.Count);
        Assert.DoesNotContain(added, holder.Components);
        Assert.True(added.IsDestroyed);
        Assert.Null(holder.GetComponent<Label>());
    }
}
