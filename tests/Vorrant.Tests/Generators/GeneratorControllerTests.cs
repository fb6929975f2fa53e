/*
 * Tests the generator controller inside a running game, from a command or button click to the
 * block that lands in the story and in the store. In roll mode a command adds its block at once;
 * in story mode the block waits for the prompts to be answered. Restarting the game shows what was
 * really saved, both for blocks and for the story mode setting, and counting saves shows that the
 * controller writes only when something changed.
 */
using Vorrant.Data;
using Vorrant.Generators;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Generators;

public sealed class GeneratorControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one begins with a
    /// freshly started game, in story mode and with no blocks.
    /// </summary>
    private readonly MainGameRunner _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Pairs each command's method name with the generator it must run and the type of block it
    /// must add. The names can differ, as with YesNoLikely and OracleYesNoLikely. The 18 rows match
    /// the number of generator components checked in the last test, so a new generator needs a row
    /// here and a new count there.
    /// </summary>
    public static TheoryData<string, Type, BlockKind> Commands => new()
    {
        { nameof(GeneratorController.SetTheScene), typeof(SetTheScene), StoryController.BlockType.GM },
        { nameof(GeneratorController.PacingMove), typeof(PacingMove), StoryController.BlockType.GM },
        { nameof(GeneratorController.FailureMove), typeof(FailureMove), StoryController.BlockType.GM },
        { nameof(GeneratorController.ActionFocus), typeof(ActionFocus), StoryController.BlockType.Oracle },
        { nameof(GeneratorController.DetailFocus), typeof(DetailFocus), StoryController.BlockType.Oracle },
        { nameof(GeneratorController.TopicFocus), typeof(TopicFocus), StoryController.BlockType.Oracle },
        { nameof(GeneratorController.RandomEvent), typeof(RandomEvent), StoryController.BlockType.GM },
        { nameof(GeneratorController.OracleHow), typeof(OracleHow), StoryController.BlockType.Oracle },
        { nameof(GeneratorController.GenericGenerator), typeof(GenericGenerator), StoryController.BlockType.Generator },
        { nameof(GeneratorController.PlotHook), typeof(PlotHook), StoryController.BlockType.Generator },
        { nameof(GeneratorController.NPC), typeof(NPC), StoryController.BlockType.Generator },
        { nameof(GeneratorController.YesNoUnlikely), typeof(OracleYesNoUnlikely), StoryController.BlockType.Oracle },
        { nameof(GeneratorController.YesNoEven), typeof(OracleYesNoEven), StoryController.BlockType.Oracle },
        { nameof(GeneratorController.YesNoLikely), typeof(OracleYesNoLikely), StoryController.BlockType.Oracle },
        { nameof(GeneratorController.DungeonCrawler), typeof(DungeonCrawler), StoryController.BlockType.Generator },
        { nameof(GeneratorController.DungeonEntrance), typeof(DungeonEntrance), StoryController.BlockType.Generator },
        { nameof(GeneratorController.HexTerrain), typeof(HexTerrain), StoryController.BlockType.Generator },
        { nameof(GeneratorController.HexEvent), typeof(HexEvent), StoryController.BlockType.Generator },
    };

    /// <summary>
    /// Looks up the public overload without parameters, so a command that gains a parameter fails
    /// here at run time and not in the compiler. An exception thrown by the command arrives wrapped
    /// in a TargetInvocationException.
    /// </summary>
    private void Invoke(string command) =>
        typeof(GeneratorController).GetMethod(command, Type.EmptyTypes)!.Invoke(_game.Generators, null);

    [Theory]
    [MemberData(nameof(Commands))]
    public void Command_InRollMode_AddsOneBlockOfItsTypeAndItSurvivesARestart(string command, Type generatorType, BlockKind expectedType)
    {
        // Compares exact types, so a component of a derived type would not be taken for its base,
        // and Single fails if the component is missing or doubled.
        var generator = _game.Generators.GameObject.GetComponents<BaseGenerator>().Single(g => g.GetType() == generatorType);
        // The game starts in story mode, where the command would stop at a prompt and add nothing
        // yet.
        _game.Generators.SetStoryMode(false);

        Invoke(command);

        var block = Assert.Single(_game.StoredBlocks);
        Assert.Equal(expectedType.ToString(), block.BlockType);
        // The rolls are random here, so only the heading can be compared in full.
        Assert.StartsWith("<b><size=110%>" + generator.TitleText + "</size></b><br>", block.Message);
        // The block must be in the visible story as well as in the store, with the same text.
        Assert.Equal(block.Message, Assert.Single(_game.Story.StoryChain).Message);

        _game.Restart();

        // Reads the blocks again after the restart; the earlier block variable still holds the
        // values to compare with.
        var stored = Assert.Single(_game.StoredBlocks);
        Assert.Equal((block.Message, block.BlockType), (stored.Message, stored.BlockType));
        Assert.Empty(_game.Host.Host.ReportedErrors);
    }

    [Fact]
    public void YesNoLikely_StoryModeThroughTheWindows_AsksTwiceThenAddsTheJoinedOracleBlock()
    {
        var yesNo = _game.Popups.YesNoChoice;
        _game.Popups.ShowYesNoChoice();

        _game.Click(yesNo.GameObject, "YesNoLikelyButton");

        Assert.False(yesNo.IsVisible);
        Assert.True(_game.Popups.SimpleInput.IsVisible);
        // Remembers the title the prompt opened with, because the finished block must carry the
        // same one in its heading.
        var title = _game.Prompt.Title.Text;
        Assert.Equal("What is your question?", _game.Prompt.Description.Text);
        _game.Answer("Is the bridge guarded?");
        _game.Host.Frame();
        // The result is random, so the checks pin the text before the roll's opening bracket and
        // the text at the end.
        Assert.StartsWith("<i>Is the bridge guarded?</i><br>[", _game.Prompt.Description.Text);
        Assert.EndsWith("<br><br>What is your interpretation?", _game.Prompt.Description.Text);
        // Answering the question alone must store nothing; the block comes with the
        // interpretation.
        Assert.Empty(_game.StoredBlocks);
        _game.Answer("Two sleepy sentries.");
        _game.Host.Frame();

        var block = Assert.Single(_game.StoredBlocks);
        Assert.Equal("Oracle", block.BlockType);
        Assert.StartsWith("<b><size=110%>" + title + "</size></b><br><i>Is the bridge guarded?</i><br>[", block.Message);
        Assert.EndsWith("<br><br>Two sleepy sentries.", block.Message);
        Assert.Empty(_game.Host.Host.ReportedErrors);
    }

    [Theory]
    [InlineData(nameof(GeneratorController.PlayerActionStory), "Story Action", "Write about what your character does.", "Player")]
    [InlineData(nameof(GeneratorController.PlayerActionMechanics), "Mechanics Action", "Make checks and show results using the rules for your game system.", "Mechanics")]
    public void PlayerAction_ConfirmedTwice_AddsTwoBlocksWithTheTextAtEachConfirmation(string command, string expectedTitle, string expectedDescription, string expectedType)
    {
        Invoke(command);

        Assert.Equal(expectedTitle, _game.Prompt.Title.Text);
        Assert.Equal(expectedDescription, _game.Prompt.Description.Text);
        // Types and confirms directly on the prompt, so the same open prompt can be confirmed
        // twice. Each confirmation takes the text of that moment: outer blanks are kept, the
        // opening angle brackets are escaped, and an empty text still adds a block.
        _game.Prompt.InputField.Text = "  I draw my <b>sword</b>  ";
        _game.Prompt.OnOkClicked();
        _game.Prompt.InputField.Text = "";
        _game.Prompt.OnOkClicked();

        Assert.Equal(["  I draw my &lt;b>sword&lt;/b>  ", ""], _game.StoredBlocks.Select(b => b.Message));
        Assert.All(_game.StoredBlocks, b => Assert.Equal(expectedType, b.BlockType));
    }

    [Fact]
    public void PlayerAction_PromptClosedWithoutOk_AddsNothing()
    {
        _game.Generators.PlayerActionStory();

        _game.Click(_game.Popups.SimpleInput.GameObject, MainGameScene.CloseButtonName);
        // Lets the game run on after closing, so that a block delivered late would still be
        // caught.
        _game.Host.Run(1);

        Assert.False(_game.Popups.SimpleInput.IsVisible);
        Assert.Empty(_game.StoredBlocks);
    }

    [Fact]
    public void Start_FirstRun_IsInStoryModeWithItsLabelAndSavesOnce()
    {
        // The one save comes from storing the first settings record, which the last line reads
        // back.
        Assert.Equal(1, _game.Saves);
        Assert.True(_game.Generators.StoryMode);
        Assert.Equal("Story Mode", _game.Generators.StoryModeText.Text);
        Assert.True(UserSettings.GetLatest(_game.Datastore)!.StoryMode);
    }

    [Fact]
    public void Start_ThatChangesNothing_SavesNothing()
    {
        _game.Restart();

        // The first start saved once, so a zero here shows that the counter covers only the time
        // since the restart and that an existing record is not written again.
        Assert.Equal(0, _game.Saves);
        Assert.Single(_game.Datastore.GetAll<UserSettings>(""));
    }

    [Fact]
    public void ToggleStoryMode_Twice_ReturnsToTheFirstModeAndSavesTwice()
    {
        // Leaves the save made by the first start out of the count, so the two saves below belong
        // to the two toggles.
        _game.CountSavesFromNow();

        _game.Generators.ToggleStoryMode();
        Assert.Equal("Roll Mode", _game.Generators.StoryModeText.Text);
        _game.Generators.ToggleStoryMode();

        Assert.Equal(2, _game.Saves);
        Assert.True(_game.Generators.StoryMode);
        Assert.Equal("Story Mode", _game.Generators.StoryModeText.Text);
    }

    /// <summary>
    /// The game begins in story mode, so an odd number of toggles ends in roll mode and an even
    /// number returns to story mode.
    /// </summary>
    [Theory]
    [InlineData(1, false, "Roll Mode")]
    [InlineData(2, true, "Story Mode")]
    [InlineData(3, false, "Roll Mode")]
    public void ToggleStoryMode_SurvivesARestart(int toggles, bool expectedMode, string expectedLabel)
    {
        for (var i = 0; i < toggles; i++)
        {
            _game.Generators.ToggleStoryMode();
        }

        Assert.Equal(expectedMode, _game.Generators.StoryMode);
        // The stored record must already agree before the restart, as each toggle writes it
        // straight away.
        Assert.Equal(expectedMode, UserSettings.GetLatest(_game.Datastore)!.StoryMode);

        _game.Restart();

        Assert.Equal(expectedMode, _game.Generators.StoryMode);
        Assert.Equal(expectedLabel, _game.Generators.StoryModeText.Text);
    }

    [Fact]
    public void Start_StoreWithoutUserSettings_StartsInStoryModeAndStoresAFreshRecord()
    {
        // Switches to roll mode first, so that story mode after the restart can only come from the
        // default and not from a leftover value.
        _game.Generators.SetStoryMode(false);
        foreach (var settings in _game.Datastore.GetAll<UserSettings>(""))
        {
            _game.Datastore.Delete(settings, "");
        }

        // Writes the deletion out; otherwise the restart could load the old record again.
        _game.Datastore.Persister.Save();

        _game.Restart();

        Assert.True(_game.Generators.StoryMode);
        Assert.Equal("Story Mode", _game.Generators.StoryModeText.Text);
        Assert.True(Assert.Single(_game.Datastore.GetAll<UserSettings>("")).StoryMode);
        Assert.Empty(_game.Host.Host.ReportedErrors);

        // Shows that the fresh record is the one used from then on: a change to it lasts through
        // another restart.
        _game.Generators.ToggleStoryMode();
        _game.Restart();
        Assert.False(_game.Generators.StoryMode);
    }

    /// <summary>
    /// The second press takes over the prompt, so the answers go to the later run. The earlier run
    /// must end without a block, even when the game is given more time after the last answer.
    /// </summary>
    [Fact]
    public void Command_PressedTwiceWhileItsPromptIsOpen_OnlyTheLaterRunDelivers()
    {
        _game.Generators.YesNoEven();
        _game.Generators.YesNoEven();

        _game.Answer("Second question");
        _game.Host.Frame();
        _game.Answer("Meaning");
        _game.Host.Run(1);

        var block = Assert.Single(_game.StoredBlocks);
        Assert.Contains("<i>Second question</i>", block.Message);
    }

    [Fact]
    public void GetGenerator_GivesTheComponentOnTheControllersObject()
    {
        var randomEvent = _game.Generators.GetGenerator<RandomEvent>();

        Assert.Same(_game.Generators.GameObject, randomEvent.GameObject);
        // Counts the components on the controller's object, so an added or removed generator shows
        // up here.
        Assert.Equal(18, _game.Generators.GameObject.GetComponents<BaseGenerator>().Count());
    }
}
