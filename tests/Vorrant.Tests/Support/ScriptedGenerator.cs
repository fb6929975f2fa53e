using Vorrant.Generators;
using Vorrant.Rollers;

namespace Vorrant.Tests.Support;

/// <summary>
/// A generator for pipeline tests: titled "Test Gen", it asks "What now?" (unless made silent) and
/// generates the queued results in turn ("R1", "R2", ... when none is queued).
/// </summary>
public sealed class ScriptedGenerator : BaseGenerator
{
    private readonly Queue<string> _results = new();
    private int _generated;

    /// <summary>When true the generator asks nothing: its setup answer is the empty text.</summary>
    public bool Silent { get; set; }

    public int SetupCalls { get; private set; }

    public string? Setup => SetupText;

    public string? Result => ResultText;

    public string? Interpretation => InterpretationText;

    public void QueueResult(string result) => _results.Enqueue(result);

    public string DieString(TableResult result) => GetDieResultString(result);

    public string CardString(TableResult result) => GetCardResultString(result);

    protected override void Start()
    {
        base.Start();
        TitleText = "Test Gen";
    }

    protected override void DoSetup(Action callback)
    {
        SetupCalls++;
        if (Silent)
        {
            SkipSetup(callback);
            return;
        }

        _main.PopupController.ShowSimpleInput(TitleText, "What now?", answer =>
        {
            SetupText = answer;
            callback();
        });
    }

    public override string DoGenerate()
    {
        _generated++;
        return _results.Count > 0 ? _results.Dequeue() : "R" + _generated;
    }
}
