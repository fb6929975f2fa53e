using System.Numerics;
using Vorrant.Common;
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Editing;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Managers;

using Vorrant.Scenes;
using Vorrant.Text;

namespace Vorrant.Story;

/// <summary>
/// Owns the story chain: rebuilds it from the "Default" datastore at scene start, appends, removes and clears
/// blocks, and keeps one view per stored block under <see cref="StoryContainer"/> in ascending Id order. Every
/// change saves the datastore once, after the store changed and before the views do; a whole chain taken out or
/// put back (a clear, its undo) changes the views at once and leaves the store's work and its save to the store's
/// worker, which everything else that reaches the store, a quit too, waits for.
/// </summary>
public sealed partial class StoryController : Component
{
    private const string DefaultDatastoreName = "Default";

    /// <summary>
    /// Who or what a block speaks for, by name: the values of <see cref="BlockKind"/>, the type the core holds cards
    /// by, so <c>StoryController.BlockType.Player</c> is the very value a stored card carries.
    /// </summary>
    public static class BlockType
    {
        public const BlockKind Player = BlockKind.Player;
        public const BlockKind Oracle = BlockKind.Oracle;
        public const BlockKind Generator = BlockKind.Generator;
        public const BlockKind GM = BlockKind.GM;
        public const BlockKind Mechanics = BlockKind.Mechanics;
    }

    /// <summary>The card every block view is cloned from; its root carries a <see cref="StoryBlockDisplay"/>.</summary>
    public Prefab StoryBlockTemplate = null!;

    /// <summary>The node the views hang under, one child per block in chain order.</summary>
    public GameObject StoryContainer = null!;

    /// <summary>The scroll view that shows the chain.</summary>
    public ScrollView StoryScrollView = null!;

    /// <summary>Seconds a block takes to animate in, and the chain to scroll to the bottom.</summary>
    public float AnimationDuration;

    // the colours are read from the palette in force each time, so a new theme reaches new cards and exports alike
    public Color PlayerColor => Theme.Current.PlayerCard;

    public Color OracleColor => Theme.Current.OracleCard;

    public Color GeneratorColor => Theme.Current.GeneratorCard;

    public Color GMColor => Theme.Current.GMCard;

    public Color MechanicsColor => Theme.Current.MechanicsCard;

    private readonly List<StoryBlockDisplay> _storyChain = [];
    private MainController _main = null!;
    private IDatastore _datastore = null!;

    /// <summary>
    /// The views of the chain, one per stored block, oldest first; changed only by this controller. Asking for it
    /// first makes the views of the older blocks a start has not shown yet.
    /// </summary>
    public IReadOnlyList<StoryBlockDisplay> StoryChain
    {
        get
        {
            CompleteRestore();
            return _storyChain;
        }
    }

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        _datastore = _main.DatastoreController[DefaultDatastoreName]
            ?? throw new InvalidOperationException("No datastore is registered as \"Default\".");
        _datastore.Persister.ContentReplaced += OnContentReplaced;
        ViewsChanged += CountChainChange;
        ShowStoredChain();
    }

    protected override void OnDestroy()
    {
        if (_datastore is not null)
        {
            _datastore.Persister.ContentReplaced -= OnContentReplaced;
        }
    }

    /// <summary>Replaces every view of the chain by views of what the store holds now, as after a restore; the store is not touched.</summary>
    public void ShowStoredChain() => ShowChain(readsAtOnce: false);

    /// <summary>
    /// As <see cref="ShowStoredChain"/>, for a store just opened mid-session: its reading of the older blocks starts
    /// at once, on its worker, instead of after the next frame, so the chain is whole that much sooner.
    /// </summary>
    public void ShowOpenedChain() => ShowChain(readsAtOnce: true);

    private void ShowChain(bool readsAtOnce)
    {
        // the old views go once the new chain is under way, out of the screen at once and torn down over the next
        // frames, while the store reads
        var old = TakeChain();

        // ids grow with every insert, so ascending id is the order the blocks were added; the chain opens at its
        // end, so only the newest blocks are read and shown now, as they were left, without each card punching
        // in; the older ones follow in the next frames
        BeginRestore();
        if (readsAtOnce && _datastore is DocumentDatastore document)
        {
            document.StartDocumentRead();
        }

        DestroyViewsOverFrames(old);
        StoryScrollView.NormalizedPosition = Vector2.Zero;
        ChainReloaded?.Invoke();
    }

    /// <summary>
    /// Stores a new block of <paramref name="type"/>, saves, and shows it at the end of the chain. Half a character,
    /// which the store cannot hold, is replaced first, so the card shows what is stored.
    /// </summary>
    public void AddStoryBlock(string message, BlockKind type) =>
        AddStoryBlock(CardParts.Kept(TextCleaner.ForStore(message)), type, CardSource.NotKnown);

    /// <summary>
    /// Stores a new block of <paramref name="type"/> made of <paramref name="parts"/> from <paramref name="source"/>,
    /// saves, and shows it at the end of the chain; its message is written from the parts.
    /// </summary>
    public void AddStoryBlock(CardParts parts, BlockKind type, CardSource source)
    {
        var model = new StoryBlock { ParsedBlockType = type, Parts = parts, Source = source };
        CompleteRestore();

        // a refused insert still shows the block: the datastore's answer is not the chain's concern
        _datastore.Insert(model, "");
        _datastore.Persister.Save();
        ShowStoryBlock(model);
        ViewsChanged?.Invoke(_storyChain.Count - 1, 0, 1);
        BlockAdded?.Invoke(_storyChain[^1]);
    }

    /// <summary>Creates the view of a stored record as the last of the chain, without touching the datastore.</summary>
    public void ShowStoryBlock(StoryBlock model)
    {
        var view = CreateView(model);
        view.AnimateIn(AnimationDuration);
        if (FollowsNewCard?.Invoke() ?? true)
        {
            StoryScrollView.ScrollToBottomSmoothly(AnimationDuration);
        }
    }

    /// <summary>Deletes the view's record, saves, and removes and destroys the view (even one not in the chain).</summary>
    public void RemoveStoryBlock(StoryBlockDisplay block)
    {
        CompleteRestore();
        var index = _storyChain.IndexOf(block);
        var deleted = ChainBlock.From(block.StoryBlock);
        _datastore.Delete(block.StoryBlock, "");
        CardTombstone.Bury(_datastore, [block.StoryBlock.CardId]);
        _datastore.Persister.Save();
        _storyChain.Remove(block);
        DestroyView(block);
        if (index >= 0)
        {
            ViewsChanged?.Invoke(index, 1, 0);
            BlockDeleted?.Invoke(index, deleted);
        }
    }

    /// <summary>Hides the delete button of every view in the chain; the views not made yet have none.</summary>
    public void HideAllTrashButtons()
    {
        foreach (var view in _storyChain)
        {
            view.HideTrashButton();
        }
    }

    /// <summary>Deletes every story block the datastore holds, saves once, and destroys every view; makes none. The store's part runs on its worker.</summary>
    public void ClearStoryChain()
    {
        // the story as it stands goes to the kept generations first: Restore… brings it back after a restart too
        var cleared = DeleteChain(keepGeneration: true).Select(ChainBlock.From).ToList();
        _datastore.Persister.Save();
        DropChain();
        ViewsChanged?.Invoke(0, cleared.Count, 0);
        ChainCleared?.Invoke(cleared);
    }

    /// <summary>The background colour of a block of <paramref name="type"/>; opaque white for a value that names no type.</summary>
    public Color GetColorForBlockType(BlockKind type) => Theme.Current.Card(type);

    private StoryBlockDisplay CreateView(StoryBlock model)
    {
        var card = GameObject.Scene!.Instantiate(StoryBlockTemplate, StoryContainer);
        var view = card.GetComponent<StoryBlockDisplay>()
            ?? throw new InvalidOperationException("The story block template carries no StoryBlockDisplay.");
        _storyChain.Add(view);
        view.Show(model);
        return view;
    }

    private static void DestroyView(StoryBlockDisplay view)
    {
        var card = view.GameObject;
        card.Scene?.Destroy(card);
    }
}
