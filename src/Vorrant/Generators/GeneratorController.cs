using Vorrant.Common;
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Managers;
using Vorrant.Rollers;
using Vorrant.Services;
using Vorrant.Story;

namespace Vorrant.Generators;

/// <summary>
/// The command surface of the generators: one command per generator, each appending the delivered message
/// to the story chain under its block type; the player's own actions; and the switch between story mode
/// and roll mode, which is kept in the newest <see cref="UserSettings"/> record across restarts. All
/// eighteen generators are components of the controller's own object.
/// </summary>
public sealed class GeneratorController : Component
{
    private const string DefaultDatastoreName = "Default";

    /// <summary>True in story mode (every generator asks a question and an interpretation), false in roll mode.</summary>
    public bool StoryMode;

    /// <summary>The label that shows the name of the current mode.</summary>
    public Label StoryModeText = null!;

    private MainController _main = null!;
    private IDatastore _datastore = null!;
    private SetTheScene _setTheScene = null!;
    private PacingMove _pacingMove = null!;
    private FailureMove _failureMove = null!;
    private ActionFocus _actionFocus = null!;
    private DetailFocus _detailFocus = null!;
    private TopicFocus _topicFocus = null!;
    private RandomEvent _randomEvent = null!;
    private OracleHow _oracleHow = null!;
    private GenericGenerator _genericGenerator = null!;
    private PlotHook _plotHook = null!;
    private NPC _npc = null!;
    private OracleYesNoUnlikely _oracleYesNoUnlikely = null!;
    private OracleYesNoEven _oracleYesNoEven = null!;
    private OracleYesNoLikely _oracleYesNoLikely = null!;
    private DungeonCrawler _dungeonCrawler = null!;
    private DungeonEntrance _dungeonEntrance = null!;
    private HexTerrain _hexTerrain = null!;
    private HexEvent _hexEvent = null!;

    /// <summary>
    /// The generators of the fields, in field order: the scene adds them in this order, before any other, so
    /// whatever lists the generators of the object (the Tables window's built-in tables) lists them so.
    /// </summary>
    public static IReadOnlyList<Type> FieldOrder { get; } =
    [
        typeof(SetTheScene), typeof(PacingMove), typeof(FailureMove), typeof(ActionFocus), typeof(DetailFocus), typeof(TopicFocus),
        typeof(RandomEvent), typeof(OracleHow), typeof(GenericGenerator), typeof(PlotHook), typeof(NPC), typeof(OracleYesNoUnlikely),
        typeof(OracleYesNoEven), typeof(OracleYesNoLikely), typeof(DungeonCrawler), typeof(DungeonEntrance), typeof(HexTerrain), typeof(HexEvent),
    ];

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        _datastore = _main.DatastoreController[DefaultDatastoreName]
            ?? throw new InvalidOperationException("No datastore is registered as \"Default\".");
        _setTheScene = Find<SetTheScene>();
        _pacingMove = Find<PacingMove>();
        _failureMove = Find<FailureMove>();
        _actionFocus = Find<ActionFocus>();
        _detailFocus = Find<DetailFocus>();
        _topicFocus = Find<TopicFocus>();
        _randomEvent = Find<RandomEvent>();
        _oracleHow = Find<OracleHow>();
        _genericGenerator = Find<GenericGenerator>();
        _plotHook = Find<PlotHook>();
        _npc = Find<NPC>();
        _oracleYesNoUnlikely = Find<OracleYesNoUnlikely>();
        _oracleYesNoEven = Find<OracleYesNoEven>();
        _oracleYesNoLikely = Find<OracleYesNoLikely>();
        _dungeonCrawler = Find<DungeonCrawler>();
        _dungeonEntrance = Find<DungeonEntrance>();
        _hexTerrain = Find<HexTerrain>();
        _hexEvent = Find<HexEvent>();

        // restoring writes the record back and saves once, even when nothing changed
        SetStoryMode(StoredStoryMode());
    }

    /// <summary>
    /// The controller's generator of type <typeparamref name="T"/>, for generators whose results include
    /// another generator's. Looked up on every call, so callers always use the controller's current instance.
    /// </summary>
    /// <exception cref="InvalidOperationException">The controller's object carries no such generator.</exception>
    public T GetGenerator<T>()
        where T : BaseGenerator =>
        // the generators are the components of this object, so the object answers with the same instances as the fields
        GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} generator beside the generator controller.");

    /// <summary>
    /// Runs the controller's generator of type <typeparamref name="T"/> and adds the card it delivers as a block of
    /// <paramref name="blockType"/>: the command of any generator, the eighteen below among them.
    /// </summary>
    /// <exception cref="InvalidOperationException">The controller's object carries no such generator.</exception>
    public void Run<T>(BlockKind blockType)
        where T : BaseGenerator => Run(GetGenerator<T>(), blockType);

    public void SetTheScene() => Run(_setTheScene, StoryController.BlockType.GM);

    public void PacingMove() => Run(_pacingMove, StoryController.BlockType.GM);

    public void FailureMove() => Run(_failureMove, StoryController.BlockType.GM);

    public void ActionFocus() => Run(_actionFocus, StoryController.BlockType.Oracle);

    public void DetailFocus() => Run(_detailFocus, StoryController.BlockType.Oracle);

    public void TopicFocus() => Run(_topicFocus, StoryController.BlockType.Oracle);

    public void RandomEvent() => Run(_randomEvent, StoryController.BlockType.GM);

    public void OracleHow() => Run(_oracleHow, StoryController.BlockType.Oracle);

    public void GenericGenerator() => Run(_genericGenerator, StoryController.BlockType.Generator);

    public void PlotHook() => Run(_plotHook, StoryController.BlockType.Generator);

    public void NPC() => Run(_npc, StoryController.BlockType.Generator);

    public void YesNoUnlikely() => Run(_oracleYesNoUnlikely, StoryController.BlockType.Oracle);

    public void YesNoEven() => Run(_oracleYesNoEven, StoryController.BlockType.Oracle);

    public void YesNoLikely() => Run(_oracleYesNoLikely, StoryController.BlockType.Oracle);

    public void DungeonCrawler() => Run(_dungeonCrawler, StoryController.BlockType.Generator);

    public void DungeonEntrance() => Run(_dungeonEntrance, StoryController.BlockType.Generator);

    public void HexTerrain() => Run(_hexTerrain, StoryController.BlockType.Generator);

    public void HexEvent() => Run(_hexEvent, StoryController.BlockType.Generator);

    /// <summary>The notice after an interpretation's prompt was closed unanswered and the card kept without one.</summary>
    public const string KeptWithoutInterpretation = "Kept without an interpretation. Ctrl+Z takes it away.";

    /// <summary>Raised with a text for the player: a card kept without an interpretation.</summary>
    public event Action<string>? NoticeRaised;

    /// <summary>Asks the player what the character does and adds the confirmed text, as typed, as a Player block; a closed prompt keeps what was typed for the next time.</summary>
    public void PlayerActionStory() =>
        _main.PopupController.ShowSimpleInput(
            "Story Action",
            "Write about what your character does.",
            text => _main.StoryController.AddStoryBlock(CardParts.Typed(text), StoryController.BlockType.Player, CardSource.ByPlayer),
            "player:Story Action");

    /// <summary>
    /// Asks the player for the rules checks made and adds the confirmed text as a Mechanics block: rolled when it
    /// is a dice expression as a whole ("2d6+3"), otherwise as typed; a closed prompt keeps what was typed for the next time.
    /// </summary>
    public void PlayerActionMechanics() =>
        _main.PopupController.ShowSimpleInput(
            "Mechanics Action",
            "Make checks and show results using the rules for your game system.",
            AddMechanics,
            "player:Mechanics Action");

    /// <summary>Adds a card a generator run delivered, and tells the player when it was kept without an interpretation.</summary>
    public void AddDelivered(CardParts parts, bool keptWithoutInterpretation, BlockKind blockType, CardSource source)
    {
        _main.StoryController.AddStoryBlock(parts, blockType, source);
        if (keptWithoutInterpretation)
        {
            NoticeRaised?.Invoke(KeptWithoutInterpretation);
        }
    }

    /// <summary>Switches between story mode and roll mode.</summary>
    public void ToggleStoryMode()
    {
        SetStoryMode(!StoryMode);
        StoryModeToggled?.Invoke(StoryMode);
    }

    /// <summary>Raised after the player switched the mode (not when it is restored at start): the mode now in force.</summary>
    public event Action<bool>? StoryModeToggled;

    /// <summary>
    /// Stores <paramref name="storyMode"/> in the newest settings record and saves the datastore, then takes
    /// it as the current mode and names it on the label ("Story Mode" or "Roll Mode").
    /// </summary>
    public void SetStoryMode(bool storyMode)
    {
        var record = LatestSettings();

        // only a switch has a time: showing the mode a journal holds is none, so a merge keeps the newer switch
        if (record.StoryMode != storyMode)
        {
            record.ChangedAt = ((_datastore as DefaultDatastore)?.Stamps ?? CardStamps.System).Now();
        }

        record.StoryMode = storyMode;
        _datastore.UpdateRecord(record, "");
        _datastore.Persister.Save();
        StoryMode = storyMode;
        StoryModeText.Text = storyMode ? "Story Mode" : "Roll Mode";
    }

    private void Run(BaseGenerator generator, BlockKind blockType) =>
        generator.BuildCard((parts, kept) => AddDelivered(parts, kept, blockType, CardSource.FromGenerator(generator.TitleText)));

    // prose that mentions a die is never rolled: only an expression as a whole is
    private void AddMechanics(string typed)
    {
        if (Dice.DiceExpression.TryParse(typed, out var expression, out _))
        {
            _main.StoryController.AddStoryBlock(CardParts.Kept(expression!.Roll(RandomSource).Text), StoryController.BlockType.Mechanics, CardSource.FromDice(typed.Trim()));
            return;
        }

        _main.StoryController.AddStoryBlock(CardParts.Typed(typed), StoryController.BlockType.Mechanics, CardSource.ByPlayer);
    }

    private HostRandom? _random;

    // the host's shared random source, read at each roll, as the generators' own dice are
    private IRandomSource RandomSource => _random ??= new HostRandom(this);

    private T Find<T>()
        where T : BaseGenerator =>
        GetComponent<T>() ?? throw new InvalidOperationException($"The generator controller's object has no {typeof(T).Name}.");

    private bool StoredStoryMode() => UserSettings.GetLatest(_datastore)?.StoryMode ?? true;

    // The first upgrade always creates the settings record, so only a damaged store lacks one. Rather than
    // fail on every start and every switch, such a store gets a fresh record in story mode, the mode of a new
    // installation; from then on it behaves like any other store.
    private UserSettings LatestSettings()
    {
        var record = UserSettings.GetLatest(_datastore);
        if (record is not null)
        {
            return record;
        }

        Platform.Log.Warning("The store holds no user settings; a fresh record in story mode is added.");
        record = new UserSettings { StoryMode = true };
        _datastore.Insert(record, "");
        return record;
    }
}
