/*
 * Plays the main game scene headlessly through named clicks and key presses, then judges the
 * result by the stored blocks, the cards in the chain and which windows are visible. The game
 * starts in story mode, where a command such as How Much asks for text in the prompt, so tests
 * that only want a command's block switch to roll mode first. The prompt tests go the long way:
 * open it, let the host settle, type, then press Enter or Escape. Stored blocks and story cards
 * are separate lists, and several tests compare both because one could change without the other.
 */
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Engine.UI;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.Screen;

/// <summary>The real main screen driven by clicks at the buttons' places on screen and by keys.</summary>
public sealed class MainScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no block, mode or open
    /// window carries over from one case to the next. The tests count on that when they expect
    /// exactly one block.
    /// </summary>
    private readonly MainGameRunner _game = new();

    public void Dispose() => _game.Dispose();

    private Engine.Headless.HeadlessHost Host => _game.Host;

    /// <summary>
    /// Each row gives the clicks in order, the title the block must open with and its type. Rows
    /// with two names go through a choice window: HexButton opens it, then HexEventButton picks
    /// from it and must yield a "Hex Event" block of type Generator.
    /// </summary>
    public static TheoryData<string[], string, Data.BlockKind> RollCommands => new()
    {
        { ["HowMuchButton"], "How Much", StoryController.BlockType.Oracle },
        { ["YesNoButton", "YesNoUnlikelyButton"], "Yes/No (Unlikely)", StoryController.BlockType.Oracle },
        { ["YesNoButton", "YesNoEvenButton"], "Yes/No (Even)", StoryController.BlockType.Oracle },
        { ["YesNoButton", "YesNoLikelyButton"], "Yes/No (Likely)", StoryController.BlockType.Oracle },
        { ["ActionFocusButton"], "Action Focus", StoryController.BlockType.Oracle },
        { ["DetailFocusButton"], "Detail Focus", StoryController.BlockType.Oracle },
        { ["TopicFocusButton"], "Topic Focus", StoryController.BlockType.Oracle },
        { ["SetTheSceneButton"], "Set the Scene", StoryController.BlockType.GM },
        { ["PacingMoveButton"], "Pacing Move", StoryController.BlockType.GM },
        { ["FailureMoveButton"], "Failure Move", StoryController.BlockType.GM },
        { ["RandomEventButton"], "Random Event", StoryController.BlockType.GM },
        { ["GenericButton"], "Generic Generator", StoryController.BlockType.Generator },
        { ["NPCButton"], "NPC Generator", StoryController.BlockType.Generator },
        { ["PlotHookButton"], "Plot Hook", StoryController.BlockType.Generator },
        { ["DungeonButton", "DungeonCrawlerButton"], "Dungeon Crawler", StoryController.BlockType.Generator },
        { ["DungeonButton", "DungeonEntranceButton"], "Dungeon Entrance", StoryController.BlockType.Generator },
        { ["HexButton", "HexTerrainButton"], "Hex Terrain", StoryController.BlockType.Generator },
        { ["HexButton", "HexEventButton"], "Hex Event", StoryController.BlockType.Generator },
    };

    [Theory]
    [MemberData(nameof(RollCommands))]
    public void CommandButton_InRollMode_AddsTheBlockOfItsGenerator(string[] clicks, string title, Data.BlockKind type)
    {
        // In story mode an oracle command opens the prompt and stores nothing until it is
        // answered, so the single block expected below would not be there yet.
        _game.SwitchToRollMode();

        foreach (var name in clicks)
        {
            Host.ClickNamed(name);
        }

        // Exactly one block, even for rows with two clicks: the click that opens the choice window
        // must not add one of its own.
        var block = Assert.Single(_game.StoredBlocks);
        // The closing tags belong to the expected start, so the title has to match in full.
        // "Yes/No (Even)" fails if anything follows it inside the heading.
        Assert.StartsWith("<b><size=110%>" + title + "</size></b><br>", block.Message, StringComparison.Ordinal);
        Assert.Equal(type, block.ParsedBlockType);
        // The card must show the very message that was stored, markup included, so a card built
        // from other text fails here.
        var view = Assert.Single(_game.Story.StoryChain);
        Assert.Equal(block.Message, view.MessageField.Text);
        Assert.False(_game.Popups.SimpleInput.IsVisible, "roll mode asks nothing");
    }

    [Theory]
    [InlineData("YesNoButton", "YesNoChoice")]
    [InlineData("PlayerActionButton", "PlayerActionChoice")]
    [InlineData("DungeonButton", "DungeonChoice")]
    [InlineData("HexButton", "HexChoice")]
    [InlineData("ExportButton", "ExportChoice")]
    [InlineData("ClearButton", "ClearConfirmation")]
    [InlineData("TutorialButton", "Tutorial")]
    public void CommandButton_OfAWindow_OpensItAndAddsNothing(string button, string window)
    {
        // The mode is left as it starts. These buttons only open a window, so nothing may reach
        // the store before a choice is made in it.
        Host.ClickNamed(button);

        Assert.True(Host.Window(window).IsVisible);
        Assert.Empty(_game.StoredBlocks);
    }

    [Fact]
    public void OracleInStoryMode_QuestionAndInterpretationTypedAndEntered_AddsTheOracleBlock()
    {
        // An oracle in story mode takes two answers: the choice opens the prompt for the question,
        // Enter brings it up again for the interpretation, and only the second Enter adds the
        // block.
        Host.ClickNamed("YesNoButton");
        Host.ClickNamed("YesNoLikelyButton");
        Host.RunUntilIdle();
        Host.Type("Is the gate locked?");
        Host.Press(Key.Enter);
        // Both steps use the same window, so its being visible does not prove that the first
        // answer was taken. The question quoted in the description does.
        Assert.True(_game.Popups.SimpleInput.IsVisible, "the interpretation is asked next");
        Assert.Contains("<i>Is the gate locked?</i>", _game.Prompt.Description.Text, StringComparison.Ordinal);
        Host.RunUntilIdle();
        Host.Type("Barred from the inside.");
        Host.Press(Key.Enter);
        Host.RunUntilIdle();

        var block = Assert.Single(_game.StoredBlocks);
        Assert.Equal(StoryController.BlockType.Oracle, block.ParsedBlockType);
        // The block joins both answers: the question stands in italics inside the message and the
        // interpretation closes it.
        Assert.Contains("<i>Is the gate locked?</i>", block.Message, StringComparison.Ordinal);
        Assert.EndsWith("Barred from the inside.", block.Message, StringComparison.Ordinal);
        Assert.False(_game.Popups.SimpleInput.IsVisible);
    }

    /// <summary>
    /// Unlike a generator's block, a player's entry gets no heading. Both choices store the typed
    /// words alone and differ only in the block type.
    /// </summary>
    [Theory]
    [InlineData("PlayerActionStoryButton", StoryController.BlockType.Player)]
    [InlineData("PlayerActionMechanicsButton", StoryController.BlockType.Mechanics)]
    public void PlayerAction_TextTypedAndEntered_AddsItUnchanged(string choice, Data.BlockKind type)
    {
        Host.ClickNamed("PlayerActionButton");
        Host.ClickNamed(choice);
        Host.RunUntilIdle();

        Host.Type("I climb the tower, quietly.");
        Host.Press(Key.Enter);

        var block = Assert.Single(_game.StoredBlocks);
        Assert.Equal("I climb the tower, quietly.", block.Message);
        Assert.Equal(type, block.ParsedBlockType);
    }

    [Fact]
    public void ClearButton_Confirmed_EmptiesTheChain()
    {
        _game.SwitchToRollMode();
        Host.ClickNamed("PacingMoveButton");
        Host.ClickNamed("NPCButton");

        // The first click only opens the confirmation; the chain is emptied by the second. Two
        // blocks are added beforehand so that removing just one would be noticed.
        Host.ClickNamed("ClearButton");
        Host.ClickNamed("ClearConfirmButton");

        Assert.Empty(_game.StoredBlocks);
        Assert.Empty(_game.Story.StoryChain);
    }

    [Fact]
    public void ChainHint_ShowsOnlyWhileTheChainIsEmpty()
    {
        // The same object is looked at throughout, so the hint has to be switched off and on
        // again. A hint destroyed and built anew would fail the last check.
        var hint = Host.Named(MainGameScene.ChainHintName);
        Assert.True(hint.ActiveSelf);

        _game.SwitchToRollMode();
        Host.ClickNamed("PacingMoveButton");
        Assert.False(hint.ActiveSelf);

        Host.ClickNamed("ClearButton");
        Host.ClickNamed("ClearConfirmButton");
        Assert.True(hint.ActiveSelf);
    }

    /// <summary>
    /// At most one of the two cards shows its delete button at a time: clicking the first shows it,
    /// clicking the second moves it there, and clicking the second again hides it. The first card
    /// is then selected once more and deleted through its button.
    /// </summary>
    [Fact]
    public void ClickingCards_TogglesTheirDeleteButtons_AndDeleteRemovesTheBlock()
    {
        _game.SwitchToRollMode();
        Host.ClickNamed("PacingMoveButton");
        Host.ClickNamed("FailureMoveButton");
        Host.Run(1);
        var first = _game.Story.StoryChain[0];
        var second = _game.Story.StoryChain[1];

        Host.Click(first.GameObject);
        Assert.True(first.TrashButton.GameObject.ActiveSelf);
        Host.Click(second.GameObject);
        Assert.False(first.TrashButton.GameObject.ActiveSelf);
        Assert.True(second.TrashButton.GameObject.ActiveSelf);

        // two quick clicks on one card are a double-click, which opens its editor
        Host.Run(0.5);
        Host.Click(second.GameObject);
        Assert.False(second.TrashButton.GameObject.ActiveSelf);

        Host.Click(first.GameObject);
        Host.RunUntilIdle();
        Host.Click(first.TrashButton.GameObject);

        // The pacing move was added first and is StoryChain[0], so the failure move must remain,
        // both in the store and as the same card object in the chain.
        var left = Assert.Single(_game.StoredBlocks);
        Assert.StartsWith("<b><size=110%>Failure Move", left.Message, StringComparison.Ordinal);
        Assert.Equal([second], _game.Story.StoryChain);
    }

    [Theory]
    [InlineData("YesNoChoice")]
    [InlineData("ExportChoice")]
    [InlineData("ClearConfirmation")]
    [InlineData("Tutorial")]
    public void Escape_WithAWindowOpen_ClosesIt(string window)
    {
        // The window is shown directly instead of by its button, so a failure here points at the
        // handling of Escape and not at the way the window is opened.
        Host.Window(window).Show(true);
        Host.RunUntilIdle();

        Host.Press(Key.Escape);

        Assert.False(Host.Window(window).IsVisible);
    }

    [Fact]
    public void Escape_WithTwoWindowsOpen_ClosesOnlyTheTopmost()
    {
        // The confirmation is shown second and is expected on top. One Escape takes away that
        // window alone, and the choice beneath it needs another.
        _game.Popups.YesNoChoice.Show(true);
        _game.Popups.ClearConfirmation.Show(true);
        Host.RunUntilIdle();

        Host.Press(Key.Escape);

        Assert.False(_game.Popups.ClearConfirmation.IsVisible);
        Assert.True(_game.Popups.YesNoChoice.IsVisible);
    }

    [Fact]
    public void Escape_OnThePrompt_ClosesItWithoutAddingABlock()
    {
        Host.ClickNamed("HowMuchButton");
        Host.RunUntilIdle();
        Host.Type("How deep is the river?");

        Host.Press(Key.Escape);
        // Time runs on after Escape, so a block added with a delay would be caught as well.
        Host.Run(0.5);

        Assert.False(_game.Popups.SimpleInput.IsVisible);
        Assert.Empty(_game.StoredBlocks);
    }

    /// <summary>
    /// These letters count only together with Alt, and the modifier decides the meaning: Alt+M adds
    /// a random event, while Control+M switches the mode.
    /// </summary>
    [Theory]
    [InlineData(Key.P, "Pacing Move")]
    [InlineData(Key.F, "Failure Move")]
    [InlineData(Key.M, "Random Event")]
    [InlineData(Key.S, "Set the Scene")]
    [InlineData(Key.H, "How Much")]
    [InlineData(Key.A, "Action Focus")]
    [InlineData(Key.D, "Detail Focus")]
    [InlineData(Key.T, "Topic Focus")]
    [InlineData(Key.G, "Generic Generator")]
    [InlineData(Key.N, "NPC Generator")]
    [InlineData(Key.K, "Plot Hook")]
    public void AltShortcut_InRollMode_AddsItsGeneratorsBlock(Key key, string title)
    {
        // Roll mode lets each shortcut finish in one key press, with no prompt to answer before
        // the block can be checked.
        _game.SwitchToRollMode();

        Host.Press(key, KeyModifiers.Alt);

        var block = Assert.Single(_game.StoredBlocks);
        Assert.StartsWith("<b><size=110%>" + title + "</size></b>", block.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Tutorial appears twice because two shortcuts lead to it: Alt+R, and F1 without a modifier.
    /// </summary>
    [Theory]
    [InlineData(Key.Y, KeyModifiers.Alt, "YesNoChoice")]
    [InlineData(Key.I, KeyModifiers.Alt, "PlayerActionChoice")]
    [InlineData(Key.U, KeyModifiers.Alt, "DungeonChoice")]
    [InlineData(Key.X, KeyModifiers.Alt, "HexChoice")]
    [InlineData(Key.E, KeyModifiers.Alt, "ExportChoice")]
    [InlineData(Key.C, KeyModifiers.Alt, "ClearConfirmation")]
    [InlineData(Key.R, KeyModifiers.Alt, "Tutorial")]
    [InlineData(Key.F1, KeyModifiers.None, "Tutorial")]
    public void Shortcut_OfAWindow_OpensIt(Key key, KeyModifiers modifiers, string window)
    {
        Host.Press(key, modifiers);

        Assert.True(Host.Window(window).IsVisible);
    }

    /// <summary>
    /// A digit stands for the choice at that place in the open window, counted from one: Digit2
    /// presses the second, "Yes/No (Even)". Pressing it also closes the window, as a click on the
    /// choice would.
    /// </summary>
    [Theory]
    [InlineData(Key.Digit1, "Yes/No (Unlikely)")]
    [InlineData(Key.Digit2, "Yes/No (Even)")]
    [InlineData(Key.Digit3, "Yes/No (Likely)")]
    public void Digit_InAChoiceWindow_PressesThatChoice(Key digit, string title)
    {
        _game.SwitchToRollMode();
        Host.Press(Key.Y, KeyModifiers.Alt);
        Host.RunUntilIdle();

        Host.Press(digit);

        Assert.False(_game.Popups.YesNoChoice.IsVisible);
        Assert.StartsWith("<b><size=110%>" + title + "</size></b>", Assert.Single(_game.StoredBlocks).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Digit_BeyondTheChoices_DoesNothing()
    {
        // The hex window offers terrain and event, so a third digit has nothing to press. The
        // window has to stay open and the store empty.
        _game.Popups.HexChoice.Show(true);
        Host.RunUntilIdle();

        Host.Press(Key.Digit3);

        Assert.True(_game.Popups.HexChoice.IsVisible);
        Assert.Empty(_game.StoredBlocks);
    }

    [Fact]
    public void Digits_InThePrompt_AreTypedNotPressed()
    {
        Host.ClickNamed("PlayerActionButton");
        Host.ClickNamed("PlayerActionStoryButton");
        Host.RunUntilIdle();

        // One snapshot carries both the key and the text it produces, so the shortcut handling and
        // the field each get to see it in the same input step. Only the field may react. The
        // pointer keeps its place so that the snapshot does not move it.
        Host.Input.Enqueue(new InputSnapshot { PointerPosition = Host.Input.PointerPosition, KeysPressed = [Key.Digit1], TypedText = "1" });
        Host.RunInput();

        Assert.Equal("1", _game.Prompt.InputField.Text);
        Assert.True(_game.Popups.SimpleInput.IsVisible);
    }

    [Fact]
    public void ControlM_TogglesTheMode_AndMAloneDoesNot()
    {
        // Without Control the key must leave the starting mode, story mode, as it is.
        Host.Press(Key.M);
        Assert.True(_game.Generators.StoryMode);

        Host.Press(Key.M, KeyModifiers.Control);
        Assert.False(_game.Generators.StoryMode);
        Assert.Equal("Roll Mode", _game.Generators.StoryModeText.Text);

        // The second press returns to story mode, which shows that the shortcut toggles and does
        // not just set roll mode.
        Host.Press(Key.M, KeyModifiers.Control);
        Assert.True(_game.Generators.StoryMode);
    }

    [Fact]
    public void Shortcut_WhileAWindowIsOpen_DoesNothing()
    {
        // In roll mode Alt+P would add a block at once, so an empty store afterwards shows that
        // the open window kept the key from the screen.
        _game.SwitchToRollMode();
        _game.Popups.ExportChoice.Show(true);
        Host.RunUntilIdle();

        Host.Press(Key.P, KeyModifiers.Alt);

        Assert.Empty(_game.StoredBlocks);
        Assert.True(_game.Popups.ExportChoice.IsVisible);
    }

    [Fact]
    public void Shortcut_WithControlHeld_DoesNothing()
    {
        _game.SwitchToRollMode();

        // Alt+P would add a pacing move here. The same letter with Control must not be taken for
        // it.
        Host.Press(Key.P, KeyModifiers.Control);

        Assert.Empty(_game.StoredBlocks);
    }

    [Fact]
    public void LetterKeys_WhileTypingInThePrompt_GoIntoTheField()
    {
        Host.ClickNamed("PlayerActionButton");
        Host.ClickNamed("PlayerActionStoryButton");
        Host.RunUntilIdle();

        // As with the digits, key and text arrive together. The letter has to end up in the field,
        // with the prompt still open and no pacing move added.
        Host.Input.Enqueue(new InputSnapshot { PointerPosition = Host.Input.PointerPosition, KeysPressed = [Key.P], TypedText = "p" });
        Host.RunInput();

        Assert.Equal("p", _game.Prompt.InputField.Text);
        Assert.True(_game.Popups.SimpleInput.IsVisible);
        Assert.Empty(_game.StoredBlocks);
    }

    /// <summary>
    /// No idle time is given between Enter and Alt+Y, so the shortcut has to work from the moment
    /// the prompt closes, not only after things have settled.
    /// </summary>
    [Fact]
    public void Shortcut_RightAfterThePromptWasAnswered_RunsItsCommand()
    {
        Host.ClickNamed("PlayerActionButton");
        Host.ClickNamed("PlayerActionStoryButton");
        Host.RunUntilIdle();
        Host.Type("I wait.");
        Host.Press(Key.Enter);

        // the field still holds the focus, but its window is closed: the key is the screen's again
        Host.Press(Key.Y, KeyModifiers.Alt);

        Assert.True(_game.Popups.YesNoChoice.IsVisible);
        Assert.Equal("I wait.", Assert.Single(_game.StoredBlocks).Message);
    }

    [Fact]
    public void EveryButton_OfTheScreenWindowsAndCards_HasAButtonEffect()
    {
        _game.SwitchToRollMode();
        // A card is needed because its delete button is among the buttons to be checked.
        Host.ClickNamed("PacingMoveButton");

        // Hidden objects are included, since closed windows and unselected cards keep their
        // buttons inactive and would otherwise be skipped.
        var buttons = Host.Scene!.Roots.SelectMany(r => r.GetComponentsInChildren<Button>(includeInactive: true)).ToList();

        // These two checks guard the search itself. The last one passes for whatever list it is
        // given, so a search that missed the cards or the mode label would go unnoticed without
        // them.
        Assert.Contains(buttons, b => b.GameObject.Name == MainGameScene.TrashButtonName);
        Assert.Contains(buttons, b => b.GameObject.Name == MainGameScene.StoryModeTextName);
        Assert.All(buttons, b => Assert.NotNull(b.GetComponent<ButtonEffect>()));
    }

    [Fact]
    public void Gear_TurnsWhileTheSceneRuns_AndIsDrawnInTheAccentColour()
    {
        var gear = Host.Named(MainGameScene.GearName);
        var before = gear.Transform.LocalEulerAngles.Z;

        Host.Run(1);

        // Any change of angle will do; neither speed nor direction is fixed by this test.
        Assert.NotEqual(before, gear.Transform.LocalEulerAngles.Z);
        var rect = gear.Transform.WorldRect;
        // At least five accent fills must overlap the gear's bounds. The count goes by place and
        // colour, so an accent fill of another object lying there would be counted too.
        Assert.True(Host.Renderer.Calls.Count(c => c.Kind == Engine.Headless.DrawKind.Fill && c.Color == Theme.Accent && rect.Overlaps(c.Rect)) >= 5,
            "teeth and body are drawn in the accent colour");
    }
}
