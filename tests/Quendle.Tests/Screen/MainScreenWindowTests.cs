/*
 * Checks the main screen in a real window by reading controller state and counting pixels of
 * expected colours in screenshots. Four tests cover a first session with a restart, the wide
 * layout, typed markup, and restoring a kept copy. Each starts with `Begin`, takes the controller
 * from `MainOf`, and acts mostly through `Click` and `TypeAndConfirm`, which queue input and then
 * run the app so that it takes effect. Tests that need stored data open a second host on the same
 * folder after the first is disposed. The window and its input queue are shared with other tests,
 * so changes to the window must be undone.
 */
using Quendle.Tests.Support;
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Managers;
using Vorrant.Scenes;
using Vorrant.Story;

namespace Quendle.Tests.Screen;

/// <summary>
/// Classes that name this collection share one fixture, and xUnit does not run them in parallel.
/// That matters because two tests at once would mix their input in the same queue and draw to the
/// same window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MainScreenWindowTests : IDisposable
{
    /// <summary>
    /// The layout check below looks for the word "bridge" from this question, so a change here
    /// needs one there too.
    /// </summary>
    private const string Question = "Will the old bridge hold?";
    /// <summary>
    /// Typed in the first run and looked for after the restart, to show that the stored message
    /// holds the player's own words.
    /// </summary>
    private const string Interpretation = "It holds, but a plank gives way under the mule.";

    private readonly WindowFixture _window;
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder and starts as a new
    /// player; two hosts within one test share it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quendle-screen-" + Guid.NewGuid().ToString("N"));

    public MainScreenWindowTests(WindowFixture window)
    {
        _window = window;
    }

    [WindowFact]
    public void NewPlayer_AsksAnOracleRollsAMoveAndRestarts_KeepsBothCardsInOrder()
    {
        // The block ends the first session before the second host opens the same folder.
        using (var app = new WindowHost(_window.Backend, _folder))
        {
            Begin(app);
            var main = MainOf(app);
            Assert.True(main.PopupController.Tutorial.IsVisible, "a new player is shown the tutorial");
            app.Screenshot("screen-tutorial");
            _window.Backend.Input.EnqueueKey(Key.Escape);
            app.Run(0.5);
            Assert.False(main.PopupController.Tutorial.IsVisible, "Escape closes the tutorial");
            var hint = app.Find(MainGameScene.ChainHintName)!;
            var empty = app.Screenshot("screen-empty-chain");
            Assert.True(empty.CountInk(hint.Transform.WorldRect, Theme.Background, 60) > 300, "an empty chain says where to begin");

            Click(app, "YesNoButton");
            Assert.True(main.PopupController.YesNoChoice.IsVisible, "Yes / No opens its choice window");
            app.Screenshot("screen-yes-no-choice");
            Click(app, "YesNoLikelyButton");
            Assert.True(main.PopupController.SimpleInput.IsVisible, "Likely asks for the question");
            app.Screenshot("screen-prompt");
            // Story mode asks twice through the same popup, first for the question and then for
            // the interpretation, so `SimpleInput` is expected to be visible again straight after
            // the first confirm.
            TypeAndConfirm(app, Question);
            Assert.True(main.PopupController.SimpleInput.IsVisible, "the oracle asks for an interpretation");
            TypeAndConfirm(app, Interpretation);
            app.Run(1.0);

            var oracle = Assert.Single(main.StoryController.StoryChain);
            Assert.Equal(StoryController.BlockType.Oracle, oracle.BlockType);
            Assert.Contains("<i>" + Question + "</i>", oracle.MessageField.Text, StringComparison.Ordinal);
            var card = oracle.GameObject.Transform.WorldRect;
            // The assert above sees only the `<i>` markup in the text. This one lays the field out
            // at its real width and requires the run with "bridge" to carry the italic flag; the
            // bit test also accepts italic combined with another style.
            Assert.Contains(oracle.MessageField.GetLayout(oracle.MessageField.Transform.WorldRect.Width).Lines
                    .SelectMany(l => l.Runs),
                r => r.Text.Contains("bridge", StringComparison.Ordinal) && (r.Style & FontStyle.Italic) != 0);

            var shot = app.Screenshot("screen-oracle-card");
            var oracleColor = main.StoryController.OracleColor;
            // More than half of the card's area must be near the Oracle colour, which leaves room
            // for text and edges: a card of 400 by 100 needs over 20,000 such pixels.
            Assert.True(shot.CountNear(card, oracleColor, 6) > card.Width * card.Height * 0.5f,
                "the card is drawn in the Oracle colour");
            Assert.True(shot.CountInk(oracle.MessageField.Transform.WorldRect, oracleColor, 60) > 400,
                "the card's text is drawn on it");

            // The mode label is itself the switch, so the click targets the text object and the
            // asserts then read both the flag and its new wording.
            Click(app, MainGameScene.StoryModeTextName);
            Assert.False(main.GeneratorController.StoryMode);
            Assert.Equal("Roll Mode", main.GeneratorController.StoryModeText.Text);

            Click(app, "PacingMoveButton");
            app.Run(1.0);
            Assert.False(main.PopupController.SimpleInput.IsVisible, "roll mode asks nothing");
            Assert.Equal(
                [StoryController.BlockType.Oracle, StoryController.BlockType.GM],
                main.StoryController.StoryChain.Select(v => v.BlockType).ToArray());
            var gm = main.StoryController.StoryChain[1];
            var gmShot = app.Screenshot("screen-pacing-move");
            Assert.True(gmShot.CountNear(gm.GameObject.Transform.WorldRect, main.StoryController.GMColor, 6) > 1000,
                "the move's card is drawn in the GM colour");
            Assert.DoesNotContain(app.Host.ReportedErrors, e => e.Where.StartsWith("drawing", StringComparison.Ordinal));
        }

        // No Escape follows `Begin` in this run, because the folder has been played in and no
        // tutorial should cover the screen.
        using (var again = new WindowHost(_window.Backend, _folder))
        {
            Begin(again);
            var main = MainOf(again);
            Assert.False(main.PopupController.Tutorial.IsVisible, "a returning player gets no tutorial");
            Assert.Equal(
                [StoryController.BlockType.Oracle, StoryController.BlockType.GM],
                main.StoryController.StoryChain.Select(v => v.BlockType).ToArray());
            Assert.Contains(Interpretation, main.StoryController.StoryChain[0].Message, StringComparison.Ordinal);
            Assert.False(main.GeneratorController.StoryMode, "the mode is remembered");

            // a few more entries, so the picture of the screen shows a chain in use with every kind of card
            Click(again, "NPCButton");
            // The remembered roll mode let the NPC click above add its card without a prompt.
            // Player actions ask for their text even in roll mode, so each one is followed by
            // `TypeAndConfirm`.
            Click(again, "PlayerActionButton");
            Click(again, "PlayerActionStoryButton");
            TypeAndConfirm(again, "I lead the mule across, one plank at a time.");
            Click(again, "PlayerActionButton");
            Click(again, "PlayerActionMechanicsButton");
            TypeAndConfirm(again, "Animal Handling 14 against 12: the mule follows.");
            // Parks the pointer outside the window, so that nothing is hovered when the card
            // colours are counted.
            _window.Backend.Input.Enqueue(new InputSnapshot { PointerPosition = new System.Numerics.Vector2(-10, -10) });
            again.Run(1.0);
            // Two restored cards, one NPC card and two player actions make five.
            Assert.Equal(5, main.StoryController.StoryChain.Count);
            var shot = again.Screenshot("screen-restarted");
            // New cards go to the end of the chain, so the first two are the ones read back from
            // the folder.
            foreach (var view in main.StoryController.StoryChain.Take(2))
            {
                var rect = view.GameObject.Transform.WorldRect;
                Assert.True(shot.CountNear(rect, main.StoryController.GetColorForBlockType(view.BlockType), 6) > 1000,
                    $"the restored {view.BlockType} card is drawn in its colour");
            }

            // Index 2 is the first card added after the restart, the one from the NPC button.
            var npc = main.StoryController.StoryChain[2];
            _window.Backend.Input.EnqueueClick(again.Host.Ui.ScreenCenterOf(npc.GameObject), hoverFrames: 3);
            again.Run(0.5);
            Assert.True(npc.TrashButton.GameObject.ActiveSelf, "a click on a card shows its delete button");
            Assert.True(again.Host.Ui.IsClickable(npc.TrashButton.GameObject));
            again.Screenshot("screen-card-delete");
        }
    }

    [WindowFact]
    public void WideWindow_ShowsTheChainOnTheLeftAndTheCommandsOnTheRight()
    {
        using var app = new WindowHost(_window.Backend, _folder);
        // The window outlives this test, so the `finally` has to put the size back even when an
        // assert fails, or later tests would run in the wide layout.
        try
        {
            // The size is set before the scenes load, and the assert after `Begin` confirms that
            // the app has picked it up.
            Raylib_cs.Raylib.SetWindowSize(1100, 720);
            Begin(app);
            Assert.Equal(1100, app.Host.Ui.Screen.Width);
            var main = MainOf(app);
            // Escape closes the tutorial and Ctrl+M then switches to roll mode, in queue order.
            // Roll mode lets the clicks below add cards with no text to type; the hex button needs
            // a second click to choose what to roll.
            _window.Backend.Input.EnqueueKey(Key.Escape);
            _window.Backend.Input.EnqueueKey(Key.M, KeyModifiers.Control);
            app.Run(0.5);
            Assert.False(main.GeneratorController.StoryMode);

            Click(app, "SetTheSceneButton");
            Click(app, "HexButton");
            Click(app, "HexTerrainButton");
            Click(app, "PlotHookButton");
            _window.Backend.Input.Enqueue(new InputSnapshot { PointerPosition = new System.Numerics.Vector2(-10, -10) });
            app.Run(1.0);
            var shot = app.Screenshot("screen-wide");

            var chain = app.Find("ChainArea")!.Transform.WorldRect;
            var panel = app.Find("CommandPanel")!.Transform.WorldRect;
            // Exact equality means that the two columns meet with neither gap nor overlap, and the
            // next assert puts the panel's right edge at the edge of the window.
            Assert.Equal(chain.Right, panel.X);
            Assert.Equal(1100, panel.Right);
            // Samples a strip 12 pixels high along the top of the panel and asks for more than 6
            // per column, which is over half: a panel 400 wide needs more than 2,400 of 4,800.
            Assert.True(shot.CountNear(new Rect(panel.X, panel.Y, panel.Width, 12), Theme.Surface, 4) > panel.Width * 6,
                "the command column is drawn on the right");
            Click(app, "ExportButton");
            Click(app, "ExportPlainTextButton");
            app.Run(0.5);
            var notice = app.Find(MainGameScene.NoticeAreaName)!.GetComponent<Vorrant.UI.NoticeArea>()!;
            // Comparing with the controller's own last notice keeps the wording of the message out
            // of this test.
            Assert.Equal(main.ExportController.LastNotice, notice.CurrentNotice);
            var noticeShot = app.Screenshot("screen-export-notice");
            var pill = notice.Panel.Transform.WorldRect;
            Assert.True(noticeShot.CountNear(pill, notice.Panel.Color, 12) > pill.Width * pill.Height / 2, "the notice is drawn over the chain");
            Assert.True(noticeShot.CountInk(pill, notice.Panel.Color, 60) > 50, "with its text");

            // Colours are counted in `shot`, taken before the notice was drawn over the chain. The
            // rectangles are read now, so the cards must not have moved in between.
            foreach (var view in main.StoryController.StoryChain)
            {
                var rect = view.GameObject.Transform.WorldRect;
                Assert.True(rect.Right <= chain.Right, $"{view.BlockType} card stays left of the commands");
                Assert.True(shot.CountNear(rect, main.StoryController.GetColorForBlockType(view.BlockType), 6) > 1000);
            }
        }
        finally
        {
            Raylib_cs.Raylib.SetWindowSize(540, 900);
            // The app is disposed only when the method ends, after this block, so it can still run
            // and take in the restored size.
            app.Run(0.2);
        }
    }

    [WindowFact]
    public void TypedMarkup_ShowsOnTheCardAsTypedInTheRegularFace()
    {
        // Mixes complete tags, a bare ampersand and closing tags that match nothing, all of which
        // must come out as plain characters.
        const string typed = "I shout <b>STOP</b> & <size=200%>wave</size> </i></b>";
        using var app = new WindowHost(_window.Backend, _folder);
        Begin(app);
        var main = MainOf(app);
        _window.Backend.Input.EnqueueKey(Key.Escape);
        app.Run(0.5);

        Click(app, "PlayerActionButton");
        Click(app, "PlayerActionStoryButton");
        TypeAndConfirm(app, typed);
        app.Run(1.0);

        var card = Assert.Single(main.StoryController.StoryChain);
        var label = card.MessageField;
        var runs = label.GetLayout(label.Transform.WorldRect.Width).Lines.SelectMany(static l => l.Runs).ToList();
        // Wrapping splits the text into runs, so they are trimmed and joined with single spaces to
        // rebuild it. This works only while the runs break at spaces.
        Assert.Equal(typed, string.Join(" ", runs.Select(static r => r.Text.Trim())));
        // One tuple per run checks style, size and underline together, so a `<b>` or `<size=200%>`
        // that took effect would fail here.
        Assert.All(runs, r => Assert.Equal((FontStyle.Regular, label.FontSize, false), (r.Style, r.Size, r.Underline)));
        var shot = app.Screenshot("screen-typed-markup");
        Assert.True(shot.CountInk(label.Transform.WorldRect, main.StoryController.PlayerColor, 60) > 400, "the typed text is drawn on the card");
    }

    [WindowFact]
    public void RestoreWindow_ListsTheKeptCopyAndRestoresIt()
    {
        using (var first = new WindowHost(_window.Backend, _folder))
        {
            Begin(first);
            // Adds the card directly through the controller, so the tutorial can stay open and no
            // input is needed. This card is what the kept copy must hold once the next session has
            // changed the chain.
            MainOf(first).StoryController.AddStoryBlock("The mule crosses first.", StoryController.BlockType.Player);
        }

        using var app = new WindowHost(_window.Backend, _folder);
        Begin(app);
        var main = MainOf(app);
        main.StoryController.AddStoryBlock("The bridge falls.", StoryController.BlockType.GM);
        app.Run(1.0);

        Click(app, "RestoreButton");
        var window = main.PopupController.RestoreChoice;
        Assert.True(window.Window.IsVisible, "Restore… opens the list of kept copies");
        // Takes the last slot and requires it to be active, since a slot object can exist without
        // being shown.
        var slot = window.Slots[^1];
        Assert.True(slot.ActiveSelf);
        var shot = app.Screenshot("screen-restore-choice");
        var rect = slot.Transform.WorldRect;
        Assert.True(shot.CountInk(rect, Theme.Surface, 60) > 200, "the copy's time and cards are drawn on its button");

        Click(app, slot.Name);
        app.Run(1.0);
        // The list must match exactly, so restoring has to replace the chain: the card about the
        // falling bridge, added in this session, must be gone.
        Assert.Equal(["The mule crosses first."], main.StoryController.StoryChain.Select(v => v.StoryBlock.Message));
        var notice = app.Find(MainGameScene.NoticeAreaName)!.GetComponent<Vorrant.UI.NoticeArea>()!;
        Assert.Contains("restored", notice.CurrentNotice, StringComparison.Ordinal);
        app.Screenshot("screen-restored-notice");
    }

    public void Dispose()
    {
        // A test that fails before anything is written leaves no folder, so only that case is
        // ignored.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    private void Begin(WindowHost app)
    {
        // Starts at the splash scene as a player would. The longer run after the click covers the
        // change of scene, and the closing assert stops the test here if the main scene was not
        // reached.
        app.Host.Scenes.LoadScene(QuendleScenes.Splash);
        app.Run(0.2);
        var begin = app.Find(SplashScene.BeginButtonName)!;
        _window.Backend.Input.EnqueueClick(app.Host.Ui.ScreenCenterOf(begin), hoverFrames: 3);
        app.Run(1.4);
        Assert.Equal(QuendleScenes.MainGame, app.Host.Scenes.ActiveScene?.Name);
    }

    private void Click(WindowHost app, string name)
    {
        // Checks that the target exists and can be clicked before queuing anything, so a missing
        // or blocked button fails here under its own name and not later as an absent effect.
        var target = app.Find(name);
        Assert.NotNull(target);
        Assert.True(app.Host.Ui.IsClickable(target), $"'{name}' can be clicked");
        _window.Backend.Input.EnqueueClick(app.Host.Ui.ScreenCenterOf(target), hoverFrames: 3);
        app.Run(0.5);
    }

    private void TypeAndConfirm(WindowHost app, string text)
    {
        // The text is queued before Enter, and a prompt must already be open to receive both; that
        // is left to the caller to check.
        _window.Backend.Input.EnqueueText(text);
        _window.Backend.Input.EnqueueKey(Key.Enter);
        app.Run(0.5);
    }

    private static MainController MainOf(WindowHost app) =>
        app.Host.Scenes.ActiveScene!.FindWithTag(MainController.TagName)!.GetComponent<MainController>()!;
}
