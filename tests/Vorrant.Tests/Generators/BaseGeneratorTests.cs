/*
 * Drives a ScriptedGenerator through BuildResult and BuildCard and checks what it asks and
 * delivers. In roll mode the message arrives before the call returns. In story mode a run asks for
 * the setup, rolls, asks for an interpretation and then delivers, and it notices an answer only on
 * the next frame, so tests call Frame after Answer. Setup, result and interpretation live on the
 * generator and the prompt window is shared, which is why overlapping runs affect each other.
 */
using Vorrant.Rollers;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Generators;

public sealed class BaseGeneratorTests : IDisposable
{
    private const string Head = "<b><size=110%>Test Gen</size></b>";

    private readonly GeneratorScene _scene;
    private readonly ScriptedGenerator _generator;
    private readonly List<string> _delivered = [];

    /// <summary>
    /// xUnit creates the class anew for each test, so the roll count starts again and the first
    /// result is R1.
    /// </summary>
    public BaseGeneratorTests()
    {
        _scene = new GeneratorScene(o => o.AddComponent<ScriptedGenerator>());
        _generator = _scene.GeneratorObject.GetComponent<ScriptedGenerator>()!;
    }

    public void Dispose() => _scene.Dispose();

    private void Run() => _generator.BuildResult(_delivered.Add);

    [Fact]
    public void BuildResult_RollMode_DeliversTheRollLayoutBeforeReturningWithoutAsking()
    {
        _scene.StoryMode = false;

        Run();

        Assert.Equal([Head + "<br>R1"], _delivered);
        // Roll mode must not touch the setup step at all, so its call count stays at zero and the
        // window stays closed.
        Assert.Equal(0, _generator.SetupCalls);
        Assert.False(_scene.PromptWindow.IsVisible);
        Assert.Empty(_scene.Headless.Host.ReportedErrors);
    }

    [Fact]
    public void BuildResult_StoryMode_AsksSetupThenInterpretationAndJoinsTheAnswers()
    {
        _scene.StoryMode = true;

        Run();
        Assert.True(_scene.PromptWindow.IsVisible);
        Assert.Equal("Test Gen", _scene.Prompt.Title.Text);
        Assert.Equal("What now?", _scene.Prompt.Description.Text);
        _scene.Answer("Is the door locked?");
        // the run looks at its flag on the next frame, not inside the answer
        Assert.Null(_generator.Result);
        _scene.Frame();

        Assert.Equal("Test Gen", _scene.Prompt.Title.Text);
        // The second prompt repeats the question and the roll but not the heading, which belongs
        // only to the delivered message.
        Assert.Equal("<i>Is the door locked?</i><br>R1<br><br>What is your interpretation?", _scene.Prompt.Description.Text);
        Assert.Empty(_delivered);
        _scene.Answer("It is barred from inside.");
        Assert.Empty(_delivered);
        _scene.Frame();

        Assert.Equal([Head + "<br><i>Is the door locked?</i><br>R1<br><br>It is barred from inside."], _delivered);
    }

    [Fact]
    public void BuildResult_StoryMode_QuestionClosedWithoutConfirming_EndsTheRunUnrolled()
    {
        _scene.StoryMode = true;
        Run();

        // Hiding the window stands for closing the prompt without confirming, so no answer is
        // stored.
        _scene.PromptWindow.Show(false);
        _scene.Frame();

        // nothing is rolled or delivered, and no task is left checking its flag for the rest of the session
        Assert.Null(_generator.Result);
        Assert.Equal(0, _scene.Headless.Scene!.Tasks.Count);
        _scene.Run(1);
        Assert.Empty(_delivered);
        Assert.Empty(_scene.Headless.Host.ReportedErrors);
    }

    /// <summary>
    /// Closing the second prompt does not discard the run as closing the first does, because a roll
    /// already exists. With an empty question the card also loses its question line.
    /// </summary>
    [Theory]
    [InlineData("Is the door locked?", Head + "<br><i>Is the door locked?</i><br>R1")]
    [InlineData("", Head + "<br>R1")]
    public void BuildCard_StoryMode_InterpretationClosedWithoutConfirming_KeepsTheQuestionAndTheRoll(string question, string expected)
    {
        var cards = new List<(Vorrant.Data.CardParts Parts, bool Kept)>();
        _scene.StoryMode = true;
        _generator.BuildCard((parts, kept) => cards.Add((parts, kept)));
        _scene.Answer(question);
        _scene.Frame();

        _scene.PromptWindow.Show(false);
        _scene.Frame();

        var (card, keptWithout) = Assert.Single(cards);
        // The flag tells the receiver that the card was kept without an interpretation, which is
        // null here rather than an empty text.
        Assert.True(keptWithout);
        Assert.Null(card.Interpretation);
        Assert.Equal(("Test Gen", "R1"), (card.Title, card.Result));
        Assert.Equal(expected, Vorrant.Story.CardRenderer.Message(card));
        Assert.Equal(0, _scene.Headless.Scene!.Tasks.Count);
        Assert.Empty(_scene.Headless.Host.ReportedErrors);
    }

    [Fact]
    public void BuildResult_StoryModeSwitchedOffWhileWaitingForSetup_SkipsInterpretationAndGivesRollLayout()
    {
        _scene.StoryMode = true;
        Run();
        // The mode is read again once the setup is answered. The run then ends without a second
        // prompt, so the description still shows the first question.
        _scene.StoryMode = false;

        _scene.Answer("Question");
        _scene.Frame();

        Assert.Equal([Head + "<br>R1"], _delivered);
        Assert.Equal("What now?", _scene.Prompt.Description.Text);
    }

    [Fact]
    public void BuildResult_StoryModeSwitchedOffWhileWaitingForInterpretation_GivesRollLayout()
    {
        _scene.StoryMode = true;
        Run();
        _scene.Answer("Question");
        _scene.Frame();
        // The mode is read once more when the message is built, so both answers are left out
        // although they were given.
        _scene.StoryMode = false;

        _scene.Answer("Meaning");
        _scene.Frame();

        Assert.Equal([Head + "<br>R1"], _delivered);
    }

    [Fact]
    public void BuildResult_StoryModeSwitchedOnAfterARollModeRun_AffectsOnlyLaterRuns()
    {
        _scene.StoryMode = false;
        Run();
        _scene.StoryMode = true;
        _scene.Frame();

        // The earlier run is already finished, so switching the mode must neither deliver it again
        // nor open a prompt.
        Assert.Equal([Head + "<br>R1"], _delivered);
        Assert.False(_scene.PromptWindow.IsVisible);
    }

    [Fact]
    public void BuildResult_SilentGeneratorInStoryMode_LeavesOutTheSetupLineAndShowsAnEmptyItalicSpan()
    {
        _generator.Silent = true;
        _scene.StoryMode = true;

        Run();
        // A silent generator asks no setup question, yet the interpretation prompt is still
        // checked only after a frame.
        Assert.False(_scene.PromptWindow.IsVisible);
        _scene.Frame();
        // The prompt keeps the empty italic span and adds a note that there was no question, while
        // the delivered message drops the line completely.
        Assert.Equal("<i></i><br>R1<br><br>" + Vorrant.Generators.BaseGenerator.NoQuestionNote + " What is your interpretation?", _scene.Prompt.Description.Text);
        _scene.Answer("Meaning");
        _scene.Frame();

        Assert.Equal("", _generator.Setup);
        Assert.Equal([Head + "<br>R1<br><br>Meaning"], _delivered);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(" \u00A0 ")]
    public void BuildResult_BlankAnswers_LeavesOutTheSetupLineAndTheInterpretation(string blank)
    {
        _scene.StoryMode = true;

        Run();
        _scene.Answer(blank);
        _scene.Frame();
        Assert.Equal("<i>" + blank + "</i><br>R1<br><br>What is your interpretation?", _scene.Prompt.Description.Text);
        _scene.Answer(blank);
        _scene.Frame();

        Assert.Equal([Head + "<br>R1"], _delivered);
        // Blankness only decides what the message shows. The answer is stored exactly as typed.
        Assert.Equal(blank, _generator.Interpretation);
    }

    [Fact]
    public void BuildResult_SecondRunWhileTheFirstWaits_TakesOverThePromptAndTheFirstNeverDelivers()
    {
        _scene.StoryMode = true;
        var first = new List<string>();
        var second = new List<string>();
        _generator.BuildResult(first.Add);
        // The second run replaces the first one's prompt before any answer, so both answers go to
        // the second and the first keeps waiting.
        _generator.BuildResult(second.Add);

        _scene.Answer("Second question");
        _scene.Frame();
        _scene.Answer("Second meaning");
        // Extra time passes so that a late delivery from the first run would show up.
        _scene.Run(1);

        Assert.Empty(first);
        Assert.Equal([Head + "<br><i>Second question</i><br>R1<br><br>Second meaning"], second);
    }

    [Fact]
    public void BuildResult_OverlappingRuns_ShareTheTextsAndEachUsesThoseWhenItIsBuilt()
    {
        _scene.StoryMode = true;
        var first = new List<string>();
        var second = new List<string>();
        _generator.BuildResult(first.Add);
        _scene.Answer("SA");
        _scene.Frame();
        _scene.Answer("IA");

        // the second run's setup answer lands before the first run builds its message
        _generator.BuildResult(second.Add);
        _scene.Answer("SB");
        _scene.Frame();

        // SB has overwritten SA by the time the first run builds its message, so it pairs the
        // second question with its own R1 and IA. It resumes before the second run rolls R2 in the
        // same frame.
        Assert.Equal([Head + "<br><i>SB</i><br>R1<br><br>IA"], first);
        Assert.Equal("<i>SB</i><br>R2<br><br>What is your interpretation?", _scene.Prompt.Description.Text);
        _scene.Answer("IB");
        _scene.Frame();
        Assert.Equal([Head + "<br><i>SB</i><br>R2<br><br>IB"], second);
        // The second run's answers must not make the first deliver again.
        Assert.Single(first);
    }

    [Fact]
    public void BuildResult_SetupAnsweredTwiceBeforeTheRunResumes_DeliversOnceWithTheLaterAnswer()
    {
        _scene.StoryMode = true;
        Run();

        _scene.Answer("First");
        // Both answers land before the next frame, so the later one replaces the earlier and the
        // run still continues only once.
        _scene.Answer("Second");
        _scene.Frame();
        _scene.Answer("Meaning");
        _scene.Run(1);

        Assert.Equal([Head + "<br><i>Second</i><br>R1<br><br>Meaning"], _delivered);
    }

    [Fact]
    public void BuildResult_PromptNeverAnswered_DeliversNothingAndLeavesLaterRunsWorking()
    {
        _scene.StoryMode = true;
        Run();
        _scene.Run(2);
        Assert.Empty(_delivered);

        // The unanswered run is still waiting and has not rolled, so this roll-mode run gets R1.
        _scene.StoryMode = false;
        Run();

        Assert.Equal([Head + "<br>R1"], _delivered);
        Assert.Empty(_scene.Headless.Host.ReportedErrors);
    }

    [Fact]
    public void ResultStrings_DieAndCard_WrapTheKeyInBracketsBeforeTheValue()
    {
        // The same bracket form serves dice and cards, and brackets in the value itself, as in
        // "Harm (social)", pass through unchanged.
        Assert.Equal("[7] Seek", _generator.DieString(new TableResult("7", "Seek")));
        Assert.Equal("[QH] Harm (social)", _generator.CardString(new TableResult("QH", "Harm (social)")));
    }
}
