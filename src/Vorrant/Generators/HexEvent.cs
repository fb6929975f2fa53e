using Vorrant.Common;
using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>Says whether something happens while travelling; one time in three it adds a random event.</summary>
public sealed class HexEvent : BaseGenerator
{
    private readonly TableRoller _event = new DieRoller();

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        TitleText = "Hex Event";

        _event.AddEntry(4, "None");
        _event.AddEntry(2, "<b>Random Event</b> then <b>Set the Scene</b>");
    }

    protected override void DoSetup(Action callback) => SkipSetup(callback);

    /// <summary>Rolls one die; faces 5 and 6 append a random event under its heading (the scene set-up its entry names is left to the player).</summary>
    public override string DoGenerate()
    {
        var hexEvent = _event.RollResult();
        var text = GetDieResultString(hexEvent);
        if (hexEvent.Key is "5" or "6")
        {
            var randomEvent = _main.GeneratorController.GetGenerator<RandomEvent>();
            text += "<br><u>" + randomEvent.TitleText + ":</u><br>" + randomEvent.DoGenerate();
        }
        return text;
    }
}
