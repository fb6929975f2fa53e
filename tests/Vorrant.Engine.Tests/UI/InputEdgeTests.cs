/*
 * Checks pointer input at its edges: several button changes within one frame, a pointer that
 * leaves the window, and presses that must or must not take the focus from a text field. Each test
 * builds a small scene, queues pointer input on the headless host, and has it handled by RunInput
 * or a click helper. The results are read from click counts, a hover journal or the focused
 * element.
 */
using System.Numerics;
using Vorrant.Engine.Backend;
using Vorrant.Engine.Tests.Support;
using Vorrant.Engine.UI;

namespace Vorrant.Engine.Tests.UI;

public sealed class InputEdgeTests
{
    [Fact]
    public void PressAndReleaseInOneFrame_IsAClick()
    {
        var clicks = 0;
        using var h = UiScene.Start(scene => Button(scene, new Rect(100, 100, 200, 60), () => clicks++));

        h.Input.QuickClick(new Vector2(200, 130));
        h.RunInput();

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ReleaseThenPressInOneFrame_EndsTheFirstClickAndStartsTheNext()
    {
        var clicks = 0;
        using var h = UiScene.Start(scene => Button(scene, new Rect(100, 100, 200, 60), () => clicks++));
        var point = new Vector2(200, 130);

        h.Input.MoveTo(point);
        h.Input.Enqueue(new InputSnapshot { PointerPosition = point, PointerPressed = true, PointerDown = true });
        // Carries a release and a press at once with the pointer still down, so the release
        // belongs to the earlier press and the press opens a new click. The third snapshot ends
        // that one. A single RunInput works through the whole queue and must count both clicks.
        h.Input.Enqueue(new InputSnapshot { PointerPosition = point, PointerReleased = true, PointerPressed = true, PointerDown = true });
        h.Input.Enqueue(new InputSnapshot { PointerPosition = point, PointerReleased = true });
        h.RunInput();

        Assert.Equal(2, clicks);
    }

    [Fact]
    public void PointerLeavingTheWindow_EndsTheHover()
    {
        var events = new List<string>();
        using var h = UiScene.Start(scene =>
        {
            // The box fills the whole default window, so the pointer can end the hover only by
            // leaving the window, not by moving onto bare background.
            var box = UiScene.Box(scene, "Box", new Rect(0, 0, 540, 900));
            box.AddComponent<Image>();
            box.AddComponent<HoverProbe>().Events = events;
        });

        h.Input.MoveTo(new Vector2(530, 450));
        h.RunInput();
        h.Input.LeaveWindow();
        h.RunInput();

        Assert.Equal(["enter", "exit"], events);
        Assert.Null(h.Host.Ui.Hovered);
    }

    [Theory]
    [InlineData("Text", true)]
    [InlineData("Panel", true)]
    [InlineData("Ok", false)]
    [InlineData("Outside", false)]
    public void PressInsideAWindow_KeepsTheFocusOnItsOnlyField_UnlessItActsOrLiesOutside(string pressed, bool keepsFocus)
    {
        // Set by the scene builder, which runs inside Start; the null only satisfies the compiler
        // until then.
        TextField field = null!;
        var targets = new Dictionary<string, GameObject>();
        using var h = UiScene.Start(scene =>
        {
            targets["Outside"] = UiScene.Box(scene, "Outside", new Rect(0, 0, 540, 900));
            targets["Outside"].AddComponent<Image>();
            var panel = targets["Panel"] = UiScene.Box(scene, "Panel", new Rect(50, 100, 440, 400));
            panel.AddComponent<Image>();
            var text = targets["Text"] = UiScene.Child(panel, "Text", new Rect(20, 20, 400, 100));
            text.AddComponent<Label>().Text = "Read me before you answer.";
            var fieldObject = UiScene.Child(panel, "Field", new Rect(20, 200, 400, 40));
            fieldObject.AddComponent<Image>();
            field = fieldObject.AddComponent<TextField>();
            targets["Ok"] = UiScene.Child(panel, "Ok", new Rect(20, 300, 400, 60));
            targets["Ok"].AddComponent<Image>();
            targets["Ok"].AddComponent<Button>();
        });
        h.Click(field.GameObject);
        // Without this check the rows that expect lost focus would also pass if the field had
        // never been focused.
        Assert.Same(field, h.Host.Ui.Focused);

        // the panel's own margin, away from its text, field and button
        var point = pressed switch
        {
            "Outside" => new Vector2(10, 10),
            "Panel" => new Vector2(60, 110),
            _ => h.Host.Ui.ScreenCenterOf(targets[pressed]),
        };
        // Outside and Panel need points of their own because their centres are covered: the centre
        // of Outside, (270, 450), falls on the Ok button, and that of the panel, (270, 300), on
        // the field's top edge.
        h.Click(point);

        Assert.Equal(keepsFocus, ReferenceEquals(field, h.Host.Ui.Focused));
    }

    /// <summary>
    /// In the type argument below, Button means the UI component and not this method.
    /// </summary>
    private static void Button(Scene scene, Rect rect, Action onClick)
    {
        var button = UiScene.Box(scene, "Button", rect);
        button.AddComponent<Image>();
        button.AddComponent<Button>().AddListener(onClick);
    }

    private sealed class HoverProbe : Component, IPointerEnterHandler, IPointerExitHandler
    {
        /// <summary>
        /// Settable so that a test can pass in its own list and read the events after the scene is
        /// built.
        /// </summary>
        public List<string> Events { get; set; } = [];

        public void OnPointerEnter(PointerEvent pointer) => Events.Add("enter");

        public void OnPointerExit(PointerEvent pointer) => Events.Add("exit");
    }
}
