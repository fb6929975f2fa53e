using System.Globalization;
using Vorrant.Common;
using Vorrant.Engine;
using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>
/// Sets up a new scene: a complication, then a scene die that keeps the envisioned scene (1 to 4) or alters it
/// (5 or 6); an alteration may add a second complication, a pacing move or a random event.
/// </summary>
public sealed class SetTheScene : BaseGenerator
{
    private readonly TableRoller _complications = new DieRoller();

    private readonly TableRoller _alteredScene = new DieRoller();

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        TitleText = "Set the Scene";

        _complications.AddEntry(1, "Hostile forces oppose you");
        _complications.AddEntry(1, "An obstacle blocks your way");
        _complications.AddEntry(1, "Wouldn't it suck if...");
        _complications.AddEntry(1, "An NPC acts suddenly");
        _complications.AddEntry(1, "All is not as it seems");
        _complications.AddEntry(1, "Things actually go as planned");

        _alteredScene.AddEntry(1, "A major detail of the scene is enhanced or somehow worse");
        _alteredScene.AddEntry(1, "The environment is different");
        _alteredScene.AddEntry(1, "Unexpected NPCs are present");
        _alteredScene.AddEntry(1, "Add a <b>Scene Complication</b>");
        _alteredScene.AddEntry(1, "Add a <b>Pacing Move</b>");
        _alteredScene.AddEntry(1, "Add a <b>Random Event</b>");
    }

    protected override void DoSetup(Action callback) =>
        AskSetupQuestion(
            "Describe how you envision the scene starting, including what your charter is doing and hopes to accomplish.",
            callback);

    /// <summary>Rolls the complication and the scene die; an altered scene also rolls its alteration and carries out the one it names.</summary>
    public override string DoGenerate()
    {
        var complication = GetDieResultString(_complications.RollResult());
        var sceneDie = Platform.Random.Range(1, 7);
        if (sceneDie < 5)
        {
            return "<u>Complication:</u> " + complication + "<br><u>Altered Scene:</u> "
                + string.Format(CultureInfo.InvariantCulture, "[{0}] Normal", sceneDie);
        }

        var alteration = _alteredScene.RollResult();
        var added = alteration.Key switch
        {
            "4" => "<u>Complication:</u> " + GetDieResultString(_complications.RollResult()),
            "5" => AddedPacingMove(),
            "6" => AddedRandomEvent(),
            _ => "",
        };

        var text = "<u>Complication:</u> " + complication
            + "<br><u>Altered Scene:</u> " + string.Format(CultureInfo.InvariantCulture, "[{0}] Altered", sceneDie)
            + "<br><u>Alteration:</u> " + GetDieResultString(alteration);
        if (!string.IsNullOrWhiteSpace(added))
        {
            text += "<br>" + added;
        }
        return text;
    }

    // the controller's current instances are looked up at every call, so their titles head the added text
    private string AddedPacingMove()
    {
        var pacingMove = _main.GeneratorController.GetGenerator<PacingMove>();
        return "<u>" + pacingMove.TitleText + ":</u> " + pacingMove.DoGenerate();
    }

    private string AddedRandomEvent()
    {
        var randomEvent = _main.GeneratorController.GetGenerator<RandomEvent>();
        return "<u>" + randomEvent.TitleText + ":</u><br>" + randomEvent.DoGenerate();
    }
}
