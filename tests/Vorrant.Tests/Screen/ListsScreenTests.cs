/*
 * Exercises the journal's lists on the main screen: adding, closing and deleting items in the
 * Lists window, rolling on a list, following links from cards, and offering an NPC card's name as
 * a new character. OpenLists brings up the window on one tab and AddTyped fills in its fields, and
 * the tests then check the window, the lists and the stored blocks. Rolls draw from a scripted
 * random source handed to the game, so a test can fix the outcome by queuing a number before the
 * roll.
 */
using Vorrant.Engine.Backend;
using Vorrant.Lists;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.Screen;

/// <summary>The journal's lists on the real main screen: the Lists window, rolls on a list, links from cards, a restart.</summary>
public sealed class ListsScreenTests : IDisposable
{
    /// <summary>
    /// Shared with the game through the constructor, so a value queued here is what the game's next
    /// draw receives.
    /// </summary>
    private readonly ScriptedRandom _random = new();
    private readonly MainGameRunner _game;

    public ListsScreenTests()
    {
        _game = new MainGameRunner(_random);
    }

    public void Dispose() => _game.Dispose();

    private Engine.Headless.HeadlessHost Host => _game.Host;

    private ListsWindow Window => _game.Main.ListsWindow!;

    private StoryLists Lists => _game.Main.Lists!;

    [Fact]
    public void AddedItems_SurviveARestart_AndUndoTakesThemBack()
    {
        OpenLists(ListItem.Kind.Characters);
        AddTyped("Isolde", "ferrywoman");
        AddTyped("Brother Amal", "");

        Assert.Equal(["Isolde", "Brother Amal"], Window.Rows.Select(r => r.Item.Name));
        Host.Click(Window.Rows[0].Button.GameObject);
        // This button closes the selected item, not the window. The item stays selected, so the
        // delete that follows removes the same one, Isolde.
        Host.ClickNamed(MainGameScene.ListsCloseButtonName);
        Assert.True(Lists.Items(ListItem.Kind.Characters)[0].Closed);
        Host.ClickNamed(MainGameScene.ListsDeleteButtonName);
        Assert.Equal(["Brother Amal"], Lists.Items(ListItem.Kind.Characters).Select(i => i.Name));
        // With the window hidden, Ctrl+Z is pressed on the main screen. One undo reverts only the
        // last edit, the delete, so Isolde returns to first place and is still closed, as the
        // check after the restart shows.
        Window.Window.Show(false);
        Host.RunUntilIdle();

        Host.Press(Key.Z, KeyModifiers.Control);
        Assert.Equal(["Isolde", "Brother Amal"], Lists.Items(ListItem.Kind.Characters).Select(i => i.Name));

        _game.Restart();

        var items = _game.Main.Lists!.Items(ListItem.Kind.Characters);
        Assert.Equal([("Isolde", "ferrywoman", true), ("Brother Amal", "", false)], items.Select(i => (i.Name!, i.Note!, i.Closed)));
    }

    [Fact]
    public void RandomOnAList_AddsACardNamingTheItem_ByItsAltKey()
    {
        _game.SwitchToRollMode();
        OpenLists(ListItem.Kind.Threads);
        AddTyped("Find the brother", "");
        AddTyped("Pay the toll", "");
        Window.Window.Show(false);
        Host.RunUntilIdle();
        // The queued 1 lands on the second of the two threads, "Pay the toll"; a pick that ignored
        // the scripted source could give the other one.
        _random.Enqueue(1);

        Host.Press(Key.T, KeyModifiers.Alt | KeyModifiers.Shift);
        Host.RunUntilIdle();

        var card = _game.StoredBlocks[^1];
        Assert.Equal(StoryController.BlockType.Generator, card.ParsedBlockType);
        Assert.Equal(("Random thread", "Pay the toll"), (card.Title, card.Result));
        Assert.Equal(("Table", "Threads"), (card.SourceKind, card.SourceName));
    }

    [Fact]
    public void RandomOnAnEmptyList_SaysSoAndAddsNoCard()
    {
        var before = _game.StoredBlocks.Count;

        _game.Main.Commands.Find("Random place")!.Run();
        Host.RunUntilIdle();

        Assert.Equal(before, _game.StoredBlocks.Count);
        // The outcome of a roll on an empty list is a notice alone, so the test compares the block
        // count as well as the text.
        Assert.Equal(ListTable.EmptyNotice(ListItem.Kind.Places), _game.Notices.Text.Text);
    }

    [Fact]
    public void TheRollsAltShiftKeys_AreTheirListsLetters_AndAltAloneStillRunsThePanel()
    {
        Assert.Equal(['T', 'C', 'P'], MainGameScene.ListMnemonics.Select(m => Assert.NotNull(m).Letter));
        Assert.Equal("Alt+Shift+T", _game.Main.Commands.Find("Random thread")!.Keys);
        // Counted before both key presses. Alt+T adds one card and Alt+Shift+T on the empty list
        // adds none, hence the before + 1 further down.
        var before = _game.StoredBlocks.Count;
        _game.SwitchToRollMode();

        // Alt+T is still Topic; Alt+Shift+T on an empty list only says so
        Host.Press(Key.T, KeyModifiers.Alt);
        Host.RunUntilIdle();
        Assert.Equal("Topic Focus", _game.StoredBlocks[^1].SourceName);
        Host.Press(Key.T, KeyModifiers.Alt | KeyModifiers.Shift);
        Host.RunUntilIdle();
        Assert.Equal(before + 1, _game.StoredBlocks.Count);
        Assert.Equal(ListTable.EmptyNotice(ListItem.Kind.Threads), _game.Notices.Text.Text);
    }

    [Fact]
    public void AnItem_ShowsTheCardsThatLinkIt_NewestFirst_AndAClickGoesToTheCard()
    {
        // The cards are written before the item exists, so a [[name]] link must find an item added
        // later. Cards 0 and 2 name Isolde and card 1 does not, which gives [2, 0] with the newest
        // first.
        _game.AddPlayerCard("We meet [[Isolde]] at the ford.");
        _game.AddPlayerCard("Rain all night.");
        _game.AddPlayerCard("[[Isolde]] lies about the toll.");
        OpenLists(ListItem.Kind.Characters);
        AddTyped("Isolde", "");
        Host.Click(Window.Rows[0].Button.GameObject);

        Assert.Equal([2, 0], Window.NamingCards.Select(c => c.Index));
        // Entry 1 of that list is card 0, so the click must close the window and move the chain's
        // focus to index 0.
        Host.Click(Window.NamingCards[1].Button.GameObject);
        Host.RunUntilIdle();

        Assert.False(Window.Window.IsVisible);
        Assert.Equal(0, _game.Story.GetComponent<ChainKeyboard>()!.FocusedIndex);

        _game.Restart();
        // The lower-case name still finds "Isolde", so the lookup ignores case.
        var isolde = _game.Main.Lists!.Named("isolde")!;
        Assert.Equal([2, 0], CardLinks.CardsNaming(isolde, _game.Story.Blocks));
    }

    [Fact]
    public void AddToCharacters_OffersTheNewestNpcCardsIdentity()
    {
        _game.SwitchToRollMode();
        Host.ClickNamed("NPCButton");
        Host.RunUntilIdle();
        var npc = _game.StoredBlocks[^1];

        _game.Main.Commands.Find(MainGameScene.AddToCharactersCommand)!.Run();
        Host.RunUntilIdle();

        Assert.True(Window.Window.IsVisible);
        Assert.Equal(ListItem.Kind.Characters, Window.Shown);
        Assert.Equal(ListRolls.SuggestedName(npc), Window.NameField.Text);
        // The name must not be empty and must hold no square brackets or colon; brackets would
        // clash with the [[name]] form that cards use for links.
        Assert.Matches(@"^[^\[\]:]+$", Window.NameField.Text);
        // Kept before Enter, because adding the item empties the field.
        var offered = Window.NameField.Text;
        Host.Press(Key.Enter);
        Assert.Equal(offered, Lists.Items(ListItem.Kind.Characters).Single().Name);
    }

    /// <summary>
    /// These strings are matched by the switch in Offer. One without a case of its own falls to the
    /// default and runs the accessible action, so a new way needs a new case there.
    /// </summary>
    public static TheoryData<string> WaysToOffer => ["the card's button", "Ctrl+L on the focused card", "the card's accessible action"];

    [Theory]
    [MemberData(nameof(WaysToOffer))]
    public void AnNpcCard_OffersItsOwnNpc_WhereAnotherCardOffersNothing(string way)
    {
        _game.AddPlayerCard("We meet on the road.");
        _game.SwitchToRollMode();
        Host.ClickNamed("NPCButton");
        Host.ClickNamed("NPCButton");
        Host.RunUntilIdle();
        Host.Run(0.1);
        var chain = _game.Story.StoryChain;
        // The chain holds the player's card, then two NPC cards. The first NPC card is used
        // because the newest would not tell "this card's NPC" from "the latest NPC".
        var player = chain[0];
        var first = chain[1];

        Assert.Equal([false, true, true], chain.Select(c => Button(c).ActiveInHierarchy));
        Offer(player, way);
        Assert.False(Window.Window.IsVisible, "a card without an NPC offers nothing");

        // the older of the two: the card's own NPC, not the newest
        Offer(first, way);
        Assert.True(Window.Window.IsVisible);
        Assert.Equal(ListItem.Kind.Characters, Window.Shown);
        Assert.Equal(ListRolls.SuggestedName(first.StoryBlock), Window.NameField.Text);
        Assert.NotEqual("", Window.NameField.Text);
    }

    /// <summary>
    /// Cards without an NPC have the button too, only inactive, so callers test ActiveInHierarchy
    /// rather than null.
    /// </summary>
    private static Engine.GameObject Button(StoryBlockDisplay card) => card.GameObject.FindDescendant(MainGameScene.AddToCharactersButtonName)!;

    /// <summary>
    /// Tries one way of offering the card's NPC and waits for the screen to settle. On a card with
    /// nothing to offer it must pass quietly, so that the caller can check that the window stayed
    /// closed.
    /// </summary>
    private void Offer(StoryBlockDisplay card, string way)
    {
        switch (way)
        {
            case "the card's button":
                // A hidden button is not clicked, so for the player's card this way does nothing
                // at all.
                if (Button(card).ActiveInHierarchy)
                {
                    Host.Click(Button(card));
                }

                break;
            case "Ctrl+L on the focused card":
                // FocusCard takes a position in the chain, so the card is first turned into its
                // index; the shortcut then acts on the focused card.
                _game.Story.GetComponent<ChainKeyboard>()!.FocusCard(_game.Story.StoryChain.ToList().IndexOf(card));
                Host.RunUntilIdle();
                Host.Press(NpcCardAction.Shortcut, KeyModifiers.Control);
                break;
            default:
                var actions = new List<Engine.Accessibility.AccessibleAction>();
                new CardAccessibility(_game.Story).ActionsOf(card.GameObject, actions);
                // A card that lists no such action yields null here, and the call is skipped.
                actions.Find(a => a.Name == "add to characters")?.Run();
                break;
        }

        Host.RunUntilIdle();
    }

    private void OpenLists(ListItem.Kind list)
    {
        _game.Main.Commands.Find(MainGameScene.ListsCommand)!.Run();
        Host.RunUntilIdle();
        // Tab names are a prefix followed by the enum member's name, such as Characters, so
        // renaming a member also changes the name looked up here.
        Host.ClickNamed(ListsWindow.TabName + list);
        Assert.True(Window.Window.IsVisible);
        Assert.Equal(list, Window.Shown);
    }

    /// <summary>
    /// Needs the Lists window open on the wanted tab. The note is typed before the name because
    /// Enter is pressed in the name field and adds the item with both. The emptied name field is
    /// the sign that the item was accepted.
    /// </summary>
    private void AddTyped(string name, string note)
    {
        Host.Click(Window.NoteField.GameObject);
        Host.Type(note);
        Host.Click(Window.NameField.GameObject);
        Host.Type(name);
        Host.Press(Key.Enter);
        Host.RunUntilIdle();
        Assert.Equal("", Window.NameField.Text);
    }
}
