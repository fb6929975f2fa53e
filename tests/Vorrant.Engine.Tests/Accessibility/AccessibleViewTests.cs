/*
 * Checks how AccessibleView reads a scene as a tree of described objects with roles, names, states
 * and actions. An object's own Accessible description comes first, then the Items source of the
 * list directly above it, then what its widget offers. Two scenes built through UiScene serve most
 * tests: a window with nested widgets and a list of button rows. The view's list methods add to a
 * list the caller passes in, and answers follow the scene as it is at the time of the call.
 */
using Vorrant.Engine.Accessibility;
using Vorrant.Engine.Tests.Support;
using Vorrant.Engine.UI;

namespace Vorrant.Engine.Tests.Accessibility;

public sealed class AccessibleViewTests
{
    // a window with a described panel holding a button under a plain layout object, a field, a hidden dialog and
    // a label nobody described
    private static Engine.Headless.HeadlessHost Start()
    {
        return UiScene.Start(scene =>
        {
            var window = UiScene.Box(scene, "Window", new Rect(0, 0, 540, 900));
            window.AddComponent<Image>();
            Accessible.On(window, AccessibleRole.Frame).Name = static () => "Quendle";
            var panel = UiScene.Child(window, "Panel", new Rect(0, 0, 540, 200));
            Accessible.On(panel, AccessibleRole.ToolBar);
            // Has no description, so the view has to look through it: Ok and Off count as the
            // panel's children, and the panel as Ok's parent.
            var row = UiScene.Child(panel, "Row", new Rect(0, 0, 540, 50));
            var ok = UiScene.Child(row, "Ok", new Rect(10, 10, 100, 30));
            ok.AddComponent<Image>();
            ok.AddComponent<Button>();
            // The markup has to be gone from the button's name, which is read from this label as
            // "Roll dice".
            UiScene.Child(ok, "Label", new Rect(0, 0, 100, 30)).AddComponent<Label>().Text = "<b>Roll</b> dice";
            var off = UiScene.Child(row, "Off", new Rect(120, 10, 100, 30));
            off.AddComponent<Image>();
            off.AddComponent<Button>().Interactable = false;
            var field = UiScene.Child(window, "Field", new Rect(10, 300, 300, 40));
            field.AddComponent<TextField>().Placeholder = "Type here";
            UiScene.Child(window, "Loose", new Rect(10, 400, 300, 40)).AddComponent<Label>().Text = "not read";
            var dialog = UiScene.Box(scene, "Dialog", new Rect(100, 100, 300, 300));
            // Hides the dialog from the view although its object is in the scene, so only "Window"
            // is a top level.
            Accessible.On(dialog, AccessibleRole.Dialog).Shown = static () => false;
            var inside = UiScene.Child(dialog, "Inside", new Rect(0, 0, 50, 50));
            inside.AddComponent<Image>();
            inside.AddComponent<Button>();
        });
    }

    private static GameObject Root(Engine.Headless.HeadlessHost h, string name) => h.Scene!.Roots.First(r => r.Name == name);

    private static List<string> Names(IEnumerable<GameObject> nodes) => [.. nodes.Select(static n => n.Name)];

    [Fact]
    public void Children_AreTheNearestDescribedDescendants_InOrder_WithHiddenOnesLeftOut()
    {
        using var h = Start();
        var scene = h.Scene!;
        var window = Root(h, "Window");

        var tops = new List<GameObject>();
        AccessibleView.TopLevelsOf(scene, tops);
        var children = new List<GameObject>();
        AccessibleView.ChildrenOf(window, children);
        var panelChildren = new List<GameObject>();
        AccessibleView.ChildrenOf(window.FindChild("Panel")!, panelChildren);

        Assert.Equal(["Window"], Names(tops));
        // "Loose" is missing because a label has no role of its own, yet its name can still be
        // asked for directly. "Field" has no description either but counts through its TextField.
        Assert.Equal(["Panel", "Field"], Names(children));
        Assert.Equal(["Ok", "Off"], Names(panelChildren));
        Assert.Equal("Panel", AccessibleView.ParentOf(window.FindDescendant("Ok")!)!.Name);
        Assert.Null(AccessibleView.ParentOf(window));
        // Starts at the label inside the button, which is not described, and climbs to the nearest
        // object that is.
        Assert.Equal("Ok", AccessibleView.DescribedAtOrAbove(window.FindDescendant("Ok")!.FindChild("Label"))!.Name);
    }

    [Theory]
    [InlineData("Window", AccessibleRole.Frame, "Quendle")]
    [InlineData("Ok", AccessibleRole.PushButton, "Roll dice")]
    [InlineData("Field", AccessibleRole.Entry, "Type here")]
    [InlineData("Loose", AccessibleRole.None, "not read")]
    public void RolesAndNames_ComeFromTheDescription_ElseFromTheWidget(string name, AccessibleRole role, string read)
    {
        using var h = Start();
        // The search covers descendants only, so "Window" itself is not found by it and comes from
        // the scene's roots.
        var node = Root(h, "Window").FindDescendant(name) ?? Root(h, name);

        Assert.Equal(role, AccessibleView.RoleOf(node));
        Assert.Equal(read, AccessibleView.NameOf(node));
    }

    [Fact]
    public void States_FollowTheWidgets_AsTheyAreNow()
    {
        using var h = Start();
        var window = Root(h, "Window");
        var ok = window.FindDescendant("Ok")!;
        var off = window.FindDescendant("Off")!;
        var field = window.FindChild("Field")!;

        var before = AccessibleView.StatesOf(ok, h.Host.Ui);
        h.Host.Ui.FocusFromKeyboard(ok.GetComponent<Button>());
        var focused = AccessibleView.StatesOf(ok, h.Host.Ui);

        // Compared whole and not flag by flag, so an unexpected extra state, such as Focused
        // before the focus is set, fails as well.
        Assert.Equal(AccessibleStates.Showing | AccessibleStates.Enabled | AccessibleStates.Focusable, before);
        Assert.True(focused.HasFlag(AccessibleStates.Focused));
        Assert.False(AccessibleView.StatesOf(off, h.Host.Ui).HasFlag(AccessibleStates.Enabled));
        Assert.False(AccessibleView.StatesOf(off, h.Host.Ui).HasFlag(AccessibleStates.Focusable));
        // Masks out the other states and so demands Editable and SingleLine and the absence of
        // MultiLine, whatever else the field reports.
        Assert.Equal(AccessibleStates.Editable | AccessibleStates.SingleLine, AccessibleView.StatesOf(field, h.Host.Ui) & (AccessibleStates.Editable | AccessibleStates.SingleLine | AccessibleStates.MultiLine));
    }

    [Fact]
    public void AButtonsPress_RunsItsListeners_AndADisabledOneDoesNothing()
    {
        using var h = Start();
        var window = Root(h, "Window");
        var presses = 0;
        // The steps of 1 and 100 make the sum tell which listener ran: 1 means Ok alone, 101 would
        // mean both.
        window.FindDescendant("Ok")!.GetComponent<Button>()!.AddListener(() => presses++);
        window.FindDescendant("Off")!.GetComponent<Button>()!.AddListener(() => presses += 100);
        var actions = new List<AccessibleAction>();

        AccessibleView.ActionsOf(window.FindDescendant("Ok")!, actions);
        // Adds to the same list, which relies on ActionsOf appending and not clearing. A disabled
        // button still offers its press; it is running it that has no effect.
        AccessibleView.ActionsOf(window.FindDescendant("Off")!, actions);
        foreach (var action in actions)
        {
            action.Run();
        }

        Assert.Equal([AccessibleView.PressAction, AccessibleView.PressAction], actions.Select(static a => a.Name));
        Assert.Equal(1, presses);
    }

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>Oracle</b><br>Yes, and", "Oracle\nYes, and")]
    [InlineData("a &lt;b> tag", "a <b> tag")]
    public void PlainText_DropsTheMarkup(string markup, string read)
    {
        // In the third case the escaped "&lt;" becomes a "<" that must stay in the text, so the
        // decoded "<b>" may not be taken for a tag and dropped.
        Assert.Equal(read, AccessibleView.PlainText(markup));
    }

    /// <summary>
    /// Keeps no state about any object: each answer is worked out from the node passed in, which
    /// lets one instance serve a whole list.
    /// </summary>
    private sealed class NumberedSource : IAccessibleSource
    {
        public string NameOf(GameObject node) => "item " + node.Name;

        /// <summary>
        /// The sibling index counts from 0, hence the added 1: the second of three children reads
        /// "2 of 3". The node must have a parent.
        /// </summary>
        public string DescriptionOf(GameObject node) => $"{node.SiblingIndex + 1} of {node.Parent!.Children.Count}";

        public AccessibleStates StatesOf(GameObject node) => AccessibleStates.Selectable;

        /// <summary>
        /// Renames the node only when the action is run, so a test can see that a later NameOf
        /// reads the new name.
        /// </summary>
        public void ActionsOf(GameObject node, List<AccessibleAction> into) => into.Add(new AccessibleAction("open", "", "", () => node.Name += "!"));
    }

    [Fact]
    public void ASharedSource_AnswersForEachObject_ItDescribes()
    {
        using var h = UiScene.Start(scene =>
        {
            var list = UiScene.Box(scene, "List", new Rect(0, 0, 300, 300));
            Accessible.On(list, AccessibleRole.List);
            var source = new NumberedSource();
            foreach (var name in new[] { "a", "b", "c" })
            {
                Accessible.On(UiScene.Child(list, name, new Rect(0, 0, 300, 20)), AccessibleRole.ListItem).Source = source;
            }
        });
        var items = new List<GameObject>();
        AccessibleView.ChildrenOf(Root(h, "List"), items);
        var actions = new List<AccessibleAction>();
        AccessibleView.ActionsOf(items[1], actions);

        // Single also shows that nothing but the source's "open" is offered, as these items carry
        // no button. Running it turns "b" into "b!" and leaves its neighbours alone.
        actions.Single().Run();

        Assert.Equal(["item a", "item b!", "item c"], items.Select(AccessibleView.NameOf));
        Assert.Equal("2 of 3", AccessibleView.DescriptionOf(items[1]));
        Assert.True(AccessibleView.StatesOf(items[2], h.Host.Ui).HasFlag(AccessibleStates.Selectable));
    }

    // a list whose rows are plain buttons, built anew at will, with a row that has a role of its own, a button one
    // level down and an object that is no button
    private static Engine.Headless.HeadlessHost StartRows() => UiScene.Start(scene =>
    {
        var list = UiScene.Box(scene, "Rows", new Rect(0, 0, 300, 300));
        // Set on the list and not on each row, unlike Source in the test above, so rows need no
        // description of their own.
        Accessible.On(list, AccessibleRole.List).Items = new NumberedSource();
        foreach (var name in new[] { "first", "second" })
        {
            var row = UiScene.Child(list, name, new Rect(0, 0, 300, 20));
            row.AddComponent<Image>();
            row.AddComponent<Button>();
            // Would be the row's name if it were read as a plain button; the expected "item first"
            // shows that the list's Items wins over it.
            UiScene.Child(row, "Label", new Rect(0, 0, 300, 20)).AddComponent<Label>().Text = "shown " + name;
        }

        var own = UiScene.Child(list, "own", new Rect(0, 40, 300, 20));
        own.AddComponent<Image>();
        own.AddComponent<Button>();
        // A role of its own takes this button out of the list's Items, so it reads "switch" and
        // offers just its press.
        Accessible.On(own, AccessibleRole.ToggleButton).Name = static () => "switch";
        // The holder stands between this button and the list. As only direct children count as
        // rows, it keeps the PushButton role and its label's text.
        var deep = UiScene.Child(UiScene.Child(list, "holder", new Rect(0, 60, 300, 20)), "deep", new Rect(0, 0, 300, 20));
        deep.AddComponent<Image>();
        deep.AddComponent<Button>();
        UiScene.Child(deep, "Label", new Rect(0, 0, 300, 20)).AddComponent<Label>().Text = "deep down";
        UiScene.Child(list, "words", new Rect(0, 80, 300, 20)).AddComponent<Label>().Text = "a line";
    });

    [Theory]
    [InlineData("first", AccessibleRole.ListItem, "item first", true)]
    [InlineData("second", AccessibleRole.ListItem, "item second", true)]
    [InlineData("own", AccessibleRole.ToggleButton, "switch", false)]
    [InlineData("deep", AccessibleRole.PushButton, "deep down", false)]
    [InlineData("words", AccessibleRole.None, "a line", false)]
    public void AListsRows_ReadThroughItsItems_OnlyButtonsRightInIt_WithNoRoleOfTheirOwn(string name, AccessibleRole role, string read, bool item)
    {
        using var h = StartRows();
        var node = Root(h, "Rows").FindDescendant(name)!;
        var actions = new List<AccessibleAction>();
        AccessibleView.ActionsOf(node, actions);

        Assert.Equal(role, AccessibleView.RoleOf(node));
        Assert.Equal(read, AccessibleView.NameOf(node));
        // Selectable comes from NumberedSource, so it marks the nodes that are answered through
        // the list's Items.
        Assert.Equal(item, AccessibleView.StatesOf(node, h.Host.Ui).HasFlag(AccessibleStates.Selectable));
        // a row is still pressed as the button it is, and offers its list's actions after
        string[] expected = item ? [AccessibleView.PressAction, "open"] : role == AccessibleRole.None ? [] : [AccessibleView.PressAction];
        Assert.Equal(expected, actions.Select(static a => a.Name));
        // The list has five direct children: first, second, own, holder and words. "second" has
        // sibling index 1 and so reads "2 of 5"; nodes not read through Items have no description.
        Assert.Equal(item ? $"{node.SiblingIndex + 1} of 5" : "", AccessibleView.DescriptionOf(node));
    }
}
