/*
 * Checks which UI object receives a click or pointer move, and that hidden or zero-scaled objects
 * receive none. Scenes are built in the callback given to UiScene.Start, input goes in at pixel
 * positions through the returned harness, and listeners record what arrived, usually by appending
 * the object's name to the test's list. A box made later lies over earlier ones and a child lies
 * over its parent, which decides the expected receiver. Locals assigned in the callback are usable
 * only once Start has returned.
 */
using System.Numerics;
using Vorrant.Engine.Tests.Support;
using Vorrant.Engine.UI;

namespace Vorrant.Engine.Tests.UI;

public class UiSystemTests
{
    [Fact]
    public void Click_GoesToTheTopmostObjectThatCatchesInput()
    {
        var clicked = new List<string>();
        GameObject back = null!;
        using var h = UiScene.Start(scene =>
        {
            back = Clickable(UiScene.Box(scene, "Back", new Rect(0, 0, 200, 200)), clicked);
            Clickable(UiScene.Box(scene, "Front", new Rect(50, 50, 100, 100)), clicked);
        });

        // (100, 100) lies in both boxes and goes to Front, the later one; (10, 10) is outside
        // Front's 50..150 and goes to Back.
        h.Click(new Vector2(100, 100));
        h.Click(new Vector2(10, 10));

        Assert.Equal(["Front", "Back"], clicked);
    }

    [Fact]
    public void Click_OnALabelOverAButton_ReachesTheButton()
    {
        var clicked = new List<string>();
        using var h = UiScene.Start(scene =>
        {
            var button = Clickable(UiScene.Box(scene, "Button", new Rect(0, 0, 200, 60)), clicked);
            var text = button.CreateChild("Text");
            text.Transform.Stretch();
            text.AddComponent<Label>().Text = "Press";
        });

        // The text stretches over the whole button, so this point lies on both objects.
        h.Click(new Vector2(100, 30));

        Assert.Equal(["Button"], clicked);
    }

    [Fact]
    public void PopupScaledToZero_CatchesNothing_AndScaledUpCatchesAgain()
    {
        var clicked = new List<string>();
        GameObject popup = null!;
        using var h = UiScene.Start(scene =>
        {
            Clickable(UiScene.Box(scene, "Screen", new Rect(0, 0, 540, 900)), clicked);
            popup = Clickable(UiScene.Box(scene, "Popup", new Rect(100, 100, 300, 300)), clicked);
            Clickable(UiScene.Child(popup, "Ok", new Rect(100, 100, 100, 100)), clicked);
            // Ok covers 200..300 on screen, so (250, 250) lies in all three boxes at full scale.
            // Zero scale on the popup must take its child out of hit testing too, leaving Screen
            // to get the click.
            popup.Transform.LocalScale = Vector3.Zero;
        });

        h.Click(new Vector2(250, 250));
        Assert.False(h.Host.Ui.IsClickable(popup));

        popup.Transform.LocalScale = Vector3.One;
        h.Frame();
        h.Click(new Vector2(250, 250));

        Assert.Equal(["Screen", "Ok"], clicked);
        Assert.True(h.Host.Ui.IsClickable(popup));
    }

    [Fact]
    public void ScaledObject_IsHitWhereItAppears()
    {
        var clicked = new List<string>();
        GameObject card = null!;
        using var h = UiScene.Start(scene =>
        {
            Clickable(UiScene.Box(scene, "Screen", new Rect(0, 0, 540, 900)), clicked);
            card = Clickable(UiScene.Box(scene, "Card", new Rect(100, 100, 200, 200)), clicked);
            card.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        });

        // scaled about its centre (200, 200) the card covers 150..250
        h.Click(new Vector2(120, 120));
        // The first point is inside the unscaled 100..300 but misses the shrunken card, so Screen
        // gets it; this one is inside 150..250.
        h.Click(new Vector2(240, 240));

        Assert.Equal(["Screen", "Card"], clicked);
        Assert.Equal(new Vector2(200, 200), h.Host.Ui.ScreenCenterOf(card));
    }

    [Fact]
    public void ModalBackground_CatchesEveryClickBehindTheWindow_UntilItStopsCatching()
    {
        var clicked = new List<string>();
        Image modal = null!;
        using var h = UiScene.Start(scene =>
        {
            Clickable(UiScene.Box(scene, "Behind", new Rect(0, 0, 200, 200)), clicked);
            var layer = UiScene.Box(scene, "Modal", new Rect(0, 0, 540, 900));
            modal = layer.AddComponent<Image>();
            // The colour is transparent, so catching input must not depend on being visible. The
            // layer has no Button, so a click it catches leaves the list empty.
            modal.Color = Color.Clear;
            modal.RaycastTarget = true;
        });

        h.Click(new Vector2(100, 100));
        Assert.Empty(clicked);

        modal.RaycastTarget = false;
        h.Click(new Vector2(100, 100));
        Assert.Equal(["Behind"], clicked);
    }

    [Fact]
    public void HiddenObject_IsNotHitAndNotDrawn()
    {
        var clicked = new List<string>();
        GameObject front = null!;
        using var h = UiScene.Start(scene =>
        {
            Clickable(UiScene.Box(scene, "Back", new Rect(0, 0, 200, 200)), clicked);
            front = Clickable(UiScene.Box(scene, "Front", new Rect(0, 0, 200, 200)), clicked);
        });

        front.SetActive(false);
        h.Click(new Vector2(100, 100));

        Assert.Equal(["Back"], clicked);
        // Both boxes carry an Image, so a single Fill is Back's; drawing Front would make it two.
        Assert.Single(h.Renderer.Calls, c => c.Kind == Headless.DrawKind.Fill);
    }

    [Fact]
    public void PointerEnterAndExit_ComeOnceEachAsThePointerCrossesAnObject()
    {
        Tracker tracker = null!;
        using var h = UiScene.Start(scene =>
        {
            var box = UiScene.Box(scene, "Box", new Rect(100, 100, 100, 100));
            box.AddComponent<Image>();
            var inner = UiScene.Child(box, "Inner", new Rect(10, 10, 50, 50));
            inner.AddComponent<Image>();
            tracker = box.AddComponent<Tracker>();
        });

        // Inner covers 110..160 on screen, so the four moves land on inner, inner, the box alone,
        // then outside both.
        h.Input.MoveTo(new Vector2(150, 150));
        h.Input.MoveTo(new Vector2(120, 120));
        h.Input.MoveTo(new Vector2(180, 180));
        h.Input.MoveTo(new Vector2(300, 300));
        h.RunInput();

        // moving between the box and its child stays inside the box
        Assert.Equal(["enter", "exit"], tracker.Events);
    }

    [Fact]
    public void FailingHandler_IsReportedAndTheFrameGoesOn()
    {
        using var h = UiScene.Start(scene =>
        {
            var box = UiScene.Box(scene, "Box", new Rect(0, 0, 100, 100));
            box.AddComponent<Image>();
            box.AddComponent<Button>().AddListener(() => throw new InvalidOperationException("boom"));
        });

        h.Click(new Vector2(50, 50));

        // The exception must end up in ReportedErrors instead of escaping from Click.
        Assert.Contains(h.Host.ReportedErrors, e => e.Error.Message == "boom");
        Assert.True(h.Renderer.FramesDrawn > 1);
    }

    /// <summary>
    /// Returns the node so that the call can wrap the one creating it. The listener reads the name
    /// when the click arrives, not when it is added.
    /// </summary>
    private static GameObject Clickable(GameObject node, List<string> clicked)
    {
        node.AddComponent<Image>();
        node.AddComponent<Button>().AddListener(() => clicked.Add(node.Name));
        return node;
    }

    /// <summary>
    /// Sits on the outer box only and keeps calls in arrival order, so a repeated enter or exit
    /// shows up as an extra entry.
    /// </summary>
    private sealed class Tracker : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Events { get; } = [];

        public void OnPointerEnter(PointerEvent pointer) => Events.Add("enter");

        public void OnPointerExit(PointerEvent pointer) => Events.Add("exit");
    }
}
