using Vorrant.Editing;
using Vorrant.Engine;
using Vorrant.Engine.UI;

namespace Vorrant.UI;

/// <summary>
/// The command palette: a window with a field over a list of the registry's commands. Typing a few letters
/// keeps the commands that match, best first (<see cref="PaletteMatcher"/>); Up and Down move the selection,
/// Enter or a click runs it and closes the palette; Escape closes it as it closes any window. The list follows
/// the registry as commands come and go.
/// </summary>
public sealed class CommandPalette : Component
{
    private readonly List<CommandRegistry.Entry> _shown = [];
    private readonly RowWindow _rows = new();
    private CommandRegistry? _registry;

    /// <summary>Where the player types; set when the scene is built.</summary>
    public TextField Field = null!;

    /// <summary>The rows that show the matches, top to bottom; set when the scene is built.</summary>
    public IReadOnlyList<Row> Rows = [];

    /// <summary>The band placed behind the selected row; set when the scene is built.</summary>
    public GameObject Selection = null!;

    /// <summary>Top of the first row and the height of each, in the palette's own pixels, for placing the band.</summary>
    public float RowsTop;

    public float RowHeight;

    /// <summary>Shown when nothing matches what was typed.</summary>
    public Label NoMatch = null!;

    /// <summary>The commands the palette offers; set when the scene is built.</summary>
    public CommandRegistry Registry
    {
        get => _registry ?? throw new InvalidOperationException("The palette has no registry.");
        set
        {
            if (_registry is not null)
            {
                _registry.Changed -= Refresh;
            }

            _registry = value;
            _registry.Changed += Refresh;
        }
    }

    /// <summary>The commands that match the field's text, best first.</summary>
    public IReadOnlyList<CommandRegistry.Entry> Matches => _shown;

    /// <summary>The command Enter would run, or null when nothing matches.</summary>
    public CommandRegistry.Entry? Selected => _rows.Selected < _shown.Count ? _shown[_rows.Selected] : null;

    private PopupWindow Window => GetComponent<PopupWindow>()!;

    /// <summary>Empties the field, lists every command, selects the first and opens the palette with the field focused.</summary>
    public void Open()
    {
        Field.Text = "";
        Refresh();
        Window.Show(true);
        Field.Select();
    }

    /// <summary>Closes the palette and runs the selected command; nothing runs when nothing matches.</summary>
    public void RunSelected()
    {
        if (Selected is not { } entry)
        {
            return;
        }

        // closed first: the command may open a window of its own
        Window.Show(false);
        entry.Run();
    }

    /// <summary>Closes the palette and runs the command shown in row <paramref name="row"/>; a click on a row does this.</summary>
    public void RunRow(int row)
    {
        if (_rows.First + row < _shown.Count)
        {
            Select(_rows.First + row);
            RunSelected();
        }
    }

    protected override void Awake()
    {
        Field.Changed += _ => Refresh();
        Field.Submitted += _ =>
        {
            if (Window.IsVisible)
            {
                RunSelected();
            }
        };
    }

    protected override void OnDestroy()
    {
        if (_registry is not null)
        {
            _registry.Changed -= Refresh;
        }
    }

    protected override void Update()
    {
        if (!Window.IsVisible || !Field.IsFocused)
        {
            return;
        }

        if (RowWindow.StepAsked(Host.Ui.Input) is var step and not 0)
        {
            Select(_rows.Selected + step);
        }
    }

    private void Refresh()
    {
        _shown.Clear();
        _shown.AddRange(PaletteMatcher.Keep(Registry.Entries, static e => new PaletteCommand(e.Name, e.Mnemonic, e.Category), Field.Text));

        _rows.Reset();
        Select(0);
    }

    private void Select(int index)
    {
        _rows.Select(index, _shown.Count, Rows.Count);
        for (var i = 0; i < Rows.Count; i++)
        {
            var row = Rows[i];
            var index2 = _rows.First + i;
            var shown = index2 < _shown.Count;
            row.Button.GameObject.SetActive(shown);
            if (shown)
            {
                var entry = _shown[index2];
                row.Name.Text = entry.Name;
                row.Keys.Text = entry.Keys is { } keys ? keys + "   " + entry.Category : entry.Category;
            }
        }

        NoMatch.GameObject.SetActive(_shown.Count == 0);
        _rows.PlaceBand(Selection, _shown.Count > 0, RowsTop, RowHeight);
    }

    /// <summary>One row of the list: its button and the labels of the command's name and its keys and group.</summary>
    public sealed record Row(Button Button, Label Name, Label Keys);
}
