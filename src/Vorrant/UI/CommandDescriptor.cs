using Vorrant.Engine.Backend;
using Vorrant.Managers;
using Vorrant.Story;

namespace Vorrant.UI;

/// <summary>
/// One command of the app as every surface reads it: the panel makes its button from it, the palette its row,
/// the keys their binding, the tutorial, the Settings window and the README their lines. A command with a
/// <see cref="Name"/> is a button of the panel (and takes an Alt+letter); one without is reached by the palette
/// and its keys alone.
/// </summary>
public sealed record CommandDescriptor
{
    /// <summary>The title as its button shows it; a trailing "…" says it opens a choice, and the palette drops it.</summary>
    public required string Text { get; init; }

    /// <summary>The panel's group of a button, the palette's category of any command.</summary>
    public required string Group { get; init; }

    /// <summary>What the command runs.</summary>
    public required Action<MainController> Run { get; init; }

    /// <summary>The name of its button on the panel, or null for a command of the palette alone.</summary>
    public string? Name { get; init; }

    /// <summary>A key that runs it besides its Alt+letter (Key.None for none; never a letter without <see cref="Control"/>).</summary>
    public Key Shortcut { get; init; } = Key.None;

    /// <summary>Whether <see cref="Shortcut"/> is pressed with Ctrl.</summary>
    public bool Control { get; init; }

    /// <summary>Keys the palette names beside it that something else binds (the chain's undo, say); null for none.</summary>
    public string? OtherKeys { get; init; }

    /// <summary>Makes the generator it runs, which the generator controller's object then carries; null for a command that runs none.</summary>
    public Func<Generators.BaseGenerator>? Generator { get; init; }

    /// <summary>The block type of the card its generator's run adds.</summary>
    public Data.BlockKind Records { get; init; }

    /// <summary>The choice its button opens, whose buttons are commands of their own; null for none.</summary>
    public CommandChoice? Choice { get; init; }

    /// <summary>How the README's table of keys words it, when that differs from <see cref="Text"/>.</summary>
    public string? KeyTableText { get; init; }

    /// <summary>Whether the scene has what it runs on (a window some scenes are built without); null for always.</summary>
    public Func<MainController, bool>? Available { get; init; }

    /// <summary>Whether its mnemonic is pressed with Alt+Shift: a command off the panel whose labels' letters the panel's buttons hold.</summary>
    public bool Shifted { get; init; }

    /// <summary>Whether only its key runs it: the palette lists it not (a key that moves, say, and names nothing to run).</summary>
    public bool KeyOnly { get; init; }

    /// <summary>The letter its Alt+Shift mnemonic asks for first; null for none.</summary>
    public char? Preferred { get; init; }

    /// <summary>Its name in the palette.</summary>
    public string PaletteName => Text.TrimEnd('…');

    /// <summary>The name of <see cref="Shortcut"/> as the palette and the tables of keys show it; null for none.</summary>
    public string? ShortcutName => Shortcut == Key.None ? null : (Control ? "Ctrl+" : "") + Shortcut;

    /// <summary>
    /// A command that runs the generator <typeparamref name="T"/> of the generator controller and adds its card
    /// as a block of <paramref name="records"/>.
    /// </summary>
    public static CommandDescriptor Generating<T>(string group, string? name, string text, Data.BlockKind records)
        where T : Generators.BaseGenerator, new() => new()
        {
            Text = text,
            Group = group,
            Name = name,
            Generator = static () => new T(),
            Records = records,
            Run = m => m.GeneratorController.Run<T>(records),
        };
}

/// <summary>The choice window a command opens: its object's name, its title and its buttons, each a command.</summary>
/// <summary>
/// The choice window a command opens: its object's name, its title, where the popup controller keeps it, and its
/// buttons, each a command of its own.
/// </summary>
public sealed record CommandChoice(string WindowName, string Title, Action<PopupController, PopupWindow> Keep, IReadOnlyList<CommandDescriptor> Buttons);
