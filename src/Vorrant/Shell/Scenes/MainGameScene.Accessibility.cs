using Vorrant.Engine;
using Vorrant.Engine.Accessibility;
using Vorrant.Engine.Backend;
using Vorrant.Engine.UI;
using Vorrant.Story;
using Vorrant.UI;

namespace Vorrant.Scenes;

public static partial class MainGameScene
{
    /// <summary>What the chain is called to a screen reader.</summary>
    public const string ChainAccessibleName = "Story chain";

    // how the screen reads to a screen reader: the window, its bar, the panel's groups and buttons, the chain
    // and its cards, the find bar, the notices and the windows; every text is read when asked, never copied
    static partial void BuildAccessibility(MainGameContext context)
    {
        var main = context.Main;
        Accessible.On(context.Canvas, AccessibleRole.Frame).Name = () =>
            main.JournalController is { } journals ? "Quendle: " + journals.Name : "Quendle";
        if (main.JournalController is { } opened)
        {
            // another journal opened, or this one renamed: the window's name follows
            opened.Changed += () => context.Scene.Host.Ui.Accessibility.NameChanged(context.Canvas);
        }

        Accessible.On(context.TitleBar, AccessibleRole.TitleBar).Name = static () => "Quendle";
        var gear = Accessible.On(context.Gear.GameObject, AccessibleRole.PushButton);
        gear.Name = static () => "Settings";
        var hub = context.Scene.Host.Ui.Accessibility;
        var mode = Accessible.On(context.ModeSwitch.GameObject, AccessibleRole.ToggleButton);
        mode.KeyBinding = KeyBinding.Of(ToggleModeShortcut, KeyModifiers.Control);
        // checked in story mode; the label says which mode it is
        mode.States = () => AccessibleStates.Checkable | (main.GeneratorController.StoryMode ? AccessibleStates.Checked : AccessibleStates.None);
        main.GeneratorController.StoryModeToggled += on => hub.StateChanged(context.ModeSwitch.GameObject, AccessibleStates.Checked, on);
        DescribeSettings(context);

        DescribeCommandPanel(context);
        DescribeChain(context);
        DescribeFindBar(main.ChainEditing.Find);
        DescribeNotices(context);
        DescribeListWindows(context);
        foreach (var (window, _) in context.Windows)
        {
            DescribeWindow(window);
        }

        // the new scene's window takes the place of the last one's
        context.Scene.Host.Ui.Accessibility.WindowShown(context.Canvas, true);
    }

    // the settings' switches read as what they switch, checked while it is on, not as the words on them
    private static void DescribeSettings(MainGameContext context)
    {
        if (context.Scene.FindComponent<Settings.SettingsWindow>(includeInactive: true) is not { } settings)
        {
            return;
        }

        DescribeSwitch(settings.GameObject, SoundToggleButtonName, "Sound", () => settings.Current.Sound);
        DescribeSwitch(settings.GameObject, ReduceMotionButtonName, "Reduce motion", () => settings.Current.ReduceMotion);
    }

    private static void DescribeSwitch(GameObject window, string name, string text, Func<bool> on)
    {
        if (window.FindDescendant(name) is not { } node || node.GetComponent<Button>() is not { } button)
        {
            return;
        }

        var toggle = Accessible.On(node, AccessibleRole.ToggleButton);
        toggle.Name = () => text;
        toggle.States = () => AccessibleStates.Checkable | (on() ? AccessibleStates.Checked : AccessibleStates.None);
        var hub = window.Scene!.Host.Ui.Accessibility;
        // after the switch's own listener: the setting has changed by then
        button.AddListener(() => hub.StateChanged(node, AccessibleStates.Checked, on()));
    }

    private static void DescribeCommandPanel(MainGameContext context)
    {
        var panel = context.CommandPanel;
        Accessible.On(panel, AccessibleRole.ToolBar).Name = static () => "Commands";
        for (var i = 0; i < Commands.Count; i++)
        {
            var command = Commands[i];
            if (panel.FindChild(command.Name!) is not { } button)
            {
                continue;
            }

            var keys = PanelMnemonics[i] is { } mnemonic ? KeyBinding.Of(Key.A + (char.ToLowerInvariant(mnemonic.Letter) - 'a'), KeyModifiers.Alt) : "";
            if (command.Shortcut != Key.None)
            {
                // a mnemonic, then the path through menus (none), then the other key
                keys += ";;" + KeyBinding.Of(command.Shortcut);
            }

            Accessible.On(button, AccessibleRole.PushButton).KeyBinding = keys;
        }

        // each group is read as its caption holding its buttons, though all hang in the panel side by side, where
        // the focus ring and the layout have them
        foreach (var group in Commands.Select(static c => c.Group).Distinct())
        {
            if (panel.FindChild(group + "Caption") is not { } caption)
            {
                continue;
            }

            var members = Commands.Where(c => c.Group == group).Select(c => panel.FindChild(c.Name!)).OfType<GameObject>().ToList();
            var grouping = Accessible.On(caption, AccessibleRole.Grouping);
            grouping.Name = () => group;
            grouping.Gather(members);
        }
    }

    private static void DescribeChain(MainGameContext context)
    {
        var story = context.Main.StoryController;
        var container = story.StoryContainer;
        var chain = Accessible.On(container, AccessibleRole.List);
        chain.Name = static () => ChainAccessibleName;
        // every card reads through one description: a chain of 50,000 cards carries nothing more per card
        var cards = new CardAccessibility(story);
        var build = story.StoryBlockTemplate;
        story.StoryBlockTemplate = new Prefab(build.Name, () =>
        {
            var card = build.Build();
            Accessible.On(card, AccessibleRole.ListItem).Source = cards;
            return card;
        });

        var hub = context.Scene.Host.Ui.Accessibility;
        story.ViewsChanged += (_, _, _) => hub.ChildrenChanged(container);
        story.ChainReloaded += () => hub.ChildrenChanged(container);

        // a card the player adds is read out once, as it comes; a restore's cards are only there to be found
        story.BlockAdded += view =>
        {
            if (hub.IsListening)
            {
                hub.Announce(CardAccessibility.Read(view));
            }
        };
    }

    private static void DescribeFindBar(FindBar find)
    {
        Accessible.On(find.Bar, AccessibleRole.ToolBar).Name = static () => "Find in the story";
        var field = Accessible.On(find.Field.GameObject, AccessibleRole.Entry);
        field.Name = static () => "Find";
        var count = find.Count;
        field.Description = () => count.Text;
        NameButton(find.Bar, FindPreviousName, "Previous match");
        NameButton(find.Bar, FindNextName, "Next match");
        NameButton(find.Bar, FindCloseName, "Close find");
    }

    private static void DescribeNotices(MainGameContext context)
    {
        var area = context.Main.ChainEditing.Notices;
        if (area is null)
        {
            return;
        }

        var notice = Accessible.On(area.GameObject, AccessibleRole.Notification);
        notice.Name = () => area.CurrentNotice ?? "";
        notice.Shown = () => area.CurrentNotice is not null;
    }

    // the journals, the tables and the kept copies read as lists of their rows, with the lines around them that say
    // what the list holds and where things are
    private static void DescribeListWindows(MainGameContext context)
    {
        if (context.Main.JournalsWindow is { } journals)
        {
            var list = Accessible.On(journals.ListContent, AccessibleRole.List);
            list.Name = () => journals.Mode switch
            {
                JournalsWindow.ListMode.Trash => "Deleted journals",
                JournalsWindow.ListMode.ImportFiles => "Journal files",
                _ => "Journals",
            };
            Vorrant.Journals.JournalEntry? EntryOf(GameObject row) =>
                RowAccessibility.IndexOf(row, JournalsWindow.JournalRowName) is var i && i >= 0 && i < journals.Entries.Count ? journals.Entries[i] : null;
            list.Items = new RowAccessibility(
                row => EntryOf(row) is { } entry && entry.FileName == journals.Selected,
                row => EntryOf(row) is { } entry && entry.FileName == journals.Journals.FileName ? "Open now" : "");
            DescribeLabels(journals.Hint, journals.ExportText, journals.DataFolderText);
        }

        if (context.Main.PopupController.RestoreChoice is { } restore)
        {
            Accessible.On(restore.ListContent, AccessibleRole.List).Name = static () => "Kept copies";
            restore.ListContent.GetComponent<Accessible>()!.Items = new RowAccessibility();
            DescribeLabels([restore.EmptyText, .. restore.GameObject.FindChild("Hint")?.GetComponent<Label>() is { } hint ? [hint] : Array.Empty<Label>()]);
        }

        if (context.Main.TablesController?.Window is { } tables)
        {
            var list = Accessible.On(tables.List, AccessibleRole.List);
            list.Name = static () => "Tables";
            list.Items = new RowAccessibility(row => tables.Selected is { } chosen && tables.Rows.Any(r => ReferenceEquals(r.Table, chosen) && r.Button.GameObject == row));
            DescribeLabels(tables.Heading, tables.Status, tables.Problems);
        }
    }

    // lines a window shows beside its list, read as labels while they say something, their dotted parts as a list
    private static void DescribeLabels(params Label[] labels)
    {
        foreach (var label in labels)
        {
            var described = Accessible.On(label.GameObject, AccessibleRole.Label);
            described.Name = () => RowAccessibility.Read(AccessibleView.PlainText(label));
            described.Shown = () => label.Text.Length > 0;
        }
    }

    private static void DescribeWindow(PopupWindow window)
    {
        var panel = window.GameObject;
        var dialog = Accessible.On(panel, AccessibleRole.Dialog);
        var title = panel.GetComponent<PopupLayout>()?.Title?.GetComponent<Label>();
        dialog.Name = () => title is null ? panel.Name : AccessibleView.PlainText(title);
        dialog.Shown = () => window.IsVisible;
        dialog.States = static () => AccessibleStates.Modal | AccessibleStates.Active;
        // what the window says under its title (the clear's warning, the prompt's question) is read after its name
        var body = (panel.FindChild("Body") ?? panel.FindChild("Description"))?.GetComponent<Label>();
        if (body is not null)
        {
            dialog.Description = () => AccessibleView.PlainText(body);
        }

        NameButton(panel, CloseButtonName, "Close");
        if (panel.FindChild(InputFieldName) is { } field)
        {
            // the prompt's field is read by the question it answers
            Accessible.On(field, AccessibleRole.Entry).Name = () => title is null ? "" : AccessibleView.PlainText(title);
        }

        var hub = panel.Scene!.Host.Ui.Accessibility;
        window.OnVisibilityChanged += () => hub.WindowShown(panel, window.IsVisible);
    }

    private static void NameButton(GameObject parent, string name, string text)
    {
        if (parent.FindChild(name) is { } button)
        {
            Accessible.On(button, AccessibleRole.PushButton).Name = () => text;
        }
    }
}
