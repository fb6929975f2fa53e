/*
 * Runs the real main scene on a headless host and checks what a screen reader would find there and
 * be told. Tests read the tree through AccessibleView, which gives the roles, names, states,
 * actions and children of game objects. Events are caught by a Recorder, which Listen attaches and
 * which writes each one as a line of text into Told. A test therefore prepares the scene, calls
 * Listen, makes its change, lets the host run, and then looks for the exact line. Attaching the
 * listener earlier would mix the preparation's events into the result.
 */
using Vorrant.Engine;
using Vorrant.Engine.Accessibility;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.Accessibility;

/// <summary>The main screen as a screen reader reads it: the description the scene gives its widgets, on the real scene.</summary>
public sealed class MainScreenAccessibilityTests : IDisposable
{
    private readonly MainGameRunner _game = new();

    public void Dispose() => _game.Dispose();

    private Engine.Headless.HeadlessHost Host => _game.Host;

    /// <summary>
    /// Lines gather here in the order they are told and are not cleared, so a test sees everything
    /// since its call to Listen.
    /// </summary>
    private List<string> Told { get; } = [];

    /// <summary>
    /// Names are looked up when the event arrives, so a line holds the name as it was at that
    /// moment, even if it changes later.
    /// </summary>
    private sealed class Recorder(List<string> told) : IAccessibilityListener
    {
        /// <summary>
        /// The focus may lie on a part that has no description of its own; the nearest described
        /// object at or above it gives the name, and the object itself only when there is none.
        /// </summary>
        public void FocusChanged(GameObject? node) => told.Add("focus " + (node is null ? "none" : AccessibleView.NameOf(AccessibleView.DescribedAtOrAbove(node) ?? node)));

        public void StateChanged(GameObject node, AccessibleStates state, bool on) => told.Add($"state {state} {on}");

        public void TextChanged(GameObject node, string text) => told.Add("text " + text);

        /// <summary>
        /// Caret moves leave no line, as the tests here check none.
        /// </summary>
        public void CaretMoved(GameObject node, int caret)
        {
        }

        public void ChildrenChanged(GameObject node) => told.Add("children " + AccessibleView.NameOf(node));

        public void NameChanged(GameObject node) => told.Add("name " + AccessibleView.NameOf(AccessibleView.DescribedAtOrAbove(node) ?? node));

        public void WindowShown(GameObject window, bool shown) => told.Add($"window {AccessibleView.NameOf(window)} {shown}");

        public void Announce(string text, bool assertive) => told.Add("announce " + text);
    }

    private void Listen() => Host.Host.Ui.Accessibility.Listener = new Recorder(Told);

    private List<GameObject> Cards()
    {
        var cards = new List<GameObject>();
        AccessibleView.ChildrenOf(_game.Story.StoryContainer, cards);
        return cards;
    }

    /// <summary>
    /// The number stands in markup, so that a name read as "Card 0" also shows that the tags are
    /// not read out.
    /// </summary>
    private void AddCards(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _game.Story.AddStoryBlock($"Card <b>{i}</b>", StoryController.BlockType.Player);
        }

        Host.RunUntilIdle();
    }

    [Fact]
    public void ThePanel_IsAToolBarOfGroups_OfTheCommands_WithTheirAltKeys()
    {
        var panel = Host.Scene!.FindComponent<Vorrant.UI.CommandPanel>()!.GameObject;
        var groups = new List<GameObject>();
        AccessibleView.ChildrenOf(panel, groups);
        var buttons = new List<GameObject>();
        // ChildrenOf adds to the list it is given, so the buttons of all groups end up in one list
        // in panel order. That lets index i below stand for the same command in buttons, Commands
        // and PanelMnemonics.
        foreach (var group in groups)
        {
            AccessibleView.ChildrenOf(group, buttons);
        }

        Assert.Equal(AccessibleRole.ToolBar, AccessibleView.RoleOf(panel));
        // Distinct keeps the order of first appearance, so the groups must match in order as well
        // as in name.
        Assert.Equal(MainGameScene.Commands.Select(static c => c.Group).Distinct(), groups.Select(AccessibleView.NameOf));
        Assert.All(groups, static g => Assert.Equal(AccessibleRole.Grouping, AccessibleView.RoleOf(g)));
        Assert.Equal(MainGameScene.Commands.Select(static c => c.Text), buttons.Select(AccessibleView.NameOf));
        for (var i = 0; i < MainGameScene.Commands.Count; i++)
        {
            var actions = new List<AccessibleAction>();
            AccessibleView.ActionsOf(buttons[i], actions);
            // Key bindings are written with a small letter, so a mnemonic C is looked for as
            // "<Alt>c".
            var letter = char.ToLowerInvariant(MainGameScene.PanelMnemonics[i]!.Value.Letter);
            Assert.Equal(AccessibleRole.PushButton, AccessibleView.RoleOf(buttons[i]));
            Assert.StartsWith("<Alt>" + letter, actions[0].KeyBinding, StringComparison.Ordinal);
            Assert.Equal(MainGameScene.Commands[i].Group, AccessibleView.NameOf(AccessibleView.ParentOf(buttons[i])!));
        }
    }

    [Theory]
    [InlineData(0, "Player. Card 1 of 3")]
    [InlineData(1, "Player. Card 2 of 3")]
    [InlineData(2, "Player. Card 3 of 3")]
    public void Cards_AreListItems_NamedByTheirText_WithTheirTypeAndPlace(int index, string description)
    {
        AddCards(3);

        // The index counts from 0 and the spoken place from 1: the card with the text "Card 0" is
        // "Card 1 of 3".
        var card = Cards()[index];

        Assert.Equal(AccessibleRole.List, AccessibleView.RoleOf(_game.Story.StoryContainer));
        Assert.Equal(AccessibleRole.ListItem, AccessibleView.RoleOf(card));
        Assert.Equal($"Card {index}", AccessibleView.NameOf(card));
        Assert.Equal(description, AccessibleView.DescriptionOf(card));
    }

    [Fact]
    public void ACardsActions_CopyEditAndDelete_AsItsKeysDo()
    {
        AddCards(2);
        var actions = new List<AccessibleAction>();
        AccessibleView.ActionsOf(Cards()[0], actions);
        // The actions belong to the first card and are fetched once, so delete has to run last,
        // while the card is still there for the other two.
        var byName = actions.ToDictionary(static a => a.Name);

        byName["copy"].Run();
        var copied = Host.Backend.Clipboard.Text;
        byName["edit"].Run();
        Host.RunUntilIdle();
        // Whether the editor opened is noted now, because the next line closes it again before the
        // card is deleted.
        var editing = _game.Main.ChainEditing.Editor.Window.IsVisible;
        _game.Main.ChainEditing.Editor.Window.Show(false);
        Host.RunUntilIdle();
        byName["delete"].Run();
        Host.RunUntilIdle();

        Assert.Equal(["edit", "copy", "delete"], actions.Select(static a => a.Name));
        Assert.Equal(["Return", "<Control>c", "Delete"], actions.Select(static a => a.KeyBinding));
        Assert.Equal("Card 0\n", copied);
        Assert.True(editing);
        // Only the second card is left, which shows that the actions worked on the card they were
        // taken from.
        Assert.Equal(["Card 1"], Cards().Select(AccessibleView.NameOf));
        Assert.NotNull(_game.Notices.CurrentAction);
    }

    [Fact]
    public void ANewCard_IsAnnouncedOnce_AndTheChainsChangeIsTold()
    {
        Listen();

        AddCards(1);
        // The host goes on running after it was idle, so that a repeated announcement would be
        // counted too.
        Host.Run(1);

        Assert.Equal(1, Told.Count(static t => t == "announce Card 0"));
        Assert.Contains("children " + MainGameScene.ChainAccessibleName, Told);
    }

    [Fact]
    public void AStoredChain_IsNotReadOutAtAStart()
    {
        AddCards(5);
        // Listening starts after the restart, so the announcements made when the five cards were
        // first added are not in the list.
        _game.Restart(() => { });
        Listen();

        Host.Run(2);

        Assert.DoesNotContain(Told, static t => t.StartsWith("announce Card", StringComparison.Ordinal));
        // The cards are still there, so the silence does not come from an empty chain.
        Assert.Equal(5, Cards().Count);
    }

    [Fact]
    public void ANotice_IsAnnounced_AsItComesUp()
    {
        AddCards(2);
        Listen();

        _game.Story.ClearStoryChain();
        Host.RunUntilIdle();

        Assert.Contains("announce " + Vorrant.UI.ChainEditing.ClearedNotice, Told);
        Assert.Empty(Cards());
    }

    [Fact]
    public void AWindow_IsADialog_OnlyWhileItIsOpen_AndItsOpeningIsTold()
    {
        var tops = new List<GameObject>();
        AccessibleView.TopLevelsOf(Host.Scene!, tops);
        // ToList takes the names now. A lazy query would run only at the assertion, when tops has
        // been cleared and filled again.
        var closed = tops.Select(AccessibleView.NameOf).ToList();
        Listen();

        _game.Popups.ShowClearConfirmation();
        Host.RunUntilIdle();
        tops.Clear();
        AccessibleView.TopLevelsOf(Host.Scene!, tops);

        // The dialog is in the tree only once it is shown: before that the main window is the sole
        // top level, afterwards the dialog follows it.
        Assert.Equal(["Quendle: My journal"], closed);
        Assert.Equal(["Quendle: My journal", "Clear the Story?"], tops.Select(AccessibleView.NameOf));
        Assert.Equal(AccessibleRole.Dialog, AccessibleView.RoleOf(tops[1]));
        Assert.StartsWith("Every block of the story chain will be deleted.", AccessibleView.DescriptionOf(tops[1]), StringComparison.Ordinal);
        Assert.True(AccessibleView.StatesOf(tops[1], Host.Host.Ui).HasFlag(AccessibleStates.Modal));
        Assert.Contains("window Clear the Story? True", Told);
    }

    [Theory]
    [InlineData(MainGameScene.SoundToggleButtonName, "Sound")]
    [InlineData(MainGameScene.ReduceMotionButtonName, "Reduce motion")]
    public void TheSettingsSwitches_AreToggleButtons_CheckedWhileOn_AndTheirChangeIsTold(string buttonName, string name)
    {
        // The settings window is not opened here, so the search has to include inactive objects.
        var node = Host.Scene!.FindComponent<Vorrant.Settings.SettingsWindow>(includeInactive: true)!.GameObject.FindDescendant(buttonName)!;
        // The state is read anew on each call, so before keeps the old value while later calls see
        // the new one.
        bool Checked() => AccessibleView.StatesOf(node, Host.Host.Ui).HasFlag(AccessibleStates.Checked);
        var before = Checked();
        Listen();

        var actions = new List<AccessibleAction>();
        AccessibleView.ActionsOf(node, actions);
        actions[0].Run();
        Host.RunUntilIdle();

        Assert.Equal(AccessibleRole.ToggleButton, AccessibleView.RoleOf(node));
        Assert.Equal(name, AccessibleView.NameOf(node));
        Assert.NotEqual(before, Checked());
        // Running the action must flip the state, and the line told must carry the value after the
        // flip.
        Assert.Contains($"state Checked {Checked()}", Told);
    }

    [Fact]
    public void TheModeSwitch_IsCheckedInStoryMode_AndItsChangeIsTold()
    {
        // The switch is searched for under every root in turn; a root without it gives null and is
        // passed over.
        var node = Host.Scene!.Roots.Select(static r => r.FindDescendant(MainGameScene.StoryModeTextName)).First(static n => n is not null)!;
        var storyMode = _game.Generators.StoryMode;
        var before = AccessibleView.StatesOf(node, Host.Host.Ui);
        Listen();

        // The host is not run afterwards, so the change of state has to be told during the call
        // itself.
        _game.Generators.ToggleStoryMode();

        Assert.Equal(AccessibleRole.ToggleButton, AccessibleView.RoleOf(node));
        Assert.Equal(storyMode, before.HasFlag(AccessibleStates.Checked));
        Assert.Equal(!storyMode, AccessibleView.StatesOf(node, Host.Host.Ui).HasFlag(AccessibleStates.Checked));
        Assert.Contains($"state Checked {!storyMode}", Told);
    }

    /// <summary>
    /// Each case holds a label for the failure message, the change to make, and the line that must
    /// be told. The first one depends on the game starting in story mode, since a single toggle has
    /// to end at "Roll Mode".
    /// </summary>
    public static TheoryData<string, Action<MainGameRunner>, string> NameChanges => new()
    {
        // the mode switch reads by its label, which flips
        { "the mode", static game => game.Generators.ToggleStoryMode(), "name Roll Mode" },
        // the window is named after the journal, which is not on any label
        { "the journal", static game => game.Journals.Rename(game.Journals.FileName, "Harbour Town"), "name Quendle: Harbour Town" },
        { "a card", static game => game.Story.RewriteParts(0, Data.CardParts.Typed("The door opens")), "name The door opens" },
    };

    [Theory]
    [MemberData(nameof(NameChanges))]
    public void ANameChange_IsTold_ForWhatReadsIt(string what, Action<MainGameRunner> change, string told)
    {
        // The case that rewrites a card needs one at index 0.
        AddCards(1);
        Listen();

        change(_game);
        Host.RunUntilIdle();

        // The message lists the case and everything that was told, which a plain Contains on the
        // list would not name together.
        Assert.True(Told.Contains(told), $"{what}: {string.Join(" | ", Told)}");
    }

    [Fact]
    public void WithNobodyListening_ANameChange_IsNotGathered()
    {
        // The name changes before anyone listens, and the host runs only after Listen. If the
        // change were queued regardless of a listener, it would be told in that run.
        _game.Generators.ToggleStoryMode();
        Listen();
        Host.RunUntilIdle();

        Assert.DoesNotContain(Told, static t => t.StartsWith("name ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Finds a list inside a window by its role and its spoken name, and returns it with its rows.
    /// First throws when there is no such list, so a wrong name fails the test at once.
    /// </summary>
    private (GameObject List, List<GameObject> Rows) ListIn(GameObject window, string listName)
    {
        var rows = new List<GameObject>();
        var list = Walk(window).First(n => AccessibleView.RoleOf(n) == AccessibleRole.List && AccessibleView.NameOf(n) == listName);
        AccessibleView.ChildrenOf(list, rows);
        return (list, rows);
    }

    /// <summary>
    /// Goes through everything below a node depth first, each child before its own children. The
    /// starting node is not included.
    /// </summary>
    private static IEnumerable<GameObject> Walk(GameObject node)
    {
        var children = new List<GameObject>();
        AccessibleView.ChildrenOf(node, children);
        return children.SelectMany(c => Walk(c).Prepend(c));
    }

    private List<string> LabelsIn(GameObject window) =>
        [.. Walk(window).Where(static n => AccessibleView.RoleOf(n) == AccessibleRole.Label).Select(AccessibleView.NameOf)];

    [Fact]
    public void TheJournalsWindow_ListsEachJournal_ByNameAndCards_ThePickedOneSelected()
    {
        // The journal is duplicated after the cards are added, so both rows must read "2 cards".
        AddCards(2);
        _game.Journals.Duplicate(_game.Journals.FileName);
        Listen();

        _game.JournalsWindow.Show();
        Host.RunUntilIdle();
        var (list, rows) = ListIn(_game.JournalsWindow.GameObject, "Journals");

        Assert.Equal([AccessibleRole.ListItem, AccessibleRole.ListItem], rows.Select(AccessibleView.RoleOf));
        // The pattern stops after the card count, so the rest of the row's words may vary from run
        // to run.
        Assert.Matches("^My journal, 2 cards, ", AccessibleView.NameOf(rows[0]));
        Assert.Matches("^My journal \\(copy\\), 2 cards, ", AccessibleView.NameOf(rows[1]));
        // The open journal is described as "Open now" and is also the one selected at first, while
        // the copy has no description.
        Assert.Equal(["Open now", ""], rows.Select(AccessibleView.DescriptionOf));
        Assert.Equal([true, false], rows.Select(r => AccessibleView.StatesOf(r, Host.Host.Ui).HasFlag(AccessibleStates.Selected)));
        Assert.Contains("Click a journal, then what to do with it.", LabelsIn(_game.JournalsWindow.GameObject));
        Assert.Contains(LabelsIn(_game.JournalsWindow.GameObject), static l => l.StartsWith("Data folder: ", StringComparison.Ordinal));
        // the rows were built anew: whoever read the list is told
        Assert.Contains("children Journals", Told);

        // Pressing the second row must move the selection there. The rows are fetched again
        // afterwards, so the states come from the tree as it then stands.
        var actions = new List<AccessibleAction>();
        AccessibleView.ActionsOf(rows[1], actions);
        actions.Single(static a => a.Name == AccessibleView.PressAction).Run();
        Host.RunUntilIdle();
        (_, rows) = ListIn(_game.JournalsWindow.GameObject, "Journals");

        Assert.Equal([false, true], rows.Select(r => AccessibleView.StatesOf(r, Host.Host.Ui).HasFlag(AccessibleStates.Selected)));
        Assert.Equal(AccessibleRole.List, AccessibleView.RoleOf(list));
    }

    [Fact]
    public void TheTrash_IsAListOfItsOwn()
    {
        _game.Journals.Duplicate(_game.Journals.FileName);
        // There are two journals now, and the copy is the one whose name differs from that of the
        // open journal.
        var copy = _game.Journals.List().Single(e => e.Name != _game.Journals.Name);
        _game.JournalsWindow.Show();
        Host.RunUntilIdle();
        // Select takes a position in the window's entries, so the copy's file name is turned into
        // an index first. Selecting, deleting and confirming must come in this order before the
        // list is switched to the trash.
        _game.JournalsWindow.Select(_game.JournalsWindow.Entries.ToList().FindIndex(e => e.FileName == copy.FileName));
        _game.JournalsWindow.DeleteSelected();
        _game.JournalsWindow.ConfirmDelete();
        _game.JournalsWindow.ToggleTrash();
        Host.RunUntilIdle();

        var (_, rows) = ListIn(_game.JournalsWindow.GameObject, "Deleted journals");

        Assert.Matches("^My journal \\(copy\\), 0 cards, deleted ", AccessibleView.NameOf(Assert.Single(rows)));
        Assert.Contains("Deleted journals: click one to restore it.", LabelsIn(_game.JournalsWindow.GameObject));
    }

    [Fact]
    public void TheRestoreWindow_ListsEachKeptCopy_ByTimeReasonAndCards()
    {
        // The cards read "Card 0" to "Card 2", and clearing them is what leaves the kept copy
        // listed below: three cards, the last being "Card 2".
        AddCards(3);
        _game.Story.ClearStoryChain();
        Host.RunUntilIdle();

        _game.Popups.ShowRestoreChoice();
        Host.RunUntilIdle();
        var window = _game.Popups.RestoreChoice.GameObject;
        var (_, rows) = ListIn(window, "Kept copies");

        // Single also checks that one clear leaves exactly one such row.
        var row = rows.Single(r => AccessibleView.NameOf(r).Contains("before a clear", StringComparison.Ordinal));
        Assert.Equal(AccessibleRole.ListItem, AccessibleView.RoleOf(row));
        // the time, why, how many cards, then the last card's words as a sentence of their own, unquoted
        Assert.Matches("^.+, before a clear, 3 cards\\. Card 2$", AccessibleView.NameOf(row));
        Assert.Contains(LabelsIn(window), static l => l.StartsWith("Before a copy comes back", StringComparison.Ordinal));
        Assert.DoesNotContain(RestoreWindow.NoCopiesText, LabelsIn(window));
    }

    [Fact]
    public void TheTablesWindow_ListsEachTable_ByNameAndOrigin_TheChosenOneSelected()
    {
        _game.Main.TablesController.ShowTables();
        Host.RunUntilIdle();
        var tables = _game.Main.TablesController.Window;
        var (_, rows) = ListIn(tables.GameObject, "Tables");

        Assert.Equal(tables.Rows.Count, rows.Count);
        Assert.All(rows, static r => Assert.Equal(AccessibleRole.ListItem, AccessibleView.RoleOf(r)));
        // Each row pairs a table with its button, so the spoken name can be checked against the
        // table's own name and origin.
        var (table, button) = tables.Rows[0];
        Assert.Equal(table.Name + ", " + table.Origin, AccessibleView.NameOf(button.GameObject));

        button.Invoke();
        Host.RunUntilIdle();

        // Comparing with a list of one shows that the pressed row is selected and that no other
        // row is.
        Assert.Equal([button.GameObject], rows.Where(r => AccessibleView.StatesOf(r, Host.Host.Ui).HasFlag(AccessibleStates.Selected)));
        // the chosen table's heading is read beside the list
        Assert.Contains(LabelsIn(tables.GameObject), l => l.StartsWith(table.Name, StringComparison.Ordinal));
    }

    /// <summary>
    /// The dot between parts, with the spaces around it, is read as a comma; a line break ends the
    /// sentence with a full stop. The leading marker and the quotation marks are dropped, and a
    /// text with none of these, such as "plain.quendle", stays as it is.
    /// </summary>
    [Theory]
    [InlineData("▸ My journal  ·  3 cards  ·  today", "My journal, 3 cards, today")]
    [InlineData("Oracles   ·   built in", "Oracles, built in")]
    [InlineData("23 Dec 2026, 17:44  ·  before a clear  ·  12 cards\n“The door opens”", "23 Dec 2026, 17:44, before a clear, 12 cards. The door opens")]
    [InlineData("plain.quendle", "plain.quendle")]
    public void ARowsWords_AreReadAsAList(string shown, string read)
    {
        Assert.Equal(read, RowAccessibility.Read(shown.Replace("\\n", "\n", StringComparison.Ordinal)));
    }
}
