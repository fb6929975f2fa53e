using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Scenes;

namespace Vorrant.UI;

/// <summary>
/// The column beside the chain in a wide window that holds the outline, the notes or both, one above the other,
/// so they stay in view while the player writes. A narrow window has no room for it and shows them as windows.
/// Hidden, the notes keep what was typed, as their window does when it closes.
/// </summary>
public sealed class SidePanel : Component, ILayoutController
{
    /// <summary>The outline section: its caption above the list of <see cref="Outline"/>.</summary>
    public GameObject OutlineSection = null!;

    /// <summary>The notes section: its caption, the field, the status and "Keep".</summary>
    public GameObject NotesSection = null!;

    public OutlineWindow Outline = null!;

    public NotesWindow Notes = null!;

    public float Padding { get; set; } = 12;

    /// <summary>Whether either section is showing; the screen gives the panel its column only then.</summary>
    public bool IsOpen => OutlineSection.ActiveSelf || NotesSection.ActiveSelf;

    public bool OutlineShown => OutlineSection.ActiveSelf;

    public bool NotesShown => NotesSection.ActiveSelf;

    /// <summary>Shows the outline, as it is now, or hides it.</summary>
    public void ToggleOutline()
    {
        var show = !OutlineSection.ActiveSelf;
        OutlineSection.SetActive(show);
        if (show)
        {
            // the screen gives the panel its column at the next layout; its rows are built in it now
            GameObject.SetActive(true);
            Outline.Show();
        }
    }

    /// <summary>Shows the notes as stored with the field focused, or keeps what was typed and hides them.</summary>
    public void ToggleNotes()
    {
        if (NotesSection.ActiveSelf)
        {
            Notes.Keep();
            NotesSection.SetActive(false);
            return;
        }

        NotesSection.SetActive(true);
        GameObject.SetActive(true);
        Notes.Show();
    }

    // the window narrowed, or the panel closed: what was typed is not lost
    protected override void OnDisable()
    {
        if (NotesSection is { ActiveSelf: true })
        {
            Notes.Keep();
        }
    }

    public void LayoutChildren(UiSystem ui, Rect rect)
    {
        var pad = Theme.Spaced(Padding);
        var inner = new Rect(rect.X + pad, rect.Y + pad, MathF.Max(0, rect.Width - (2 * pad)), MathF.Max(0, rect.Height - (2 * pad)));
        var both = OutlineSection.ActiveSelf && NotesSection.ActiveSelf;
        var outlineHeight = both ? MathF.Floor((inner.Height - pad) * 0.4f) : inner.Height;
        var outline = inner with { Height = OutlineSection.ActiveSelf ? outlineHeight : 0 };
        var notesTop = OutlineSection.ActiveSelf ? outline.Bottom + pad : inner.Y;
        var notes = new Rect(inner.X, notesTop, inner.Width, MathF.Max(0, inner.Bottom - notesTop));
        foreach (var child in GameObject.Children)
        {
            if (!child.ActiveSelf)
            {
                continue;
            }

            ui.LayoutSubtree(child, child == OutlineSection ? outline : child == NotesSection ? notes : child.Transform.Resolve(rect));
        }
    }
}

/// <summary>Lays one section of the <see cref="SidePanel"/>: its caption, a body that fills, and its footers.</summary>
public sealed class SideSection : Component, ILayoutController
{
    public GameObject Caption = null!;

    public GameObject Body = null!;

    public List<(GameObject Part, float Height)> Footers { get; } = [];

    /// <summary>The caption's height at the usual text size.</summary>
    public float CaptionHeight { get; set; } = 30;

    public void LayoutChildren(UiSystem ui, Rect rect)
    {
        var captionHeight = MathF.Min(Theme.Scaled(CaptionHeight), rect.Height);
        ui.LayoutSubtree(Caption, rect with { Height = captionHeight });
        var y = rect.Y + captionHeight;
        var footerHeight = Footers.Sum(static f => Theme.Scaled(f.Height));
        var bodyHeight = MathF.Max(0, rect.Bottom - y - footerHeight);
        ui.LayoutSubtree(Body, new Rect(rect.X, y, rect.Width, bodyHeight));
        y += bodyHeight;
        foreach (var (part, height) in Footers)
        {
            var h = Theme.Scaled(height);
            ui.LayoutSubtree(part, new Rect(rect.X, y, rect.Width, h));
            y += h;
        }
    }
}
