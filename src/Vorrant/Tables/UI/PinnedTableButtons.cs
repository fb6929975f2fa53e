using System.Globalization;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Scenes;
using Vorrant.Tables;

namespace Vorrant.UI;

/// <summary>
/// The command panel's group of pinned tables: one button per pinned table, in pinning order, each rolling its
/// table. The group follows the pins as they change and is left out of the panel while nothing is pinned.
/// Lives on the command panel's object.
/// </summary>
public sealed class PinnedTableButtons : Component
{
    /// <summary>Name of a pinned table's button, followed by its place from 0.</summary>
    public const string ButtonName = "PinnedTable";

    /// <summary>The caption of the group.</summary>
    public const string Caption = "Pinned";

    public TablesController Tables = null!;

    private readonly List<Button> _buttons = [];
    private CommandPanel _panel = null!;
    private CommandPanel.Group _group = null!;
    private Label _caption = null!;

    /// <summary>The buttons shown now, in pinning order.</summary>
    public IReadOnlyList<Button> Buttons => _buttons;

    protected override void Start()
    {
        _panel = GetComponent<CommandPanel>() ?? throw new InvalidOperationException("The pinned tables belong on the command panel's object.");
        _caption = Widgets.Label(GameObject, "PinnedCaption", Caption.ToUpperInvariant(), LabelStyle.GroupCaption);
        _group = _panel.AddGroup(_caption.GameObject, []);
        Tables.PinsChanged += Rebuild;
        Rebuild();
    }

    protected override void OnDestroy()
    {
        if (Tables is not null)
        {
            Tables.PinsChanged -= Rebuild;
        }
    }

    private void Rebuild()
    {
        foreach (var button in _buttons)
        {
            GameObject.Scene!.Destroy(button.GameObject);
        }

        _buttons.Clear();
        for (var i = 0; i < Tables.Pins.Count; i++)
        {
            var name = Tables.Pins[i];
            var button = Widgets.Button(GameObject, ButtonName + i.ToString(CultureInfo.InvariantCulture), name, ButtonStyle.Command, () => Tables.Roll(name));
            button.GameObject.GetComponentInChildren<Label>()!.RichText = false;
            _buttons.Add(button);
        }

        _group = _panel.ReplaceButtons(_group, [.. _buttons.Select(static b => b.GameObject)]);
        // a caption without buttons would be drawn where its own anchors put it
        _caption.GameObject.SetActive(_buttons.Count > 0);
    }
}
