using System.Numerics;
using Vorrant.Common;
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Engine.UI;
using Vorrant.Managers;
using Vorrant.Story;

namespace Vorrant.UI;

/// <summary>
/// Moving through a long chain: Home and End go to its top and bottom while no field has the keys, Page Up and
/// Page Down move by most of a view. A new card scrolls into view only when the player was at the bottom;
/// otherwise the view stays put and the "New card" pill appears, which goes to the bottom when clicked and goes
/// away once the player is there.
/// </summary>
public sealed class ChainNavigation : Component
{
    /// <summary>The words on the pill.</summary>
    public const string PillText = "New card";

    /// <summary>The chain's scroll view.</summary>
    public ScrollView Scroll = null!;

    /// <summary>The pill's object.</summary>
    public GameObject Pill = null!;

    /// <summary>Open windows hold the keys.</summary>
    public ChainEditing Editing = null!;

    /// <summary>Share of the view a page key moves, so a line of the last page stays in sight.</summary>
    public float PageShare = 0.85f;

    /// <summary>Pixels from the bottom that still count as being at the bottom.</summary>
    public float BottomSlack = 8;

    private MainController _main = null!;
    private double _followUntil = double.NegativeInfinity;
    private int _revealPending = -1;

    /// <summary>Whether the "New card" pill is showing.</summary>
    public bool PillShown => Pill.ActiveSelf;

    /// <summary>Whether the view shows the bottom of the chain (or is on its way there after a new card).</summary>
    public bool AtBottom =>
        Scroll.ScrollRange - Scroll.ScrollOffset <= BottomSlack || Platform.Host.Time < _followUntil;

    protected override void Awake() => Pill.SetActive(false);

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        _main.StoryController.FollowsNewCard = FollowsNewCard;
        _main.StoryController.ChainReloaded += HidePill;
    }

    private void HidePill() => Pill.SetActive(false);

    protected override void OnDestroy()
    {
        if (_main is not null)
        {
            _main.StoryController.FollowsNewCard = null;
            _main.StoryController.ChainReloaded -= HidePill;
        }
    }

    /// <summary>Goes to the bottom of the chain and takes the pill down.</summary>
    public void JumpToBottom()
    {
        Scroll.NormalizedPosition = Scroll.NormalizedPosition with { Y = 0 };
        Pill.SetActive(false);
    }

    /// <summary>
    /// Brings the card at <paramref name="index"/> into view unless it is already; done at the next frame, once the
    /// layout has measured a card that has only just been put back.
    /// </summary>
    public void RevealCard(int index) => _revealPending = index;

    /// <summary>Goes to the top of the chain.</summary>
    public void JumpToTop() => Scroll.NormalizedPosition = Scroll.NormalizedPosition with { Y = 1 };

    /// <summary>Moves the view by <paramref name="pages"/> pages, down for a positive count.</summary>
    public void MovePages(int pages) => Scroll.ScrollOffset += pages * Scroll.ViewportHeight * PageShare;

    protected override void Update()
    {
        if (_revealPending >= 0)
        {
            Reveal(_revealPending);
            _revealPending = -1;
        }

        if (PillShown && Scroll.ScrollRange - Scroll.ScrollOffset <= BottomSlack)
        {
            Pill.SetActive(false);
        }

        var ui = Platform.Host.Ui;
        var input = ui.Input;
        if (input.KeysPressed.Count == 0 || (input.Modifiers & (KeyModifiers.Control | KeyModifiers.Alt)) != 0 || Editing.AnyWindowOpen())
        {
            return;
        }

        // a field keeps Home and End for its caret; the page keys have no use in one line
        // the ring on a button or a card is no typing: Home and End are the chain's then
        var typing = ui.Focused is Component { IsActiveAndEnabled: true } and not IFocusRingTarget;
        foreach (var key in input.KeysPressed)
        {
            switch (key)
            {
                case Key.Home when !typing:
                    JumpToTop();
                    return;
                case Key.End when !typing:
                    JumpToBottom();
                    return;
                case Key.PageUp:
                    MovePages(-1);
                    return;
                case Key.PageDown:
                    MovePages(1);
                    return;
            }
        }
    }

    private void Reveal(int index)
    {
        var cards = _main.StoryController.StoryContainer;
        var layout = cards.GetComponent<VerticalLayout>();
        if (layout is null || index >= cards.Children.Count)
        {
            return;
        }

        var top = layout.ChildTop(index);
        var bottom = index + 1 < cards.Children.Count ? layout.ChildTop(index + 1) : Scroll.ContentHeight;
        if (top < Scroll.ScrollOffset || bottom > Scroll.ScrollOffset + Scroll.ViewportHeight)
        {
            Scroll.ScrollOffset = top - (Scroll.ViewportHeight / 3);
        }
    }

    private bool FollowsNewCard()
    {
        if (AtBottom || _main.StoryController.StoryChain.Count <= 1)
        {
            _followUntil = Platform.Host.Time + _main.StoryController.AnimationDuration;
            return true;
        }

        Pill.SetActive(true);
        return false;
    }
}
