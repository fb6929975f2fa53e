/*
 * Checks what AccessibilityHub tells its listener, and when. Changes of children and names are
 * gathered and told at the frame's end, or earlier through TellGathered, while focus changes and
 * announcements are told at once. Most tests start a headless host, attach a
 * RecordingAccessibilityListener, cause changes and compare its Told list, where the order counts.
 * The listener has to be attached before the change, since nothing is kept for one who comes
 * later.
 */
using Vorrant.Engine.Accessibility;
using Vorrant.Engine.Backend;
using Vorrant.Engine.Tests.Support;
using Vorrant.Engine.UI;

namespace Vorrant.Engine.Tests.Accessibility;

public sealed class AccessibilityHubTests
{
    /// <summary>
    /// The list is given a role and the field is not, as the field's notices come from its
    /// TextField component.
    /// </summary>
    private static Engine.Headless.HeadlessHost Start() => UiScene.Start(scene =>
    {
        var field = UiScene.Box(scene, "Field", new Rect(10, 10, 300, 40));
        field.AddComponent<Image>();
        field.AddComponent<TextField>();
        var list = UiScene.Box(scene, "List", new Rect(10, 100, 300, 300));
        Accessible.On(list, AccessibleRole.List);
    });

    private static GameObject Root(Engine.Headless.HeadlessHost h, string name) => h.Scene!.Roots.First(r => r.Name == name);

    [Fact]
    public void WithNoListener_NothingIsKeptOrTold()
    {
        using var h = Start();
        var hub = h.Host.Ui.Accessibility;
        var list = Root(h, "List");

        // Reported before the listener is set, so the frame below must have nothing to tell.
        hub.ChildrenChanged(list);
        var listener = new RecordingAccessibilityListener();
        hub.Listener = listener;
        h.Frame();

        // the change came while nobody listened: the one who listens now asks afresh
        Assert.Empty(listener.Told);
        Assert.False(new AccessibilityHub().IsListening);
    }

    [Fact]
    public void ChildrenChanges_AreToldOncePerFrame_AtItsEnd()
    {
        using var h = Start();
        var hub = h.Host.Ui.Accessibility;
        var listener = new RecordingAccessibilityListener();
        hub.Listener = listener;
        var list = Root(h, "List");

        for (var i = 0; i < 5; i++)
        {
            list.CreateChild("Item" + i);
            hub.ChildrenChanged(list);
        }

        Assert.Empty(listener.Told);
        // The second frame shows that telling empties what was gathered; otherwise "children List"
        // would appear twice.
        h.Frame();
        h.Frame();

        Assert.Equal(["children List"], listener.Told);
    }

    [Fact]
    public void FocusTypingAndTheCaret_AreTold_AsThePlayerMovesAndTypes()
    {
        using var h = Start();
        var listener = new RecordingAccessibilityListener();
        h.Host.Ui.Accessibility.Listener = listener;
        var field = Root(h, "Field").GetComponent<TextField>()!;

        field.Select();
        h.Input.Type("ab");
        h.Frame();
        h.Input.Press(Key.Left);
        h.Frame();
        // No frame follows, so "focus none" and the caret notice after it have to come straight
        // from this call.
        h.Host.Ui.Focus(null);

        // Selecting gives the focus and caret 0. The two letters arrive in one frame as a single
        // text notice with the caret at 2, and Left moves it to 1. Losing the focus tells the
        // caret once more.
        Assert.Equal(["focus Field", "caret Field 0", "text Field ab", "caret Field 2", "caret Field 1", "focus none", "caret Field 1"], listener.Told);
    }

    [Theory]
    [InlineData("Chain cleared. Ctrl+Z brings it back.", false, "announce Chain cleared. Ctrl+Z brings it back.")]
    [InlineData("Saved nothing", true, "assert Saved nothing")]
    [InlineData("   ", false, null)]
    [InlineData("", false, null)]
    public void Announcements_SpeakText_AndNeverBlanks(string text, bool assertive, string? told)
    {
        // A bare hub without a host is enough, because an announcement does not wait for a frame.
        var hub = new AccessibilityHub();
        var listener = new RecordingAccessibilityListener();
        hub.Listener = listener;

        hub.Announce(text, assertive);

        Assert.Equal(told is null ? [] : [told], listener.Told);
    }

    [Fact]
    public void ALabelsNewText_IsToldOnceAtTheFramesEnd_OnlyWhileSomeoneListens()
    {
        using var h = UiScene.Start(scene =>
        {
            var button = UiScene.Box(scene, "Mode", new Rect(10, 10, 200, 40));
            button.AddComponent<Image>();
            button.AddComponent<Button>();
            UiScene.Child(button, "Text", new Rect(0, 0, 200, 40)).AddComponent<Label>().Text = "Story Mode";
        });
        var label = Root(h, "Mode").FindChild("Text")!.GetComponent<Label>()!;
        // Changed before anyone listens, so the first frame must stay silent.
        label.Text = "Roll Mode";
        var listener = new RecordingAccessibilityListener();
        h.Host.Ui.Accessibility.Listener = listener;
        h.Frame();
        Assert.Empty(listener.Told);

        // Two real changes that end on the text the frame began with. They are still told, and
        // only once, so the hub goes by the fact of a change and not by comparing the text before
        // and after.
        label.Text = "Story Mode";
        label.Text = "Roll Mode";
        // the same text again is no change
        label.Text = "Roll Mode";
        Assert.Empty(listener.Told);
        h.Frame();
        h.Frame();

        // The notice names the object that holds the label, not the button around it.
        Assert.Equal(["name Text"], listener.Told);
    }

    [Fact]
    public void NameChanges_ComeAfterTheChildrenChanges_OfTheSameFrame()
    {
        using var h = Start();
        var hub = h.Host.Ui.Accessibility;
        var listener = new RecordingAccessibilityListener();
        hub.Listener = listener;
        var list = Root(h, "List");

        // Reported in the opposite order to the expected one, to show that the hub sorts by kind
        // and not by arrival.
        hub.NameChanged(list);
        hub.ChildrenChanged(list);
        h.Frame();

        Assert.Equal(["children List", "name List"], listener.Told);
    }

    [Fact]
    public void GatheredChanges_ToldAheadOfAQuestion_AreNotToldAgainAtTheFramesEnd()
    {
        using var h = Start();
        var hub = h.Host.Ui.Accessibility;
        var listener = new RecordingAccessibilityListener();
        hub.Listener = listener;
        var list = Root(h, "List");

        hub.ChildrenChanged(list);
        hub.NameChanged(list);
        // Tells the gathered changes without a frame and forgets them, so the count below stays at
        // 2 after the frame.
        hub.TellGathered();
        Assert.Equal(["children List", "name List"], listener.Told);
        h.Frame();

        Assert.Equal(2, listener.Told.Count);
    }
}
