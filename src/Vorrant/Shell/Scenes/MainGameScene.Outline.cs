using Vorrant.Engine.Backend;
using Vorrant.Story;
using Vorrant.UI;

namespace Vorrant.Scenes;

public static partial class MainGameScene
{
    /// <summary>Name of the outline window's root under the popup layer.</summary>
    public const string OutlineWindowName = "OutlineWindow";

    /// <summary>The palette's names of the header commands and of the outline.</summary>
    public const string NewSessionCommand = "New session…";
    public const string NewSceneCommand = "New scene…";
    public const string OutlineCommand = "Outline";

    /// <summary>The key that, with Ctrl, opens the outline.</summary>
    public const Key OutlineShortcut = Key.O;

    /// <summary>What the header prompt asks.</summary>
    public const string HeaderQuestion = "Type its title on the first line; a note may follow on the lines below.";

    private const float OutlineListHeight = 360;

    private static OutlineWindow BuildOutlineWindow(MainGameContext context)
    {
        var (window, panel) = BuildPopupFrame(context.PopupLayer, OutlineWindowName, 0);
        var layout = panel.GetComponent<PopupLayout>()!;
        BuildPopupTitle(panel, OutlineCommand);
        var view = panel.AddComponent<OutlineWindow>();
        view.Window = window;
        view.Main = context.Main;
        var list = BuildScrolledList(panel, "HeaderList");
        list.GetComponent<Engine.UI.VerticalLayout>()!.Spacing = 4;
        layout.AddBody(list.Parent!, OutlineListHeight);
        view.List = list;
        view.Status = Widgets.Label(panel, "Status", "", LabelStyle.PopupHint);
        view.Status.RichText = false;
        layout.AddFooter(view.Status.GameObject, TablesStatusHeight);
        context.Windows.Add((window, []));
        return view;
    }

    // the outline with the headers' commands: a new session or scene, the outline on its key (beside the chain in a
    // wide window), and Ctrl+Page Up / Page Down from header to header
    private static SceneWindow OutlineWindowPart() => new(static c => c.Main.OutlineWindow = BuildOutlineWindow(c),
    [
        new() { Group = "Story", Text = NewSessionCommand, Run = static m => AskForHeader(m, StoryHeaders.Kind.Session) },
        new() { Group = "Story", Text = NewSceneCommand, Run = static m => AskForHeader(m, StoryHeaders.Kind.Scene) },
        new()
        {
            Group = "Story", Text = OutlineCommand, Shortcut = OutlineShortcut, Control = true, KeyTableText = "outline of sessions and scenes",
            Run = static m => ShowBeside(m, static s => s.ToggleOutline(), static m => m.OutlineWindow?.Show()),
            Available = static m => m.SidePanel is not null,
        },
        new() { Group = "Story", Text = "Previous header", Shortcut = Key.PageUp, Control = true, KeyOnly = true, Run = static m => JumpToHeader(m, forward: false) },
        new() { Group = "Story", Text = "Next header", Shortcut = Key.PageDown, Control = true, KeyOnly = true, Run = static m => JumpToHeader(m, forward: true) },
    ]);

    private static void AskForHeader(Managers.MainController main, StoryHeaders.Kind kind)
    {
        var title = kind == StoryHeaders.Kind.Session ? NewSessionCommand : NewSceneCommand;
        main.PopupController.ShowSimpleInput(title.TrimEnd('…'), HeaderQuestion, typed => AddHeader(main, kind, typed));
    }

    /// <summary>Adds a header of <paramref name="kind"/> from what the player typed: the first line its title, the rest its note; nothing for blank text.</summary>
    public static bool AddHeader(Managers.MainController main, StoryHeaders.Kind kind, string typed)
    {
        ArgumentNullException.ThrowIfNull(main);
        var text = (typed ?? "").ReplaceLineEndings("\n").Trim();
        if (text.Length == 0)
        {
            return false;
        }

        var lineEnd = text.IndexOf('\n', StringComparison.Ordinal);
        var title = lineEnd < 0 ? text : text[..lineEnd];
        var note = lineEnd < 0 ? null : text[(lineEnd + 1)..];
        var clock = (main.DatastoreController["Default"] as Data.DefaultDatastore)?.Stamps.Time ?? TimeProvider.System;
        main.StoryController.AddStoryBlock(StoryHeaders.Parts(kind, title, note, clock.GetLocalNow()), StoryController.BlockType.Player, StoryHeaders.Source(kind));
        return true;
    }

    private static void JumpToHeader(Managers.MainController main, bool forward)
    {
        var keys = main.StoryController.GetComponent<ChainKeyboard>();
        var blocks = main.StoryController.Blocks;
        var from = keys?.FocusedIndex ?? -1;
        if (from < 0)
        {
            from = forward ? -1 : blocks.Count;
        }

        var next = StoryHeaders.Next(blocks, from, forward);
        if (next >= 0)
        {
            main.ChainEditing.Navigation?.RevealCard(next);
            keys?.FocusCard(next);
        }
    }
}
