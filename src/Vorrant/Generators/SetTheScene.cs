using Vorrant.Common;
using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>
/// Sets up a new scene: a complication, then a scene die that keeps the envisioned scene (1 to 4) or alters it
/// (5 or 6); an alteration may add a second complication, a pacing move or a random event.
/// </summary>
public sealed class SetTheScene : BaseGenerator
{
    private TableRoller _complications = null!;

    private TableRoller _alteredScene = null!;

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        TitleText = GeneratorTitles.SetTheScene;
        _complications = DieTable(MoveRolls.Complications);
        _alteredScene = DieTable(MoveRolls.AlteredScene);
    }

    protected override void DoSetup(Action callback) =>
        AskSetupQuestion(
            "Describe how you envision the scene starting, including what your charter is doing and hopes to accomplish.",
            callback);

    /// <summary>Rolls the complication and the scene die; an altered scene also rolls its alteration and carries out the one it names.</summary>
    public override string DoGenerate() =>
        MoveRolls.SetTheScene(_complications, _alteredScene, Dice, Generated<PacingMove>(), Generated<RandomEvent>());
}
