/*
 * Runs the main scene headless and checks what each popup window does when opened and clicked. The
 * Windows and GeneratorButtons rows name controller members, which the tests resolve by
 * reflection, so one theory covers many windows. The usual path is to open a window, click one of
 * its buttons by object name, then check that the window closed and that the effect reached the
 * stored story, the prompt or the share target.
 */
using Vorrant.Engine;
using Vorrant.Engine.Headless;
using Vorrant.Generators;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.UI;

/// <summary>The eight windows of the main scene, opened through the popup controller and driven by clicks on their buttons.</summary>
public sealed class PopupControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts its own
    /// game and stored blocks do not carry over.
    /// </summary>
    private readonly MainGameRunner _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Pairs of the method that opens a window and the field that holds it. SimpleInput is left out
    /// because ShowSimpleInput takes arguments, while the theory using these rows invokes the
    /// methods with none.
    /// </summary>
    public static TheoryData<string, string> Windows => new()
    {
        { nameof(PopupController.ShowYesNoChoice), nameof(PopupController.YesNoChoice) },
        { nameof(PopupController.ShowPlayerActionChoice), nameof(PopupController.PlayerActionChoice) },
        { nameof(PopupController.ShowDungeonChoice), nameof(PopupController.DungeonChoice) },
        { nameof(PopupController.ShowHexChoice), nameof(PopupController.HexChoice) },
        { nameof(PopupController.ShowTutorial), nameof(PopupController.Tutorial) },
        { nameof(PopupController.ShowExportChoice), nameof(PopupController.ExportChoice) },
        { nameof(PopupController.ShowClearConfirmation), nameof(PopupController.ClearConfirmation) },
    };

    /// <summary>
    /// Window field, name of the button object inside it, and the exact generator type the button
    /// must run.
    /// </summary>
    public static TheoryData<string, string, Type> GeneratorButtons => new()
    {
        { nameof(PopupController.YesNoChoice), "YesNoUnlikelyButton", typeof(OracleYesNoUnlikely) },
        { nameof(PopupController.YesNoChoice), "YesNoEvenButton", typeof(OracleYesNoEven) },
        { nameof(PopupController.YesNoChoice), "YesNoLikelyButton", typeof(OracleYesNoLikely) },
        { nameof(PopupController.DungeonChoice), "DungeonCrawlerButton", typeof(DungeonCrawler) },
        { nameof(PopupController.DungeonChoice), "DungeonEntranceButton", typeof(DungeonEntrance) },
        { nameof(PopupController.HexChoice), "HexTerrainButton", typeof(HexTerrain) },
        { nameof(PopupController.HexChoice), "HexEventButton", typeof(HexEvent) },
    };

    /// <summary>
    /// GetField finds only public fields, so turning one of these into a property or making it
    /// private breaks the lookup at run time although nameof still compiles.
    /// </summary>
    private PopupWindow Window(string field) => (PopupWindow)typeof(PopupController).GetField(field)!.GetValue(_game.Popups)!;

    /// <summary>
    /// Opens the window directly, without the controller's Show method, and runs the host until
    /// idle so that the opening has finished before a test clicks.
    /// </summary>
    private void Open(string field)
    {
        Window(field).Show(true);
        _game.Host.RunUntilIdle();
    }

    [Fact]
    public void Start_EveryWindow_IsHiddenScaledToNothingAndLetsInputThrough()
    {
        // The seven rows plus SimpleInput make eight; the distinct count catches two fields that
        // share one window.
        var windows = Windows.Select(row => (string)row[1]).Append(nameof(PopupController.SimpleInput)).Select(Window).ToList();

        Assert.Equal(8, windows.Distinct().Count());
        Assert.All(windows, w =>
        {
            Assert.False(w.IsVisible);
            Assert.Equal(System.Numerics.Vector3.Zero, w.Transform.LocalScale);
            Assert.Equal(0f, w.ModalBackground.Color.A);
            // A hidden window's background covers nothing only because it takes no raycasts; left
            // on, it would catch clicks meant for the screen.
            Assert.False(w.ModalBackground.RaycastTarget);
            Assert.Equal(0.25f, w.AnimationTime);
            Assert.Equal(0.8f, w.ModalAlpha);
        });
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Show_EachWindow_OpensItsOwnWindowAndTheCloseControlHidesIt(string show, string field)
    {
        typeof(PopupController).GetMethod(show)!.Invoke(_game.Popups, null);

        Assert.True(Window(field).IsVisible);
        // Exactly one of the seven may be visible, which catches a method that opens another
        // window besides its own.
        Assert.Single(Windows, row => Window((string)row[1]).IsVisible);

        _game.Click(Window(field).GameObject, MainGameScene.CloseButtonName);

        Assert.False(Window(field).IsVisible);
    }

    [Theory]
    [MemberData(nameof(GeneratorButtons))]
    public void GeneratorButton_Clicked_HidesItsWindowAndRunsItsGenerator(string field, string button, Type generatorType)
    {
        _game.Generators.SetStoryMode(false);
        // The title is read from the generator in the scene, so rewording it does not break the
        // test. The types are compared exactly, because a test with "is" would also match a
        // derived generator and could make Single throw.
        var title = _game.Generators.GameObject.GetComponents<BaseGenerator>().Single(g => g.GetType() == generatorType).TitleText;
        Open(field);

        _game.Click(Window(field).GameObject, button);

        Assert.False(Window(field).IsVisible);
        var block = Assert.Single(_game.StoredBlocks);
        // Only the heading is compared, since what follows it is the generator's result.
        Assert.StartsWith("<b><size=110%>" + title + "</size></b><br>", block.Message);
    }

    [Theory]
    [InlineData("PlayerActionStoryButton", "Story Action", "Player")]
    [InlineData("PlayerActionMechanicsButton", "Mechanics Action", "Mechanics")]
    public void PlayerActionButton_Clicked_OpensThePromptAndOkAddsTheBlock(string button, string expectedTitle, string expectedType)
    {
        Open(nameof(PopupController.PlayerActionChoice));

        // One click closes the choice and opens the shared text prompt; the title shows which of
        // the two actions the prompt was opened for.
        _game.Click(_game.Popups.PlayerActionChoice.GameObject, button);

        Assert.False(_game.Popups.PlayerActionChoice.IsVisible);
        Assert.True(_game.Popups.SimpleInput.IsVisible);
        Assert.Equal(expectedTitle, _game.Prompt.Title.Text);
        _game.Answer("I climb the wall.");
        Assert.False(_game.Popups.SimpleInput.IsVisible);
        var block = Assert.Single(_game.StoredBlocks);
        // The button decides the type of the block, while the message is the typed text unchanged.
        Assert.Equal(("I climb the wall.", expectedType), (block.Message, block.BlockType));
    }

    [Theory]
    [InlineData("ExportHtmlButton", "file")]
    [InlineData("ExportMarkdownButton", "text")]
    [InlineData("ExportPlainTextButton", "text")]
    public void ExportButton_Clicked_SharesTheStory(string button, string expectedKind)
    {
        _game.Story.AddStoryBlock("A quiet night.", StoryController.BlockType.Player);
        Open(nameof(PopupController.ExportChoice));

        _game.Click(_game.Popups.ExportChoice.GameObject, button);

        Assert.False(_game.Popups.ExportChoice.IsVisible);
        // The test backend records shares instead of passing them on. Single also proves that one
        // click shares once, and the kind is compared only by how it starts: HTML goes out as a
        // file, the other two as text.
        var share = Assert.Single(((RecordingShareTarget)_game.Host.Backend.Share).Shares);
        Assert.StartsWith(expectedKind, share.Kind);
    }

    [Theory]
    [InlineData("ClearConfirmButton", 0)]
    [InlineData("ClearCancelButton", 1)]
    public void ClearConfirmation_Button_ClearsOnlyWhenConfirmed(string button, int expectedBlocks)
    {
        _game.Story.AddStoryBlock("A quiet night.", StoryController.BlockType.Player);
        Open(nameof(PopupController.ClearConfirmation));

        _game.Click(_game.Popups.ClearConfirmation.GameObject, button);

        Assert.False(_game.Popups.ClearConfirmation.IsVisible);
        // The stored blocks and the chain in memory are checked separately, because clearing only
        // one of them would leave the two out of step.
        Assert.Equal(expectedBlocks, _game.StoredBlocks.Count);
        Assert.Equal(expectedBlocks, _game.Story.StoryChain.Count);
    }

    [Fact]
    public void OpenWindow_ModalBackground_CatchesClicksMeantForTheScreenBelow()
    {
        Open(nameof(PopupController.ClearConfirmation));

        // The point lies near the corner of the screen, away from the window's buttons, so the hit
        // must be the background itself.
        var hit = _game.Host.Host.Ui.HitTest(new System.Numerics.Vector2(5, 5));

        Assert.Same(_game.Popups.ClearConfirmation.ModalBackground.GameObject, hit);
    }

    [Fact]
    public void StoryModeLabel_Pressed_TogglesTheMode()
    {
        // the button's own listeners, not a click at its place: the screen's areas are laid out elsewhere
        var toggle = _game.Generators.StoryModeText.GetComponent<Vorrant.Engine.UI.Button>()!;

        toggle.Invoke();

        // One press ends in Roll Mode, so the game has to start in story mode for this test to
        // hold.
        Assert.False(_game.Generators.StoryMode);
        Assert.Equal("Roll Mode", _game.Generators.StoryModeText.Text);
    }
}
