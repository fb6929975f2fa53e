/*
 * Runs the commands in story mode and checks three things against one expected flag: which prompt
 * opens, whether it carries the no-question note, and whether the tutorial lists the command among
 * those that ask nothing. A change to a generator's question therefore has to be matched in the
 * tutorial text.
 */
using Vorrant.Engine.UI;
using Vorrant.Generators;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Generators;

/// <summary>Which commands ask a question first in story mode: as they behave, as their prompt says and as the tutorial tells it.</summary>
public sealed class QuestionFirstTests : IDisposable
{
    private readonly MainGameRunner _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The string is the wording searched for in the tutorial, not a method name, so both dungeon
    /// commands share "Dungeon" and both hex commands share "Hex".
    /// </summary>
    public static TheoryData<string, Action<GeneratorController>, bool> Commands() => new()
    {
        { "Yes / No", static g => g.YesNoEven(), true },
        { "How Much", static g => g.OracleHow(), true },
        { "Action", static g => g.ActionFocus(), true },
        { "Detail", static g => g.DetailFocus(), true },
        { "Topic", static g => g.TopicFocus(), true },
        { "Set the Scene", static g => g.SetTheScene(), true },
        { "Generic", static g => g.GenericGenerator(), true },
        { "Pacing Move", static g => g.PacingMove(), false },
        { "Failure Move", static g => g.FailureMove(), false },
        { "Random Event", static g => g.RandomEvent(), false },
        { "NPC", static g => g.NPC(), false },
        { "Plot Hook", static g => g.PlotHook(), false },
        { "Dungeon", static g => g.DungeonCrawler(), false },
        { "Dungeon", static g => g.DungeonEntrance(), false },
        { "Hex", static g => g.HexTerrain(), false },
        { "Hex", static g => g.HexEvent(), false },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void InStoryMode_ACommandThatAsksNothing_SaysSoInItsPrompt_AndTheTutorialNamesIt(string command, Action<GeneratorController> run, bool asks)
    {
        Assert.True(_game.Generators.StoryMode);

        run(_game.Generators);
        // A command that asks stops at its question, while the others run on to the interpretation
        // prompt.
        _game.Host.RunUntilIdle();

        var description = _game.Prompt.Description.Text;
        Assert.True(_game.Popups.SimpleInput.IsVisible);
        Assert.Equal(!asks, description.Contains(BaseGenerator.NoQuestionNote, StringComparison.Ordinal));
        Assert.Equal(asks, !description.EndsWith("What is your interpretation?", StringComparison.Ordinal));

        // the tutorial's sentence of the commands that ask nothing names exactly these
        var tutorial = _game.Popups.Tutorial.GameObject.FindDescendant("Body")!.GetComponent<Label>()!.Text;
        // Both cuts rely on the tutorial's exact wording: if either phrase is missing, IndexOf
        // gives -1 and the slice throws.
        var silent = tutorial[tutorial.IndexOf("Pacing Move, Failure", StringComparison.Ordinal)..];
        silent = silent[..silent.IndexOf("ask no question first", StringComparison.Ordinal)];
        // The search is case-sensitive and takes parts of words, so a word such as "Action" or
        // "Detail" inside this sentence would fail the row of that command.
        Assert.Equal(!asks, silent.Contains(command, StringComparison.Ordinal));
    }
}
