using System.Collections;
using Vorrant.Common;
using Vorrant.Engine;
using Vorrant.Services;
using Vorrant.Engine.Tasks;
using Vorrant.Engine.UI;
using Vorrant.Managers;
using Vorrant.Rollers;
using Vorrant.UI;

namespace Vorrant.Generators;

/// <summary>
/// The base of every generator: a run asks the setup question, generates, asks for an interpretation and
/// delivers one message in the message markup. The questions are asked only in story mode. Derived
/// generators supply the setup question and the generation.
/// </summary>
public abstract class BaseGenerator : Component
{
    /// <summary>The main controller, found when the scene starts.</summary>
    protected MainController _main = null!;

    /// <summary>The generator's title: the head of its message and the title of its prompts. Set in the generator's start step.</summary>
    public string TitleText { get; protected set; } = null!;

    /// <summary>The player's answer to the latest run's setup question; empty for generators that ask none; null until the first story-mode run.</summary>
    protected string? SetupText { get; set; }

    /// <summary>What the latest run's generation returned.</summary>
    protected string? ResultText { get; set; }

    /// <summary>The player's interpretation in the latest story-mode run; null until then.</summary>
    protected string? InterpretationText { get; set; }

    protected override void Start()
    {
        _main = Helpers.FindMainController();
    }

    /// <summary>
    /// Sets <see cref="SetupText"/> and then calls <paramref name="callback"/>, at once for a generator that
    /// asks nothing, or from the answer handler of the text prompt. Calling it again does no harm.
    /// </summary>
    protected abstract void DoSetup(Action callback);

    /// <summary>Rolls the generator's tables and returns the result text in the message markup; never blocks.</summary>
    public abstract string DoGenerate();

    /// <summary>
    /// Starts a run as a frame task hosted by this generator. The run's first step happens inside this
    /// call, so in roll mode <paramref name="callback"/> receives the message before this returns; in story
    /// mode it is called once the player has answered both prompts, or once the interpretation's prompt was
    /// closed (the roll the player saw is kept, without an interpretation); never when the question is left unanswered.
    /// </summary>
    public void BuildResult(Action<string> callback) => BuildCard((parts, _) => callback(Story.CardRenderer.Message(parts)));

    /// <summary>
    /// Starts a run as <see cref="BuildResult"/> does, delivering the card's parts and whether the interpretation's
    /// prompt was closed unanswered (the card then has no interpretation). <paramref name="ended"/> runs once the run
    /// is over, after any delivery: also when the question was left unanswered and nothing was delivered.
    /// </summary>
    public void BuildCard(Action<Data.CardParts, bool> callback, Action? ended = null) => StartTask(Run(callback, ended));

    /// <summary>What the run's question prompt keeps an unanswered draft under: one per command.</summary>
    protected virtual string DraftKey => "question:" + GetType().Name + ":" + TitleText;

    /// <summary>The setup of a generator that asks nothing: no setup answer, and the run goes on at once.</summary>
    protected void SkipSetup(Action callback)
    {
        SetupText = "";
        _askedNothing = true;
        callback();
    }

    /// <summary>
    /// What the interpretation prompt says, after the result, of a generator that asks no question first, so a
    /// player who expected one does not type it here.
    /// </summary>
    public const string NoQuestionNote = "This command asks no question first.";

    private bool _askedNothing;

    /// <summary>The setup of a generator that asks: the prompt shows the title and the question, and the confirmed answer becomes the setup text.</summary>
    protected void AskSetupQuestion(string question, Action callback) =>
        _main.PopupController.ShowSimpleInput(
            TitleText,
            question,
            answer =>
            {
                SetupText = answer;
                callback();
            },
            DraftKey);

    /// <summary>"[" + key + "] " + value, for a die result: [7] Seek.</summary>
    protected string GetDieResultString(TableResult tableResult) => RollText.Of(tableResult);

    /// <summary>"[" + key + "] " + value, for a card result: [QH] Harm (social).</summary>
    protected string GetCardResultString(TableResult tableResult) => RollText.Of(tableResult);

    private HostRandom? _dice;
    private Log? _rollLog;

    /// <summary>The host's shared random source, read at each draw: what this generator's dice roll.</summary>
    protected IRandomSource Dice => _dice ??= new HostRandom(this);

    /// <summary>A die table filled with <paramref name="entries"/>, rolled from <see cref="Dice"/>; made in the start step.</summary>
    protected TableRoller DieTable(IReadOnlyList<(int Weight, string Value)> entries)
    {
        var table = new DieRoller(Dice, _rollLog ??= new Log(new HostLogSink(this)));
        table.AddEntries(entries);
        return table;
    }

    /// <summary>A card table filled with <paramref name="entries"/>, drawn from the shared deck; made in the start step, once the main controller exists.</summary>
    protected static TableRoller CardTable(IReadOnlyList<(int Weight, string Value)> entries)
    {
        var table = new DeckRoller();
        table.AddEntries(entries);
        return table;
    }

    /// <summary>What the controller's current generator of type <typeparamref name="T"/> generates, looked up at the call.</summary>
    protected Func<string> Generated<T>()
        where T : BaseGenerator => () => _main.GeneratorController.GetGenerator<T>().DoGenerate();

    /// <summary>Asks for the interpretation of the latest setup answer and result; the answer goes to <see cref="InterpretationText"/>, then <paramref name="callback"/> runs.</summary>
    protected void DoInterpretation(Action callback)
    {
        var title = TitleText ?? string.Empty;
        // the question shows as the card will show it: through the one escape of typed text
        var description = "<i>" + Editing.PlayerTextEscaping.EscapeTypedText(SetupText ?? "") + "</i><br>" + ResultText + "<br><br>"
            + (_askedNothing ? NoQuestionNote + " " : "") + "What is your interpretation?";
        _main.PopupController.ShowSimpleInput(title, description, answer =>
        {
            InterpretationText = answer;
            callback();
        });
    }

    // The mode is read afresh at each of the three points, so a switch while the run waits takes effect at once.
    // A question closed without an answer ends the run: nothing was rolled, and the prompt keeps what was typed.
    // An interpretation closed without an answer keeps the card: the player has seen the roll, and dropping it
    // would invite rolling again until the answer pleases.
    private IEnumerator Run(Action<Data.CardParts, bool> callback, Action? ended)
    {
        var steps = Steps(callback);
        while (steps.MoveNext())
        {
            yield return steps.Current;
        }

        ended?.Invoke();
    }

    private IEnumerator Steps(Action<Data.CardParts, bool> callback)
    {
        if (IsStoryMode)
        {
            var isSetupDone = false;
            var abandoned = false;
            // watched only once asked, so the question this run replaces is not taken for its own
            DoSetup(() => isSetupDone = true);
            using (Watch(() => abandoned = true))
            {
                yield return new WaitUntil(() => isSetupDone || abandoned);
            }

            if (!isSetupDone)
            {
                yield break;
            }
        }

        ResultText = DoGenerate();

        if (IsStoryMode)
        {
            var isInterpretationDone = false;
            var abandoned = false;
            // watched only once asked, so the question this run replaces is not taken for its own
            DoInterpretation(() => isInterpretationDone = true);
            using (Watch(() => abandoned = true))
            {
                yield return new WaitUntil(() => isInterpretationDone || abandoned);
            }

            if (!isInterpretationDone)
            {
                callback(BuildParts(IsStoryMode, withInterpretation: false), true);
                yield break;
            }
        }

        callback(BuildParts(IsStoryMode, withInterpretation: true), false);
    }

    // listens for the prompt's question being left unanswered while this run waits for it
    private Subscription Watch(Action onAbandoned)
    {
        var prompt = _main.PopupController.SimpleInput.GetComponent<PlayerInputWindow>();
        if (prompt is not null)
        {
            prompt.Abandoned += onAbandoned;
        }

        return new Subscription(() =>
        {
            if (prompt is not null)
            {
                prompt.Abandoned -= onAbandoned;
            }
        });
    }

    private sealed class Subscription(Action end) : IDisposable
    {
        public void Dispose() => end();
    }

    private bool IsStoryMode => _main.GeneratorController.StoryMode;

    // the player's answers stay as typed in their parts; the renderer writes them into the message escaped, so a
    // typed "<b>" shows and exports as typed while the generator's own tags keep their meaning
    private Data.CardParts BuildParts(bool storyMode, bool withInterpretation) =>
        storyMode
            ? Data.CardParts.Generated(TitleText, SetupText, ResultText ?? "", withInterpretation ? InterpretationText : null)
            : Data.CardParts.Generated(TitleText, null, ResultText ?? "", null);
}
