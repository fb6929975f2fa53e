/*
 * Checks that the Journals window adds the machine of origin to a row only when another journal
 * has the same name. One journal is made through the app, the others are built by FromTheLaptop
 * and put straight into the registry, all before the window is opened and its rows are read.
 */
using Vorrant.Engine.UI;
using Vorrant.Journals;
using Vorrant.Tests.Support;
using Vorrant.UI;
using static Vorrant.Story.StoryController;

namespace Vorrant.Tests.Screen;

/// <summary>Two journals of one name, made on two machines and met in one synced folder.</summary>
public sealed class JournalsOfOneNameTests
{
    private static string RowText(MainGameRunner app, int row) =>
        MainGameRunner.Find(app.JournalsWindow.ListContent, JournalsWindow.JournalRowName + row).GetComponentInChildren<Label>()!.Text;

    // a journal the laptop made, arrived through the sync tool
    private static JournalEntry FromTheLaptop(MainGameRunner app, string name, int cards)
    {
        var content = new JournalContent(name, true, [.. Enumerable.Range(1, cards).Select(static i => new JournalBlock(BlockType.Player, $"Laptop {i}."))])
        {
            Identity = new JournalIdentity(Vorrant.Data.CardStamps.NewIdentity(), "laptop", null),
        };
        var store = JournalFile.Build(content);
        try
        {
            return app.Journals.Registry.Add(store, name);
        }
        finally
        {
            // Build returns an open store, which is closed here even when Add throws.
            store.Close();
        }
    }

    [Fact]
    public void TwoJournalsOfOneName_AreToldApartByWhereEachWasMade_AndOthersAreNot()
    {
        using var app = new MainGameRunner();
        app.NewJournal("Coast");
        app.AddCard("Desk 1.");
        FromTheLaptop(app, "Coast", 2);
        FromTheLaptop(app, "Marsh", 1);

        app.OpenWindow();
        var rows = Enumerable.Range(0, app.JournalsWindow.Entries.Count).Select(i => RowText(app, i)).ToList();

        // The machine's name is asked for and not written out, since it differs from one computer
        // to the next.
        var here = new Vorrant.Data.CardStamps().Machine;
        Assert.Contains(rows, r => r.Contains($"Coast  ·  made on {here}  ·  1 card", StringComparison.Ordinal));
        Assert.Contains(rows, static r => r.Contains("Coast  ·  made on laptop  ·  2 cards", StringComparison.Ordinal));
        // Marsh comes from the laptop too, yet its card count follows the name directly, because
        // no other journal is called that.
        Assert.Contains(rows, static r => r.StartsWith("Marsh  ·  1 card", StringComparison.Ordinal));
        Assert.DoesNotContain(rows, static r => r.Contains("My journal  ·  made on", StringComparison.Ordinal));
    }
}
