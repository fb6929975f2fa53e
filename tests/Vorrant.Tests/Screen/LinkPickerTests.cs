/*
 * Drives the link picker inside the card editor through a headless host, using the same key
 * presses, typing and clicks a player would make. The constructor puts four items into the
 * journal's lists, and most tests then call EditNewCard, which adds a card and opens the editor on
 * it. From there a test opens the picker, toggles rows, and compares the editor's label, the
 * picker's links and the stored blocks. Input is followed by RunUntilIdle wherever a window has to
 * open, close or save before the next check.
 */
using Vorrant.Editing;
using Vorrant.Engine;
using Vorrant.Engine.Accessibility;
using Vorrant.Engine.Backend;
using Vorrant.Lists;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.Screen;

/// <summary>The card editor's picker of links on the real main screen: by keys and by the mouse, saved as the card's field, undone, read by a screen reader.</summary>
public sealed class LinkPickerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so tests share no journal, and
    /// Dispose ends the game belonging to that one test.
    /// </summary>
    private readonly MainGameRunner _game = new();

    public LinkPickerTests()
    {
        Add(ListItem.Kind.Threads, "Find the brother");
        Add(ListItem.Kind.Characters, "Isolde");
        Add(ListItem.Kind.Characters, "Brother Amal");
        Add(ListItem.Kind.Places, "The ford");
    }

    public void Dispose() => _game.Dispose();

    private Engine.Headless.HeadlessHost Host => _game.Host;

    /// <summary>
    /// Read through the running game on every use rather than cached, so after a Restart these
    /// properties reach the new screen's objects.
    /// </summary>
    private CardEditorWindow Editor => _game.Main.ChainEditing.Editor;

    private LinkPicker Picker => Editor.Picker;

    private StoryLists Lists => _game.Main.Lists!;

    /// <summary>
    /// The item goes in through ChainEditing.Run, the same history that card edits use. Checking
    /// for Done makes a refused item fail here, during setup, instead of later as a puzzling
    /// mismatch in a test.
    /// </summary>
    private void Add(ListItem.Kind list, string name) =>
        Assert.Equal(ChainHistory.Outcome.Done, _game.Main.ChainEditing.Run(Lists.Add(list, name, null, out _)!));

    /// <summary>
    /// Takes the last display in the chain as the new card, so it relies on AddPlayerCard
    /// appending. It returns only once the editor is visible, which lets callers send keys straight
    /// away.
    /// </summary>
    private StoryBlockDisplay EditNewCard(string text)
    {
        _game.AddPlayerCard(text);
        var card = _game.Story.StoryChain[^1];
        _game.Main.ChainEditing.EditCard(card);
        Host.RunUntilIdle();
        Assert.True(Editor.Window.IsVisible);
        return card;
    }

    /// <summary>
    /// Cards store item ids rather than names, so expected links are looked up by the item's
    /// current name. After a rename the old name no longer finds the item.
    /// </summary>
    private string Id(string name) => Lists.Named(name)!.ItemId!;

    [Fact]
    public void ByKeys_TabToLink_TypeToNarrow_EnterLinks_EscapeCloses_AndSaveKeepsTheLinksOnTheCard()
    {
        EditNewCard("We cross at dawn.");

        Host.Press(Key.Tab);
        Host.RunUntilIdle();
        Assert.Same(Editor.LinkButton, Host.Host.Ui.Focused);
        Host.Press(Key.Enter);
        Host.RunUntilIdle();
        Assert.True(Picker.Window.IsVisible);
        Assert.Equal(4, Picker.Matches.Count);

        Host.Type("bro");
        // Of the four items only two contain "bro", one at the start of its name and one inside
        // it. The expected order is not the order of adding, where the thread came first.
        Assert.Equal(["Brother Amal", "Find the brother"], Picker.Matches.Select(static i => i.Name));
        // Down moves to the second row, so Enter links "Find the brother" first; Up and Enter then
        // link "Brother Amal". The label and the stored ids follow this order of linking, not the
        // order of the rows.
        Host.Press(Key.Down);
        Host.Press(Key.Enter);
        Host.Press(Key.Up);
        Host.Press(Key.Enter);
        Assert.Equal(LinkPicker.LinkedMark, Picker.Rows[0].Mark.Text);
        Assert.Equal("Linked: Find the brother · Brother Amal", Editor.LinksLabel.Text);

        // Escape closes only the picker and gives focus back to the link button. The Tab and Enter
        // below depend on that focus to reach the control that saves and closes the editor.
        Host.Press(Key.Escape);
        Host.RunUntilIdle();
        Assert.False(Picker.Window.IsVisible);
        Assert.True(Editor.Window.IsVisible);
        Assert.Same(Editor.LinkButton, Host.Host.Ui.Focused);
        Host.Press(Key.Tab);
        Host.Press(Key.Enter);
        Host.RunUntilIdle();

        Assert.False(Editor.Window.IsVisible);
        var stored = _game.StoredBlocks[^1];
        Assert.Equal([Id("Find the brother"), Id("Brother Amal")], stored.Links);
        Assert.Equal("We cross at dawn.", stored.Message);
    }

    [Fact]
    public void ByTheMouse_ARowClickLinks_ASecondClickUnlinks()
    {
        EditNewCard("The ford is high.");
        Host.ClickNamed(MainGameScene.EditorLinkButtonName);
        Host.RunUntilIdle();

        // This row object is kept across all three clicks and its mark is read at the end, so
        // toggling links must not replace the rows.
        var ford = Picker.Rows.First(r => r.Name.Text == "The ford");
        Host.Click(ford.Button.GameObject);
        Host.Click(Picker.Rows.First(r => r.Name.Text == "Isolde").Button.GameObject);
        Host.Click(ford.Button.GameObject);

        Assert.Equal("Linked: Isolde", Editor.LinksLabel.Text);
        Assert.Equal([Id("Isolde")], Picker.Links);
        Assert.Equal(LinkPicker.UnlinkedMark, ford.Mark.Text);
    }

    [Fact]
    public void PickedLinks_AreOneUndoableEdit_NameTheCardInTheLists_KeepThroughARenameAndARestart_AndFilter()
    {
        // A first card without links makes the results telling: the linked card is index 1, and
        // the filter answers one flag per block, false then true.
        _game.AddPlayerCard("Rain all night.");
        EditNewCard("She waits by the water.");
        Editor.OpenPicker();
        Host.RunUntilIdle();
        Host.Type("iso");
        Host.Press(Key.Enter);
        Host.Press(Key.Escape);
        Host.ClickNamed(MainGameScene.EditorSaveButtonName);
        Host.RunUntilIdle();

        var isolde = Lists.Named("Isolde")!;
        Assert.Equal([1], CardLinks.CardsNaming(isolde, _game.Story.Blocks));
        Assert.Equal([false, true], ChainFilter.Parse("@Isolde").Apply(_game.Story.Blocks, Lists));

        // A single Undo must remove the link, and the block's links return to null rather than to
        // an empty list. Redo brings back the same id.
        _game.Main.ChainEditing.Undo();
        Assert.Null(_game.StoredBlocks[^1].Links);
        Assert.Empty(CardLinks.CardsNaming(isolde, _game.Story.Blocks));
        _game.Main.ChainEditing.Redo();
        Assert.Equal([isolde.ItemId!], _game.StoredBlocks[^1].Links);

        // a link is the item's identity: a rename keeps it, and the editor shows the new name
        Assert.Equal(ChainHistory.Outcome.Done, _game.Main.ChainEditing.Run(Lists.Rename(isolde, "Isolde of the ford", out _)!));
        _game.Restart();
        // The item is looked up again because the restart loaded new lists; the earlier variable
        // belongs to the game before it.
        var renamed = _game.Main.Lists!.Named("Isolde of the ford")!;
        Assert.Equal([1], CardLinks.CardsNaming(renamed, _game.Story.Blocks));
        Assert.Equal([false, true], ChainFilter.Parse("@\"Isolde of the ford\"").Apply(_game.Story.Blocks, _game.Main.Lists));
        _game.Main.ChainEditing.EditCard(_game.Story.StoryChain[^1]);
        Host.RunUntilIdle();
        Assert.Equal("Linked: Isolde of the ford", _game.Main.ChainEditing.Editor.LinksLabel.Text);
    }

    [Fact]
    public void ClosingTheEditorWithoutSaving_KeepsTheCardsLinksAsTheyWere()
    {
        var card = EditNewCard("Nothing linked.");
        Editor.OpenPicker();
        Host.RunUntilIdle();
        Host.Press(Key.Enter);
        // The first Escape closes the picker and the second closes the editor, so the picker's
        // choice never passes through a save.
        Host.Press(Key.Escape);
        Host.Press(Key.Escape);
        Host.RunUntilIdle();

        Assert.False(Editor.Window.IsVisible);
        Assert.Null(card.StoryBlock.Links);
        _game.Main.ChainEditing.EditCard(card);
        Host.RunUntilIdle();
        // Opening the same card again shows the text for no links, which proves the editor starts
        // from the card and not from the abandoned choice.
        Assert.Equal(CardEditorWindow.LinksText([]), Editor.LinksLabel.Text);
    }

    [Fact]
    public void AJournalWithoutItems_SaysSoInThePicker()
    {
        // ToList gathers the items of all kinds before the first delete, so the loop does not walk
        // lists that it is changing.
        foreach (var item in Enum.GetValues<ListItem.Kind>().SelectMany(Lists.Items).ToList())
        {
            _game.Main.ChainEditing.Run(Lists.Delete(item));
        }

        EditNewCard("Alone.");
        Editor.OpenPicker();
        Host.RunUntilIdle();

        Assert.Empty(Picker.Matches);
        Assert.Equal(LinkPicker.EmptyText, Picker.NoMatch.Text);
        Assert.True(Picker.NoMatch.GameObject.ActiveInHierarchy);
        Host.Press(Key.Enter);
        // Enter with no matching row must leave the links alone. The check is by reference: the
        // picker still holds the shared Empty instance.
        Assert.Same(Data.ItemLinks.Empty, Picker.Links);
    }

    [Fact]
    public void AScreenReader_ReadsTheRowsAsCheckableItems_AndHearsEachToggle()
    {
        var told = new List<string>();
        // The listener is attached before the editor opens, so the toggle's announcement made
        // further down is caught in the list.
        Host.Host.Ui.Accessibility.Listener = new Announcements(told);
        EditNewCard("Read to me.");
        Editor.OpenPicker();
        Host.RunUntilIdle();
        Host.Type("isolde");
        Host.Press(Key.Enter);

        var list = Host.Named(MainGameScene.LinkPickerRowsName);
        var rows = new List<GameObject>();
        AccessibleView.ChildrenOf(list, rows);
        var row = Assert.Single(rows);
        Assert.Equal(AccessibleRole.List, AccessibleView.RoleOf(list));
        Assert.Equal(AccessibleRole.ListItem, AccessibleView.RoleOf(row));
        Assert.Equal("Isolde", AccessibleView.NameOf(row));
        Assert.Equal("character", AccessibleView.DescriptionOf(row));
        // The mask drops every other state the row may report, such as focus, and the comparison
        // then requires all three of these flags to be set.
        Assert.Equal(AccessibleStates.Checkable | AccessibleStates.Checked | AccessibleStates.Selected,
            AccessibleView.StatesOf(row, Host.Host.Ui) & (AccessibleStates.Checkable | AccessibleStates.Checked | AccessibleStates.Selected));
        // The text field's own description carries the selected row's name, kind and link state.
        Assert.Equal("Isolde, character, linked", AccessibleView.DescriptionOf(Picker.Field.GameObject));
        Assert.Equal(LinkPicker.TitleText, AccessibleView.NameOf(Picker.GameObject));
        Assert.Contains("announce Linked Isolde", told);
        Assert.Equal("Link to threads, characters and places", AccessibleView.NameOf(Editor.LinkButton.GameObject));
    }

    /// <summary>
    /// Records state changes and announcements as prefixed strings, so a test can look for an exact
    /// entry such as "announce Linked Isolde". The remaining callbacks are there only because the
    /// interface demands them.
    /// </summary>
    private sealed class Announcements(List<string> told) : IAccessibilityListener
    {
        public void FocusChanged(GameObject? node)
        {
        }

        public void StateChanged(GameObject node, AccessibleStates state, bool on) => told.Add($"state {state} {on}");

        public void TextChanged(GameObject node, string text)
        {
        }

        public void CaretMoved(GameObject node, int caret)
        {
        }

        public void ChildrenChanged(GameObject node)
        {
        }

        public void NameChanged(GameObject node)
        {
        }

        public void WindowShown(GameObject window, bool shown)
        {
        }

        public void Announce(string text, bool assertive) => told.Add("announce " + text);
    }
}
