/*
 * Checks which buttons keyboard focus can reach, how the focus ring is drawn and hidden, and what
 * keys and clicks do to the focus. The tests share one scene from StartButtons, whose dictionary
 * gives each button by name so that a test can disable, hide or focus it. They then drive the
 * host's Ui object directly or feed input through the headless host, and read back the focused
 * element, the click counts or the recorded draw calls.
 */
using System.Numerics;
using Vorrant.Engine.Backend;
using Vorrant.Engine.Headless;
using Vorrant.Engine.Tests.Support;
using Vorrant.Engine.UI;

namespace Vorrant.Engine.Tests.UI;

/// <summary>Tab's order, the focus ring and the keys of a focused button.</summary>
public class FocusRingTests
{
    [Fact]
    public void FocusOrder_IsTheHierarchysOrder_PassingOverWhatCannotBeSeenOrPressed()
    {
        using var h = StartButtons(out var buttons);
        // Three ways to drop out of the order: not interactable, inactive, and inside a parent
        // scaled to zero. Of the six buttons, A, D and Field remain.
        buttons["B"].Interactable = false;
        buttons["C"].GameObject.SetActive(false);
        buttons["Hidden"].GameObject.Parent!.Transform.LocalScale = Vector3.Zero;
        h.Frame();

        var order = h.Host.Ui.FocusOrder().Cast<Button>().Select(static b => b.GameObject.Name);

        Assert.Equal(["A", "D", "Field"], order);
    }

    /// <summary>
    /// The same zero scale that hides the button from the full order is ignored when the scaled
    /// object is itself the scope. A window that grows from nothing can therefore take focus before
    /// it is visible.
    /// </summary>
    [Fact]
    public void FocusOrder_OfAScope_IgnoresTheScopesOwnScale_SoAnOpeningWindowHasOne()
    {
        using var h = StartButtons(out var buttons);
        var window = buttons["Hidden"].GameObject.Parent!;
        window.Transform.LocalScale = Vector3.Zero;
        h.Frame();

        Assert.Equal([buttons["Hidden"]], h.Host.Ui.FocusOrder(window));
    }

    [Fact]
    public void MoveFocus_GoesRoundBothWays_AndShowsTheRing()
    {
        using var h = StartButtons(out var buttons);
        var ui = h.Host.Ui;
        var forward = new List<string>();
        // With nothing focused, the first move lands on A, and six moves visit each button once.
        // The seventh wraps round to A, and one step back from there wraps to Field.
        for (var i = 0; i < 6; i++)
        {
            forward.Add(((Component)ui.MoveFocus(backwards: false)!).GameObject.Name);
        }

        Assert.Equal(["A", "B", "C", "D", "Hidden", "Field"], forward);
        Assert.Equal("A", ((Component)ui.MoveFocus(backwards: false)!).GameObject.Name);
        Assert.Equal("Field", ((Component)ui.MoveFocus(backwards: true)!).GameObject.Name);
        Assert.True(ui.FocusRingVisible);
    }

    [Fact]
    public void Ring_IsDrawnLastAroundTheFocusedButton_AndAClickHidesItWithoutFocusingTheButton()
    {
        using var h = StartButtons(out var buttons);
        var ui = h.Host.Ui;
        ui.FocusRingColor = new Color(0, 1, 0, 1);
        ui.FocusFromKeyboard(buttons["B"]);
        h.Frame();

        // Closing clip and transform calls paint nothing, so they are skipped to find the last
        // visible call. If the ring came earlier, other elements could cover it.
        var last = h.Renderer.Calls.Last(static c => c.Kind != DrawKind.PopClip && c.Kind != DrawKind.PopTransform);
        Assert.Equal(DrawKind.Stroke, last.Kind);
        Assert.Equal(ui.FocusRingColor, last.Color);
        // The ring starts to the left of the button's own edge, so it lies outside the button.
        Assert.True(last.Rect.X < buttons["B"].Transform.WorldRect.X);

        var clicks = 0;
        buttons["A"].AddListener(() => clicks++);
        h.Click(buttons["A"].GameObject);
        h.Frame();
        Assert.Equal(1, clicks);
        // The click presses A but gives it no focus, and B loses the focus it had.
        Assert.Null(ui.Focused);
        Assert.False(ui.FocusRingVisible);
        Assert.DoesNotContain(h.Renderer.Calls, c => c.Kind == DrawKind.Stroke && c.Color == ui.FocusRingColor);
    }

    /// <summary>
    /// Space arrives both as a key and as typed text, yet it presses the button and keeps the
    /// focus, while a typed letter gives the focus up. Tab neither presses nor releases the button
    /// here.
    /// </summary>
    [Theory]
    [InlineData(Key.Enter, "", 1, true)]
    [InlineData(Key.Space, " ", 1, true)]
    [InlineData(Key.A, "a", 0, false)]
    [InlineData(Key.Tab, "", 0, true)]
    public void FocusedButton_PressesOnEnterAndSpace_AndLetsGoWhenLettersAreTyped(Key key, string typed, int presses, bool keepsFocus)
    {
        using var h = StartButtons(out var buttons);
        var count = 0;
        buttons["A"].AddListener(() => count++);
        h.Host.Ui.FocusFromKeyboard(buttons["A"]);

        // One hand-made snapshot delivers key and text together. It repeats the current pointer
        // position so that the pointer does not move.
        h.Input.Enqueue(new InputSnapshot { PointerPosition = h.Input.PointerPosition, KeysPressed = [key], TypedText = typed });
        h.RunInput();

        Assert.Equal(presses, count);
        Assert.Equal(keepsFocus, h.Host.Ui.Focused == buttons["A"]);
    }

    /// <summary>
    /// The panel also holds a button, and the clicked text is a plain image beside the field. Such
    /// a click must not take the focus from someone who is typing.
    /// </summary>
    [Fact]
    public void ClickOnText_BesideAFieldInAPanelWithButtons_KeepsTheFieldsFocus()
    {
        using var h = StartButtons(out var buttons);
        var field = buttons["Field"];
        var panel = field.GameObject.Parent!;
        var text = UiScene.Child(panel, "Text", new Rect(0, 200, 100, 20));
        text.AddComponent<Image>();
        var typing = UiScene.Child(panel, "Input", new Rect(0, 240, 100, 20)).AddComponent<TextField>();
        h.Frame();
        typing.Select();

        h.Click(text);

        Assert.Same(typing, h.Host.Ui.Focused);
    }

    // a row of buttons A to D, a "window" holding Hidden, and a panel holding Field
    private static HeadlessHost StartButtons(out Dictionary<string, Button> buttons)
    {
        // A lambda cannot capture an out parameter, so the scene builder fills this local. Start
        // has run the builder by the time it returns, so the dictionary is complete when it is
        // handed over.
        var made = new Dictionary<string, Button>();
        var h = UiScene.Start(scene =>
        {
            // Row, Window and Panel are created in this order, and the expected focus orders above
            // depend on it.
            var row = UiScene.Box(scene, "Row", new Rect(0, 0, 540, 60));
            var x = 10f;
            foreach (var name in new[] { "A", "B", "C", "D" })
            {
                var node = UiScene.Child(row, name, new Rect(x, 10, 80, 40));
                node.AddComponent<Image>();
                made[name] = node.AddComponent<Button>();
                x += 100;
            }

            var window = UiScene.Box(scene, "Window", new Rect(0, 100, 540, 60));
            var hidden = UiScene.Child(window, "Hidden", new Rect(10, 10, 80, 40));
            hidden.AddComponent<Image>();
            made["Hidden"] = hidden.AddComponent<Button>();

            var panel = UiScene.Box(scene, "Panel", new Rect(0, 300, 540, 300));
            var field = UiScene.Child(panel, "Field", new Rect(10, 10, 80, 40));
            field.AddComponent<Image>();
            made["Field"] = field.AddComponent<Button>();
        });
        buttons = made;
        return h;
    }
}
