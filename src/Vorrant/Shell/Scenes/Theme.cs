using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Engine.UI;
using Vorrant.Story;

namespace Vorrant.Scenes;

/// <summary>
/// The app's colours, text styles and sizes, in one place so every screen agrees. The colours come from the
/// <see cref="Current"/> palette; elements built by <see cref="UI.Widgets"/> follow it when it is swapped, so a
/// later theme needs only a new <see cref="Palette"/>.
/// </summary>
public static class Theme
{
    // per flow of execution, like the host: a test that swaps the theme does not repaint its neighbours
    private static readonly AsyncLocal<Palette?> Swapped = new();

    /// <summary>The palette in force; setting it repaints every themed element at its next late update.</summary>
    public static Palette Current
    {
        get => Swapped.Value ?? Palette.Dark;
        set => Swapped.Value = value;
    }

    private static readonly AsyncLocal<float?> Scale = new();

    /// <summary>The smallest and largest text size the player can choose, as a factor of the usual size.</summary>
    public const float MinTextScale = 0.75f;

    public const float MaxTextScale = 2f;

    /// <summary>The text sizes the player steps through, smallest first; 1 is the usual size.</summary>
    public static IReadOnlyList<float> TextScaleSteps { get; } = [0.75f, 0.9f, 1f, 1.1f, 1.25f, 1.5f, 1.75f, 2f];

    /// <summary>
    /// The factor every font, row height and control size is drawn at, clamped to 75 % .. 200 %; setting it
    /// rescales every themed element at its next late update, and the layouts that read it reflow.
    /// </summary>
    public static float TextScale
    {
        get => Scale.Value ?? 1f;
        set => Scale.Value = float.IsNaN(value) ? 1f : Math.Clamp(value, MinTextScale, MaxTextScale);
    }

    /// <summary>A size given at the usual text size, at the text size in force.</summary>
    public static float Scaled(float size) => size * TextScale;

    /// <summary>
    /// A gap or a least height given at the usual text size, grown more gently than the text (by the square root of
    /// the text size), so large text keeps the room it needs in a small window; what holds text grows with its text.
    /// </summary>
    public static float Spaced(float size) => size * MathF.Sqrt(TextScale);

    /// <summary>The step after (<paramref name="direction"/> 1) or before (-1) the text size in force; the size itself at either end.</summary>
    public static float StepTextScale(float scale, int direction)
    {
        var steps = TextScaleSteps;
        if (direction > 0)
        {
            foreach (var step in steps)
            {
                if (step > scale + 0.001f)
                {
                    return step;
                }
            }

            return steps[^1];
        }

        for (var i = steps.Count - 1; i >= 0; i--)
        {
            if (steps[i] < scale - 0.001f)
            {
                return steps[i];
            }
        }

        return steps[0];
    }

    public static Color Background => Current.Background;
    public static Color Surface => Current.Surface;
    public static Color TitleBar => Current.TitleBar;
    public static Color Accent => Current.Accent;
    public static Color AccentText => Current.AccentText;
    public static Color Text => Current.Text;
    public static Color MutedText => Current.MutedText;

    /// <summary>The title bar's height at the text size in force.</summary>
    public static float TitleBarHeight => Scaled(BaseTitleBarHeight);

    /// <summary>The title bar's height at the usual text size.</summary>
    public const float BaseTitleBarHeight = 56;
    public const float CornerRadius = 10;
    public const float ButtonCornerRadius = 8;
    public const float FieldCornerRadius = 6;
    public const float SplashButtonCornerRadius = 12;
    public const float FrameOutline = 1.5f;
    public const float CardFrameOutline = 2;

    /// <summary>Thickness of the edge drawn round a button or a card whose fill is close to what lies behind it.</summary>
    public const float EdgeOutline = 1;

    /// <summary>How a kind of label looks: size, weight, colour, alignment and wrapping.</summary>
    public static LabelLook Look(LabelStyle style) => style switch
    {
        LabelStyle.AppTitle => new(24, FontStyle.Bold, static p => p.Accent, TextAlignment.Left, true),
        LabelStyle.ModeSwitch => new(16, FontStyle.Italic, static p => p.Text, TextAlignment.Center, true),
        LabelStyle.GroupCaption => new(12, FontStyle.Bold, static p => p.MutedText, TextAlignment.Left, true, WordWrap: false),
        LabelStyle.ChainHint => new(17, FontStyle.Regular, static p => p.MutedText, TextAlignment.Center, true),
        LabelStyle.Notice => new(15, FontStyle.Regular, static p => p.NoticeText, TextAlignment.Center, true),
        LabelStyle.PopupTitle => new(22, FontStyle.Bold, static p => p.Accent, TextAlignment.Left, true),
        LabelStyle.PopupBody => new(16, FontStyle.Regular, static p => p.Text, TextAlignment.Left, false),
        LabelStyle.PopupHint => new(15, FontStyle.Regular, static p => p.MutedText, TextAlignment.Left, false),
        LabelStyle.PromptDescription => new(18, FontStyle.Regular, static p => p.Text, TextAlignment.Left, false),
        LabelStyle.CardMessage => new(17, FontStyle.Regular, static p => p.CardText, TextAlignment.Left, false),
        // already large: it grows a little, so the name still fits the narrowest window whole
        LabelStyle.SplashTitle => new(56, FontStyle.Bold, static p => p.Accent, TextAlignment.Center, true, MaxScale: 1.2f),
        LabelStyle.SplashTagline => new(20, FontStyle.Italic, static p => p.MutedText, TextAlignment.Center, false),
        LabelStyle.SplashHint => new(16, FontStyle.Regular, static p => p.MutedText, TextAlignment.Center, false),
        LabelStyle.KeyCap => new(13, FontStyle.Bold, static p => p.Text, TextAlignment.Center, true, WordWrap: false),
        LabelStyle.PaletteRow => new(17, FontStyle.Regular, static p => p.Text, TextAlignment.Left, true, WordWrap: false),
        LabelStyle.PaletteKeys => new(14, FontStyle.Regular, static p => p.MutedText, TextAlignment.Right, true, WordWrap: false),
        LabelStyle.TableHeading => new(17, FontStyle.Bold, static p => p.Text, TextAlignment.Left, true),
        LabelStyle.TableChance => new(15, FontStyle.Bold, static p => p.Accent, TextAlignment.Right, false, WordWrap: false),
        LabelStyle.TableObserved => new(15, FontStyle.Regular, static p => p.MutedText, TextAlignment.Right, false, WordWrap: false),
        LabelStyle.TableEntry => new(15, FontStyle.Regular, static p => p.Text, TextAlignment.Left, false),
        LabelStyle.Tooltip => new(14, FontStyle.Regular, static p => p.TooltipText, TextAlignment.Center, true, WordWrap: false),
        LabelStyle.FindCount => new(14, FontStyle.Regular, static p => p.MutedText, TextAlignment.Right, true, WordWrap: false),
        LabelStyle.FieldCaption => new(14, FontStyle.Bold, static p => p.MutedText, TextAlignment.Left, true),
        LabelStyle.JournalName => new(15, FontStyle.Regular, static p => p.MutedText, TextAlignment.Center, true, WordWrap: false),
        _ => throw new ArgumentOutOfRangeException(nameof(style), style, "No look for this label style."),
    };

    /// <summary>How a kind of button looks: its fill, corners and the look of its label.</summary>
    public static ButtonLook Look(ButtonStyle style) => style switch
    {
        // a label too long for a narrow window wraps onto a second line rather than spilling out
        ButtonStyle.Command => new(static p => p.CommandButton, ButtonCornerRadius, new(14, FontStyle.Bold, static p => p.Text, TextAlignment.Center, true), 4, Edge: static p => p.ButtonEdge),
        ButtonStyle.CommandPrimary => new(static p => p.Accent, ButtonCornerRadius, new(14, FontStyle.Bold, static p => p.AccentText, TextAlignment.Center, true), 4),
        ButtonStyle.PopupPrimary => new(static p => p.Accent, ButtonCornerRadius, new(19, FontStyle.Bold, static p => p.AccentText, TextAlignment.Center, true)),
        ButtonStyle.PopupSecondary => new(static p => p.SecondaryButton, ButtonCornerRadius, new(19, FontStyle.Bold, static p => p.Text, TextAlignment.Center, true), Edge: static p => p.ButtonEdge),
        ButtonStyle.Close => new(static p => p.SecondaryButton, 18, new(22, FontStyle.Bold, static p => p.Text, TextAlignment.Center, true), Edge: static p => p.ButtonEdge),
        ButtonStyle.CardCopy => new(static p => p.CopyButton, CardButtonSize / 2, new(10, FontStyle.Bold, static p => p.CardText, TextAlignment.Center, true, WordWrap: false), Edge: static p => p.CardButtonEdge),
        ButtonStyle.CardTrash => new(static p => p.TrashButton, CardButtonSize / 2, new(20, FontStyle.Bold, static p => p.TrashGlyph, TextAlignment.Center, true, WordWrap: false)),
        ButtonStyle.CardEdit => new(static p => p.EditButton, CardButtonSize / 2, new(12, FontStyle.Bold, static p => p.AccentText, TextAlignment.Center, true, WordWrap: false), Edge: static p => p.CardButtonEdge),
        ButtonStyle.NoticeAction => new(static p => p.Accent, ButtonCornerRadius, new(15, FontStyle.Bold, static p => p.AccentText, TextAlignment.Center, true, WordWrap: false)),
        ButtonStyle.Pill => new(static p => p.Accent, PillHeight / 2, new(15, FontStyle.Bold, static p => p.AccentText, TextAlignment.Center, true, WordWrap: false)),
        ButtonStyle.FindStep => new(static p => p.SecondaryButton, ButtonCornerRadius, new(16, FontStyle.Bold, static p => p.Text, TextAlignment.Center, true, WordWrap: false), Edge: static p => p.ButtonEdge),
        ButtonStyle.Splash => new(static p => p.Accent, SplashButtonCornerRadius, new(26, FontStyle.Bold, static p => p.AccentText, TextAlignment.Center, true)),
        ButtonStyle.TableRow => new(static p => p.CommandButton, FieldCornerRadius, new(15, FontStyle.Regular, static p => p.Text, TextAlignment.Left, true), 10, Edge: static p => p.ButtonEdge),
        ButtonStyle.WindowAction => new(static p => p.Accent, ButtonCornerRadius, new(15, FontStyle.Bold, static p => p.AccentText, TextAlignment.Center, true), 4),
        ButtonStyle.ListRow => new(static p => p.SecondaryButton, ButtonCornerRadius, new(15, FontStyle.Regular, static p => p.Text, TextAlignment.Left, true, WordWrap: false), 12, Edge: static p => p.ButtonEdge),
        ButtonStyle.ListRowSelected => new(static p => p.Accent, ButtonCornerRadius, new(15, FontStyle.Bold, static p => p.AccentText, TextAlignment.Left, true, WordWrap: false), 12),
        ButtonStyle.PopupSmall => new(static p => p.SecondaryButton, ButtonCornerRadius, new(15, FontStyle.Bold, static p => p.Text, TextAlignment.Center, true), 4, Edge: static p => p.ButtonEdge),
        _ => throw new ArgumentOutOfRangeException(nameof(style), style, "No look for this button style."),
    };

    /// <summary>Side of the key cap that shows a window button's digit.</summary>
    public const float KeyCapSize = 24;

    /// <summary>How far a key cap stands from its button's left edge.</summary>
    public const float KeyCapInset = 12;

    /// <summary>Thickness of the focus ring around the widget the keyboard is on.</summary>
    public const float FocusRingThickness = 2.5f;

    /// <summary>Side of the round buttons on a story card.</summary>
    public const float CardButtonSize = 28;

    /// <summary>Width of the chain's scroll bar: wide enough to grab without aiming.</summary>
    public const float ChainScrollbarWidth = 12;

    /// <summary>How far one notch of the wheel moves the chain: about three lines of a card.</summary>
    public const float ChainWheelStep = 60;

    /// <summary>Height of the "New card" pill.</summary>
    public const float PillHeight = 36;

    /// <summary>Height of the find bar over the chain.</summary>
    public const float FindBarHeight = 52;
}

/// <summary>The kinds of label the app shows.</summary>
public enum LabelStyle
{
    AppTitle,
    ModeSwitch,
    GroupCaption,
    ChainHint,
    Notice,
    PopupTitle,
    PopupBody,
    PopupHint,
    PromptDescription,
    CardMessage,
    SplashTitle,
    SplashTagline,
    SplashHint,
    KeyCap,
    PaletteRow,
    PaletteKeys,
    TableHeading,
    TableChance,
    TableObserved,
    TableEntry,
    Tooltip,
    FindCount,
    FieldCaption,
    JournalName,
}

/// <summary>The kinds of button the app shows.</summary>
public enum ButtonStyle
{
    Command,
    CommandPrimary,
    PopupPrimary,
    PopupSecondary,
    Close,
    CardCopy,
    CardTrash,
    Splash,
    TableRow,
    WindowAction,
    CardEdit,
    NoticeAction,
    Pill,
    FindStep,
    ListRow,
    ListRowSelected,
    PopupSmall,
}

/// <summary>A label's look; its colour is picked from the palette in force.</summary>
/// <remarks><paramref name="MaxScale"/> caps how far the text size enlarges it.</remarks>
public readonly record struct LabelLook(float FontSize, FontStyle Style, Func<Palette, Color> Color, TextAlignment Alignment, bool CenterVertically, bool WordWrap = true, float MaxScale = Theme.MaxTextScale)
{
    /// <summary>The font size at text size <paramref name="scale"/>.</summary>
    public float SizeAt(float scale) => FontSize * MathF.Min(scale, MaxScale);
}

/// <summary>
/// A button's look: fill picked from the palette, corner radius, label look and the label's inset from the sides; a
/// fill close to the panel it stands on gets an <paramref name="Edge"/>, an outline that marks where the button ends.
/// </summary>
public readonly record struct ButtonLook(Func<Palette, Color> Fill, float CornerRadius, LabelLook Label, float LabelInset = 0, Func<Palette, Color>? Edge = null);

/// <summary>Every colour of a theme.</summary>
public sealed record Palette
{
    /// <summary>The dark theme the app has always had.</summary>
    public static Palette Dark { get; } = new();

    /// <summary>Dark text on light surfaces; the cards keep their pastels, the accent darkens to read on white.</summary>
    public static Palette Light { get; } = new()
    {
        Name = "Light",
        Background = Color.FromBytes(0xF6, 0xF3, 0xEE),
        Surface = Color.FromBytes(0xFF, 0xFF, 0xFF),
        TitleBar = Color.FromBytes(0xE8, 0xE2, 0xEF),
        Accent = Color.FromBytes(0x8A, 0x53, 0x00),
        AccentText = Color.FromBytes(0xFF, 0xFF, 0xFF),
        Text = Color.FromBytes(0x1E, 0x1B, 0x24),
        MutedText = Color.FromBytes(0x5A, 0x52, 0x66),
        DisabledText = Color.FromBytes(0x5F, 0x58, 0x68),
        CommandButton = Color.FromBytes(0xE4, 0xDE, 0xEC),
        ModeChip = Color.FromBytes(0xE4, 0xDE, 0xEC),
        Notice = Color.FromBytes(0x2A, 0x26, 0x33, 0xF4),
        NoticeText = Color.FromBytes(0xF6, 0xF3, 0xEE),
        SecondaryButton = Color.FromBytes(0xDD, 0xD6, 0xE6),
        PopupFrame = Color.FromBytes(0x8C, 0x82, 0x99),
        Field = Color.FromBytes(0xFF, 0xFF, 0xFF),
        FieldText = Color.FromBytes(0x1E, 0x1B, 0x24),
        FieldPlaceholder = new(0x1E / 255f, 0x1B / 255f, 0x24 / 255f, 0.62f),
        FieldSelection = new(0.35f, 0.55f, 0.95f, 0.35f),
        FieldFrame = Color.FromBytes(0x8C, 0x82, 0x99),
        FocusRing = Color.FromBytes(0x2F, 0x5F, 0xC4),
        ModalShade = new(0x1E / 255f, 0x1B / 255f, 0x24 / 255f, 0),
        ScrollThumb = new(0, 0, 0, 0.35f),
        ScrollTrack = new(0, 0, 0, 0.08f),
        PopupScrollThumb = new(0, 0, 0, 0.4f),
        CardFrame = Color.FromBytes(0x8C, 0x82, 0x99),
        // the pastel cards and the pale buttons are all but the colour of the page: an edge shows where each ends
        CardEdge = Color.FromBytes(0x8C, 0x82, 0x99),
        ButtonEdge = Color.FromBytes(0x7E, 0x74, 0x90),
        FocusRingInner = Color.FromBytes(0xFF, 0xFF, 0xFF),
    };

    /// <summary>White and yellow on black, with light cards and black card text: every text at 7:1 or more.</summary>
    public static Palette HighContrast { get; } = new()
    {
        Name = "High contrast",
        MinimumContrast = 7.0,
        Background = Color.FromBytes(0x00, 0x00, 0x00),
        Surface = Color.FromBytes(0x0D, 0x0D, 0x0D),
        TitleBar = Color.FromBytes(0x1A, 0x1A, 0x1A),
        Accent = Color.FromBytes(0xFF, 0xD2, 0x3F),
        AccentText = Color.FromBytes(0x00, 0x00, 0x00),
        Text = Color.FromBytes(0xFF, 0xFF, 0xFF),
        MutedText = Color.FromBytes(0xD9, 0xD9, 0xD9),
        DisabledText = Color.FromBytes(0xBD, 0xBD, 0xBD),
        CommandButton = Color.FromBytes(0x26, 0x26, 0x26),
        ModeChip = Color.FromBytes(0x26, 0x26, 0x26),
        Notice = Color.FromBytes(0xFF, 0xFF, 0xFF),
        NoticeText = Color.FromBytes(0x00, 0x00, 0x00),
        SecondaryButton = Color.FromBytes(0x26, 0x26, 0x26),
        PopupFrame = Color.FromBytes(0xFF, 0xFF, 0xFF),
        Field = Color.FromBytes(0x00, 0x00, 0x00),
        FieldText = Color.FromBytes(0xFF, 0xFF, 0xFF),
        FieldPlaceholder = new(1, 1, 1, 0.75f),
        FieldSelection = new(0.2f, 0.45f, 1f, 0.6f),
        FieldFrame = Color.FromBytes(0xFF, 0xFF, 0xFF),
        FocusRing = Color.FromBytes(0xFF, 0xD2, 0x3F),
        ScrollThumb = new(1, 1, 1, 0.7f),
        ScrollTrack = new(1, 1, 1, 0.2f),
        PopupScrollThumb = new(1, 1, 1, 0.75f),
        PlayerCard = Color.FromBytes(0xFF, 0xFF, 0xFF),
        OracleCard = Color.FromBytes(0xD6, 0xEC, 0xFF),
        GeneratorCard = Color.FromBytes(0xDD, 0xF5, 0xD8),
        GMCard = Color.FromBytes(0xFF, 0xDC, 0xD6),
        MechanicsCard = Color.FromBytes(0xFF, 0xF0, 0xC2),
        CardText = Color.FromBytes(0x00, 0x00, 0x00),
        CardFrame = Color.FromBytes(0xFF, 0xFF, 0xFF),
        CopyButton = Color.FromBytes(0x00, 0x00, 0x00, 0x24),
        TrashButton = Color.FromBytes(0xA0, 0x00, 0x00),
        TrashGlyph = Color.FromBytes(0xFF, 0xFF, 0xFF),
        ButtonEdge = Color.FromBytes(0xBD, 0xBD, 0xBD),
        CardButtonEdge = Color.FromBytes(0x00, 0x00, 0x00),
        FocusRingInner = Color.FromBytes(0x00, 0x00, 0x00),
    };

    /// <summary>Every theme the player can choose, in the order the settings offer them.</summary>
    public static IReadOnlyList<Palette> All { get; } = [Dark, Light, HighContrast];

    /// <summary>The theme of that name, or null for a name no theme has.</summary>
    public static Palette? Named(string? name) => All.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.Ordinal));

    /// <summary>The name the settings show and store.</summary>
    public string Name { get; init; } = "Dark";

    /// <summary>The least contrast every text of this theme keeps on its background (7:1 for the high-contrast one).</summary>
    public double MinimumContrast { get; init; } = 4.5;

    public Color Background { get; init; } = Color.FromBytes(0x1E, 0x1B, 0x24);
    public Color Surface { get; init; } = Color.FromBytes(0x2A, 0x26, 0x33);
    public Color TitleBar { get; init; } = Color.FromBytes(0x35, 0x2F, 0x42);
    public Color Accent { get; init; } = Color.FromBytes(0xD9, 0xA4, 0x41);
    public Color AccentText { get; init; } = Color.FromBytes(0x1E, 0x1B, 0x24);
    public Color Text { get; init; } = Color.FromBytes(0xF2, 0xEE, 0xE6);
    public Color MutedText { get; init; } = Color.FromBytes(0xB8, 0xB0, 0xC4);

    /// <summary>Text of a control that cannot be used now; still readable on the control's fill.</summary>
    public Color DisabledText { get; init; } = Color.FromBytes(0xC8, 0xC0, 0xD2);

    /// <summary>
    /// The ring around the element that has the keyboard focus; on the dark theme a light blue, which stands out
    /// on the screen, on the pastel cards and around the accent's own button alike.
    /// </summary>
    public Color FocusRing { get; init; } = Color.FromBytes(0x8E, 0xC5, 0xFF);

    /// <summary>
    /// The ring's inner band, of the opposite lightness: one of the two bands stands out from whatever the ring
    /// surrounds or lies on, a dark button on a dark panel as well as a pastel card.
    /// </summary>
    public Color FocusRingInner { get; init; } = Color.FromBytes(0x1E, 0x1B, 0x24);

    /// <summary>The edge of a button whose fill is close to its panel's.</summary>
    public Color ButtonEdge { get; init; } = Color.FromBytes(0x9A, 0x90, 0xB0);

    /// <summary>The edge of a button on a card (copy, edit), whose fill is close to the card's.</summary>
    public Color CardButtonEdge { get; init; } = Color.FromBytes(0x1E, 0x1B, 0x24);

    /// <summary>The edge every card draws round its fill; clear where the fills already stand out from the chain.</summary>
    public Color CardEdge { get; init; } = new(0, 0, 0, 0);

    /// <summary>The outline of a text field, so it reads as a field on a light surface too.</summary>
    public Color FieldFrame { get; init; } = Color.FromBytes(0x8A, 0x80, 0xA0);

    /// <summary>Text of a notice on its pill.</summary>
    public Color NoticeText { get; init; } = Color.FromBytes(0x1E, 0x1B, 0x24);
    public Color CommandButton { get; init; } = Color.FromBytes(0x45, 0x3D, 0x58);
    public Color ModeChip { get; init; } = Color.FromBytes(0x45, 0x3D, 0x58);
    public Color Notice { get; init; } = Color.FromBytes(0xF2, 0xEE, 0xE6, 0xF4);
    public Color SecondaryButton { get; init; } = Color.FromBytes(0x4A, 0x43, 0x5A);
    public Color PopupFrame { get; init; } = Color.FromBytes(0x8A, 0x80, 0xA0);
    public Color Field { get; init; } = Color.FromBytes(0x1E, 0x1B, 0x24);
    public Color FieldText { get; init; } = Color.White;
    // a little stronger than it once was (0.4), so the hint in an empty field reads at 4.5:1
    public Color FieldPlaceholder { get; init; } = new(1, 1, 1, 0.55f);
    public Color FieldSelection { get; init; } = new(0.35f, 0.55f, 0.95f, 0.45f);

    /// <summary>The shade behind an open window; the window fades its alpha in and out.</summary>
    public Color ModalShade { get; init; } = new(0, 0, 0, 0);

    /// <summary>Fill of an element that only catches the pointer.</summary>
    public Color Invisible { get; init; } = new(0, 0, 0, 0);

    public Color ScrollThumb { get; init; } = new(1, 1, 1, 0.3f);
    public Color ScrollTrack { get; init; } = new(1, 1, 1, 0.08f);
    public Color PopupScrollThumb { get; init; } = new(1, 1, 1, 0.35f);

    // pastel cards on the dark background: dark text stays readable on them in the app and in an exported page
    public Color PlayerCard { get; init; } = Color.FromBytes(0xEC, 0xE6, 0xDA);
    public Color OracleCard { get; init; } = Color.FromBytes(0xC2, 0xD9, 0xEE);
    public Color GeneratorCard { get; init; } = Color.FromBytes(0xC9, 0xE6, 0xC4);
    public Color GMCard { get; init; } = Color.FromBytes(0xF0, 0xC6, 0xC1);
    public Color MechanicsCard { get; init; } = Color.FromBytes(0xEE, 0xDD, 0xA9);
    public Color CardText { get; init; } = Color.FromBytes(0x1E, 0x1B, 0x24);
    public Color CardFrame { get; init; } = Color.FromBytes(0x6B, 0x5E, 0x80);
    public Color CopyButton { get; init; } = Color.FromBytes(0x1E, 0x1B, 0x24, 0x24);
    public Color TrashButton { get; init; } = Color.FromBytes(0xB8, 0x4A, 0x4A);
    public Color TrashGlyph { get; init; } = Color.White;
    public Color EditButton { get; init; } = Color.FromBytes(0xD9, 0xA4, 0x41);

    /// <summary>Behind a found word on a card, and behind the match that is current.</summary>
    public Color SearchMatch { get; init; } = Color.FromBytes(0xF5, 0xD0, 0x5C, 0x80);
    public Color SearchCurrent { get; init; } = Color.FromBytes(0xF0, 0x8A, 0x24, 0xC0);

    public Color Tooltip { get; init; } = Color.FromBytes(0x12, 0x10, 0x16, 0xF0);
    public Color TooltipText { get; init; } = Color.FromBytes(0xF2, 0xEE, 0xE6);

    /// <summary>The band behind the command the palette would run.</summary>
    public Color PaletteSelection { get; init; } = Color.FromBytes(0x45, 0x3D, 0x58);

    /// <summary>The background of a card of that type; opaque white for a value that names no type.</summary>
    public Color Card(Data.BlockKind type) => type switch
    {
        StoryController.BlockType.Player => PlayerCard,
        StoryController.BlockType.Oracle => OracleCard,
        StoryController.BlockType.Generator => GeneratorCard,
        StoryController.BlockType.GM => GMCard,
        StoryController.BlockType.Mechanics => MechanicsCard,
        _ => Color.White,
    };
}
