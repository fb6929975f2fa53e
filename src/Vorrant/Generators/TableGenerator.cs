using Vorrant.Editing;
using Vorrant.Tables;

namespace Vorrant.Generators;

/// <summary>
/// Rolls any table of the catalog, the player's own or a built-in one, as a generator: the message is
/// titled with the table's name, and in story mode the run asks the question and the interpretation as
/// the built-in generators do. Notices about references that could not be rolled follow the result in
/// italics. Set <see cref="Catalog"/> before the first run.
/// </summary>
public sealed class TableGenerator : BaseGenerator
{
    private ITable? _table;

    /// <summary>The catalog the tables come from and whose references are followed.</summary>
    public TableCatalog Catalog = null!;

    /// <summary>Starts a run of <paramref name="table"/>; see <see cref="BaseGenerator.BuildResult"/> for when <paramref name="callback"/> receives the message.</summary>
    public void Roll(ITable table, Action<string> callback)
    {
        _table = table;
        // a table's name and entries are the player's own words, written into the message as typed text is
        TitleText = PlayerTextEscaping.EscapeTypedText(table.Name);
        BuildResult(callback);
    }

    /// <summary>Starts a run of <paramref name="table"/> that delivers the card's parts; see <see cref="BaseGenerator.BuildCard"/>.</summary>
    public void RollCard(ITable table, Action<Data.CardParts, bool> callback, Action? ended = null)
    {
        _table = table;
        TitleText = PlayerTextEscaping.EscapeTypedText(table.Name);
        BuildCard(callback, ended);
    }

    protected override void DoSetup(Action callback) => AskSetupQuestion("What is your question?", callback);

    /// <summary>Rolls the table of the latest <see cref="Roll"/> from the shared random source.</summary>
    /// <exception cref="InvalidOperationException">No table was given yet.</exception>
    public override string DoGenerate()
    {
        var table = _table ?? throw new InvalidOperationException("The table generator was run without a table.");
        var roll = Catalog.Roll(table, Dice);
        var text = PlayerTextEscaping.EscapeTypedText(roll.Text);
        return roll.Notices.Count == 0
            ? text
            : text + "<br><i>" + string.Join("<br>", roll.Notices.Select(PlayerTextEscaping.EscapeTypedText)) + "</i>";
    }
}
