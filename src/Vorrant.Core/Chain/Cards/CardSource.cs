namespace Vorrant.Data;

/// <summary>Where a card came from: a generator (by its title), a table (by its name), a dice expression, or the player.</summary>
/// <param name="Kind">One of <see cref="Generator"/>, <see cref="Table"/>, <see cref="Dice"/>, <see cref="Player"/> or <see cref="Unknown"/>.</param>
/// <param name="Name">The generator's title, the table's name or the dice expression; null for the player.</param>
public sealed record CardSource(string Kind, string? Name)
{
    public const string Generator = "Generator";
    public const string Table = "Table";
    public const string Dice = "Dice";
    public const string Player = "Player";

    /// <summary>A card whose origin nothing recorded (a message kept whole by the upgrade, say).</summary>
    public const string Unknown = "Unknown";

    /// <summary>A card the player wrote.</summary>
    public static CardSource ByPlayer { get; } = new(Player, null);

    /// <summary>A card nothing says the origin of.</summary>
    public static CardSource NotKnown { get; } = new(Unknown, null);

    public static CardSource FromGenerator(string title) => new(Generator, title);

    public static CardSource FromTable(string name) => new(Table, name);

    public static CardSource FromDice(string expression) => new(Dice, expression);
}
