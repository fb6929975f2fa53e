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

    public static Color Background => Current.Background;
    public static Color Surface => Current.Surface;
    public static Color TitleBar => Current.TitleBar;
    public static Color Accent => Current.Accent;
    public static Color AccentText => Current.AccentText;
    public static Color Text => Current.Text;
    public static Color MutedText => Current.MutedText;

    public const float TitleBarHeight = 56;
    public const float CornerRadius = 10;
    public const float ButtonCornerRadius = 8;
    public const float FieldCornerRadius = 6;
    public const float SplashButtonCornerRadius = 12;
    public const float FrameOutline = 1.5f;
    public const float CardFrameOutline = 2;

    /// <summary>How a kind of label looks: size, weight, colour, alignment and wrapping.</summary>
    public static LabelLook Look(LabelStyle style) => style switch
    {
        LabelStyle.AppTitle => new(24, FontStyle.Bold, static p => p.Accent, TextAlignment.Left, true),
        LabelStyle.ModeSwitch => new(16, FontStyle.Italic, static p => p.Text, TextAlignment.Center, true),
        LabelStyle.GroupCaption => new(12, FontStyle.Bold, static p => p.MutedText, TextAlignment.Left, true, WordWrap: false),
        LabelStyle.ChainHint => new(17, FontStyle.Regular, static p => p.MutedText, TextAlignment.Center, true),
        LabelStyle.Notice => new(15, FontStyle.Regular, static p => p.AccentText, TextAlignment.Center, true),
        LabelStyle.PopupTitle => new(22, FontStyle.Bold, static p => p.Accent, TextAlignment.Left, true),
        LabelStyle.PopupBody => new(16, FontStyle.Regular, static p => p.Text, TextAlignment.Left, false),
        LabelStyle.PopupHint => new(15, FontStyle.Regular, static p => p.MutedText, TextAlignment.Left, false),
        LabelStyle.PromptDescription => new(18, FontStyle.Regular, static p => p.Text, TextAlignment.Left, false),
        LabelStyle.CardMessage => new(17, FontStyle.Regular, static p => p.CardText, TextAlignment.Left, false),
        LabelStyle.SplashTitle => new(56, FontStyle.Bold, static p => p.Accent, TextAlignment.Center, true),
        LabelStyle.SplashTagline => new(20, FontStyle.Italic, static p => p.MutedText, TextAlignment.Center, false),
        LabelStyle.SplashHint => new(16, FontStyle.Regular, static p => p.MutedText, TextAlignment.Center, false),
        LabelStyle.TableHeading => new(17, FontStyle.Bold, static p => p.Text, TextAlignment.Left, true),
        LabelStyle.TableChance => new(15, FontStyle.Bold, static p => p.Accent, TextAlignment.Right, false, WordWrap: false),
        LabelStyle.TableObserved => new(15, FontStyle.Regular, static p => p.MutedText, TextAlignment.Right, false, WordWrap: false),
        LabelStyle.TableEntry => new(15, FontStyle.Regular, static p => p.Text, TextAlignment.Left, false),
        _ => throw new ArgumentOutOfRangeException(nameof(style), style, "No look for this label style."),
    };

    /// <summary>How a kind of button looks: its fill, corners and the look of its label.</summary>
    public static ButtonLook Look(ButtonStyle style) => style switch
    {
        // a label too long for a narrow window wraps onto a second line rather than spilling out
        ButtonStyle.Command => new(static p => p.CommandButton, ButtonCornerRadius, new(14, FontStyle.Bold, static p => p.Text, TextAlignment.Center, true), 4),
        ButtonStyle.CommandPrimary => new(static p => p.Accent, ButtonCornerRadius, new(14, FontStyle.Bold, static p => p.AccentText, TextAlignment.Center, true), 4),
        ButtonStyle.PopupPrimary => new(static p => p.Accent, ButtonCornerRadius, new(19, FontStyle.Bold, static p => p.AccentText, TextAlignment.Center, true)),
        ButtonStyle.PopupSecondary => new(static p => p.SecondaryButton, ButtonCornerRadius, new(19, FontStyle.Bold, static p => p.Text, TextAlignment.Center, true)),
        ButtonStyle.Close => new(static p => p.SecondaryButton, 18, new(22, FontStyle.Bold, static p => p.Text, TextAlignment.Center, true)),
        ButtonStyle.CardCopy => new(static p => p.CopyButton, CardButtonSize / 2, new(10, FontStyle.Bold, static p => p.CardText, TextAlignment.Center, true, WordWrap: false)),
        ButtonStyle.CardTrash => new(static p => p.TrashButton, CardButtonSize / 2, new(20, FontStyle.Bold, static p => p.TrashGlyph, TextAlignment.Center, true, WordWrap: false)),
        ButtonStyle.Splash => new(static p => p.Accent, SplashButtonCornerRadius, new(26, FontStyle.Bold, static p => p.AccentText, TextAlignment.Center, true)),
        ButtonStyle.TableRow => new(static p => p.CommandButton, FieldCornerRadius, new(15, FontStyle.Regular, static p => p.Text, TextAlignment.Left, true, WordWrap: false), 10),
        ButtonStyle.WindowAction => new(static p => p.Accent, ButtonCornerRadius, new(15, FontStyle.Bold, static p => p.AccentText, TextAlignment.Center, true), 4),
        ButtonStyle.WindowSecondary => new(static p => p.SecondaryButton, ButtonCornerRadius, new(15, FontStyle.Bold, static p => p.Text, TextAlignment.Center, true), 4),
        _ => throw new ArgumentOutOfRangeException(nameof(style), style, "No look for this button style."),
    };

    /// <summary>Side of the round buttons on a story card.</summary>
    public const float CardButtonSize = 28;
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
    TableHeading,
    TableChance,
    TableObserved,
    TableEntry,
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
    WindowSecondary,
}

/// <summary>A label's look; its colour is picked from the palette in force.</summary>
public readonly record struct LabelLook(float FontSize, FontStyle Style, Func<Palette, Color> Color, TextAlignment Alignment, bool CenterVertically, bool WordWrap = true);

/// <summary>A button's look: fill picked from the palette, corner radius, label look and the label's inset from the sides.</summary>
public readonly record struct ButtonLook(Func<Palette, Color> Fill, float CornerRadius, LabelLook Label, float LabelInset = 0);

/// <summary>Every colour of a theme.</summary>
public sealed record Palette
{
    /// <summary>The dark theme the app has always had.</summary>
    public static Palette Dark { get; } = new();

    public Color Background { get; init; } = Color.FromBytes(0x1E, 0x1B, 0x24);
    public Color Surface { get; init; } = Color.FromBytes(0x2A, 0x26, 0x33);
    public Color TitleBar { get; init; } = Color.FromBytes(0x35, 0x2F, 0x42);
    public Color Accent { get; init; } = Color.FromBytes(0xD9, 0xA4, 0x41);
    public Color AccentText { get; init; } = Color.FromBytes(0x1E, 0x1B, 0x24);
    public Color Text { get; init; } = Color.FromBytes(0xF2, 0xEE, 0xE6);
    public Color MutedText { get; init; } = Color.FromBytes(0xB8, 0xB0, 0xC4);
    public Color CommandButton { get; init; } = Color.FromBytes(0x45, 0x3D, 0x58);
    public Color ModeChip { get; init; } = Color.FromBytes(0x45, 0x3D, 0x58);
    public Color Notice { get; init; } = Color.FromBytes(0xF2, 0xEE, 0xE6, 0xF4);
    public Color SecondaryButton { get; init; } = Color.FromBytes(0x4A, 0x43, 0x5A);
    public Color PopupFrame { get; init; } = Color.FromBytes(0x5A, 0x51, 0x6E);
    public Color Field { get; init; } = Color.FromBytes(0x1E, 0x1B, 0x24);
    public Color FieldText { get; init; } = Color.White;
    public Color FieldPlaceholder { get; init; } = new(1, 1, 1, 0.4f);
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

    /// <summary>The background of a card of that type; opaque white for a value that names no type.</summary>
    public Color Card(StoryController.BlockType type) => type switch
    {
        StoryController.BlockType.Player => PlayerCard,
        StoryController.BlockType.Oracle => OracleCard,
        StoryController.BlockType.Generator => GeneratorCard,
        StoryController.BlockType.GM => GMCard,
        StoryController.BlockType.Mechanics => MechanicsCard,
        _ => Color.White,
    };
}
