using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Lists;
using Vorrant.UI;

namespace Vorrant.Scenes;

public static partial class MainGameScene
{
    /// <summary>Name of the Lists window's root under the popup layer.</summary>
    public const string ListsWindowName = "ListsWindow";

    /// <summary>Names of the Lists window's controls.</summary>
    public const string ListsNameFieldName = "ItemName";
    public const string ListsNoteFieldName = "ItemNote";
    public const string ListsAddButtonName = "AddItemButton";
    public const string ListsRenameButtonName = "RenameItemButton";
    public const string ListsNoteButtonName = "NoteItemButton";
    public const string ListsCloseButtonName = "CloseItemButton";
    public const string ListsDeleteButtonName = "DeleteItemButton";
    public const string ListsRandomButtonName = "RandomItemButton";

    /// <summary>The palette's name of the command that opens the Lists window.</summary>
    public const string ListsCommand = "Lists";

    /// <summary>The palette's name of the command that offers the focused (or newest) card's NPC to the characters.</summary>
    public const string AddToCharactersCommand = "Add to characters";

    /// <summary>The palette's name of the command that adds a thread.</summary>
    public const string NewThreadCommand = "New thread";

    /// <summary>The palette's category of the lists' commands.</summary>
    public const string ListsCategory = "Lists";

    private const float ListsItemsHeight = 170;
    private const float ListsCardsHeight = 130;

    // "Alt+Shift+T Random thread, …": from the same letters that bind them
    private static string ListKeys() => string.Join(", ", ShiftedCommands
        .Select(static (c, i) => "<b>" + AltShiftKeyName(ListMnemonics[i]!.Value.Letter) + "</b> " + c.Text));

    // the Lists window with its commands: the window, a new thread, a card's NPC to the characters, a roll on each list
    private static SceneWindow ListsWindowPart() => new(BuildLists, [.. ListCommands()]);

    // the journal's lists live in the open journal's store, so a journal switch shows that journal's lists
    private static void BuildLists(MainGameContext context)
    {
        var main = context.Main;
        var lists = new StoryLists(() => main.DatastoreController["Default"]);
        main.Lists = lists;
        main.ListsWindow = BuildListsWindow(context, lists);
    }

    private static ListsWindow BuildListsWindow(MainGameContext context, StoryLists lists)
    {
        var (window, panel) = BuildPopupFrame(context.PopupLayer, ListsWindowName, 0);
        var layout = panel.GetComponent<PopupLayout>()!;
        BuildPopupTitle(panel, "Lists");
        var view = panel.AddComponent<ListsWindow>();
        view.Window = window;
        view.Main = context.Main;
        view.Lists = lists;

        var kinds = Enum.GetValues<ListItem.Kind>();
        var tabs = panel.CreateChild("Tabs");
        for (var i = 0; i < kinds.Length; i++)
        {
            var kind = kinds[i];
            var tab = Widgets.Button(tabs, ListsWindow.TabName + kind, StoryLists.Title(kind), ButtonStyle.PopupSmall, () => view.ShowList(kind));
            PlaceInRow(tab.Transform, i, kinds.Length);
            view.Tabs.Add(tab);
        }

        layout.AddBody(tabs, TablesActionHeight);

        var nameObject = panel.CreateChild(ListsNameFieldName);
        view.NameField = BuildField(nameObject, "A name; Enter adds it");
        layout.AddBody(nameObject, TablesFieldHeight);
        var noteObject = panel.CreateChild(ListsNoteFieldName);
        view.NoteField = BuildField(noteObject, "A short note (optional)");
        layout.AddBody(noteObject, TablesFieldHeight);

        var items = BuildScrolledList(panel, "ItemList");
        items.GetComponent<VerticalLayout>()!.Spacing = 4;
        layout.AddBody(items.Parent!, ListsItemsHeight);
        view.ItemList = items;

        var caption = Widgets.Label(panel, "NamedBy", "Cards that name it, newest first", LabelStyle.PopupHint);
        caption.RichText = false;
        layout.AddBody(caption.GameObject, 24);
        var cards = BuildScrolledList(panel, "CardList");
        cards.GetComponent<VerticalLayout>()!.Spacing = 4;
        layout.AddBody(cards.Parent!, ListsCardsHeight);
        view.CardList = cards;

        view.Status = Widgets.Label(panel, "Status", "", LabelStyle.PopupHint);
        view.Status.RichText = false;
        layout.AddFooter(view.Status.GameObject, TablesStatusHeight);

        var actions = new (string Name, string Text, Action Run)[][]
        {
            [(ListsAddButtonName, "Add", view.Add), (ListsRenameButtonName, "Rename", view.Rename), (ListsNoteButtonName, "Set note", view.SetNote)],
            [(ListsCloseButtonName, "Close", view.ToggleClosed), (ListsDeleteButtonName, "Delete", view.Delete), (ListsRandomButtonName, "Random", view.Random)],
        };
        for (var r = 0; r < actions.Length; r++)
        {
            var row = panel.CreateChild("Actions" + r.ToString(System.Globalization.CultureInfo.InvariantCulture));
            for (var i = 0; i < actions[r].Length; i++)
            {
                var (name, text, run) = actions[r][i];
                var button = Widgets.Button(row, name, text, r == 0 && i == 0 ? ButtonStyle.WindowAction : ButtonStyle.PopupSmall, run);
                PlaceInRow(button.Transform, i, actions[r].Length);
                if (name == ListsCloseButtonName)
                {
                    view.CloseLabel = button.GameObject.GetComponentInChildren<Label>()!;
                }
            }

            layout.AddFooter(row, TablesActionHeight);
        }

        // the window is typed into: its digits press nothing
        context.Windows.Add((window, []));
        return view;
    }

    // n equal parts of a row, TablesGap apart: each anchors on its n-th of the row and gives up its share of the gaps
    private static void PlaceInRow(RectTransform transform, int i, int n) =>
        transform.Set(
            new Vector2((float)i / n, 0), new Vector2((float)(i + 1) / n, 1),
            new Vector2(i * TablesGap / n, 0), new Vector2((i - n + 1) * TablesGap / n, 0));

    private static IEnumerable<CommandDescriptor> ListCommands()
    {
        static bool HasLists(Managers.MainController m) => m.ListsWindow is not null && m.Lists is not null;
        yield return new() { Group = ListsCategory, Text = ListsCommand, Run = static m => m.ListsWindow!.Show(m.ListsWindow.Shown), Available = HasLists };
        yield return new() { Group = ListsCategory, Text = NewThreadCommand, Run = static m => m.ListsWindow!.Show(ListItem.Kind.Threads), Available = HasLists };
        yield return new() { Group = ListsCategory, Text = AddToCharactersCommand, Run = OfferCardToCharacters, Available = HasLists };
        foreach (var kind in Enum.GetValues<ListItem.Kind>())
        {
            yield return new()
            {
                Group = ListsCategory,
                Text = ListTable.CommandName(kind),
                Shifted = true,
                Preferred = char.ToUpperInvariant(StoryLists.Singular(kind)[0]),
                Available = HasLists,
                Run = m =>
                {
                    if (!ListRolls.Roll(m, m.Lists!, kind))
                    {
                        m.ChainEditing.Notices.Show(ListTable.EmptyNotice(kind));
                    }
                },
            };
        }
    }

    private static void OfferCardToCharacters(Managers.MainController main)
    {
        var story = main.StoryController;
        var blocks = story.Blocks;
        var focused = story.GetComponent<ChainKeyboard>()?.FocusedIndex ?? -1;
        var card = focused >= 0 && focused < blocks.Count ? blocks[focused] : blocks.LastOrDefault(static b => b.SourceName == ListRolls.NpcSource);
        OfferToCharacters(main, card);
    }

    /// <summary>Opens the Characters list with <paramref name="card"/>'s NPC name offered, as "Add to characters" does; nothing in a scene without lists.</summary>
    public static void OfferToCharacters(Managers.MainController main, Data.StoryBlock? card)
    {
        ArgumentNullException.ThrowIfNull(main);
        main.ListsWindow?.Show(ListItem.Kind.Characters, ListRolls.SuggestedName(card));
    }
}
