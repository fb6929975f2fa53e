using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Engine.UI;
using Vorrant.UI;

namespace Vorrant.Scenes;

public static partial class MainGameScene
{
    /// <summary>Name of a popup's window panel (the object that carries its <see cref="PopupWindow"/>).</summary>
    public const string PopupPanelName = "Window";

    /// <summary>Name of a popup's dimming background.</summary>
    public const string ModalBackgroundName = "ModalBackground";

    /// <summary>Name of every popup's close control.</summary>
    public const string CloseButtonName = "CloseButton";

    /// <summary>Name of the text prompt's OK button.</summary>
    public const string OkButtonName = "OkButton";

    /// <summary>Name of the text prompt's input field.</summary>
    public const string InputFieldName = "InputField";

    private const float PopupAnimationTime = 0.25f;
    private const float PopupModalAlpha = 0.8f;
    private const float PopupPadding = 20;
    private const float PopupHeaderHeight = 56;
    private const float PopupButtonHeight = 48;
    private const float PopupButtonGap = 10;
    private const float PopupFieldHeight = 48;

    /// <summary>How many lines the prompt's field grows to before it scrolls.</summary>
    public const int PromptVisibleLines = 5;

    // the popup controller first, with the prompt and the choices the panel's commands open, each button a command of the list
    private static SceneWindow PopupsWindowPart() => new(BuildPopups, []) { Step = WindowStep.Popups };

    private static void BuildPopups(MainGameContext context)
    {
        var main = context.Main;
        var popups = context.MainObject.CreateChild("PopupController").AddComponent<PopupController>();
        main.PopupController = popups;
        var layer = context.PopupLayer;

        popups.SimpleInput = BuildPrompt(context, layer);

        foreach (var choice in CommandList.Select(static c => c.Choice).OfType<CommandChoice>())
        {
            choice.Keep(popups, BuildChoiceWindow(context, layer, choice.WindowName, choice.Title, null,
                [.. choice.Buttons.Select(b => (b.Name!, b.Text, (Action?)(() => b.Run(main))))]));
        }
    }

    // the chances of the dice typed, under the field of the Roll dice prompt; other prompts keep it hidden
    private static DiceChart BuildDiceChart(GameObject panel, PopupLayout layout, TextField field)
    {
        var node = panel.CreateChild(DiceChartName);
        var chart = node.AddComponent<DiceChart>();
        chart.Field = field;
        Themed.On(node).Bind(p => chart.Color = p.Accent);
        chart.Summary = Widgets.Label(node, "Summary", "", LabelStyle.PopupHint);
        chart.Summary.RichText = false;
        chart.Summary.Transform.Set(System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, new System.Numerics.Vector2(0, Theme.Scaled(DiceChart.BarsHeight) + 4), System.Numerics.Vector2.Zero);
        layout.AddFooter(node, DiceChart.BarsHeight + 48);
        node.SetActive(false);
        return chart;
    }

    /// <summary>Name of the dice chart under the prompt's field.</summary>
    public const string DiceChartName = "DiceChart";

    private static PopupWindow BuildPrompt(MainGameContext context, GameObject layer)
    {
        var (window, panel) = BuildPopupFrame(layer, "SimpleInput", 0);
        var layout = panel.GetComponent<PopupLayout>()!;
        var input = panel.AddComponent<PlayerInputWindow>();
        input.Title = BuildPopupTitle(panel, "");

        // the description grows with its text; in a window too small for it, it scrolls above the field and OK
        input.Description = Widgets.Label(panel, "Description", "", LabelStyle.PromptDescription);
        layout.AddBody(input.Description.GameObject);

        var field = panel.CreateChild(InputFieldName);
        Widgets.Fill(field, static p => p.Field).CornerRadius = Theme.FieldCornerRadius;
        input.InputField = field.AddComponent<TextField>();
        input.InputField.Placeholder = "Type here, then press Enter";
        input.InputField.MaxLength = PlayerInputWindow.MaxAnswerLength;
        input.InputField.InputCut += input.OnInputCut;
        // a paragraph of several lines: Shift+Enter breaks the line, Enter still answers; the window's layout
        // gives the field the height of its lines, up to five, and the field scrolls beyond
        input.InputField.Multiline = true;
        input.InputField.MaxVisibleLines = PromptVisibleLines;
        var inputField = input.InputField;
        Themed.On(field).Bind(p =>
        {
            inputField.Color = p.FieldText;
            inputField.CaretColor = p.Accent;
            inputField.PlaceholderColor = p.FieldPlaceholder;
            inputField.SelectionColor = p.FieldSelection;
        }).Scale(s => inputField.FontSize = 18 * s);
        var fieldFrame = field.CreateChild("Frame");
        fieldFrame.Transform.Stretch();
        var fieldOutline = Widgets.Decoration(fieldFrame, static p => p.FieldFrame);
        fieldOutline.CornerRadius = Theme.FieldCornerRadius;
        fieldOutline.OutlineThickness = 1;
        layout.AddFooter(field, PopupFieldHeight);
        layout.KeepVisible = field;
        input.Chart = BuildDiceChart(panel, layout, input.InputField);

        var ok = Widgets.Button(panel, OkButtonName, "OK", ButtonStyle.PopupPrimary, input.Confirm);
        layout.AddFooter(ok.GameObject, PopupButtonHeight);
        // Enter in the field confirms as OK does, but only while the prompt is up
        input.InputField.Submitted += _ =>
        {
            if (window.IsVisible)
            {
                input.Confirm();
            }
        };

        // the prompt's digits are typed, not pressed
        context.Windows.Add((window, []));
        return window;
    }

    private static PopupWindow BuildChoiceWindow(
        MainGameContext context,
        GameObject layer,
        string name,
        string title,
        string? body,
        (string Name, string Text, Action? Command)[] buttons) =>
        BuildChoiceWindow(context, layer, name, title, body, buttons, out _);

    // bodyLabel: the body's label, for a window that words its question when it opens; null without a body
    private static PopupWindow BuildChoiceWindow(
        MainGameContext context,
        GameObject layer,
        string name,
        string title,
        string? body,
        (string Name, string Text, Action? Command)[] buttons,
        out Label? bodyLabel)
    {
        bodyLabel = null;
        var (window, panel) = BuildPopupFrame(layer, name, 0);
        var layout = panel.GetComponent<PopupLayout>()!;
        BuildPopupTitle(panel, title);

        if (body is not null)
        {
            // a long text scrolls inside a window that the screen cannot hold whole, the buttons staying below it
            bodyLabel = Widgets.Label(panel, "Body", body, LabelStyle.PopupBody);
            layout.AddBody(bodyLabel.GameObject);
        }

        var choices = new List<Button>();
        for (var i = 0; i < buttons.Length; i++)
        {
            var (buttonName, text, command) = buttons[i];
            // a button without a command only closes; it is drawn quieter when it stands beside one that acts
            var primary = command is not null || buttons.Length == 1;
            var style = primary ? ButtonStyle.PopupPrimary : ButtonStyle.PopupSecondary;
            var button = Widgets.Button(panel, buttonName, text, style, () =>
            {
                window.Show(false);
                command?.Invoke();
            });
            layout.AddFooter(button.GameObject, PopupButtonHeight);
            Widgets.KeyCap(button, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), style);
            choices.Add(button);
        }

        context.Windows.Add((window, choices));
        return window;
    }

    // The dimming background is the panel's sibling, not its child: the panel scales from nothing, the background
    // does not. The panel is as tall as its content and centred, narrow enough to read on a wide screen; its
    // content is arranged by a PopupLayout, which scrolls it when the screen cannot hold it.
    private static (PopupWindow Window, GameObject Panel) BuildPopupFrame(GameObject layer, string name, float minHeight)
    {
        var root = layer.CreateChild(name);
        root.Transform.Stretch();

        var background = root.CreateChild(ModalBackgroundName);
        background.Transform.Stretch();
        var backgroundImage = background.AddComponent<Image>();
        backgroundImage.RaycastTarget = false;
        // the window fades the shade's alpha in and out; a new palette changes only its hue
        backgroundImage.Color = Theme.Current.ModalShade;
        Themed.On(background).Bind(p => backgroundImage.Color = p.ModalShade with { A = backgroundImage.Color.A });

        var panel = root.CreateChild(PopupPanelName);
        var centred = root.AddComponent<CenteredPanel>();
        centred.Panel = panel;
        Themed.On(root).Scale(s => centred.MaxWidth = 480 * MathF.Max(1, s * 0.85f));
        panel.Transform.LocalScale = Vector3.Zero;
        Widgets.Fill(panel, static p => p.Surface).CornerRadius = Theme.CornerRadius;
        var layout = panel.AddComponent<PopupLayout>();
        layout.MinHeight = minHeight;
        layout.Padding = PopupPadding;
        layout.Gap = PopupButtonGap;
        layout.HeaderHeight = PopupHeaderHeight;
        Themed.On(panel).Bind(p =>
        {
            layout.ThumbColor = p.PopupScrollThumb;
            layout.TrackColor = p.ScrollTrack;
        });

        var frame = panel.CreateChild("Frame");
        frame.Transform.Stretch();
        var frameImage = Widgets.Decoration(frame, static p => p.PopupFrame);
        frameImage.CornerRadius = Theme.CornerRadius;
        frameImage.OutlineThickness = Theme.FrameOutline;

        var window = panel.AddComponent<PopupWindow>();
        window.ModalBackground = backgroundImage;
        window.AnimationTime = PopupAnimationTime;
        window.ModalAlpha = PopupModalAlpha;

        var close = Widgets.Button(panel, CloseButtonName, "×", ButtonStyle.Close, () => window.Show(false));
        Themed.On(close.GameObject).Scale(s =>
            close.Transform.Place(new Vector2(1, 0), new Vector2(36 * s, 36 * s), new Vector2(1, 0), new Vector2(-10, 10)));

        return (window, panel);
    }

    private static Label BuildPopupTitle(GameObject panel, string text)
    {
        var label = Widgets.Label(panel, "Title", text, LabelStyle.PopupTitle);
        panel.GetComponent<PopupLayout>()!.Title = label.GameObject;
        return label;
    }
}
