/*
 * Checks how far a hovered button may grow: not past the view that clips it, not into its
 * neighbour, and to its full size when nothing is near. Each test builds a small scene, runs one
 * frame for layout, moves the pointer to the button and runs on while it swells. The first two
 * sample the edges on each frame, so an overshoot that later settles is caught as well.
 */
using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.Headless;
using Vorrant.Engine.UI;
using Vorrant.UI;

namespace Vorrant.Tests.UIEffects;

public sealed class ButtonSwellTests
{
    // a list row as wide as its list, and a button with room inside the view that clips it
    [Theory]
    [InlineData(0f, false)]
    [InlineData(20f, true)]
    public void HoveredButton_InAClippingView_StaysInsideIt_SoItsTextKeepsItsPadding(float inset, bool swells)
    {
        using var h = new HeadlessHost();
        GameObject row = null!;
        GameObject list = null!;
        h.Host.Scenes.Register("S", scene =>
        {
            list = scene.CreateObject("List");
            list.Transform.Place(Vector2.Zero, new Vector2(300, 200), Vector2.Zero, new Vector2(40, 40));
            var scroll = list.AddComponent<ScrollView>();
            var content = list.CreateChild("Rows");
            content.Transform.Stretch();
            scroll.Content = content;
            row = content.CreateChild("Row");
            // The row is anchored to both sides of the content, so it is 300 wide with inset 0 and
            // 260 with inset 20, and 44 high in both cases.
            row.Transform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(inset, inset), new Vector2(-inset, inset + 44));
            row.AddComponent<Image>();
            row.AddComponent<Button>();
            row.AddComponent<ButtonEffect>();
        });
        h.Host.Scenes.LoadScene("S");
        h.Frame();

        h.Input.MoveTo(h.Host.Ui.ScreenCenterOf(row));
        var view = list.Transform.WorldRect;
        // Starts from the opposite extremes, so the first frame's edges replace both values.
        var widest = (Left: float.MaxValue, Right: float.MinValue);
        for (var i = 0; i < 40; i++)
        {
            h.Frame();
            var rect = row.Transform.WorldRect;
            widest = (MathF.Min(widest.Left, h.Host.Ui.ToScreen(row, new Vector2(rect.X, rect.Y)).X), MathF.Max(widest.Right, h.Host.Ui.ToScreen(row, new Vector2(rect.Right, rect.Y)).X));
        }

        // The small margin absorbs float rounding in the conversion to screen coordinates.
        Assert.True(widest.Left >= view.X - 0.01f && widest.Right <= view.Right + 0.01f, $"the row reached {widest}, its list is {view}");
        // At inset 0 the row already fills the list and has no room to grow; at inset 20 it must
        // grow, so the bounds check above cannot pass just because nothing moved.
        Assert.Equal(swells, row.Transform.LocalScale.X > 1);
    }

    [Theory]
    [InlineData(4f, 200f)]
    [InlineData(6f, 400f)]
    [InlineData(1f, 120f)]
    public void HoveredButton_NeverReachesItsNeighbour_ThroughoutTheSwell(float gap, float width)
    {
        using var h = new HeadlessHost();
        GameObject left = null!;
        GameObject right = null!;
        h.Host.Scenes.Register("S", scene =>
        {
            var row = scene.CreateObject("Row");
            row.Transform.Stretch();
            row.AddComponent<Image>();
            left = Button(row, "Left", new Vector2(10, 100), width);
            // Leaves exactly the gap between the two: with gap 4 and width 200 the left button
            // ends at 210 and this one starts at 214.
            right = Button(row, "Right", new Vector2(10 + width + gap, 100), width);
        });
        h.Host.Scenes.LoadScene("S");
        h.Frame();

        h.Input.MoveTo(h.Host.Ui.ScreenCenterOf(left));
        var widest = 0f;
        for (var i = 0; i < 40; i++)
        {
            h.Frame();
            // Keeps the furthest right edge of all frames. The y of 130 is the middle of the
            // buttons, which reach from 100 to 160.
            widest = MathF.Max(widest, h.Host.Ui.ToScreen(left, new Vector2(left.Transform.WorldRect.Right, 130)).X);
        }

        // Without this, a button that did not swell at all would pass the neighbour check.
        Assert.True(left.Transform.LocalScale.X > 1, "the button still swells when it has a little room");
        Assert.True(widest <= right.Transform.WorldRect.X + 0.01f, $"the swelled button reached {widest}, its neighbour starts at {right.Transform.WorldRect.X}");
    }

    [Fact]
    public void LoneButton_SwellsFully()
    {
        using var h = new HeadlessHost();
        GameObject button = null!;
        h.Host.Scenes.Register("S", scene => button = Button(scene.CreateObject("Row"), "Only", new Vector2(100, 100), 200));
        h.Host.Scenes.LoadScene("S");
        h.Frame();

        h.Input.MoveTo(h.Host.Ui.ScreenCenterOf(button));
        // The swell builds up over time, so the host has to run on before the final scale is read.
        h.Run(1);

        Assert.Equal(ButtonEffect.Swell, button.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// Both anchors are at zero, so the button has a fixed place and size whatever its parent's
    /// size: it starts at the given point and is as wide as asked and 60 high. The label is
    /// stretched over it.
    /// </summary>
    private static GameObject Button(GameObject row, string name, Vector2 at, float width)
    {
        var button = row.CreateChild(name);
        button.Transform.Set(Vector2.Zero, Vector2.Zero, at, at + new Vector2(width, 60));
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        button.AddComponent<ButtonEffect>();
        var label = button.CreateChild("Label");
        label.Transform.Stretch();
        label.AddComponent<Label>().Text = name;
        return button;
    }
}
