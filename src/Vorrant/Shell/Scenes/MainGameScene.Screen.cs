using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Managers;
using Vorrant.UI;

namespace Vorrant.Scenes;

public static partial class MainGameScene
{
    /// <summary>Name of the decorative gear in the title bar.</summary>
    public const string GearName = "Gear";

    /// <summary>Name of the object that shows notices over the bottom of the chain.</summary>
    public const string NoticeAreaName = "NoticeArea";

    /// <summary>Name of the words shown over an empty chain.</summary>
    public const string ChainHintName = "ChainHint";

    /// <summary>Name of the object that carries the keyboard shortcuts.</summary>
    public const string ShortcutsName = "KeyboardShortcuts";

    private const float GearSize = 34;
    private const float ModeChipWidth = 132;
    private const float ModeChipHeight = 34;

    static partial void BuildScreen(MainGameContext context)
    {
        var layout = context.Canvas.AddComponent<ScreenLayout>();
        layout.TitleBar = context.TitleBar;
        layout.ChainArea = context.ChainArea;
        layout.TitleBarHeight = Theme.BaseTitleBarHeight;
        layout.CommandPanel = BuildCommandPanel(context);
        layout.Side = context.Main.SidePanel;

        BuildChainHint(context);
        BuildNoticeArea(context, layout);
        BuildShortcuts(context);
    }

    private static CommandPanel BuildCommandPanel(MainGameContext context)
    {
        var main = context.Main;
        var panelObject = context.CommandPanel;
        Widgets.Fill(panelObject, static p => p.Surface);
        var panel = panelObject.AddComponent<CommandPanel>();
        panel.CaptionWidth = 78;
        Themed.On(panelObject).Bind(p =>
        {
            panel.ThumbColor = p.ScrollThumb;
            panel.TrackColor = p.ScrollTrack;
        });

        foreach (var group in Commands.Select(static c => c.Group).Distinct())
        {
            var caption = Widgets.Label(panelObject, group + "Caption", group.ToUpperInvariant(), LabelStyle.GroupCaption);

            var buttons = new List<GameObject>();
            for (var i = 0; i < Commands.Count; i++)
            {
                var command = Commands[i];
                if (command.Group != group)
                {
                    continue;
                }

                var run = command.Run;
                var style = command.Name == "PlayerActionButton" ? ButtonStyle.CommandPrimary : ButtonStyle.Command;
                var button = Widgets.Button(panelObject, command.Name!, command.Text, style, () => run(main));
                if (PanelMnemonics[i] is { } mnemonic)
                {
                    Widgets.UnderlineMnemonic(button, mnemonic.Index);
                }

                buttons.Add(button.GameObject);
            }

            panel.AddGroup(caption.GameObject, buttons);
        }

        return panel;
    }

    private static void BuildChainHint(MainGameContext context)
    {
        var label = Widgets.Label(context.ChainArea, ChainHintName,
            "<b>Your story starts here.</b><br>Set the scene, ask the oracle, or write<br>what your character does.", LabelStyle.ChainHint);
        label.Transform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(32, -60), new Vector2(-32, 60));
        context.ChainArea.AddComponent<ChainHint>().Hint = label.GameObject;
    }

    // a root of its own after the windows' layer: a notice is drawn, and clicked, above any open window
    private static void BuildNoticeArea(MainGameContext context, ScreenLayout screen)
    {
        var layerObject = context.Scene.CreateObject("NoticeLayer");
        layerObject.Transform.Stretch();
        var noticeLayer = layerObject.AddComponent<NoticeLayer>();
        noticeLayer.Screen = screen;
        var windows = context.Windows;
        noticeLayer.WindowOpen = () => windows.Exists(static w => w.Window.IsVisible);
        var areaObject = layerObject.CreateChild(NoticeAreaName);
        areaObject.Transform.Stretch();
        var panelObject = areaObject.CreateChild("Panel");
        var panel = panelObject.AddComponent<Engine.UI.Image>();
        panel.CornerRadius = Theme.CornerRadius;
        var area = areaObject.AddComponent<NoticeArea>();
        var padding = area.TextPadding;
        var text = Widgets.UnboundLabel(panelObject, "Text", "", LabelStyle.Notice);
        text.Transform.Set(Vector2.Zero, Vector2.One, new Vector2(padding.Left, padding.Top), new Vector2(-padding.Right, -padding.Bottom));
        area.Panel = panel;
        area.Text = text;
        screen.Notices = area;

        // a delete or a clear offers its undo on the notice
        var action = Widgets.Button(panelObject, NoticeActionName, ChainEditing.UndoText, ButtonStyle.NoticeAction);
        action.Transform.Set(new Vector2(1, 0), Vector2.One, new Vector2(-(area.ActionWidth - 6), 6), new Vector2(-8, -6));
        area.ActionButton = action;
        context.Main.ChainEditing.Notices = area;
        // the area fades its pill and text, so it is the one that takes the palette's colours
        var textColor = Theme.Look(LabelStyle.Notice).Color;
        Themed.On(areaObject).Bind(p =>
        {
            area.PanelColor = p.Notice;
            area.TextColor = textColor(p);
        });

        // the prompt's field cannot reach the notices itself; a cut paste is told here
        var prompt = context.Main.PopupController.SimpleInput.GetComponent<PlayerInputWindow>();
        if (prompt is not null)
        {
            prompt.NoticeRaised += area.Show;
        }
    }

    private static void BuildShortcuts(MainGameContext context)
    {
        var shortcuts = context.MainObject.CreateChild(ShortcutsName).AddComponent<KeyboardShortcuts>();
        BuildKeyboard(context, shortcuts);

        // windows built after the screen (settings) are its windows too
        shortcuts.AddWindowsOf(context.Windows);
    }
}
