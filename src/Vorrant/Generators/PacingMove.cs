using Vorrant.Common;
using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>A game-master move that keeps the story moving; its sixth face adds a random event.</summary>
public sealed class PacingMove : BaseGenerator
{
    private readonly TableRoller _pacingTable = new DieRoller();

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        TitleText = "Pacing Move";

        _pacingTable.AddEntry(1, "Foreshadow Trouble");
        _pacingTable.AddEntry(1, "Reveal a New Detail");
        _pacingTable.AddEntry(1, "An NPC Takes Action");
        _pacingTable.AddEntry(1, "Advance a Threat");
        _pacingTable.AddEntry(1, "Advance a Plot");
        _pacingTable.AddEntry(1, "Add a <b>Random Event</b>");
    }

    protected override void DoSetup(Action callback) => SkipSetup(callback);

    /// <summary>Rolls one die: "[face] move", followed on face 6 by the random event under its own heading.</summary>
    public override string DoGenerate()
    {
        var move = _pacingTable.RollResult();
        var added = "";
        if (move.Key == "6")
        {
            // the controller's current instance is looked up at every call, so its title heads the added text
            var randomEvent = _main.GeneratorController.GetGenerator<RandomEvent>();
            added = "<u>" + randomEvent.TitleText + ":</u><br>" + randomEvent.DoGenerate();
        }

        var text = GetDieResultString(move);
        if (!string.IsNullOrWhiteSpace(added))
        {
            text += "<br>" + added;
        }
        return text;
    }
}
