/*
 * Drives the main screen's keyboard handling through a headless host: a test presses keys, clicks
 * or types, lets the scene settle with RunUntilIdle or Frame, then looks at stored blocks, open
 * windows, focus or draw calls. The command tests share one table of expected outcomes, which
 * AssertRan checks, and MnemonicOf and LetterKey turn a button's name into its Alt key.
 * FocusButton reaches a button by Tab alone, because a click leaves no focus behind.
 * TypeLikeAKeyboard sends keys and text together, so a shortcut or a focused button that wrongly
 * reacts to plain typing shows up as an extra card or an open window.
 */
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Engine.Headless;
using Vorrant.Engine.UI;
using Vorrant.Scenes;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.Screen;

/// <summary>The main screen's keys, driven through the real scene: mnemonics, the palette, the focus ring and the cards' keys.</summary>
public sealed class KeyboardTests : IDisposable
{
    /// <summary>
    /// Has a capital, spaces and punctuation, so typing it sends Shift with a letter, the Space key
    /// that presses a focused button, and characters that carry no key at all.
    /// </summary>
    private const string Sentence = "A rowboat drifts past the pier, its lantern dark.";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no cards, focus or open
    /// windows carry over from one case to the next.
    /// </summary>
    private readonly MainGameRunner _game = new();

    public void Dispose() => _game.Dispose();

    private Engine.Headless.HeadlessHost Host => _game.Host;

    // what each command of the panel does when run in roll mode: the window it opens, or the title of the block it adds
    public static TheoryData<string, string?, string?> EveryCommand => new()
    {
        { "YesNoButton", "YesNoChoice", null },
        { "HowMuchButton", null, "How Much" },
        { "ActionFocusButton", null, "Action Focus" },
        { "DetailFocusButton", null, "Detail Focus" },
        { "TopicFocusButton", null, "Topic Focus" },
        { "SetTheSceneButton", null, "Set the Scene" },
        { "PacingMoveButton", null, "Pacing Move" },
        { "FailureMoveButton", null, "Failure Move" },
        { "RandomEventButton", null, "Random Event" },
        { "GenericButton", null, "Generic Generator" },
        { "NPCButton", null, "NPC Generator" },
        { "PlotHookButton", null, "Plot Hook" },
        { "DungeonButton", "DungeonChoice", null },
        { "HexButton", "HexChoice", null },
        { "PlayerActionButton", "PlayerActionChoice", null },
        { "RollDiceButton", "SimpleInput", null },
        { "TablesButton", "TablesWindow", null },
        { "ExportButton", "ExportChoice", null },
        { "ClearButton", "ClearConfirmation", null },
        { "RestoreButton", "RestoreChoice", null },
        { "TutorialButton", "Tutorial", null },
    };

    /// <summary>
    /// Guards the table the two command theories run on: a command added to the panel without a
    /// row, or a row whose button is gone, fails here instead of going untested. Both sides are
    /// sets, so order doesn't matter.
    /// </summary>
    [Fact]
    public void EveryCommandTable_CoversThePanel()
    {
        var names = EveryCommand.Select(static row => (string)row[0]).ToHashSet();

        Assert.Equal(MainGameScene.Commands.Select(static c => c.Name!).ToHashSet(), names);
    }

    /// <summary>
    /// Goes from the button's name to its mnemonic and from there to a key, so a changed letter in
    /// PanelMnemonics is followed without editing the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryCommand))]
    public void AltLetter_RunsItsCommand_AsAClickOnTheButtonDoes(string button, string? window, string? title)
    {
        _game.SwitchToRollMode();

        Host.Press(LetterKey(MnemonicOf(button)), KeyModifiers.Alt);
        Host.RunUntilIdle();

        AssertRan(window, title);
    }

    [Theory]
    [MemberData(nameof(EveryCommand))]
    public void Palette_FindsEachCommandByAFewLettersOfItsName_AndRunsIt(string button, string? window, string? title)
    {
        _game.SwitchToRollMode();
        // The registry's names leave out the trailing ellipsis a button's text may have, so it is
        // trimmed before the name is compared with palette entries.
        var name = MainGameScene.Commands.Single(c => c.Name == button).Text.TrimEnd('…');

        Host.Press(Key.K, KeyModifiers.Control);
        Host.RunUntilIdle();
        // Up to four characters are typed: "Random Event" becomes "Rand", while a name shorter
        // than four is typed whole, since slicing past its end would throw.
        Host.Type(name[..Math.Min(4, name.Length)]);
        var palette = Palette;
        // The index among the matches is also the number of Down presses needed, because the
        // selection starts on the first match: index 2 takes two presses. A missing name gives -1,
        // which the next assert catches before the loop would quietly do nothing.
        var steps = palette.Matches.ToList().FindIndex(e => e.Name == name);
        Assert.True(steps >= 0, name + " is among the matches");
        for (var i = 0; i < steps; i++)
        {
            Host.Press(Key.Down);
        }

        Assert.Equal(name, palette.Selected?.Name);
        Host.Press(Key.Enter);
        Host.RunUntilIdle();

        // The palette has to be gone before the outcome is judged, so a command that opens a
        // window leaves only that window showing.
        Assert.False(Host.Window(MainGameScene.CommandPaletteName).IsVisible);
        AssertRan(window, title);
    }

    [Fact]
    public void Palette_ArrowsMoveTheSelection_AndEscapeClosesWithoutRunning()
    {
        _game.SwitchToRollMode();
        Host.Press(Key.K, KeyModifiers.Control);
        Host.RunUntilIdle();
        Host.Type("move");
        // Only the first two places are fixed; other names may match "move" further down without
        // failing the test.
        Assert.Equal(["Pacing Move", "Failure Move"], Palette.Matches.Select(static e => e.Name).Take(2));

        Host.Press(Key.Down);
        Assert.Equal("Failure Move", Palette.Selected?.Name);
        // Goes one further down, then up more times than there are places above. The last Up lands
        // on or past the top, so a selection that wrapped round to the end would not be on "Pacing
        // Move".
        Host.Press(Key.Down);
        Host.Press(Key.Up);
        Host.Press(Key.Up);
        Host.Press(Key.Up);
        Assert.Equal("Pacing Move", Palette.Selected?.Name);

        Host.Press(Key.Escape);
        Host.RunUntilIdle();
        Assert.False(Host.Window(MainGameScene.CommandPaletteName).IsVisible);
        Assert.Empty(_game.StoredBlocks);
    }

    /// <summary>
    /// The cases cover different ways to match: initials ("pm", "sts"), a single letter, a later
    /// word of the name ("mode") and letters in the wrong case ("GENER").
    /// </summary>
    [Theory]
    [InlineData("pm", "Pacing Move")]
    [InlineData("sts", "Set the Scene")]
    [InlineData("y", "Yes / No")]
    [InlineData("mode", "Switch Mode")]
    [InlineData("GENER", "Generic")]
    public void Palette_PutsTheBestMatchFirst(string typed, string first)
    {
        Host.Press(Key.K, KeyModifiers.Control);
        Host.RunUntilIdle();

        Host.Type(typed);

        Assert.Equal(first, Palette.Selected?.Name);
        // Checks the drawn list as well as the selection, so the two can't disagree about which
        // match comes first.
        Assert.Equal(first, Palette.Rows[0].Name.Text);
    }

    [Fact]
    public void Palette_ListsWhatIsAddedToTheRegistry_AndDropsWhatIsRemoved()
    {
        // Counts runs of the added entry's action; it must still be zero at the end, as the entry
        // is removed before Enter is pressed.
        var rolled = 0;
        _game.Main.Commands.Add(new CommandRegistry.Entry("Weather of the Marsh", "Tables", null, () => rolled++));
        Host.Press(Key.K, KeyModifiers.Control);
        Host.RunUntilIdle();

        Host.Type("weath");
        Assert.Equal("Weather of the Marsh", Palette.Selected?.Name);
        // A row counts only while its button's object is active, so a name left over in a hidden
        // row would not satisfy this.
        Assert.Contains(Palette.Rows, r => r.Name.Text == "Weather of the Marsh" && r.Button.GameObject.ActiveSelf);

        // The entry goes while the palette is open with "weath" still typed, and the selection
        // must empty without another keystroke. Otherwise Enter would run a command that is no
        // longer registered.
        _game.Main.Commands.Remove("Weather of the Marsh");
        Assert.Null(Palette.Selected);
        Host.Press(Key.Enter);
        Assert.Equal(0, rolled);
        Assert.True(Host.Window(MainGameScene.CommandPaletteName).IsVisible, "Enter with nothing matching keeps the palette open");
    }

    [Fact]
    public void Palette_ClickOnARow_RunsItsCommand()
    {
        _game.SwitchToRollMode();
        Host.Press(Key.K, KeyModifiers.Control);
        Host.RunUntilIdle();
        Host.Type("random");

        // Rows are named by a shared prefix and their position from zero, so this is the row of
        // the best match.
        Host.ClickNamed(MainGameScene.PaletteRowName + "0");

        Assert.StartsWith("<b><size=110%>Random Event</size></b>", Assert.Single(_game.StoredBlocks).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// These windows come from registry entries that are not among the panel's commands, so the
    /// table of panel commands does not cover them.
    /// </summary>
    [Theory]
    [InlineData("settings", "Settings")]
    [InlineData("journ", "Journals")]
    public void Palette_OpensTheScreensOwnWindows_AndTheirKeysAreTheWindowsKeys(string typed, string name)
    {
        _game.SwitchToRollMode();
        Host.Press(Key.K, KeyModifiers.Control);
        Host.RunUntilIdle();
        Host.Type(typed);
        Assert.Equal(name, Palette.Selected?.Name);

        Host.Press(Key.Enter);
        Host.RunUntilIdle();
        var shortcuts = Host.Named(MainGameScene.ShortcutsName).GetComponent<KeyboardShortcuts>()!;
        // Asks the shortcuts themselves which window is on top, since that is what decides where
        // Escape goes and whether Alt letters are held back.
        var open = shortcuts.TopmostOpenWindow();
        Assert.NotNull(open);

        // a window built after the screen is still one the keys know: Alt+P runs nothing behind it, Escape closes it
        Host.Press(Key.P, KeyModifiers.Alt);
        Assert.Empty(_game.StoredBlocks);
        Host.Press(Key.Escape);
        Host.RunUntilIdle();
        Assert.False(open!.IsVisible);
    }

    [Fact]
    public void Palette_RollsATableByItsName()
    {
        _game.SwitchToRollMode();
        Host.RunUntilIdle();
        var tables = _game.Main.TablesController.Catalog.Tables;
        var entries = _game.Main.Commands.Entries.Where(static e => e.Category == TableCommands.Category).ToList();
        // Compares in order, so there must be exactly one entry per table, in the catalogue's own
        // sequence.
        Assert.Equal(tables.Select(static t => TableCommands.CommandName(t.Name)), entries.Select(static e => e.Name));
        var table = tables[0];

        Host.Press(Key.K, KeyModifiers.Control);
        Host.RunUntilIdle();
        // Types the full command name rather than a few letters, so that another table with a
        // similar start is less likely to be ranked first.
        Host.Type(TableCommands.CommandName(table.Name));
        Assert.Equal(TableCommands.CommandName(table.Name), Palette.Selected?.Name);
        Host.Press(Key.Enter);
        Host.RunUntilIdle();

        Assert.Contains(table.Name, Assert.Single(_game.StoredBlocks).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Registry_HoldsEveryCommandOfThePanel_AndTheModeSwitch()
    {
        var names = _game.Main.Commands.Entries.Select(static e => e.Name).ToList();

        Assert.All(MainGameScene.Commands, c => Assert.Contains(c.Text.TrimEnd('…'), names));
        Assert.Contains(MainGameScene.SwitchModeCommand, names);
        Assert.Contains("Settings", names);
        Assert.Contains("Journals", names);
        // Names must be unique because they serve as keys: Remove takes a name, and the palette
        // tests find their entry by name alone.
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Fact]
    public void UnderlinedLetter_OfEachButton_IsItsAltKey()
    {
        Host.Frame();
        // Pairs commands and mnemonics by position, the same pairing MnemonicOf relies on, so the
        // two lists must keep the same order.
        foreach (var (command, mnemonic) in MainGameScene.Commands.Zip(MainGameScene.PanelMnemonics))
        {
            var label = Host.Named(command.Name!).FindChild("Label")!.GetComponent<Label>()!;
            var (letter, index) = mnemonic!.Value;

            Assert.Equal(index, label.UnderlinedCharacter);
            // The mnemonic's letter is upper case while the label keeps its own case: for "Plot
            // Hook" the letter is K and the index is 8, where the label has "k".
            Assert.Equal(letter, char.ToUpperInvariant(label.Text[index]));
            Assert.Equal(letter, MnemonicOf(command.Name!));
        }
    }

    [Fact]
    public void UnderlinedLetter_IsDrawnUnderThatCharacterOnly()
    {
        // A frame has to run first, because the button's rect, the label's width and the
        // renderer's calls are all read afterwards.
        Host.Frame();
        var button = Host.Named("PlotHookButton");
        var label = button.FindChild("Label")!.GetComponent<Label>()!;
        // Laying the text out at the label's own width gives the runs that were drawn; another
        // width could break the lines differently.
        var layout = label.GetLayout(label.Transform.WorldRect.Width);
        var runs = layout.Lines.SelectMany(static l => l.Runs).ToList();

        // "Plot Hook" is underlined at its K alone: the run holding it is one character long
        var underlined = Assert.Single(runs, static r => r.Underline);
        Assert.Equal("k", underlined.Text);
        // Underlining one character splits the text into several runs; joined again they must give
        // the whole label, with nothing lost or doubled.
        Assert.Equal("Plot Hook", string.Concat(runs.Select(static r => r.Text)));

        var rect = button.Transform.WorldRect;
        // The underline is looked for as a filled rect exactly as wide as the "k" run and starting
        // inside the button, which ties the layout to what was really drawn.
        Assert.Contains(Host.Renderer.Calls, c => c.Kind == DrawKind.Fill && c.Rect.Width == underlined.Width && rect.Contains(new System.Numerics.Vector2(c.Rect.X, c.Rect.Y)));
    }

    [Fact]
    public void TypingASentence_AfterAPromptWasAnswered_AddsNoCardAndOpensNoWindow()
    {
        Host.ClickNamed("PlayerActionButton");
        Host.ClickNamed("PlayerActionStoryButton");
        Host.RunUntilIdle();
        Host.Type("I wait.");
        Host.Press(Key.Enter);
        Host.RunUntilIdle();

        TypeLikeAKeyboard(Sentence);

        // The single block is the answered prompt itself; a letter taken as a command would add a
        // second.
        Assert.Single(_game.StoredBlocks);
        AssertNoWindowOpen();
    }

    /// <summary>
    /// Both ways of closing are tried: Escape chooses nothing, while Digit2 presses the window's
    /// second choice.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Digit2)]
    public void TypingASentence_AfterAChoiceWindowWasOpenedFromTheKeyboard_AddsNoCardAndOpensNoWindow(Key closeWith)
    {
        _game.SwitchToRollMode();
        // The window is opened by Tab and Enter, not by a click, so there is keyboard focus that
        // could return to the button when the window closes and catch the sentence's spaces.
        FocusButton("YesNoButton");
        Host.Press(Key.Enter);
        Host.RunUntilIdle();
        Assert.True(_game.Popups.YesNoChoice.IsVisible);
        Host.Press(closeWith);
        Host.RunUntilIdle();
        // Counted after closing, because the number depends on whether a choice was made; only
        // blocks added by the typing matter.
        var stored = _game.StoredBlocks.Count;

        TypeLikeAKeyboard(Sentence);

        Assert.Equal(stored, _game.StoredBlocks.Count);
        AssertNoWindowOpen();
    }

    [Fact]
    public void TypingASentence_WithTheRingOnAButton_PressesNothing()
    {
        _game.SwitchToRollMode();
        FocusButton("PacingMoveButton");

        // The second character is a space, which would press Pacing Move if the ring still held
        // it. Typing must therefore take the focus away, as the last assert confirms.
        TypeLikeAKeyboard(Sentence);

        Assert.Empty(_game.StoredBlocks);
        AssertNoWindowOpen();
        Assert.Null(Host.Host.Ui.Focused);
    }

    [Fact]
    public void Tab_ReachesEveryCommandOfThePanel_TheModeSwitchAndTheCards_AndComesRound()
    {
        _game.SwitchToRollMode();
        // Puts two cards in the chain, so that the ring has card stops to visit besides the
        // buttons.
        Host.ClickNamed("PacingMoveButton");
        Host.ClickNamed("NPCButton");
        Host.RunUntilIdle();
        var ui = Host.Host.Ui;
        var reached = new List<GameObject>();
        // The limit keeps a ring that never returns to its start from hanging the test.
        for (var i = 0; i < 100; i++)
        {
            Host.Press(Key.Tab);
            var node = ((Component)ui.Focused!).GameObject;
            // Coming back to the first stop ends the walk before it is added again, so the list
            // holds one full round and focus rests on its first entry.
            if (reached.Count > 0 && node == reached[0])
            {
                break;
            }

            reached.Add(node);
        }

        var names = reached.Select(static n => n.Name).ToHashSet();
        Assert.All(MainGameScene.Commands, c => Assert.Contains(c.Name!, names));
        Assert.Contains(MainGameScene.StoryModeTextName, names);
        Assert.Equal(2, reached.Count(static n => n.GetComponent<CardKeys>() is not null));
        Assert.True(ui.FocusRingVisible);
        // Catches a walk stuck in a smaller loop, such as A, B, C, B, C, which never meets A again
        // and would fill the list with repeats.
        Assert.Equal(reached.Count, reached.Distinct().Count());

        // and back: Shift+Tab walks the same ring the other way
        var last = reached[^1];
        // Focus is on the first stop here. Tab goes to the second, the first Shift+Tab returns to
        // the first, and the next one must wrap back to the last.
        Host.Press(Key.Tab);
        Host.Press(Key.Tab, KeyModifiers.Shift);
        Host.Press(Key.Tab, KeyModifiers.Shift);
        Assert.Equal(last, ((Component)ui.Focused!).GameObject);
    }

    [Fact]
    public void FocusRing_IsDrawnInTheThemesColourAroundTheFocusedButton_AndAClickHidesIt()
    {
        var button = FocusButton("HowMuchButton");
        // Focus alone draws nothing, so a frame is run before the renderer's calls are searched.
        Host.Frame();
        var rect = button.Transform.WorldRect;

        var ring = Assert.Single(Host.Renderer.Calls, static c => c.Kind == DrawKind.Stroke && c.Color == Theme.Current.FocusRing);
        Assert.True(ring.Rect.X < rect.X && ring.Rect.Right > rect.Right, "the ring stands around the button");

        Host.Click(Host.Named(MainGameScene.StoryModeTextName));
        Host.Frame();
        Assert.DoesNotContain(Host.Renderer.Calls, static c => c.Kind == DrawKind.Stroke && c.Color == Theme.Current.FocusRing);
        Assert.Null(Host.Host.Ui.Focused);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void EnterOrSpace_PressTheFocusedButton(Key key)
    {
        _game.SwitchToRollMode();
        // Random Event adds its block at once without opening a window, so a press can be read
        // straight from the stored blocks.
        FocusButton("RandomEventButton");

        Host.Press(key);

        Assert.StartsWith("<b><size=110%>Random Event</size></b>", Assert.Single(_game.StoredBlocks).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Click_DoesNotFocusAButton_SoEnterAfterItRunsNothing()
    {
        _game.SwitchToRollMode();
        Host.ClickNamed("RandomEventButton");

        Host.Press(Key.Enter);
        Host.Press(Key.Space);

        // The one block comes from the click; Enter or Space reaching the button would have made
        // it two or three.
        Assert.Single(_game.StoredBlocks);
    }

    [Fact]
    public void Tab_InAnOpenWindow_StaysInsideIt_AndEnterPressesTheChoice()
    {
        _game.SwitchToRollMode();
        FocusButton("YesNoButton");
        Host.Press(Key.Enter);
        Host.RunUntilIdle();
        var window = _game.Popups.YesNoChoice.GameObject;
        var ui = Host.Host.Ui;
        // A choice window opened by keyboard puts the focus on one of its own buttons, so Enter
        // can answer it without a Tab first.
        Assert.Equal("YesNoUnlikelyButton", ((Component)ui.Focused!).GameObject.Name);

        for (var i = 0; i < 6; i++)
        {
            Host.Press(Key.Tab);
            Assert.True(((Component)ui.Focused!).GameObject.IsDescendantOf(window));
        }

        // Passing the window makes the search accept only a button inside it, and it is found by
        // going on round from wherever the six Tabs ended.
        FocusButton("YesNoLikelyButton", window);
        Host.Press(Key.Enter);

        Assert.StartsWith("<b><size=110%>Yes/No (Likely)</size></b>", Assert.Single(_game.StoredBlocks).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void CardKeys_UpDownMove_CtrlCCopies_DeleteRemovesTheFocusedCard()
    {
        _game.SwitchToRollMode();
        Host.ClickNamed("PacingMoveButton");
        Host.ClickNamed("NPCButton");
        Host.ClickNamed("PlotHookButton");
        Host.RunUntilIdle();
        var chain = _game.Main.StoryController.GetComponent<ChainKeyboard>()!;
        Assert.True(chain.FocusCard(0));

        Host.Press(Key.Down);
        Assert.Equal(1, chain.FocusedIndex);
        // With three cards the first Down reaches index 2 and the second must stay there, not wrap
        // round to 0.
        Host.Press(Key.Down);
        Host.Press(Key.Down);
        Assert.Equal(2, chain.FocusedIndex);
        Host.Press(Key.Up);
        Assert.Equal(1, chain.FocusedIndex);

        Host.Press(Key.C, KeyModifiers.Control);
        // The stored message starts with bold and size tags, but the copy is plain text: the
        // title, then a line break.
        Assert.StartsWith("NPC Generator\n", Host.Backend.Clipboard.Text, StringComparison.Ordinal);

        // Worked out and copied before Delete is pressed, so the expected list can't change along
        // with the stored one. Stored and shown cards are both compared with it, as a removal must
        // reach the two of them.
        var kept = _game.StoredMessages.Where((_, i) => i != 1).ToList();
        Host.Press(Key.Delete);
        Host.RunUntilIdle();

        Assert.Equal(kept, _game.StoredMessages);
        Assert.Equal(kept, _game.ChainMessages);
        // The focus keeps its position, not its card: index 1 now holds the card that was at 2, so
        // Delete can be pressed again without moving.
        Assert.Equal(1, chain.FocusedIndex);
    }

    [Fact]
    public void Down_ThroughALongChain_ScrollsEachCardIntoViewAndRingsIt()
    {
        _game.SwitchToRollMode();
        for (var i = 0; i < 30; i++)
        {
            // Cards are added straight through the story controller, which gives 30 known cards
            // without going through a prompt for each.
            _game.Story.AddStoryBlock("Card " + i, Vorrant.Story.StoryController.BlockType.Player);
        }

        Host.RunUntilIdle();
        var chain = _game.Main.StoryController.GetComponent<ChainKeyboard>()!;
        chain.FocusCard(0);
        Host.Frame();
        var scroll = _game.Story.StoryScrollView;
        Assert.Equal(0, scroll.ScrollOffset);

        for (var i = 1; i < 30; i++)
        {
            Host.Press(Key.Down);
            Host.Frame();
            Assert.Equal(i, chain.FocusedIndex);
            var card = _game.Story.StoryChain[i].GameObject;
            // Comes before the card's rect is read, because a rect says where the card is only
            // once it has been laid out.
            Assert.True(Host.Host.Ui.WasLaidOut(card), $"card {i} is laid out");
            var view = _game.Story.StoryScrollView.GameObject.Transform.WorldRect;
            var rect = card.Transform.WorldRect;
            // Half a unit of slack at each edge allows for rounding in the scroll position.
            Assert.True(rect.Y >= view.Y - 0.5f && rect.Bottom <= view.Bottom + 0.5f, $"card {i} shows whole");
        }

        // On the last card the view must be at the very end of its range, compared to one decimal
        // place.
        Assert.Equal(scroll.ScrollRange, scroll.ScrollOffset, 1);
    }

    [Fact]
    public void DeleteOnAFocusedCard_IsUndoneByCtrlZ_InItsPlace()
    {
        _game.SwitchToRollMode();
        Host.ClickNamed("PacingMoveButton");
        Host.ClickNamed("NPCButton");
        Host.ClickNamed("PlotHookButton");
        Host.RunUntilIdle();
        // Copied before the delete; comparing whole lists in order afterwards proves that the card
        // returns to the middle and not to the end.
        var before = _game.StoredMessages.ToList();
        _game.Main.StoryController.GetComponent<ChainKeyboard>()!.FocusCard(1);

        Host.Press(Key.Delete);
        Host.RunUntilIdle();
        Assert.Equal(2, _game.StoredBlocks.Count);

        Host.Press(Key.Z, KeyModifiers.Control);
        Host.RunUntilIdle();
        Assert.Equal(before, _game.ChainMessages);
        Assert.Equal(before, _game.StoredMessages);
    }

    [Fact]
    public void EnterOnAFocusedCard_OpensItsEditor_WhereShiftEnterBreaksTheLine()
    {
        Host.ClickNamed("PlayerActionButton");
        Host.ClickNamed("PlayerActionStoryButton");
        Host.RunUntilIdle();
        Host.Type("I wait.");
        Host.Press(Key.Enter);
        Host.RunUntilIdle();
        _game.Main.StoryController.GetComponent<ChainKeyboard>()!.FocusCard(0);

        Host.Press(Key.Enter);
        Host.RunUntilIdle();
        var editor = _game.Main.ChainEditing.Editor;
        Assert.True(editor.Window.IsVisible);
        Host.Press(Key.End, KeyModifiers.Control);
        Host.Press(Key.Enter, KeyModifiers.Shift);
        Host.Type("Then I run.");
        // Enter without Shift saves and closes the editor. The break made by Shift+Enter is stored
        // as "<br>", not as a newline.
        Host.Press(Key.Enter);
        Host.RunUntilIdle();

        Assert.Equal("I wait.<br>Then I run.", Assert.Single(_game.StoredBlocks).Message);
        Assert.False(editor.Window.IsVisible);
    }

    [Theory]
    [InlineData("undo")]
    [InlineData("find in")]
    public void Palette_ReachesTheChainsEditing(string typed)
    {
        _game.SwitchToRollMode();
        // Gives undo something to take back: the block added here is the one that must be gone
        // afterwards.
        Host.ClickNamed("PacingMoveButton");
        Host.RunUntilIdle();
        Host.Press(Key.K, KeyModifiers.Control);
        Host.RunUntilIdle();
        Host.Type(typed);
        Host.Press(Key.Enter);
        Host.RunUntilIdle();

        if (typed == "undo")
        {
            Assert.Empty(_game.StoredBlocks);
        }
        else
        {
            Assert.True(Host.Named(MainGameScene.FindBarName).ActiveSelf, "the find bar opens");
        }
    }

    [Fact]
    public void CardKeys_EnterAsksForAnEdit_AndDeleteGoesToItsHookWhenSet()
    {
        _game.SwitchToRollMode();
        Host.ClickNamed("PacingMoveButton");
        Host.ClickNamed("NPCButton");
        Host.RunUntilIdle();
        var chain = _game.Main.StoryController.GetComponent<ChainKeyboard>()!;
        var edits = new List<int>();
        var deletes = new List<int>();
        // Both hooks receive the card's index. With the delete hook set, removal is left to it,
        // and this one only records the index, so both cards must remain.
        chain.EditRequested = edits.Add;
        chain.DeleteRequested = deletes.Add;
        chain.FocusCard(1);

        Host.Press(Key.Enter);
        Host.Press(Key.Delete);

        Assert.Equal([1], edits);
        Assert.Equal([1], deletes);
        Assert.Equal(2, _game.StoredBlocks.Count);
    }

    [Fact]
    public void ChoiceWindows_ShowTheirDigitKeysOnTheirButtons()
    {
        // The windows are inspected without being opened, so the key caps must be there from the
        // time they are built.
        foreach (var popup in new[] { _game.Popups.YesNoChoice, _game.Popups.ExportChoice, _game.Popups.ClearConfirmation, _game.Popups.Tutorial })
        {
            // Takes the direct children that are buttons, without the close button, which has no
            // digit and would shift the count.
            var buttons = popup.GameObject.Children.Where(static c => c.GetComponent<Button>() is not null && c.Name != MainGameScene.CloseButtonName).ToList();
            Assert.NotEmpty(buttons);
            for (var i = 0; i < buttons.Count; i++)
            {
                var cap = buttons[i].FindChild("KeyCap")!.GetComponent<Label>()!;
                // Digits follow child order from 1, so the first choice shows "1" and answers to
                // that key.
                Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), cap.Text);
            }
        }
    }

    [Fact]
    public void Tutorial_ListsTheAltKeysAndThePalette()
    {
        var text = _game.Popups.Tutorial.GameObject.FindDescendant("Body")!.GetComponent<Label>()!.Text;

        Assert.Contains("<b>Alt+Y</b> Yes / No", text, StringComparison.Ordinal);
        Assert.Contains("<b>Ctrl+K</b>", text, StringComparison.Ordinal);
        Assert.Contains("<b>Alt+R</b> or <b>F1</b> Tutorial", text, StringComparison.Ordinal);
        Assert.Contains("<b>Ctrl+M</b>", text, StringComparison.Ordinal);
        // The text must not offer a bare M, which would clash with plain letters doing nothing
        // while a sentence is typed.
        Assert.DoesNotContain("press M", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Looked up anew on each use, and valid even while the palette is hidden.
    /// </summary>
    private CommandPalette Palette => Host.Window(MainGameScene.CommandPaletteName).GetComponent<CommandPalette>()!;

    /// <summary>
    /// Finds the letter by the command's position in the panel. An unknown name gives index -1 and
    /// throws, so a misspelt button fails at once.
    /// </summary>
    private static char MnemonicOf(string button)
    {
        var index = MainGameScene.Commands.Select(static c => c.Name).ToList().IndexOf(button);
        return MainGameScene.PanelMnemonics[index]!.Value.Letter;
    }

    /// <summary>
    /// Counts on the letter keys following one another from Key.A: 'K' is 10 after 'A', so it gives
    /// Key.A + 10. Only A to Z, in either case, make sense here.
    /// </summary>
    private static Key LetterKey(char letter) => Key.A + (char.ToUpperInvariant(letter) - 'A');

    /// <summary>
    /// Exactly one of the two values is set in each row of the table. A command that opens a window
    /// must not have added a block yet, and one that adds a block must have added just one, under
    /// its title.
    /// </summary>
    private void AssertRan(string? window, string? title)
    {
        if (window is not null)
        {
            Assert.True(Host.Window(window).IsVisible, window + " opened");
            Assert.Empty(_game.StoredBlocks);
        }
        else
        {
            Assert.StartsWith("<b><size=110%>" + title + "</size></b>", Assert.Single(_game.StoredBlocks).Message, StringComparison.Ordinal);
        }
    }

    private void AssertNoWindowOpen()
    {
        // Inactive objects are included so that the search does not depend on how a closed window
        // is hidden; the parent's name tells which window failed.
        foreach (var popup in Host.Scene!.FindComponents<PopupWindow>(includeInactive: true))
        {
            Assert.False(popup.IsVisible, popup.GameObject.Parent!.Name + " stays closed");
        }
    }

    // Tab until the ring is on the named button (within a window when given)
    private GameObject FocusButton(string name, GameObject? within = null)
    {
        var ui = Host.Host.Ui;
        // Tab is pressed before the first look, so a button that already has the focus is found
        // only after a full round. The limit ends the search when the name is not in the ring.
        for (var i = 0; i < 100; i++)
        {
            Host.Press(Key.Tab);
            if (ui.Focused is Component { GameObject: var node } && node.Name == name && (within is null || node.IsDescendantOf(within)))
            {
                return node;
            }
        }

        // Failing here names the button that could not be reached, instead of letting the test go
        // on with the focus somewhere else.
        throw new InvalidOperationException("Tab never reached " + name);
    }

    // one frame per character, with its key pressed and its text typed, as a real keyboard gives them
    private void TypeLikeAKeyboard(string text)
    {
        foreach (var c in text)
        {
            // Letters and spaces get their key, while the comma and the full stop arrive as text
            // only: 'A' is Key.A with Shift, 'r' is its key alone, ',' is Key.None.
            var key = char.IsAsciiLetter(c) ? LetterKey(c) : c == ' ' ? Key.Space : Key.None;
            var modifiers = char.IsAsciiLetterUpper(c) ? KeyModifiers.Shift : KeyModifiers.None;
            // Repeats the current pointer position so that typing does not also move the pointer,
            // which could change what it is over.
            Host.Input.Enqueue(new InputSnapshot
            {
                PointerPosition = Host.Input.PointerPosition,
                KeysPressed = key == Key.None ? [] : [key],
                Modifiers = modifiers,
                TypedText = c.ToString(),
            });
            // Handles each snapshot before the next is queued, so an effect of one character, such
            // as a lost focus or an opened window, is in place when the following one arrives.
            Host.RunInput();
        }

        Host.RunUntilIdle();
    }
}
