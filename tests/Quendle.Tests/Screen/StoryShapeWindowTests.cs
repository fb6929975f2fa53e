/*
 * Plays sessions on the real window and checks what gives a story its shape: headers, characters
 * and the cards that name them, the outline, the filter, the export and the notes. The first test
 * is one long run in which later steps count on the cards made earlier, so their order and number
 * matter. The second widens the window and finds the outline and notes in a side panel instead of
 * in windows of their own. Helpers run commands by name and add player cards through the buttons.
 */
using Quendle.Tests.Support;
using Vorrant.Engine.Backend;
using Vorrant.Lists;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.UI;

namespace Quendle.Tests.Screen;

/// <summary>A session played on the real window: its headers, a character kept from an NPC card, links typed and picked, the outline, a filter, the prose export, the notes.</summary>
[Collection(WindowCollection.Name)]
public sealed class StoryShapeWindowTests : IDisposable
{
    private readonly WindowFixture _window;
    private readonly TempFolder _folder = new("quendle-shape-");

    public StoryShapeWindowTests(WindowFixture window)
    {
        _window = window;
    }

    [WindowFact]
    public void Player_PlaysASessionOfTwoScenes_KeepsAnNpc_LinksIt_AndJumpsThroughTheOutline()
    {
        using var app = new WindowHost(_window.Backend, _folder.Path);
        app.BeginFromSplash();
        var main = app.MainScreen();
        _window.Backend.Input.EnqueueKey(Key.Escape);
        app.Run(0.5);
        // With story mode off the NPC button makes its card at once, without prompts that would
        // take the text typed next.
        app.Click(MainGameScene.StoryModeTextName);
        Assert.False(main.GeneratorController.StoryMode);

        RunCommand(app, "New session");
        app.TypeAndConfirm("Into the marsh");
        RunCommand(app, "New scene");
        app.TypeAndConfirm("At the ford");
        app.Click("NPCButton");
        app.Run(0.5);
        RunCommand(app, MainGameScene.AddToCharactersCommand);
        var lists = main.ListsWindow!;
        Assert.True(lists.Window.IsVisible, "Add to characters opens the Characters list");
        Assert.Equal(ListItem.Kind.Characters, lists.Shown);
        // The field already holds a name suggested from the NPC card; it is emptied next so that
        // only the typed name is kept.
        Assert.NotEqual("", lists.NameField.Text);
        // the player keeps her own name for the NPC
        lists.NameField.Text = "";
        app.TypeAndConfirm("Isolde");
        Assert.Equal("Isolde", Assert.Single(main.Lists!.Items(ListItem.Kind.Characters)).Name);
        app.Screenshot("story-shape-lists");
        _window.Backend.Input.EnqueueKey(Key.Escape);
        app.Run(0.5);

        AddPlayerCard(app, "We ask [[Isolde]] to take us across.");
        RunCommand(app, "New scene");
        app.TypeAndConfirm("The toll house");
        AddPlayerCard(app, "[[Isolde]] wants twice the toll.");
        AddPlayerCard(app, "I pay in salt.");
        app.Run(1.0);
        var chain = app.Screenshot("story-shape-chain");
        // The chain by index: 0 session, 1 "At the ford", 2 the NPC, 3 the question to Isolde, 4
        // "The toll house", 5 the toll, 6 the salt. The indices and the count of 7 below rest on
        // this order.
        var header = main.StoryController.StoryChain[4];
        Assert.Equal(StoryHeaders.Kind.Scene, StoryHeaders.KindOf(header.StoryBlock));
        Assert.True(chain.CountInk(header.GameObject.Transform.WorldRect, main.StoryController.PlayerColor, 60) > 200, "the header is drawn");

        RunCommand(app, "Lists");
        app.Click(ListsWindow.TabName + ListItem.Kind.Characters);
        app.Click(ListsWindow.ItemRowName + "0");
        // Cards 3 and 5 hold the typed link, and the later card is listed first.
        Assert.Equal([5, 3], lists.NamingCards.Select(c => c.Index));
        app.Screenshot("story-shape-naming-cards");
        _window.Backend.Input.EnqueueKey(Key.Escape);
        app.Run(0.5);

        _window.Backend.Input.EnqueueKey(Key.O, KeyModifiers.Control);
        app.Run(0.5);
        var outline = main.OutlineWindow!;
        Assert.True(outline.Window!.IsVisible, "Ctrl+O opens the outline");
        Assert.Equal(["Into the marsh", "At the ford", "The toll house"], outline.Rows.Select(r => r.Entry.Title));
        // Headers are not counted. The session has the NPC and three player cards, 4 in all; "At
        // the ford" has cards 2 and 3, and "The toll house" has 5 and 6.
        Assert.Equal([4, 2, 2], outline.Rows.Select(r => r.Entry.Cards));
        app.Screenshot("story-shape-outline");
        app.Click(OutlineWindow.RowName + "2");
        app.Run(0.5);
        Assert.False(outline.Window!.IsVisible);
        // Row 2 is the third entry, "The toll house", whose header is card 4 of the chain.
        Assert.Equal(4, main.StoryController.GetComponent<ChainKeyboard>()!.FocusedIndex);
        app.Screenshot("story-shape-second-scene");

        _window.Backend.Input.EnqueueKey(Key.F, KeyModifiers.Control);
        app.Run(0.3);
        app.TypeAndConfirm("@Isolde");
        app.Click(MainGameScene.FindFilterName);
        app.Run(0.5);
        // The filter hides cards by making them inactive and leaves them in StoryChain, so the
        // active ones are what the player sees.
        var shown = main.StoryController.StoryChain.Where(v => v.GameObject.ActiveSelf).Select(v => v.StoryBlock.Text).ToList();
        Assert.Equal(["We ask [[Isolde]] to take us across.", "[[Isolde]] wants twice the toll."], shown);
        Assert.Equal("showing 2 of 7", main.ChainEditing.Find.Filter!.Shown.Text);
        app.Screenshot("story-shape-filter");
        app.Click(MainGameScene.ShowAllName);
        // Show all brings the cards back; Escape then leaves the search, so that the next keys go
        // elsewhere.
        _window.Backend.Input.EnqueueKey(Key.Escape);
        app.Run(0.5);
        Assert.Equal(7, main.StoryController.StoryChain.Count(v => v.GameObject.ActiveSelf));

        // the last card is linked to her by picking her in its editor, not by typing her name
        main.ChainEditing.EditCard(main.StoryController.StoryChain[^1]);
        app.Run(0.5);
        app.Click(MainGameScene.EditorLinkButtonName);
        app.Run(0.5);
        var picker = main.ChainEditing.Editor.Picker;
        Assert.True(picker.Window.IsVisible, "Link… opens the picker");
        app.TypeAndConfirm("iso");
        // Confirming "iso" links the first match and leaves the picker open, so the mark can be
        // read in its row.
        Assert.Equal(LinkPicker.LinkedMark, picker.Rows[0].Mark.Text);
        Assert.Equal("Linked: Isolde", main.ChainEditing.Editor.LinksLabel.Text);
        app.Screenshot("story-shape-link-picker");
        _window.Backend.Input.EnqueueKey(Key.Escape);
        app.Run(0.5);
        Assert.True(main.ChainEditing.Editor.Window.IsVisible, "Escape closes the picker, not the editor");
        app.Screenshot("story-shape-linked-editor");
        app.Click(MainGameScene.EditorSaveButtonName);
        app.Run(0.5);
        // Card 6 now counts as naming her and comes first, as the latest card.
        Assert.Equal([6, 5, 3], CardLinks.CardsNaming(main.Lists.Named("Isolde")!, main.StoryController.Blocks));
        // The picked link is kept apart from the card's text, which stays as it was typed.
        Assert.Equal("I pay in salt.", main.StoryController.Blocks[6].Message);

        app.Click("ExportButton");
        app.Click("ExportJournalMarkdownButton");
        app.Run(0.5);
        // the window tests share through a recording target, never into the home folder
        var prose = ((Vorrant.Engine.Headless.RecordingShareTarget)app.Host.Backend.Share).Shares[^1].Content;
        // Only the beginning is compared, up to the point where the session's line goes on with
        // text that this test does not fix.
        Assert.StartsWith("# My journal\n\n## Into the marsh\n\n*Session · ", prose, StringComparison.Ordinal);
        // Typed brackets come out escaped, so Markdown shows them as they are. The card linked by
        // picking adds no brackets, and the kept character is listed at the end.
        Assert.Contains("\n\n### The toll house\n\n\\[\\[Isolde\\]\\] wants twice the toll.\n\nI pay in salt.\n\n## Characters\n\n- Isolde\n", prose, StringComparison.Ordinal);
        Assert.DoesNotContain("```", prose, StringComparison.Ordinal);
        app.Screenshot("story-shape-export");

        _window.Backend.Input.EnqueueKey(Key.J, KeyModifiers.Control);
        app.Run(0.5);
        app.TypeAndConfirm("Isolde: ferrywoman, owes the toll-keeper");
        Assert.Equal("Isolde: ferrywoman, owes the toll-keeper", main.NotesWindow!.Notes.Text);
        app.Screenshot("story-shape-notes");
        Assert.DoesNotContain(app.Host.ReportedErrors, e => e.Where.StartsWith("drawing", StringComparison.Ordinal));
    }

    [WindowFact]
    public void WideWindow_ShowsTheOutlineAndTheNotesBesideTheChain_AndAnNpcCardItsOwnAdd()
    {
        using var app = new WindowHost(_window.Backend, _folder.Path);
        try
        {
            // Widened before the app begins, so the main screen is laid out wide from its first
            // frame.
            Raylib_cs.Raylib.SetWindowSize(1280, 800);
            app.BeginFromSplash();
            var main = app.MainScreen();
            _window.Backend.Input.EnqueueKey(Key.Escape);
            app.Run(0.5);
            app.Click(MainGameScene.StoryModeTextName);
            MainGameScene.AddHeader(main, StoryHeaders.Kind.Session, "Into the marsh");
            app.Click("NPCButton");
            MainGameScene.AddHeader(main, StoryHeaders.Kind.Scene, "At the ford");
            _window.Backend.Input.EnqueueKey(Key.O, KeyModifiers.Control);
            app.Run(0.3);
            _window.Backend.Input.EnqueueKey(Key.J, KeyModifiers.Control);
            app.Run(0.3);
            app.TypeAndConfirm("HP 12/14");
            // Moves the pointer off the window, so that no hover look gets into the screenshot.
            _window.Backend.Input.Enqueue(new InputSnapshot { PointerPosition = new System.Numerics.Vector2(-10, -10) });
            app.Run(0.8);
            var shot = app.Screenshot("story-shape-side-panel");

            var side = main.SidePanel!;
            Assert.False(main.OutlineWindow!.Window!.IsVisible || main.NotesWindow!.Window!.IsVisible, "no window opens in a wide window");
            Assert.Equal(["Into the marsh", "At the ford"], side.Outline.Rows.Select(r => r.Entry.Title));
            Assert.Equal("HP 12/14", main.NotesWindow.Notes.Text);
            var rect = side.Transform.WorldRect;
            // The panel starts where the chain ends, compared to one decimal place because layout
            // uses fractions.
            Assert.Equal(app.Find("ChainArea")!.Transform.WorldRect.Right, rect.X, 1);
            // Samples a strip 8 pixels high near the panel's bottom and wants over half of it in
            // the surface colour: for a width of 300, more than 1,200 of 2,400 pixels.
            Assert.True(shot.CountNear(new Vorrant.Engine.Rect(rect.X, rect.Bottom - 12, rect.Width, 8), Theme.Surface, 4) > rect.Width * 4, "the panel is drawn beside the chain");
            var add = main.StoryController.StoryChain.Single(v => NpcCardAction.IsNpc(v)).GameObject.FindDescendant(MainGameScene.AddToCharactersButtonName)!;
            Assert.True(app.Host.Ui.IsClickable(add), "the NPC card's + can be clicked");
            // Clicks the centre of this card's own button, after three frames of hovering over it.
            _window.Backend.Input.EnqueueClick(app.Host.Ui.ScreenCenterOf(add), hoverFrames: 3);
            app.Run(0.5);
            Assert.True(main.ListsWindow!.Window.IsVisible);
            // Block 1 is the NPC card, between the session header at 0 and the scene header at 2.
            Assert.Equal(ListRolls.SuggestedName(main.StoryController.Blocks[1]), main.ListsWindow.NameField.Text);
            app.Screenshot("story-shape-npc-add");
        }
        finally
        {
            // The window outlives this test, so its size is put back even after a failure, and a
            // few frames let the app take it in.
            Raylib_cs.Raylib.SetWindowSize(540, 900);
            app.Run(0.2);
        }
    }

    /// <summary>
    /// Goes through the command list and not a button, so it works wherever the command is shown.
    /// An unknown name finds nothing and fails here.
    /// </summary>
    private static void RunCommand(WindowHost app, string name)
    {
        app.MainScreen().Commands.Find(name)!.Run();
        app.Run(0.5);
    }

    /// <summary>
    /// Adds to the end of the chain through the same buttons a player uses. The main screen must be
    /// free of open windows, or the clicks would not reach them.
    /// </summary>
    private static void AddPlayerCard(WindowHost app, string text)
    {
        app.Click("PlayerActionButton");
        app.Click("PlayerActionStoryButton");
        app.TypeAndConfirm(text);
    }

    public void Dispose() => _folder.Dispose();
}
