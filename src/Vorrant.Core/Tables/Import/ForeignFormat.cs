namespace Vorrant.Tables.Import;

/// <summary>The formats players share tables in that are read besides our own Markdown.</summary>
public enum ForeignFormat
{
    /// <summary>Markdown lookup tables of a note app's dice plugin: "| dice: 1d20 | Result |", block ids, `dice:` links.</summary>
    LookupMarkdown,

    /// <summary>Plain-text d-tables pasted from books and forums: "d12 The place is occupied by..." and a line per entry.</summary>
    PlainText,

    /// <summary>A virtual tabletop's roll tables: {name, formula, results} as JSON.</summary>
    RollTableJson,

    /// <summary>Open oracle data of solo games: collections of oracle_rollable objects with rows, as JSON.</summary>
    OracleJson,
}
