/*
 * Drives single generators through story mode on a test scene with scripted cards and draws.
 * BuildResult takes a callback, and the message reaches it only after the prompts are answered:
 * first the question, for generators that have one, then the interpretation. After each answer the
 * tests advance a frame before they look at the next step. The cases also cover what an empty
 * question or interpretation does to the message, and that generators run inside another one stay
 * silent.
 */
using Vorrant.Generators;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Generators.Concrete;

/// <summary>Every generator in story mode: the question it asks (or that it asks none), the interpretation prompt and the message.</summary>
public sealed class StoryModeTests
{
    private const string Question = "What is your question?";

    /// <summary>
    /// A null question marks a generator that asks nothing. Cards and draws are scripted in the
    /// order they are used: for GenericGenerator JD goes to the first line, 3S to the second and d6
    /// to the third. Not everything scripted shows in the text: the NPC row has 3H between 2S and
    /// 4C, but its conversation line shows 4C, and the last d1 of HexTerrain appears nowhere.
    /// </summary>
    [Theory]
    [InlineData(typeof(OracleYesNoUnlikely), Question, "", "d5 d1", "[5,1] Yes but...")]
    [InlineData(typeof(OracleYesNoEven), Question, "", "d2 d3", "[2,3] No ")]
    [InlineData(typeof(OracleYesNoLikely), Question, "", "d3 d6", "[3,6] Yes and...")]
    [InlineData(typeof(OracleHow), Question, "", "d4", "[4] About average")]
    [InlineData(typeof(ActionFocus), Question, "7H", "", "[7H] Create (social)")]
    [InlineData(typeof(DetailFocus), Question, "4D", "", "[4D] Old (technical)")]
    [InlineData(typeof(TopicFocus), Question, "QC", "", "[QC] Equipment (physical)")]
    [InlineData(typeof(SetTheScene),
        "Describe how you envision the scene starting, including what your charter is doing and hopes to accomplish.",
        "", "d2 s3", "<u>Complication:</u> [2] An obstacle blocks your way<br><u>Altered Scene:</u> [3] Normal")]
    [InlineData(typeof(GenericGenerator), "What do you wish to know about?", "JD 3S", "d6",
        "What it does: [JD] Protect (technical)<br>How it looks: [3S] Large (mystical)<br>How significant: [6] Extraordinary")]
    [InlineData(typeof(PacingMove), null, "", "d2", "[2] Reveal a New Detail")]
    [InlineData(typeof(FailureMove), null, "", "d3", "[3] Offer a Choice")]
    [InlineData(typeof(RandomEvent), null, "9S 2H", "", "What happens: [9S] Command (mystical)<br>Involving: [2H] Current Need (social)")]
    [InlineData(typeof(NPC), null, "AD 2S 3H 4C", "d1 d3",
        "<u>Identity</u>: [AD] Lord (technical)<br><u>Goal</u>: [2S] Obtain (mystical)<br><u>Features</u>: [1] Unremarkable"
        + "<br><u>Attitude to PCs</u>: [3] About average<br><u>Conversation</u>: [4C] Community (physical)")]
    [InlineData(typeof(PlotHook), null, "", "d1 d2 d3",
        "<u>Objective</u>: [1] Eliminate a threat<br><u>Adversaries</u>: [2] Outlaws<br><u>Rewards</u>: [3] Knowledge and secrets")]
    [InlineData(typeof(DungeonCrawler), null, "", "d1 d2 d3 d4",
        "<u>Location</u>: [1] Typical area<br><u>Encounter</u>: [2] None<br><u>Objects</u>: [3] An interesting item or clue<br><u>Exits</u>: [4] 1 additional exit")]
    [InlineData(typeof(DungeonEntrance), null, "AD 9C", "d2 d1 d4",
        "<u>Dungeon Theme</u>:<br>How it looks: [AD] Unique (technical)<br>How it is used: [9C] Command (physical)"
        + "<br><br><u>Location</u>: [2] Transitional area<br><u>Encounter</u>: [1] None<br><u>Objects</u>: [4] A useful tool, key, or device"
        + "<br><u>Exits</u>: 2 additional exits")]
    [InlineData(typeof(HexTerrain), null, "", "d3 d2 d1", "<u>Terrain</u>: [3] Common terrain<br><u>Contents</u>: [2] Nothing notable")]
    [InlineData(typeof(HexEvent), null, "", "d3", "[3] None")]
    public void StoryMode_AsksItsQuestionAndTheInterpretation_AndDeliversBothWithTheResult(
        Type type, string? question, string cards, string draws, string result)
    {
        var title = ConcreteGeneratorScene.Titles[type];
        using var scene = ConcreteGeneratorScene.Create(cards, DrawScript.Parse(draws));
        scene.StoryMode = true;
        // Stays null until the callback runs, which lets the test tell "not delivered yet" from a
        // delivered text.
        string? message = null;

        scene.Generator(type).BuildResult(delivered => message = delivered);

        if (question is null)
        {
            // nothing is asked: the run goes on at the next frame, straight to the interpretation
            Assert.False(scene.PromptWindow.IsVisible);
            // Without this frame the interpretation prompt would not be open yet, since no answer
            // is there to move the run on.
            scene.Frame();
        }
        else
        {
            Assert.True(scene.PromptWindow.IsVisible);
            Assert.Equal(title, scene.Prompt.Title.Text);
            Assert.Equal(question, scene.Prompt.Description.Text);
            scene.Answer("Is the <b>gate</b> open?");
            scene.Frame();
        }

        // the typed tags are text: escaped in the message, so they show as typed and never act
        var setup = question is null ? "" : "Is the &lt;b>gate&lt;/b> open?";
        // The result is already rolled and shown in the prompt at this point, but the message must
        // wait for the interpretation.
        Assert.Null(message);
        Assert.Equal(title, scene.Prompt.Title.Text);
        // The note stands between the result and the closing question, so the player learns why no
        // question came first.
        var note = question is null ? BaseGenerator.NoQuestionNote + " " : "";
        // The prompt keeps its italic line even when no question was asked, so the expected text
        // then starts with an empty pair of italic tags.
        Assert.Equal("<i>" + setup + "</i><br>" + result + "<br><br>" + note + "What is your interpretation?", scene.Prompt.Description.Text);

        scene.Answer("The gate is <i>ajar</i> & shut.");
        scene.Frame();

        // Unlike the prompt, the message drops the whole question line, its line break included,
        // when there is no question.
        var setupLine = question is null ? "" : "<br><i>" + setup + "</i>";
        // In the typed text the opening angle bracket and the ampersand are escaped and the
        // closing bracket stays as it is, while the generator's own tags in the heading and result
        // remain live.
        Assert.Equal(
            ConcreteGeneratorScene.Heading(type) + setupLine + "<br>" + result + "<br><br>The gate is &lt;i>ajar&lt;/i> &amp; shut.",
            message);
    }

    /// <summary>
    /// These generators do ask, but the player confirms an empty field. The run must go on to the
    /// interpretation as usual, and the message must read as if no question had been asked, without
    /// an empty italic line.
    /// </summary>
    [Theory]
    [InlineData(typeof(OracleYesNoEven), "d4 d2", "[4,2] Yes ")]
    [InlineData(typeof(SetTheScene), "d1 s2", "<u>Complication:</u> [1] Hostile forces oppose you<br><u>Altered Scene:</u> [2] Normal")]
    public void StoryMode_EmptyQuestion_LeavesTheQuestionLineOut(Type type, string draws, string result)
    {
        using var scene = ConcreteGeneratorScene.Create("", DrawScript.Parse(draws));
        scene.StoryMode = true;
        string? message = null;

        scene.Generator(type).BuildResult(delivered => message = delivered);
        scene.Answer("");
        scene.Frame();
        scene.Answer("Read it.");
        scene.Frame();

        Assert.Equal(ConcreteGeneratorScene.Heading(type) + "<br>" + result + "<br><br>Read it.", message);
    }

    [Fact]
    public void StoryMode_NestedGenerators_AskNothingOfTheirOwn()
    {
        using var scene = ConcreteGeneratorScene.Create("JD 3S", DrawScript.Parse("d6"));
        scene.StoryMode = true;
        string? message = null;

        scene.Generator(typeof(GenericGenerator)).BuildResult(delivered => message = delivered);
        // One answer is enough to reach the interpretation, although three nested generators
        // supply the lines of the result.
        scene.Answer("The idol");
        scene.Frame();

        // the prompt now open is the generic generator's interpretation, not a question of the focus tables or the oracle
        Assert.Equal("Generic Generator", scene.Prompt.Title.Text);
        // The match also proves that the no-question note is absent, because it would stand
        // between the line breaks and the closing question.
        Assert.EndsWith("[6] Extraordinary<br><br>What is your interpretation?", scene.Prompt.Description.Text);
        // An empty interpretation leaves no trace: the expected message ends with the last result
        // line, without the two line breaks that would otherwise follow.
        scene.Answer("");
        scene.Frame();
        Assert.Equal(
            "<b><size=110%>Generic Generator</size></b><br><i>The idol</i><br>What it does: [JD] Protect (technical)"
            + "<br>How it looks: [3S] Large (mystical)<br>How significant: [6] Extraordinary",
            message);
    }
}
