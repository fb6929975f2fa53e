/*
 * Tries the player's own tables and dice on the real window, in text, in odds and in pixels. The
 * first test puts a tables file in the data folder before the app starts, rolls on it in story
 * mode, rolls dice as a mechanics card and pins the table. The second types dice into the prompt
 * to see their chart, then imports a table whose rows are ranges of 2d6. Rolls are random, so the
 * tests compare the fixed parts of a card, sums and odds, and never a certain result.
 */
using System.Text.RegularExpressions;
using Quendle.Tests.Support;
using Vorrant.Engine.Backend;
using Vorrant.Managers;
using Vorrant.Scenes;
using Vorrant.Story;

namespace Quendle.Tests.Screen;

/// <summary>The player's own tables and dice on the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class TablesWindowTests : IDisposable
{
    /// <summary>
    /// A leading number is the entry's weight, and an entry without one weighs 1. The weights 3, 2,
    /// 1 and 1 add up to 7, so the chances are 3/7, 2/7 and twice 1/7: 42.86, 28.57, 14.29 and
    /// 14.29 %.
    /// </summary>
    private const string RumoursFile =
        "# Rumours\n\n"
        + "- 3: The miller hides a second cellar\n"
        + "- 2: Wolves were seen at the ford\n"
        + "- The priest has not slept in a week\n"
        + "- A stranger paid in <b>gold</b>\n";

    private readonly WindowFixture _window;
    private readonly TempFolder _folder = new("quendle-tables-");

    public TablesWindowTests(WindowFixture window)
    {
        _window = window;
    }

    [WindowFact]
    public void Player_WritesATablesFile_SeesItsOddsRollsItInStoryMode_AndRollsDiceAsMechanics()
    {
        var tables = Path.Combine(_folder.Path, "data", "tables");
        Directory.CreateDirectory(tables);
        // Written before the host is made, so the app finds the table as it starts and the test
        // needs no import.
        File.WriteAllText(Path.Combine(tables, "village.md"), RumoursFile);

        using var app = new WindowHost(_window.Backend, _folder.Path);
        app.BeginFromSplash();
        var main = app.MainScreen();
        _window.Backend.Input.EnqueueKey(Key.Escape);
        app.Run(0.5);
        Assert.True(main.GeneratorController.StoryMode);

        app.Click("TablesButton");
        var window = main.TablesController.Window;
        Assert.True(window.Window.IsVisible, "Tables… opens the Tables window");
        Assert.Equal("Rumours", window.Selected?.Name);
        var chances = window.Entries.Children.Select(static r => r.FindChild("Chance")!.GetComponent<Vorrant.Engine.UI.Label>()!.Text);
        Assert.Equal(["42.86 %", "28.57 %", "14.29 %", "14.29 %"], chances);
        var shot = app.Screenshot("tables-window");
        var entries = window.Entries.Transform.WorldRect;
        // The labels' text was read above; this shows that the rows were painted as well.
        Assert.True(shot.CountInk(entries, Theme.Surface, 60) > 600, "the entries and their chances are drawn");

        app.Click(MainGameScene.TablesCheckButtonName);
        // The message carries the p-value, so a failed check shows how far the rolls strayed from
        // the odds.
        Assert.True(window.LastCheck!.WithinChance, $"p = {window.LastCheck.PValue}");
        app.Screenshot("tables-check-odds");

        app.Click(MainGameScene.TablesRollButtonName);
        Assert.True(window.Window.IsVisible, "the window stays open beneath the question");
        // A roll in story mode goes through two prompts, the question and then the interpretation,
        // and the card is looked for only after both are confirmed.
        Assert.True(main.PopupController.SimpleInput.IsVisible, "story mode asks the question first");
        app.TypeAndConfirm("What do they say at the inn?");
        Assert.True(main.PopupController.SimpleInput.IsVisible, "then the interpretation");
        // Later siblings are drawn over earlier ones, so the higher index puts the prompt in front
        // of the open window.
        Assert.True(main.PopupController.SimpleInput.Frame.SiblingIndex > window.Window.Frame.SiblingIndex, "the prompt is drawn over the window");
        app.Screenshot("tables-interpretation");
        app.TypeAndConfirm("Someone wants us gone before the fair.");
        app.Run(1.0);
        Assert.True(window.Window.IsVisible, "the window is on top again after the run");
        app.Screenshot("tables-after-story-roll");
        _window.Backend.Input.EnqueueKey(Key.Escape);
        app.Run(0.5);
        Assert.False(window.Window.IsVisible, "Escape closes it");

        var card = Assert.Single(main.StoryController.StoryChain);
        Assert.Equal(StoryController.BlockType.Generator, card.BlockType);
        // The rolled entry stands between the question and the interpretation and differs from run
        // to run, so only the two ends of the message are compared.
        Assert.StartsWith("<b><size=110%>Rumours</size></b><br><i>What do they say at the inn?</i><br>", card.Message, StringComparison.Ordinal);
        Assert.EndsWith("<br><br>Someone wants us gone before the fair.", card.Message, StringComparison.Ordinal);

        app.Click("PlayerActionButton");
        app.Click("PlayerActionMechanicsButton");
        app.TypeAndConfirm("2d6+3");
        // Takes the pointer off the window, so that no hover colour disturbs the count of the
        // card's pixels.
        _window.Backend.Input.Enqueue(new InputSnapshot { PointerPosition = new System.Numerics.Vector2(-10, -10) });
        app.Run(1.0);

        var dice = main.StoryController.StoryChain[^1];
        Assert.Equal(StoryController.BlockType.Mechanics, dice.BlockType);
        var roll = DiceCard().Match(dice.Message);
        Assert.True(roll.Success, dice.Message);
        // The dice are random but the sum is not: a card reading "[2, 5] + 3 = 10" passes because
        // 2 + 5 + 3 is 10.
        Assert.Equal(int.Parse(roll.Groups[1].Value) + int.Parse(roll.Groups[2].Value) + 3, int.Parse(roll.Groups[3].Value));
        var chain = app.Screenshot("tables-dice-card");
        var rect = dice.GameObject.Transform.WorldRect;
        Assert.True(chain.CountNear(rect, main.StoryController.MechanicsColor, 6) > 1000, "the roll is a Mechanics card");

        app.Click("TablesButton");
        app.Click(MainGameScene.TablesPinButtonName);
        _window.Backend.Input.EnqueueKey(Key.Escape);
        app.Run(0.5);
        // Pinned buttons are numbered from 0, and this is the only table pinned.
        var pinned = app.Find(Vorrant.UI.PinnedTableButtons.ButtonName + "0");
        Assert.NotNull(pinned);
        Assert.True(app.Host.Ui.IsClickable(pinned), "the pinned table has its button on the panel");
        var panel = app.Screenshot("tables-pinned");
        Assert.True(panel.CountInk(pinned.Transform.WorldRect, Theme.Current.CommandButton, 60) > 100, "the button is drawn with the table's name");
        Assert.DoesNotContain(app.Host.ReportedErrors, e => e.Where.StartsWith("drawing", StringComparison.Ordinal));
    }

    [WindowFact]
    public void Player_TypesDice_SeesTheirChancesDrawn_AndAnImportedTablesOddsAsBars()
    {
        // Lies at the top of the folder and not in data/tables, so the table comes in through
        // ImportFile below.
        var source = Path.Combine(Directory.CreateDirectory(_folder.Path).FullName, "keep.txt");
        File.WriteAllText(source, "Keep\n\n2d6 Guards\n2-4 asleep\n5-9 drunk\n10-12 alert\n");

        using var app = new WindowHost(_window.Backend, _folder.Path);
        app.BeginFromSplash();
        var main = app.MainScreen();
        _window.Backend.Input.EnqueueKey(Key.Escape);
        app.Run(0.5);

        app.Click("RollDiceButton");
        _window.Backend.Input.EnqueueText("3d6");
        app.Run(0.5);
        var chart = main.PopupController.SimpleInput.GetComponent<Vorrant.UI.PlayerInputWindow>()!.Chart!;
        // Three dice give sums from 3 to 18, one bar for each of the 16. Sums 10 and 11 are
        // equally likely, 27 of 216 throws or 12.5 %, and the summary names the lower.
        Assert.Equal(16, chart.Bars.Count);
        Assert.StartsWith("3 to 18, most often 10 (12.5 %), exact.", chart.Summary.Text, StringComparison.Ordinal);
        var shot = app.Screenshot("dice-chart");
        // Cuts the chart's area down to the height of the bars, scaled with the text size as the
        // chart is, so that only bars are counted.
        var bars = chart.GameObject.Transform.WorldRect with { Height = Theme.Scaled(Vorrant.UI.DiceChart.BarsHeight) };
        var ink = shot.CountNear(bars, Theme.Accent, 12);
        Assert.True(ink > 800, $"the bars are drawn in the accent colour ({ink} pixels)");
        // a bell: the middle of the bars' area holds more ink than its edges
        var third = bars.Width / 3;
        var middle = shot.CountNear(bars with { X = bars.X + third, Width = third }, Theme.Accent, 12);
        var left = shot.CountNear(bars with { Width = third }, Theme.Accent, 12);
        // Sums 3 to 7 come up in 35 of the 216 throws and 8 to 13 in 146, so the middle third
        // clears twice the left one with room to spare.
        Assert.True(middle > 2 * left, $"middle {middle}, left {left}");

        // One Backspace for each character of "3d6"; the prompt stays open and the next dice start
        // from an empty field.
        for (var i = 0; i < 3; i++)
        {
            _window.Backend.Input.EnqueueKey(Key.Backspace);
        }

        _window.Backend.Input.EnqueueText("4d20>=15f1");
        app.Run(0.5);
        // For this roll the summary gives the chance of at least one success, not a range of sums.
        Assert.Contains("at least 1: ", chart.Summary.Text, StringComparison.Ordinal);
        app.Screenshot("dice-chart-pool");
        _window.Backend.Input.EnqueueKey(Key.Escape);
        app.Run(0.5);

        main.TablesController.ImportFile(source);
        app.Run(0.5);
        var window = main.TablesController.Window;
        // The table takes its name from the line with the dice, not from the "Keep" heading above
        // it.
        Assert.Equal("Guards", window.Selected?.Name);
        var tables = app.Screenshot("tables-imported-odds");
        var rows = window.Entries.Children;
        var widths = rows.Select(static r => r.FindChild(Vorrant.UI.TablesWindow.BarName)!.Transform.WorldRect).ToList();
        // Of the 36 throws of 2d6, 6 give 2 to 4, 24 give 5 to 9 and 6 give 10 to 12, so the
        // second bar must be the widest.
        Assert.True(widths[1].Width > widths[0].Width && widths[1].Width > widths[2].Width, "the middle range of 2d6 is the likeliest");
        // Asks for at least six rows' worth of accent pixels across the bar, so a thin line would
        // not pass.
        Assert.True(tables.CountNear(widths[1], Theme.Accent, 12) > widths[1].Width * 6, "its bar is drawn");
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The two groups in brackets take one die each, from 1 to 6, and the third takes the total.
    /// The anchors reject a card with anything before or after the roll.
    /// </summary>
    [GeneratedRegex(@"^2d6\+3: \[([1-6]), ([1-6])\] \+ 3 = (\d+)$")]
    private static partial Regex DiceCard();
}
