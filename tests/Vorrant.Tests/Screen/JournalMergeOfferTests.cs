/*
 * Builds a journal and an exported file that share an identity but have each gained a different
 * card, imports the file and answers the window that asks. Each test takes the app and file from
 * CoastAndItsLaptopVersion, brings the window up through Import, then clicks an answer or presses
 * Escape. Results are checked both on the screen's chain and in the files on disk, so a change
 * that is shown but not saved fails too.
 */
using Vorrant.Data;
using Vorrant.Engine.Backend;
using Vorrant.Journals;
using Vorrant.Tests.Support;
using static Vorrant.Story.StoryController;

namespace Vorrant.Tests.Screen;

/// <summary>
/// An import of a .quendle file whose journal this folder holds (the same identity), on the real screen: the window
/// that asks, and each answer.
/// </summary>
public sealed class JournalMergeOfferTests
{
    // the open journal "Coast" with two cards, and an export of it carried off to the laptop, which added a card
    private static (MainGameRunner App, string File) CoastAndItsLaptopVersion()
    {
        // The order matters: the export is taken between the two desk cards. The file therefore
        // ends with "Desk 1." and "Laptop 1.", the open journal with "Desk 1." and "Desk 2.". The
        // app is handed over running, and the caller disposes it.
        var app = new MainGameRunner();
        app.NewJournal("Coast");
        app.AddCard("Desk 1.");
        var exported = app.Journals.Export(app.Journals.FileName)!;
        var content = JournalExchange.Deserialize(File.ReadAllBytes(exported));
        // Five minutes ahead, so the laptop's card is stamped later than "Desk 2.", though that
        // one is written afterwards; the merge test expects it last.
        var later = CardStamps.Format(DateTimeOffset.UtcNow.AddMinutes(5));
        // Only the blocks are replaced, so the content keeps the journal's identity, without which
        // no merge would be offered.
        var laptop = content with
        {
            Blocks = [.. content.Blocks, new JournalBlock(BlockType.Player, "Laptop 1.", new CardData(CardStamps.NewIdentity(), later, later, "laptop", null, CardParts.Typed("Laptop 1.")))],
        };
        File.WriteAllBytes(exported, JournalExchange.Serialize(laptop));
        app.AddCard("Desk 2.");
        return (app, exported);
    }

    /// <summary>
    /// Works only on the journal the helper above makes, since the expected question has "Coast"
    /// and two cards fixed in it.
    /// </summary>
    private static PopupWindowShown Import(MainGameRunner app, string file)
    {
        Assert.True(app.Journals.Import(file));
        app.FinishImport();
        app.Host.RunUntilIdle();
        var offer = app.JournalsWindow.MergeOffer!;
        Assert.True(offer.IsVisible, "the import asks what to do");
        Assert.Equal(JournalController.MergeQuestion(Path.GetFileName(file), "Coast", 2), app.JournalsWindow.MergeQuestion!.Text);
        return new PopupWindowShown(offer.GameObject);
    }

    private sealed record PopupWindowShown(Vorrant.Engine.GameObject Window);

    [Fact]
    public void Merge_TakesInTheCardsTheImportBrings_AsOneStepThatUndoAndRedoTakeBackAndBring()
    {
        var (app, file) = CoastAndItsLaptopVersion();
        using (app)
        {
            var fileName = app.Journals.FileName;
            var offer = Import(app, file);

            app.Click(offer.Window, "JournalMergeButton");
            app.Host.RunUntilIdle();

            // "Desk 1." is in both versions but must appear once; "Laptop 1." is the only card
            // brought in, hence the 1 in the notice below.
            string[] merged = ["Desk 1.", "Desk 2.", "Laptop 1."];
            Assert.Equal(fileName, app.Journals.FileName);
            Assert.Equal(merged, app.ChainMessages);
            Assert.Equal(merged, JournalFiles.Cards(Path.Combine(app.DataFolder, fileName)).Select(static c => c.Text));
            // An import that made a copy would add "Coast (2)", which this prefix would also
            // match.
            Assert.Single(app.Journals.List(), static e => e.Name.StartsWith("Coast", StringComparison.Ordinal));
            Assert.Equal(JournalController.MergedImportNotice(1, Path.GetFileName(file), "Coast") + " Ctrl+Z takes it back.", app.Notices.CurrentNotice);

            app.Main.ChainEditing.Undo();
            app.Host.RunUntilIdle();
            Assert.Equal(["Desk 1.", "Desk 2."], app.ChainMessages);
            Assert.Equal(["Desk 1.", "Desk 2."], JournalFiles.Cards(Path.Combine(app.DataFolder, fileName)).Select(static c => c.Text));

            app.Main.ChainEditing.Redo();
            app.Host.RunUntilIdle();
            Assert.Equal(merged, app.ChainMessages);

            // what the player adds after the merge stays when it is taken back
            app.AddCard("Desk 3.");
            // Two steps back: the first takes "Desk 3.", the second the merge, leaving the two
            // desk cards.
            app.Main.ChainEditing.Undo();
            app.Main.ChainEditing.Undo();
            app.Host.RunUntilIdle();
            Assert.Equal(["Desk 1.", "Desk 2."], app.ChainMessages);
        }
    }

    [Fact]
    public void ImportAsACopy_MakesAJournalOfItsOwn_NamedAsAlways()
    {
        var (app, file) = CoastAndItsLaptopVersion();
        using (app)
        {
            // Kept now, because the copy is the open journal once the import is done.
            var first = app.Journals.FileName;
            var offer = Import(app, file);

            app.Click(offer.Window, "JournalImportCopyButton");
            app.Host.RunUntilIdle();

            Assert.Equal("Coast (2)", app.Journals.Name);
            Assert.Equal(["Desk 1.", "Laptop 1."], app.ChainMessages);
            var journals = app.Journals.List();
            // The file carries Coast's identity, so the copy has to be given another one for the
            // ids to stay distinct.
            Assert.Equal(journals.Count, journals.Select(static e => e.JournalId).Distinct().Count());
            Assert.Equal(["Desk 1.", "Desk 2."], JournalFiles.Cards(Path.Combine(app.DataFolder, first)).Select(static c => c.Text));
        }
    }

    public static TheoryData<bool> CancelWays => new() { true, false };

    // its Cancel button, or the window closed by Escape
    [Theory]
    [MemberData(nameof(CancelWays))]
    public void Cancel_OrClosingTheWindow_ImportsNothing(bool byButton)
    {
        var (app, file) = CoastAndItsLaptopVersion();
        using (app)
        {
            // Saved whole before the snapshot, so a difference found later comes from the import
            // and not from a desk card still waiting to be written.
            app.Datastore.Persister.SaveWhole();
            var before = JournalFiles.Snapshot(app.DataFolder);
            var offer = Import(app, file);

            if (byButton)
            {
                app.Click(offer.Window, "JournalImportCancelButton");
            }
            else
            {
                app.Host.Press(Key.Escape);
            }

            app.Host.RunUntilIdle();

            Assert.False(app.Journals.HasImportOffer);
            Assert.Equal(["Desk 1.", "Desk 2."], app.ChainMessages);
            Assert.Equal(before, JournalFiles.Snapshot(app.DataFolder));
        }
    }
}
