using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using Vorrant.Common;
using Vorrant.Editing;
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Engine.UI;
using Vorrant.Managers;
using Vorrant.Story;

namespace Vorrant.UI;

/// <summary>
/// Find in the chain: a bar over the top of the chain with the query, the count ("3 of 12") and buttons for the
/// previous and next match. Ctrl+F opens it; typing searches without regard to case or accents; Enter and F3 go to
/// the next match, Shift+Enter and Shift+F3 to the previous, scrolling its card into view; Escape closes it. The
/// chain is indexed when the bar first opens and kept current card by card from then on.
/// </summary>
public sealed class FindBar : Component
{
    /// <summary>What the count says when the query is found nowhere.</summary>
    public const string NoMatchesText = "No matches";

    /// <summary>The bar's object, shown while find is open.</summary>
    public GameObject Bar = null!;

    public TextField Field = null!;

    public Label Count = null!;

    /// <summary>The chain's scroll view and the layout of its cards; the view moves below the bar while it is open.</summary>
    public ScrollView Scroll = null!;

    public VerticalLayout Cards = null!;

    /// <summary>Open windows hold the keys.</summary>
    public ChainEditing Editing = null!;

    // more blocks than this changed at once and the index is made anew
    private const int ManyBlocks = 64;

    // below this many cards the first open indexes the chain itself, in less than a frame
    private const int PreparedAbove = 2_000;

    private readonly ChainSearch _search = new();
    private readonly PreparedFindIndex _prepared = new();
    private MainController _main = null!;
    private bool _indexed;
    private bool _warmed;
    private long _startDrawn;
    private string _searched = "";

    // the code a first find runs that nothing before it has: compiled ahead, off the frame (see WarmUp)
    private static readonly Type[] FindCode =
        [typeof(FindBar), typeof(ChainSearch), typeof(FoldedHaystack), typeof(PreparedFindIndex), typeof(TextField), typeof(MatchHighlights), typeof(LabelTextMap), typeof(NotesWindow)];

    /// <summary>Whether the bar is open.</summary>
    public bool IsOpen => Bar.ActiveSelf;

    /// <summary>The search under the bar: its matches and the current one.</summary>
    public ChainSearch Search => _search;

    /// <summary>The bar's filter, which shows only the cards its query keeps; null in scenes built without it.</summary>
    public ChainFilterView? Filter { get; set; }

    /// <summary>How often a query occurs beside the chain (the journal's notes), told after the count; null for nowhere.</summary>
    public Func<string, int>? ElsewhereCount { get; set; }

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        _main.StoryController.ViewsChanged += OnViewsChanged;
        _main.StoryController.ChainReloaded += OnChainReloaded;
        _main.StoryController.FoldForFind = _search.Fold;
        _startDrawn = Host.FramesDrawn;
    }

    protected override void OnDestroy()
    {
        if (_main is not null)
        {
            _main.StoryController.ViewsChanged -= OnViewsChanged;
            _main.StoryController.ChainReloaded -= OnChainReloaded;
            _main.StoryController.FoldForFind = null;
        }
    }

    /// <summary>Opens the bar with the last query selected, indexing the chain the first time.</summary>
    public void Open()
    {
        if (!_indexed)
        {
            // records still being read are waited for, and with them the index folded as they were made
            if (!_prepared.IsStarted && _main.StoryController.TakeFoldForFind(wait: true) is { } made)
            {
                _prepared.Start(made);
            }

            if (_prepared.Take() is { } prepared)
            {
                _search.Reset(prepared.Folded, prepared.Haystack);
            }
            else
            {
                _search.Reset(_main.StoryController.Blocks.Select(static b => b.Message ?? ""));
            }

            _indexed = true;
        }

        Bar.SetActive(true);
        MakeRoom(Bar.Transform.OffsetMax.Y - Bar.Transform.OffsetMin.Y);
        Field.Select();
        Field.SetSelection(0, Field.Text.Length);
        Refresh(jump: true);
    }

    /// <summary>Closes the bar; the cards lose their highlights.</summary>
    public void Close()
    {
        Bar.SetActive(false);
        MakeRoom(0);
        if (Platform.Host.Ui.Focused == Field)
        {
            Platform.Host.Ui.Focus(null);
        }
    }

    /// <summary>Goes to the next match, after the last the first, and brings its card into view.</summary>
    public void Next()
    {
        if (_search.Next() is { } match)
        {
            Reveal(match);
        }

        ShowCount();
    }

    /// <summary>Goes to the previous match, before the first the last.</summary>
    public void Previous()
    {
        if (_search.Previous() is { } match)
        {
            Reveal(match);
        }

        ShowCount();
    }

    /// <summary>
    /// The matches in <paramref name="card"/> while the bar is open, and which of them (if any) is current; empty
    /// for a card not laid out in view.
    /// </summary>
    public ReadOnlySpan<SearchMatch> MatchesFor(GameObject card, out int current)
    {
        current = -1;
        if (!IsOpen || _search.Count == 0)
        {
            return [];
        }

        var children = Cards.GameObject.Children;
        var end = Math.Min(children.Count, Cards.FirstLaidOutChild + Cards.LaidOutChildCount);
        for (var i = Math.Max(0, Cards.FirstLaidOutChild); i < end; i++)
        {
            if (children[i] != card)
            {
                continue;
            }

            var matches = _search.MatchesIn(i);
            if (_search.Current is { } now && now.BlockIndex == i)
            {
                for (var m = 0; m < matches.Length; m++)
                {
                    if (matches[m] == now)
                    {
                        current = m;
                    }
                }
            }

            return matches;
        }

        return [];
    }

    /// <summary>The plain text of the card at <paramref name="index"/> that match positions count in.</summary>
    public string PlainTextOf(int index) => _search.PlainTextOf(index);

    protected override void Update()
    {
        var ui = Platform.Host.Ui;
        var input = ui.Input;
        if (!IsOpen)
        {
            PrepareIndex();
            WarmUp();
            if (input.KeysPressed.Count > 0 && !Editing.AnyWindowOpen() && (Pressed(input, Key.F, KeyModifiers.Control) || input.WasPressed(Key.F3)))
            {
                Open();
            }

            return;
        }

        if (Field.Text != _searched)
        {
            Refresh(jump: true);
        }

        if (input.KeysPressed.Count == 0 || Editing.AnyWindowOpen())
        {
            return;
        }

        var shift = (input.Modifiers & KeyModifiers.Shift) != 0;
        if (input.WasPressed(Key.Escape))
        {
            Close();
        }
        else if (input.WasPressed(Key.F3) || (input.WasPressed(Key.Enter) && ui.Focused == Field))
        {
            if (shift)
            {
                Previous();
            }
            else
            {
                Next();
            }
        }
        else if (Pressed(input, Key.F, KeyModifiers.Control))
        {
            Field.Select();
            Field.SetSelection(0, Field.Text.Length);
        }
    }

    // the chain keeps its bottom where it was and gives the bar its top, so no card hides behind the bar
    private void MakeRoom(float height)
    {
        var view = Scroll.Transform;
        view.OffsetMin = view.OffsetMin with { Y = height };
    }

    private static bool Pressed(InputSnapshot input, Key key, KeyModifiers modifiers) =>
        input.WasPressed(key) && (input.Modifiers & (KeyModifiers.Control | KeyModifiers.Alt | KeyModifiers.Shift)) == modifiers;

    // a new query starts from the first match at or after the card at the top of the view
    private void Refresh(bool jump)
    {
        _searched = Field.Text;
        _search.Search(_searched);
        if (jump && _search.MoveToBlock(Math.Max(0, Cards.FirstLaidOutChild)) is { } match)
        {
            Reveal(match);
        }

        ShowCount();
    }

    private void ShowCount()
    {
        Count.Text = _search.Query.Length == 0 ? ""
            : _search.Count == 0 ? NoMatchesText
            : string.Create(CultureInfo.InvariantCulture, $"{_search.CurrentIndex + 1} of {_search.Count}");
        if (_search.Query.Length > 0 && ElsewhereCount?.Invoke(_search.Query) is > 0 and var elsewhere)
        {
            Count.Text += string.Create(CultureInfo.InvariantCulture, $" · {elsewhere} in notes");
        }
    }

    // the match's line comes to a third of the way down the view
    private void Reveal(SearchMatch match)
    {
        if (match.BlockIndex >= _main.StoryController.StoryChain.Count)
        {
            return;
        }

        var cardTop = Cards.ChildTop(match.BlockIndex);
        var view = _main.StoryController.StoryChain[match.BlockIndex];
        var line = 0f;
        if (view.MessageField is { } label && label.GameObject.Transform.WorldRect.Width > 0)
        {
            var layout = label.GetLayout(label.GameObject.Transform.WorldRect.Width);
            line = LabelTextMap.Build(layout, _search.PlainTextOf(match.BlockIndex)).LineTopOf(match.Start) ?? 0;
        }

        Scroll.ScrollOffset = cardTop + line - (Scroll.ViewportHeight / 3);
    }

    // a long chain is folded on a worker before the bar first opens: from the records as the store's reading made
    // them when that fold still fits, otherwise as soon as every card's record is at hand, without waiting for the
    // views of a start to be made
    private void PrepareIndex()
    {
        var story = _main.StoryController;
        if (_indexed || _prepared.IsStarted || !story.HoldsEveryRecord)
        {
            return;
        }

        if (story.TakeFoldForFind(wait: false) is { } made)
        {
            _prepared.Start(made);
            return;
        }

        if (story.FoldForFindComing)
        {
            return;
        }

        if (story.BlockCount <= PreparedAbove)
        {
            return;
        }

        _prepared.Start(_search, [.. story.Blocks.Select(static b => b.Message ?? "")]);
    }

    // once the start has drawn and every card is at hand, the find's code is compiled on a worker and the notes'
    // record (which every count reads) is read once, so the player's first find costs what the next ones do,
    // and not the compiling of the bar's field and search; nothing shown changes
    private void WarmUp()
    {
        if (_warmed || Host.FramesDrawn <= _startDrawn || !_main.StoryController.HoldsEveryRecord)
        {
            return;
        }

        _warmed = true;
        _ = Task.Run(static () =>
        {
            foreach (var type in FindCode)
            {
                Compile(type);
            }

            // the field measures its text through a cache of character widths, a dictionary of a value type nothing
            // before it uses: its code is compiled by using one
            var widths = new Dictionary<char, float>();
            foreach (var c in "find")
            {
                widths[c] = widths.TryGetValue(c, out var width) ? width : 0;
            }

            widths.Clear();
        });
        _ = ElsewhereCount?.Invoke(" ");
    }

    private static void Compile(Type type)
    {
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var method in type.GetMethods(declared).Concat<MethodBase>(type.GetConstructors(declared)))
        {
            if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0)
            {
                continue;
            }

            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }

        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!nested.ContainsGenericParameters)
            {
                Compile(nested);
            }
        }
    }

    private void OnViewsChanged(int index, int removed, int added)
    {
        if (!_indexed)
        {
            _prepared.MakeStale();
            return;
        }

        var story = _main.StoryController;
        if (removed + added > ManyBlocks)
        {
            // a clear or its undo: each block moved one by one would shift the whole index every time
            _search.Reset(story.Blocks.Select(static b => b.Message ?? ""));
        }
        else if (removed == 1 && added == 1)
        {
            _search.Replace(index, story.BlockAt(index).Message ?? "");
        }
        else
        {
            for (var i = 0; i < removed; i++)
            {
                _search.RemoveAt(index);
            }

            for (var i = 0; i < added; i++)
            {
                _search.Insert(index + i, story.BlockAt(index + i).Message ?? "");
            }
        }

        ShowCount();
    }

    private void OnChainReloaded()
    {
        _indexed = false;
        _prepared.MakeStale();
        if (IsOpen)
        {
            _search.Reset(_main.StoryController.Blocks.Select(static b => b.Message ?? ""));
            _indexed = true;
            ShowCount();
        }
    }
}
