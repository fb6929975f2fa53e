using Vorrant.Common;
using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>The yes/no oracle for questions that could go either way: "Yes" one time in two, with an occasional "but..." or "and...".</summary>
public sealed class OracleYesNoEven : BaseGenerator
{
    private readonly TableRoller _answer = new DieRoller();

    private readonly TableRoller _modifier = new DieRoller();

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        TitleText = "Yes/No (Even)";

        _answer.AddEntry(3, "No");
        _answer.AddEntry(3, "Yes");

        _modifier.AddEntry(1, "but...");
        _modifier.AddEntry(4, "");
        _modifier.AddEntry(1, "and...");
    }

    protected override void DoSetup(Action callback) =>
        _main.PopupController.ShowSimpleInput(TitleText, "What is your question?", answer =>
        {
            SetupText = answer;
            callback();
        });

    /// <summary>Rolls the answer, then the modifier: "[answer face,modifier face] answer modifier", ending in a blank when the modifier is empty.</summary>
    public override string DoGenerate()
    {
        var answer = _answer.RollResult();
        var modifier = _modifier.RollResult();
        return "[" + answer.Key + "," + modifier.Key + "] " + answer.Value + " " + modifier.Value;
    }
}
