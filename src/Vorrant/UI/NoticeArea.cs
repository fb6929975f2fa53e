using Vorrant.Common;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Managers;

namespace Vorrant.UI;

/// <summary>
/// A short message over the bottom of the story chain: what became of an export or a copy, and what the store
/// has to tell. A passing notice stays for <see cref="DisplaySeconds"/> of engine time, then fades out over
/// <see cref="FadeSeconds"/>; a lasting one (anything the store says: damage, a restore, a failed save, a second
/// copy) stays until the player clicks it. A newer notice takes the place at once; a lasting one that a passing
/// one covered comes back when that one has gone. The panel is as tall as its text and sits at the bottom of
/// this object's rectangle.
/// </summary>
public sealed class NoticeArea : Component, ILayoutController, IPointerClickHandler
{
    /// <summary>The pill behind the text; shown only while a notice is up.</summary>
    public Image Panel = null!;

    /// <summary>The notice's text (plain, not markup: a file name may hold anything).</summary>
    public Label Text = null!;

    public float DisplaySeconds = 4;

    public float FadeSeconds = 0.6f;

    /// <summary>Space between the pill's edge and its text.</summary>
    public Padding TextPadding = new(16, 10, 16, 10);

    /// <summary>The button a notice may offer at the pill's right ("Undo"); hidden unless the notice on screen has one.</summary>
    public Button? ActionButton;

    /// <summary>Width of <see cref="ActionButton"/> and the gap left of it.</summary>
    public float ActionWidth = 72;

    /// <summary>Seconds a notice with an action stays before it fades: long enough to reach for the button.</summary>
    public float ActionDisplaySeconds = 8;

    private Action? _action;

    private MainController? _main;
    private Color _panelColor;
    private Color _textColor;
    private bool _coloured;
    private double _shownAt;
    private string? _lasting;
    private string? _actionText;
    private string? _lastingJournal;
    private double _lastingAt;

    /// <summary>The notice on screen (fading or not), or null.</summary>
    public string? CurrentNotice { get; private set; }

    /// <summary>True while the notice on screen stays until dismissed.</summary>
    public bool IsLasting => CurrentNotice is not null && ReferenceEquals(CurrentNotice, _lasting);

    /// <summary>The pill's colour at full opacity; a new theme sets it while a notice shows.</summary>
    public Color PanelColor
    {
        get => _panelColor;
        set
        {
            _panelColor = value;
            _coloured = true;
            Recolour();
        }
    }

    /// <summary>The text's colour at full opacity.</summary>
    public Color TextColor
    {
        get => _textColor;
        set
        {
            _textColor = value;
            _coloured = true;
            Recolour();
        }
    }

    /// <summary>How opaque the notice is now: 1 while it is displayed, falling to 0 as it fades.</summary>
    public float Opacity { get; private set; }

    protected override void Awake()
    {
        if (!_coloured)
        {
            _panelColor = Panel.Color;
            _textColor = Text.Color;
        }

        Text.RichText = false;
        Panel.GameObject.SetActive(false);
        ActionButton?.AddListener(RunAction);
        ActionButton?.GameObject.SetActive(false);
    }

    /// <summary>The words on the action button of the notice on screen, or null when it offers none.</summary>
    public string? CurrentAction => _action is null ? null : ActionButton?.GameObject.GetComponentInChildren<Label>()?.Text;

    /// <summary>
    /// Puts up a passing <paramref name="notice"/> with a button that runs <paramref name="action"/> and takes the
    /// notice down; the button says <paramref name="actionText"/>, or what it said when the scene was built.
    /// </summary>
    public void ShowWithAction(string notice, Action action, string? actionText = null)
    {
        Put(notice);
        _action = action;
        ShowAction(true);
        if (ActionButton?.GameObject.GetComponentInChildren<Label>() is { } label)
        {
            _actionText ??= label.Text;
            label.Text = actionText ?? _actionText;
        }
    }

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        _main.ExportController.NoticeRaised += Show;
        _main.DatastoreController.NoticeRaised += ShowLasting;
        _main.TablesController.NoticeRaised += Show;
        _main.GeneratorController.NoticeRaised += Show;
        if (_main.JournalController is { } journals)
        {
            journals.NoticeRaised += Show;
            journals.LastingNoticeRaised += ShowLasting;
            journals.ActionNoticeRaised += ShowAction;
            journals.KeptFileNoticeRaised += AddLasting;
            journals.Changed += OnJournalChanged;
        }

        // the store and the preferences were read before anyone could listen
        var atStart = _main.DatastoreController.LoadNotices.ToList();
        if (Host.Preferences.Problem is { } preferences)
        {
            atStart.Add(preferences);
        }

        if (atStart.Count > 0)
        {
            AddLasting(string.Join("\n\n", atStart));
        }
    }

    protected override void OnDestroy()
    {
        if (_main is not null)
        {
            _main.ExportController.NoticeRaised -= Show;
            _main.DatastoreController.NoticeRaised -= ShowLasting;
            _main.TablesController.NoticeRaised -= Show;
            if (_main.JournalController is { } journals)
            {
                journals.NoticeRaised -= Show;
                journals.LastingNoticeRaised -= ShowLasting;
                journals.ActionNoticeRaised -= ShowAction;
                journals.KeptFileNoticeRaised -= AddLasting;
                journals.Changed -= OnJournalChanged;
            }
        }
    }

    /// <summary>Puts <paramref name="notice"/> up now, replacing any notice still showing; it fades after a while.</summary>
    public void Show(string notice) => Put(notice);

    /// <summary>Puts <paramref name="notice"/> up now to stay until the player dismisses it.</summary>
    public void ShowLasting(string notice)
    {
        // a copy of the text, so that an equal passing notice is never taken for the lasting one
        _lasting = new string(notice);
        _lastingJournal = _main?.JournalController?.FileName;
        _lastingAt = Platform.Host.Time;
        Put(_lasting);
    }

    /// <summary>
    /// Puts <paramref name="notice"/> up to stay as <see cref="ShowLasting"/> does, below a lasting notice not yet
    /// dismissed rather than in its place: what several kept files had to say at one start is all read.
    /// </summary>
    public void AddLasting(string notice)
    {
        if (_lasting is not null && !_lasting.Contains(notice, StringComparison.Ordinal))
        {
            notice = _lasting + "\n\n" + notice;
        }

        ShowLasting(notice);
    }

    // A lasting notice speaks of the journal that was open when it came: another journal opening takes it away.
    // One raised in the frame of the switch is the new journal's own word (its file was damaged, say) and stays.
    private void OnJournalChanged()
    {
        var open = _main?.JournalController?.FileName;
        if (_lasting is null || string.Equals(open, _lastingJournal, StringComparison.Ordinal))
        {
            return;
        }

        if (_lastingAt == Platform.Host.Time)
        {
            _lastingJournal = open;
            return;
        }

        var shown = IsLasting;
        _lasting = null;
        if (shown)
        {
            Dismiss();
        }
    }

    /// <summary>Takes the notice down at once; a lasting one that a passing one covered comes back.</summary>
    public void Dismiss()
    {
        if (IsLasting)
        {
            _lasting = null;
        }

        if (_lasting is not null)
        {
            Put(_lasting);
            return;
        }

        CurrentNotice = null;
        _action = null;
        SetOpacity(0);
        Panel.GameObject.SetActive(false);
    }

    private void RunAction()
    {
        var action = _action;
        Dismiss();
        action?.Invoke();
    }

    private void ShowAction(string notice, string actionText, Action action) => ShowWithAction(notice, action, actionText);

    private void ShowAction(bool shown)
    {
        if (ActionButton is null)
        {
            return;
        }

        ActionButton.GameObject.SetActive(shown);
        Text.Transform.OffsetMax = Text.Transform.OffsetMax with { X = -(TextPadding.Right + (shown ? ActionWidth : 0)) };
    }

    private void Put(string notice)
    {
        _action = null;
        ShowAction(false);
        CurrentNotice = notice;
        Text.Text = notice;
        _shownAt = Platform.Host.Time;
        SetOpacity(1);
        Panel.GameObject.SetActive(true);
        // what the player sees come up is spoken to one who cannot see it: as an announcement, and as a
        // notification that shows, which screen readers without announcements speak
        Host.Ui.Accessibility.Announce(notice);
        Host.Ui.Accessibility.StateChanged(GameObject, Engine.Accessibility.AccessibleStates.Showing, true);
    }

    public void OnPointerClick(PointerEvent pointer) => Dismiss();

    protected override void Update()
    {
        if (CurrentNotice is null || IsLasting)
        {
            return;
        }

        var host = Platform.Host;
        var elapsed = (float)(host.Time - _shownAt);
        var display = _action is null ? DisplaySeconds : ActionDisplaySeconds;
        if (elapsed >= display + FadeSeconds)
        {
            Dismiss();
        }
        else if (elapsed > display)
        {
            SetOpacity(1 - ((elapsed - display) / FadeSeconds));
            host.RequestFrameAt(host.Time);
        }
        else
        {
            // nothing changes while the notice is displayed: the loop may sleep until its fade begins
            host.RequestFrameAt(_shownAt + display);
        }
    }

    /// <summary>The height the notice up would take at <paramref name="width"/>; 0 while none is up.</summary>
    public float WantedHeight(float width)
    {
        if (!Panel.GameObject.ActiveSelf)
        {
            return 0;
        }

        var actionWidth = _action is null ? 0 : ActionWidth;
        return Text.PreferredHeight(MathF.Max(0, width - TextPadding.Horizontal - actionWidth)) + TextPadding.Vertical;
    }

    public void LayoutChildren(UiSystem ui, Rect rect)
    {
        var panel = Panel.GameObject;
        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && child != panel)
            {
                ui.LayoutSubtree(child, child.Transform.Resolve(rect));
            }
        }

        if (!panel.ActiveSelf)
        {
            return;
        }

        var actionWidth = _action is null ? 0 : ActionWidth;
        var textHeight = Text.PreferredHeight(MathF.Max(0, rect.Width - TextPadding.Horizontal - actionWidth));
        var height = MathF.Min(rect.Height, textHeight + TextPadding.Vertical);
        ui.LayoutSubtree(panel, new Rect(rect.X, rect.Bottom - height, rect.Width, height));
    }

    private void Recolour()
    {
        if (Panel is not null && Text is not null)
        {
            SetOpacity(Opacity);
        }
    }

    private void SetOpacity(float opacity)
    {
        Opacity = Math.Clamp(opacity, 0, 1);
        Panel.Color = _panelColor with { A = _panelColor.A * Opacity };
        Text.Color = _textColor with { A = _textColor.A * Opacity };
    }
}
