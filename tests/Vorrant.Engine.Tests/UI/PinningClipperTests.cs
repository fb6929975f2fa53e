/*
 * Exercises hit testing, full drawing and partial redraw for a clipper that exempts one child. The
 * tests build a 200 by 200 box whose TopHalfClipper cuts at y 100, put the pinned child at y 150
 * to 190, below that cut, and set Pinned inside the scene callback. They then query the UI for a
 * hit or read the draw calls the headless renderer recorded, telling the children apart by red and
 * green fills.
 */
using System.Numerics;
using Vorrant.Engine.Headless;
using Vorrant.Engine.Tests.Support;
using Vorrant.Engine.UI;

namespace Vorrant.Engine.Tests.UI;

/// <summary>A clipper that leaves some children unclipped: they draw and catch the pointer outside its viewport, the others only inside.</summary>
public sealed class PinningClipperTests
{
    private sealed class TopHalfClipper : Component, IClipper
    {
        /// <summary>
        /// Null until a test assigns it; while it is null, Clips answers true for any child, so
        /// none is exempt.
        /// </summary>
        public GameObject? Pinned;

        /// <summary>
        /// Keeps the origin and halves only the height: the box (0, 0, 200, 200) gives the clip (0,
        /// 0, 200, 100) asserted below.
        /// </summary>
        public Rect ClipRect(Rect rect) => new(rect.X, rect.Y, rect.Width, rect.Height / 2);

        public bool Clips(GameObject child) => child != Pinned;

        public bool PinsChildren => true;
    }

    /// <summary>
    /// The children lie side by side at the same height, with centres (50, 170) and (150, 170), so
    /// neither covers the other and only the pinning can make the results differ.
    /// </summary>
    [Theory]
    [InlineData("Pinned", true)]
    [InlineData("Clipped", false)]
    public void ChildBelowTheViewport_IsHitOnlyWhenPinned(string name, bool hit)
    {
        using var host = UiScene.Start(scene =>
        {
            var box = UiScene.Box(scene, "Box", new Rect(0, 0, 200, 200));
            var clipper = box.AddComponent<TopHalfClipper>();
            clipper.Pinned = UiScene.Child(box, "Pinned", new Rect(0, 150, 100, 40));
            clipper.Pinned.AddComponent<Image>();
            UiScene.Child(box, "Clipped", new Rect(100, 150, 100, 40)).AddComponent<Image>();
        });

        var target = host.Scene!.Roots[0].FindDescendant(name)!;
        Assert.Equal(hit, host.Host.Ui.HitTest(host.Host.Ui.ScreenCenterOf(target)) == target);
    }

    [Fact]
    public void PinnedChild_IsDrawnOutsideTheClip_AndTheClippedOneInsideIt()
    {
        using var host = UiScene.Start(scene =>
        {
            var box = UiScene.Box(scene, "Box", new Rect(0, 0, 200, 200));
            var clipper = box.AddComponent<TopHalfClipper>();
            clipper.Pinned = UiScene.Child(box, "Pinned", new Rect(0, 150, 100, 40));
            clipper.Pinned.AddComponent<Image>().Color = new Color(1, 0, 0, 1);
            UiScene.Child(box, "Clipped", new Rect(0, 50, 100, 40)).AddComponent<Image>().Color = new Color(0, 1, 0, 1);
        });

        var calls = host.Renderer.Calls.ToList();
        var pinned = calls.FindIndex(c => c.Kind == DrawKind.Fill && c.Color.R == 1 && c.Color.G == 0);
        var clipped = calls.FindIndex(c => c.Kind == DrawKind.Fill && c.Color.G == 1 && c.Color.R == 0);
        Assert.True(pinned >= 0 && clipped >= 0);
        // The clip must be opened directly before the clipped child's fill; a call slipped in
        // between breaks this index arithmetic.
        Assert.Equal(DrawKind.PushClip, calls[clipped - 1].Kind);
        Assert.Equal(new Rect(0, 0, 200, 100), calls[clipped - 1].Rect);
        // Pushes minus pops ahead of the pinned fill give the clips still open at that moment;
        // zero means it is drawn under none.
        var open = calls.Take(pinned).Count(c => c.Kind == DrawKind.PushClip) - calls.Take(pinned).Count(c => c.Kind == DrawKind.PopClip);
        Assert.Equal(0, open);
    }

    [Fact]
    public void PartialRedraw_OutsideTheClip_StillDrawsThePinnedChildInIt()
    {
        using var host = UiScene.Start(scene =>
        {
            var box = UiScene.Box(scene, "Box", new Rect(0, 0, 200, 200));
            var clipper = box.AddComponent<TopHalfClipper>();
            clipper.Pinned = UiScene.Child(box, "Pinned", new Rect(0, 150, 100, 40));
            clipper.Pinned.AddComponent<Image>().Color = new Color(1, 0, 0, 1);
            UiScene.Child(box, "Clipped", new Rect(0, 50, 100, 40)).AddComponent<Image>().Color = new Color(0, 1, 0, 1);
        });

        // an area below the clip (a turning gear's square, say) that only the pinned child reaches
        host.Host.Ui.Draw(new Rect(10, 160, 20, 20));

        // The redrawn square covers y 160 to 180, inside the pinned child and clear of the green
        // one at y 50 to 90.
        var calls = host.Renderer.PartialCalls;
        Assert.Contains(calls, c => c.Kind == DrawKind.Fill && c.Color.R == 1 && c.Color.G == 0);
        Assert.DoesNotContain(calls, c => c.Kind == DrawKind.Fill && c.Color.G == 1 && c.Color.R == 0);
    }
}
