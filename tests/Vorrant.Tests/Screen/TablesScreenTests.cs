/*
 * Plays the Tables window, the pinned table buttons and the dice prompt through clicks and keys,
 * with tables files in a temporary folder and scripted dice. A test calls Start with its files
 * first, since the game is made there, then opens the window, queues the faces the next roll will
 * take, and rolls. It checks the stored cards, the labels shown and which window has the focus. In
 * roll mode a roll becomes a card at once; otherwise a question and an interpretation are asked
 * for over the window. Restart builds the app again on the same folder, which shows what was
 * saved.
 */
using System.Diagnostics;
using Vorrant.Engine.Backend;
using Vorrant.Services;
using Vorrant.Engine.UI;
using Vorrant.Journals;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.Tables;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.Screen;

/// <summary>The player's tables and dice on the real main screen, with tables files in a real data folder.</summary>
public sealed class TablesScreenTests : IDisposable
{
    /// <summary>
    /// The two ranges cover a d6 without a gap: 1-2 is two faces of six, 33.33 %, and 3-6 is four
    /// of six, 66.67 %. The rolls below rely on this, so a queued 1 or 2 gives clear skies and 3 to
    /// 6 gives rain.
    /// </summary>
    private const string WeatherFile = "# Weather\n\n| d6  | Weather     |\n|-----|-------------|\n| 1-2 | Clear skies |\n| 3-6 | Rain        |\n";

    private readonly TempFolder _folder = new();
    /// <summary>
    /// Faces queues the values the next dice show, in order. It is queued just before the roll that
    /// is to use it, so that each result in a test can be foretold.
    /// </summary>
    private readonly ScriptedRandom _random = new();
    private readonly RecordingFolderOpener _opener = new();
    /// <summary>
    /// Null until Start runs; the properties below go through Game, which throws a plain message
    /// when a test forgets to start.
    /// </summary>
    private MainGameRunner? _game;

    public void Dispose()
    {
        // The game goes before the folder it keeps its files in. It may still be null when a test
        // failed before or within Start.
        _game?.Dispose();
        _folder.Dispose();
    }

    private string TablesFolder => Path.Combine(_folder.Path, "data", TableCatalog.FolderName);

    private MainGameRunner Game => _game ?? throw new InvalidOperationException("Start the game first.");

    private Engine.Headless.HeadlessHost Host => Game.Host;

    private TablesController Tables => Game.Main.TablesController;

    private TablesWindow Window => Tables.Window;

    // the files are there before the app starts, as a player's folder would be
    private MainGameRunner Start(params (string Name, string Text)[] files)
    {
        // Made even when no files are given, so the folder is there in each test and a test can
        // write into it while the app runs.
        Directory.CreateDirectory(TablesFolder);
        foreach (var (name, text) in files)
        {
            File.WriteAllText(Path.Combine(TablesFolder, name), text);
        }

        // the desktop's folder opener comes with the journals' services, as the app's start gives it
        _game = new MainGameRunner(_random, folder: _folder.Path,
            journals: new JournalServices { FolderOpener = _opener, ExportFolder = Path.Combine(_folder.Path, "exports") });
        return _game;
    }

    private void OpenTables(string? search = null)
    {
        Host.ClickNamed("TablesButton");
        Assert.True(Window.Window.IsVisible);
        if (search is not null)
        {
            // the field has the focus as the window opens
            Host.Type(search);
        }
    }

    /// <summary>
    /// Chooses by a click on the row, as a player would. Single makes the call fail when the name
    /// is missing, filtered out by a search or listed twice, and the last check makes sure that the
    /// mark is on the chosen row and no other.
    /// </summary>
    private void ChooseTable(string name)
    {
        // Lets the list settle first, so the click goes to where the row finally stands.
        Host.RunUntilIdle();
        Host.Click(Window.Rows.Single(r => r.Table.Name == name).Button.GameObject);
        Assert.Equal(name, Window.Selected?.Name);
        var marked = Window.Rows.Where(static r => r.Button.GameObject.FindChild("Chosen")!.ActiveSelf);
        Assert.Equal([name], marked.Select(static r => r.Table.Name));
    }

    /// <summary>
    /// Reads what the labels show, not the table behind them. Children whose name does not begin
    /// with EntryRowName are left out, and the observed share is empty until a check of the odds
    /// has filled it.
    /// </summary>
    private List<(string Chance, string Observed, string Text)> ShownEntries() =>
    [
        .. Window.Entries.Children
            .Where(static row => row.Name.StartsWith(TablesWindow.EntryRowName, StringComparison.Ordinal))
            .Select(static row => (
                row.FindChild("Chance")!.GetComponent<Label>()!.Text,
                row.FindChild("Observed")!.GetComponent<Label>()!.Text,
                row.FindChild("Text")!.GetComponent<Label>()!.Text)),
    ];

    [Fact]
    public void TablesWindow_ListsTheFilesTableBesideTheBuiltInOnes_WithItsExactOdds()
    {
        Start(("weather.md", WeatherFile));
        OpenTables();

        // The player's own table is listed ahead of the built-in ones and is the one selected when
        // the window opens.
        Assert.Equal(("Weather", "weather.md"), (Window.Rows[0].Table.Name, Window.Rows[0].Table.Origin));
        Assert.Contains(Window.Rows, r => r.Table.Name == "Action Focus" && r.Table.Origin == "Built-in");
        Assert.Equal("Weather", Window.Selected?.Name);
        Assert.Equal([("33.33 %", "", "1-2   Clear skies"), ("66.67 %", "", "3-6   Rain")], ShownEntries());
        Assert.Equal(TablesWindow.NoProblemsText, Window.Problems.Text);
    }

    [Fact]
    public void Search_TypedInTheWindow_ListsOnlyTheTablesWhoseNameHasIt()
    {
        Start(("weather.md", WeatherFile));
        OpenTables("focus");

        Assert.Equal(["Action Focus", "Detail Focus", "Topic Focus"], Window.Rows.Select(static r => r.Table.Name));
        // The search hides Weather, so the selection has to move to the first table still listed.
        Assert.Equal("Action Focus", Window.Selected?.Name);
    }

    [Fact]
    public void Search_ThenEnter_RollsTheTableFoundFirst()
    {
        Start(("weather.md", WeatherFile));
        Game.SwitchToRollMode();
        OpenTables("weath");
        // Face 4 falls in the range 3-6, hence the rain in the card.
        _random.Faces(4);

        Host.Press(Key.Enter);

        Assert.Equal("<b><size=110%>Weather</size></b><br>[4] Rain", Assert.Single(Game.StoredBlocks).Message);
        Assert.True(Window.Window.IsVisible, "in roll mode the window stays open for the next roll");
    }

    [Fact]
    public void DroppedTablesFile_IsImportedAndShownWithItsOddsProblemsAndTheFaceWithoutAnEntry()
    {
        Start(("weather.md", WeatherFile));
        Game.SwitchToRollMode();
        var source = Path.Combine(_folder.Path, "keep.txt");
        // The entries cover faces 1 to 5 of the d6 and one that it cannot roll. That makes two
        // problems: face 9 is out of range, and face 6 has no entry.
        File.WriteAllText(source, "Keep\n\nd6 Guards\n1-3 asleep\n4-5 drunk\n9 alert\n");

        Host.Input.DropFiles(source);
        Host.RunInput();

        Assert.True(Window.Window.IsVisible, "an import shows the Tables window");
        Assert.Equal("Guards", Window.Selected?.Name);
        Assert.StartsWith("Imported 1 table from keep.txt into keep.md; the original is kept in imported/keep.txt. 2 problems", Window.Status.Text, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(TablesFolder, "keep.md")));
        Assert.True(File.Exists(Path.Combine(TablesFolder, "imported", "keep.txt")));
        // The same mistake is reported twice, once for the dropped text and once for the converted
        // file. The line differs, 6 against 9, because the conversion lays the table out anew.
        Assert.Contains("keep.txt, line 6: Face 9 is beyond what d6 rolls (1-6)", Window.Problems.Text, StringComparison.Ordinal);
        Assert.Contains("keep.md, line 9: Face 9 is beyond what d6 rolls (1-6)", Window.Problems.Text, StringComparison.Ordinal);
        Assert.Contains("No entry has face 6 of d6", Window.Problems.Text, StringComparison.Ordinal);
        Assert.Empty(Game.Notices.CurrentNotice ?? "");

        // each entry's bar is as long as its chance against the likeliest; the face without an entry has its row
        Host.RunUntilIdle();
        var bars = Window.Entries.Children.Select(static r => r.FindChild(TablesWindow.BarName)!.Transform.WorldRect.Width).ToList();
        Assert.Equal(3, bars.Count);
        // The chances are 3, 2 and 1 faces of six. Measured against the likeliest, the bars are
        // full, two thirds and one third as long.
        Assert.Equal(bars[0] * 2 / 3, bars[1], 1);
        Assert.Equal(bars[0] / 3, bars[2], 1);
        Assert.Equal(TablesWindow.NoEntryRowName, Window.Entries.Children[^1].Name);
        Assert.Equal(["50 %", "33.33 %", "16.67 %"], Window.Entries.Children.Select(static r => r.FindChild("Chance")!.GetComponent<Label>()!.Text));

        // Rolls the face without an entry: a card is still written, with the face and a note that
        // the table has nothing for it.
        _random.Faces(6);
        Host.ClickNamed(MainGameScene.TablesRollButtonName);
        Assert.Equal("<b><size=110%>Guards</size></b><br>[6] (no entry)<br><i>\"Guards\" has no entry for 6.</i>", Assert.Single(Game.StoredBlocks).Message);
    }

    [Fact]
    public void ArrowKeys_WalkTheListFromTheSearchField()
    {
        Start(("weather.md", WeatherFile), ("road.md", "# Road\n\n- A merchant\n"));
        OpenTables("e");
        var first = Window.Selected;

        Host.Press(Key.Down);
        var second = Window.Selected;
        Host.Press(Key.Up);

        Assert.NotSame(first, second);
        Assert.Same(Window.Rows[1].Table, second);
        Assert.Same(first, Window.Selected);
        // The selection is back on the first row by now, so one more Up must leave it there and
        // not wrap round to the end of the list.
        Host.Press(Key.Up);
        Assert.Same(Window.Rows[0].Table, Window.Selected);
    }

    [Fact]
    public void ImportWithoutAChooser_SaysToDropTheFile()
    {
        Start(("weather.md", WeatherFile));
        OpenTables();

        // Start hands over a folder opener and an export folder but no file chooser, so the button
        // can only tell the player to drop the file.
        Host.ClickNamed(MainGameScene.TablesImportButtonName);

        Assert.StartsWith("Drop a tables file (.md, .txt or .json) onto the window to import it", Window.Status.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void EntryText_WithMarkup_IsShownAsWritten()
    {
        Start(("odd.md", "# Odd\n\n- A <b>bold</b> claim\n- Plain\n"));
        OpenTables();

        var text = Window.Entries.Children[0].FindChild("Text")!.GetComponent<Label>()!;
        Assert.Equal("A <b>bold</b> claim", text.Text);
        Assert.False(text.RichText, "the player's text is drawn as typed");
    }

    [Fact]
    public void Roll_OfAnEntryWithMarkup_WritesItIntoTheCardAsTypedText()
    {
        Start(("odd.md", "# Odd <i>one</i>\n\n- A <b>bold</b> claim\n"));
        Game.SwitchToRollMode();
        OpenTables();

        // The table is a plain list of one entry, so no face is queued and the card has no number
        // in brackets.
        Host.ClickNamed(MainGameScene.TablesRollButtonName);

        var message = Assert.Single(Game.StoredBlocks).Message;
        // The tags from the file have their "<" turned into "&lt;" while ">" stays as it is. The
        // card's own bold and size tags are left as markup, so the title is still drawn large.
        Assert.Equal("<b><size=110%>Odd &lt;i>one&lt;/i></size></b><br>A &lt;b>bold&lt;/b> claim", message);
        // the card draws the file's tags as the characters written
        var label = Assert.Single(Game.Story.StoryChain).MessageField;
        // Laying the message out turns the escaped text back into the characters the player wrote,
        // found here in a drawn run.
        Assert.Contains(label.GetLayout(400).Lines.SelectMany(static l => l.Runs), static r => r.Text.Contains("<b>bold</b>", StringComparison.Ordinal));
    }

    [Fact]
    public void Roll_InRollMode_AddsAGeneratorCardTitledWithTheTable()
    {
        Start(("weather.md", WeatherFile));
        Game.SwitchToRollMode();
        OpenTables();
        ChooseTable("Weather");
        _random.Faces(5);

        Host.ClickNamed(MainGameScene.TablesRollButtonName);

        var block = Assert.Single(Game.StoredBlocks);
        Assert.Equal("<b><size=110%>Weather</size></b><br>[5] Rain", block.Message);
        Assert.Equal(StoryController.BlockType.Generator, block.ParsedBlockType);
        Assert.True(Window.Window.IsVisible, "the card is added behind the window, which stays open");
        // The window hides the new card, so the status line has to tell the player that the roll
        // worked.
        Assert.Contains("the card is behind this window", Window.Status.Text, StringComparison.Ordinal);
        Host.Press(Key.Escape);
        Assert.False(Window.Window.IsVisible, "Escape closes it");
    }

    [Fact]
    public void Roll_InStoryMode_AsksTheQuestionShowsTheResultAndAsksTheInterpretation()
    {
        Start(("weather.md", WeatherFile));
        OpenTables();
        ChooseTable("Weather");
        _random.Faces(2);

        Host.ClickNamed(MainGameScene.TablesRollButtonName);
        // No call to SwitchToRollMode came before, so the roll starts with a question in the
        // shared input prompt.
        Assert.True(Game.Popups.SimpleInput.IsVisible);
        Assert.Equal("Weather", Game.Prompt.Title.Text);
        Assert.Equal("What is your question?", Game.Prompt.Description.Text);
        Game.Answer("Will the road be dry?");
        Assert.Contains("[2] Clear skies", Game.Prompt.Description.Text, StringComparison.Ordinal);
        Assert.EndsWith("What is your interpretation?", Game.Prompt.Description.Text, StringComparison.Ordinal);
        Game.Answer("We make good time.");
        Host.RunUntilIdle();

        var block = Assert.Single(Game.StoredBlocks);
        // The card holds the title, the question in italics, the result and, after an empty line,
        // the interpretation. The queued 2 falls in the range 1-2.
        Assert.Equal("<b><size=110%>Weather</size></b><br><i>Will the road be dry?</i><br>[2] Clear skies<br><br>We make good time.", block.Message);
        Assert.Equal(StoryController.BlockType.Generator, block.ParsedBlockType);
    }

    [Fact]
    public void BrokenFile_ItsProblemShowsWithFileAndLine_AndTheOtherTablesRoll()
    {
        Start(("broken.md", "# Omens\n\n- 1-2: A crow\n- 6-3: Backwards\n"), ("weather.md", WeatherFile));
        Game.SwitchToRollMode();
        OpenTables();

        Assert.Contains("broken.md, line 4: The range 6-3 runs backwards", Window.Problems.Text, StringComparison.Ordinal);
        ChooseTable("Weather");
        _random.Faces(1);
        Host.ClickNamed(MainGameScene.TablesRollButtonName);

        Assert.Equal("<b><size=110%>Weather</size></b><br>[1] Clear skies", Assert.Single(Game.StoredBlocks).Message);
    }

    [Fact]
    public void FileWrittenWhileTheAppRuns_ShowsInTheOpenWindowAfterThePoll()
    {
        Start(("weather.md", WeatherFile));
        OpenTables();
        Assert.DoesNotContain(Window.Rows, static r => r.Table.Name == "Road");

        File.WriteAllText(Path.Combine(TablesFolder, "road.md"), "# Road\n\n- 3: A quiet stretch\n- A merchant\n");
        // the system's notice comes on its own thread; the poll reads the file once the folder has been quiet
        var waited = Stopwatch.StartNew();
        while (!Window.Rows.Any(static r => r.Table.Name == "Road") && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            // Each turn moves the app's clock on by 0.1 seconds, which the poll goes by, and then
            // sleeps for a moment of real time so that the file system's notice can arrive. The
            // ten-second limit ends the wait when the table never shows, and the check after the
            // loop then fails.
            Host.Frame(0.1);
            Thread.Sleep(10);
        }

        Assert.Contains(Window.Rows, static r => r.Table.Name == "Road" && r.Table.Origin == "road.md");
        ChooseTable("Road");
        // The "3:" in this list counts as a weight: three parts against the one of the entry
        // without a number, so 3/4 and 1/4.
        Assert.Equal([("75 %", "", "A quiet stretch"), ("25 %", "", "A merchant")], ShownEntries());
    }

    [Fact]
    public void Pin_AddsAButtonThatRollsTheTable_AndItSurvivesARestartUntilUnpinned()
    {
        Start(("weather.md", WeatherFile));
        Game.SwitchToRollMode();
        OpenTables();
        ChooseTable("Weather");
        // The same button pins and unpins the selected table, and its label names what the next
        // click will do.
        Host.ClickNamed(MainGameScene.TablesPinButtonName);
        Assert.Equal("Unpin", Window.PinLabel.Text);
        Host.Press(Key.Escape);
        Host.RunUntilIdle();

        var pinned = Assert.Single(PinnedButtons());
        Assert.Equal("Weather", pinned.GameObject.GetComponentInChildren<Label>()!.Text);
        _random.Faces(6);
        Host.Click(pinned.GameObject);
        Assert.Equal("<b><size=110%>Weather</size></b><br>[6] Rain", Assert.Single(Game.StoredBlocks).Message);

        Game.Restart();
        // The restart builds a new scene, so the button is looked up again; the one found before
        // belongs to the old scene.
        pinned = Assert.Single(PinnedButtons());
        Assert.True(Host.Host.Ui.IsClickable(pinned.GameObject), "the pinned button has its place on the panel");
        _random.Faces(3);
        Host.Click(pinned.GameObject);
        // The first roll's card is still stored after the restart, so the new card is the last one
        // and no longer the only one.
        Assert.Equal("<b><size=110%>Weather</size></b><br>[3] Rain", Game.StoredBlocks[^1].Message);

        OpenTables();
        ChooseTable("Weather");
        Host.ClickNamed(MainGameScene.TablesPinButtonName);
        Assert.Empty(PinnedButtons());
        // A second restart shows that the unpinning was saved as well, not just shown.
        Game.Restart();
        Assert.Empty(PinnedButtons());
    }

    [Theory]
    [InlineData(540, 900)]
    [InlineData(1280, 800)]
    public void PinnedButtons_BesideEveryCommand_AllFitTheScreenAndCanBeClicked(int width, int height)
    {
        Start(("weather.md", WeatherFile));
        // Three pins on top of the full set of commands make the panel as crowded as this test
        // needs; the total below counts them.
        foreach (var name in new[] { "Weather", "Pacing Move", "Hex Event" })
        {
            Tables.SetPinned(name, true);
        }

        Host.Backend.Window.Width = width;
        Host.Backend.Window.Height = height;
        Host.Run(0.2);

        var buttons = MainGameScene.Commands.Select(c => Host.Named(c.Name!)).Concat(PinnedButtons().Select(static b => b.GameObject)).ToList();
        Assert.Equal(MainGameScene.Commands.Count + 3, buttons.Count);
        Assert.All(buttons, button =>
        {
            var rect = button.Transform.WorldRect;
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.Right <= width && rect.Bottom <= height, $"{button.Name} at {rect}");
            Assert.True(Host.Host.Ui.IsClickable(button), $"{button.Name} can be clicked");
        });
    }

    [Fact]
    public void PinnedTable_WhoseFileIsGone_GivesANoticeAndNoCard()
    {
        Start(("weather.md", WeatherFile));
        Game.SwitchToRollMode();
        Tables.SetPinned("Weather", true);
        // The file goes away as part of the restart, so the app comes back with a pin whose table
        // it cannot find. The button is still there, and the click answers with a notice.
        Game.Restart(() => File.Delete(Path.Combine(TablesFolder, "weather.md")));

        Host.Click(Assert.Single(PinnedButtons()).GameObject);

        Assert.Empty(Game.StoredBlocks);
        Assert.Contains("No table is named \"Weather\"", Host.Scene!.FindComponent<NoticeArea>()!.CurrentNotice, StringComparison.Ordinal);
    }

    [Fact]
    public void CheckOdds_OfAFairTable_ShowsEachObservedShareAndWithinChance()
    {
        Start(("weather.md", WeatherFile));
        OpenTables();
        ChooseTable("Weather");
        // The check makes 100,000 rolls, far too many to queue, so a real random source takes the
        // place of the scripted one.
        Host.Host.Random = new SystemRandomSource(2024);

        Host.ClickNamed(MainGameScene.TablesCheckButtonName);
        RunCheck();

        var check = Window.LastCheck!;
        Assert.True(check.WithinChance, $"p = {check.PValue}");
        // The rows together account for all the rolls, so none was lost or counted under two
        // entries.
        Assert.Equal(100_000, check.Rows.Sum(static r => r.Count));
        Assert.Equal(check.Rows.Select(static r => r.ObservedPercentText), ShownEntries().Select(static e => e.Observed));
        Assert.Contains(": within chance (p = ", Window.Status.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void CheckOdds_OfABuiltInTable_IsWithinChance()
    {
        Start();
        // The search leaves the wanted table selected, so no row needs to be clicked.
        OpenTables("pacing move");
        Host.Host.Random = new SystemRandomSource(99);

        Host.ClickNamed(MainGameScene.TablesCheckButtonName);
        RunCheck();

        Assert.StartsWith("Pacing Move", Window.Selected?.Name, StringComparison.Ordinal);
        Assert.True(Window.Selected!.IsBuiltIn);
        Assert.True(Window.LastCheck!.WithinChance, $"p = {Window.LastCheck.PValue}");
    }

    [Fact]
    public void CheckOdds_ChoosingAnotherTableMidway_StopsTheCheck()
    {
        Start(("weather.md", WeatherFile));
        OpenTables();
        ChooseTable("Weather");
        Host.ClickNamed(MainGameScene.TablesCheckButtonName);
        // The check is spread over frames and so is still under way right after the click;
        // otherwise there would be nothing for the next choice to stop.
        Assert.True(Window.IsChecking);

        ChooseTable("Pacing Move");
        Host.Run(0.5);

        Assert.False(Window.IsChecking);
        // A stopped check leaves no result behind, and the newly chosen table must not show shares
        // counted for the old one.
        Assert.Null(Window.LastCheck);
        Assert.All(ShownEntries(), static e => Assert.Equal("", e.Observed));
    }

    [Fact]
    public void NewTable_WritesTheStarterFileOpensTheFolderAndListsItsTables()
    {
        Start();
        OpenTables();

        Host.ClickNamed(MainGameScene.TablesNewButtonName);

        Assert.True(File.Exists(Path.Combine(TablesFolder, "New table.md")));
        // The recording opener notes the path it is given, so the test can see which folder would
        // have been opened.
        Assert.Equal([TablesFolder], _opener.Opened);
        Assert.Contains(Window.Rows, static r => r.Table.Name == "Weather" && r.Table.Origin == "New table.md");
        Assert.StartsWith("Wrote New table.md in ", Window.Status.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void RollDice_WithScriptedDice_AddsTheExactMechanicsCard()
    {
        Start();
        Host.ClickNamed("RollDiceButton");
        Assert.Equal(TablesController.RollDiceTitle, Game.Prompt.Title.Text);
        // The two faces are taken in order, so the sum is 4 + 2 + 3 = 9.
        _random.Faces(4, 2);

        Game.Answer("2d6+3");

        var block = Assert.Single(Game.StoredBlocks);
        Assert.Equal("2d6+3: [4, 2] + 3 = 9", block.Message);
        Assert.Equal(StoryController.BlockType.Mechanics, block.ParsedBlockType);
    }

    /// <summary>
    /// There is a bar for each total that can come up. 2d6 gives 2 to 12, eleven bars, with 7 on 6
    /// of 36 pairs (16.67 %) and at least 7 on 21 of 36 (58.33 %). The second expression runs from
    /// -6 to 6, thirteen bars. The third is unfinished, so it has no bars and the parser's message
    /// stands in the summary.
    /// </summary>
    [Theory]
    [InlineData("2d6", 11, "2 to 12, most often 7 (16.67 %), exact.\nat least 7: 58.33 % · at most 7: 58.33 %")]
    [InlineData("6d10>=8f1", 13, "-6 to 6, most often 1 (26.63 %), exact.\nat least 1: 68.67 % · at least 2: 42.04 % · at least 3: 18.59 %")]
    [InlineData("2d", 0, "Column 3: The die needs a number of sides, \"%\" or \"F\" after \"d\".")]
    public void RollDicePrompt_DrawsTheChancesAsTheyAreTyped(string typed, int bars, string summary)
    {
        Start();
        Host.ClickNamed("RollDiceButton");
        var chart = Game.Prompt.Chart!;
        Assert.True(chart.GameObject.ActiveSelf, "the dice prompt shows its chart");

        Host.Input.Type(typed);
        // The text is typed but not confirmed: the chart has to follow the keys without Enter.
        Host.RunInput();

        Assert.Equal(bars, chart.Bars.Count);
        Assert.Equal(summary, chart.Summary.Text);
        if (bars > 0)
        {
            // Bar heights are relative to the likeliest total, whose bar is exactly 1.
            Assert.Equal(1.0, chart.Bars.Max());
            Assert.True(Game.Prompt.Chart!.Distribution!.IsExact);
        }

        // another prompt of the same window shows no chart
        Game.Popups.ShowSimpleInput("Question", "Ask", _ => { });
        // The chart sits in the input prompt that other questions use too, so it has to be hidden
        // again when the prompt is shown for something else.
        Assert.False(chart.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Columns count from 1 and point at the part that is wrong: the missing sides just after the
    /// end of "2d", the "x" in "2d6+x", the sides in "d0", and the number of dice in "1000000d6".
    /// </summary>
    [Theory]
    [InlineData("2d", "Column 3:")]
    [InlineData("2d6+x", "Column 5:")]
    [InlineData("d0", "Column 2:")]
    [InlineData("1000000d6", "Column 1:")]
    public void RollDice_Malformed_AnswersInThePromptWithTheColumnAndAddsNoCard(string typed, string column)
    {
        Start();
        Host.ClickNamed("RollDiceButton");

        Game.Answer(typed);
        Host.RunUntilIdle();

        Assert.Empty(Game.StoredBlocks);
        Assert.True(Game.Popups.SimpleInput.IsVisible, "the prompt asks again");
        // Parses the text a second time outside the window to get the expected message, so its
        // wording is not repeated here. KeepEndTogether is then applied to it, as the prompt shows
        // the message in that form.
        DiceExpressionAssert.TryParseFails(typed, out var error);
        Assert.StartsWith(column, error.Message, StringComparison.Ordinal);
        Assert.Contains(TablesController.KeepEndTogether(error.Message), Game.Prompt.Description.Text, StringComparison.Ordinal);
        // The mistyped text stays in the field, so the player can correct it without typing it
        // again.
        Assert.Equal(typed, Game.Prompt.InputField.Text);
    }

    [Fact]
    public void RollDice_CorrectedAfterAMistake_AddsOneCard()
    {
        Start();
        Host.ClickNamed("RollDiceButton");
        Game.Answer("2d");
        // Queued after the failed answer, so the 17 is there for the corrected expression.
        _random.Faces(17);

        Game.Answer("d20");

        Assert.Equal("d20: [17] = 17", Assert.Single(Game.StoredBlocks).Message);
        Assert.False(Game.Popups.SimpleInput.IsVisible);
    }

    /// <summary>
    /// The text is rolled only when the whole of it, apart from spaces around it, is a dice
    /// expression. An expression inside a sentence stays prose, and so does a bare number such as
    /// "12". Prose is escaped for the card: "&lt;" and "&amp;" are replaced and "&gt;" is kept.
    /// </summary>
    [Theory]
    [InlineData("2d6+3", "2d6+3: [4, 2] + 3 = 9")]
    [InlineData("  2d6+3 ", "2d6+3: [4, 2] + 3 = 9")]
    [InlineData("I roll 2d6+3 to climb", "I roll 2d6+3 to climb")]
    [InlineData("12", "12")]
    [InlineData("Stealth <b>18</b> & quiet", "Stealth &lt;b>18&lt;/b> &amp; quiet")]
    public void MechanicsAction_RollsADiceExpression_AndKeepsProseAsTyped(string typed, string card)
    {
        Start();
        Host.ClickNamed("PlayerActionButton");
        Host.ClickNamed("PlayerActionMechanicsButton");
        // Queued for each row, though only the first two use the faces: 4 + 2 + 3 = 9.
        _random.Faces(4, 2);

        Game.Answer(typed);

        var block = Assert.Single(Game.StoredBlocks);
        Assert.Equal(card, block.Message);
        Assert.Equal(StoryController.BlockType.Mechanics, block.ParsedBlockType);
    }

    // the question and the interpretation open over the window, take the keys and the clicks at their own places,
    // and leave the window on top with its list focused, ready for the next roll
    [Fact]
    public void Roll_InStoryModeTwice_AsksOverTheWindowAndLeavesItOnTopWithTheListFocused()
    {
        Start(("weather.md", WeatherFile));
        OpenTables();
        ChooseTable("Weather");

        foreach (var (face, question, interpretation, result) in new[]
        {
            (2, "Will the road be dry?", "We make good time.", "[2] Clear skies"),
            (5, "And tomorrow?", "We wait it out.", "[5] Rain"),
        })
        {
            // The two rounds use faces from different ranges, 2 and then 5, so a result left over
            // from the first round would be noticed in the second.
            _random.Faces(face);
            Host.ClickNamed(MainGameScene.TablesRollButtonName);
            Host.RunUntilIdle();
            AssertPromptOverTheWindow("What is your question?");
            // Typed without a click on the field, as the check just above has shown that it holds
            // the focus.
            Host.Type(question);
            Host.Press(Key.Enter);
            Host.RunUntilIdle();
            AssertPromptOverTheWindow("What is your interpretation?");
            Assert.Contains(result, Game.Prompt.Description.Text, StringComparison.Ordinal);
            Host.Type(interpretation);
            // the prompt's OK, clicked where it is drawn, is reached through the window below it
            Game.Click(Game.Popups.SimpleInput.GameObject, MainGameScene.OkButtonName);
            Host.RunUntilIdle();

            // Checked after each round, since the second roll starts from the state that the first
            // one leaves behind.
            AssertWindowOnTopWithTheListFocused("Weather");
            Assert.Equal("<b><size=110%>Weather</size></b><br><i>" + question + "</i><br>" + result + "<br><br>" + interpretation, Game.StoredBlocks[^1].Message);
            Assert.Contains("the card is behind this window", Window.Status.Text, StringComparison.Ordinal);
        }

        Assert.Equal(2, Game.StoredBlocks.Count);
        // the list keeps the keys: Down chooses the next table and the focus goes with it
        var next = Window.Rows[Window.Rows.ToList().FindIndex(static r => r.Table.Name == "Weather") + 1];
        // The row after Weather is looked up before the key is pressed, so the expected table does
        // not depend on the selection the key changes.
        Host.Press(Key.Down);
        Assert.Same(next.Table, Window.Selected);
        Assert.Same(next.Button, Host.Host.Ui.Focused);
        Host.Press(Key.Escape);
        Assert.False(Window.Window.IsVisible, "Escape on the window closes it");
    }

    // Escape closes the prompt on top and only that; the next Escape closes the window
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_OnTheStoryPrompt_ClosesThePromptAndLeavesTheWindowForTheNextEscape(bool onInterpretation)
    {
        Start(("weather.md", WeatherFile));
        OpenTables();
        ChooseTable("Weather");
        _random.Faces(2);
        Host.ClickNamed(MainGameScene.TablesRollButtonName);
        Host.RunUntilIdle();
        // One case escapes from the question, the other answers it first and escapes from the
        // interpretation. They end differently because by then the dice have been rolled.
        if (onInterpretation)
        {
            Host.Type("Will the road be dry?");
            Host.Press(Key.Enter);
            Host.RunUntilIdle();
            AssertPromptOverTheWindow("What is your interpretation?");
        }

        // Leaves something in the field, to see what becomes of it: a started question comes back
        // later, while a started interpretation is not written into the card.
        Host.Type("Half an answer");
        Host.Press(Key.Escape);
        Host.RunUntilIdle();

        AssertWindowOnTopWithTheListFocused("Weather");
        if (onInterpretation)
        {
            // the roll seen is kept, without the interpretation, and the player is told how to take it away
            Assert.Equal("<b><size=110%>Weather</size></b><br><i>Will the road be dry?</i><br>[2] Clear skies", Assert.Single(Game.StoredBlocks).Message);
            Assert.Equal(Vorrant.Generators.GeneratorController.KeptWithoutInterpretation, Game.Notices.CurrentNotice);
        }
        else
        {
            // nothing was rolled, and the question asked again starts with what was typed
            Assert.Empty(Game.StoredBlocks);
            // An abandoned question leaves no word of a roll in the status line.
            Assert.Equal("", Window.Status.Text);
            Host.ClickNamed(MainGameScene.TablesRollButtonName);
            Host.RunUntilIdle();
            AssertPromptOverTheWindow("What is your question?");
            Assert.Equal("Half an answer", Game.Prompt.InputField.Text);
            // Closes the reopened question, so both cases reach the last Escape with the window on
            // top.
            Host.Press(Key.Escape);
            Host.RunUntilIdle();
            AssertWindowOnTopWithTheListFocused("Weather");
        }

        Host.Press(Key.Escape);
        Assert.False(Window.Window.IsVisible, "the second Escape closes the window");
    }

    private KeyboardShortcuts Shortcuts => Host.Named(MainGameScene.ShortcutsName).GetComponent<KeyboardShortcuts>()!;

    /// <summary>
    /// Looks at the order in three ways, as they could disagree: which window the shortcuts treat
    /// as topmost, which frame is the later sibling and so drawn above, and which field receives
    /// the typing.
    /// </summary>
    private void AssertPromptOverTheWindow(string asks)
    {
        var prompt = Game.Popups.SimpleInput;
        Assert.True(prompt.IsVisible);
        // Only the end is compared, because the interpretation's prompt shows the result of the
        // roll ahead of the question.
        Assert.EndsWith(asks, Game.Prompt.Description.Text, StringComparison.Ordinal);
        Assert.True(Window.Window.IsVisible, "the window stays open beneath the prompt");
        Assert.Same(prompt, Shortcuts.TopmostOpenWindow());
        Assert.True(prompt.Frame.SiblingIndex > Window.Window.Frame.SiblingIndex, "the prompt is drawn over the window");
        Assert.Same(Game.Prompt.InputField, Host.Host.Ui.Focused);
    }

    private void AssertWindowOnTopWithTheListFocused(string table)
    {
        Assert.False(Game.Popups.SimpleInput.IsVisible);
        Assert.True(Window.Window.IsVisible, "the window stays open after the run");
        Assert.Same(Window.Window, Shortcuts.TopmostOpenWindow());
        Assert.Equal(table, Window.Selected?.Name);
        // The focus must be on the chosen table's own row, or the arrow keys would not go on from
        // there.
        Assert.Same(Window.Rows.Single(r => r.Table.Name == table).Button, Host.Host.Ui.Focused);
    }

    // the check rolls a slice a frame; it ends within a dozen frames
    private void RunCheck()
    {
        // Without this the loop below would be skipped for a check that never began, and the last
        // assertion would pass for nothing.
        Assert.True(Window.IsChecking, "the check has begun");
        // The limit of 20 frames turns a check that never ends into a failed test instead of a
        // hang.
        for (var frame = 0; frame < 20 && Window.IsChecking; frame++)
        {
            Host.Frame();
        }

        Assert.False(Window.IsChecking, "the check has ended");
    }

    /// <summary>
    /// Looks the panel up at each call, so after a restart it gives the buttons of the new scene.
    /// </summary>
    private IReadOnlyList<Button> PinnedButtons() =>
        Host.Named("CommandPanel").GetComponent<PinnedTableButtons>()!.Buttons;

    private static class DiceExpressionAssert
    {
        /// <summary>
        /// Asserts that the text is refused and hands back the error. The null-forgiving mark
        /// relies on a failed parse giving its error, since the assertion has already ended the
        /// test when the parse succeeds.
        /// </summary>
        public static void TryParseFails(string text, out Vorrant.Dice.DiceError error)
        {
            Assert.False(Vorrant.Dice.DiceExpression.TryParse(text, out _, out var fault));
            error = fault!;
        }
    }
}
