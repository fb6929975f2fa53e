/*
 * Exports the first journal through a running app and follows its identity through three places:
 * the exported bytes, the open datastore and the registry. The theory starts with no stored
 * identity, exports, then saves a card, so an identity made anew by that save would differ from
 * the exported one. The other test has a second, read-only copy export the journal and compares
 * the file's bytes before and after.
 */
using Vorrant.Journals;
using Vorrant.Tests.Support;
using static Vorrant.Story.StoryController;

namespace Vorrant.Tests.Screen;

/// <summary>
/// A journal from before journals had an identity, exported before its first change is saved: the export carries the
/// identity its file keeps from then on, so importing the export finds the journal it came from.
/// </summary>
public sealed class JournalExportIdentityTests
{
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void AnExportBeforeTheFirstChange_CarriesTheIdentityTheFileKeeps(bool open, bool withCards)
    {
        var root = Path.Combine(Path.GetTempPath(), "quendle-export-identity-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (withCards)
            {
                // Written before the runner starts on this root, so the app finds the old save in
                // its data folder.
                JournalFiles.WriteLegacySave(Path.Combine(root, "data"), storyMode: true, (BlockType.Player, "The first card."));
            }

            using var app = new MainGameRunner(folder: root);
            var first = JournalNames.FirstFileName;
            var path = Path.Combine(app.DataFolder, first);
            Assert.Null(JournalInfo.StoredIdentity(app.Datastore));
            if (!open)
            {
                // The new journal becomes the open one, so the first is exported while closed.
                app.NewJournal("Marsh");
            }

            var exported = JournalExchange.Deserialize(File.ReadAllBytes(app.Journals.Export(first)!)).Identity;

            // the first change saved in it
            app.Journals.Open(first);
            // StoredIdentity below reads the open datastore, so the first journal must be open by
            // now.
            app.AddCard("After the export.");
            app.Host.RunUntilIdle();

            Assert.NotNull(exported);
            Assert.Equal(exported.Id, JournalInfo.StoredIdentity(app.Datastore)?.Id);
            Assert.Equal(exported.Id, app.Journals.Registry.Find(first)!.JournalId);
            using var read = app.Journals.Registry.ReadImport(app.Journals.LastExportPath!, null, CancellationToken.None);
            Assert.Equal(first, read.Existing?.FileName);
            Assert.True(File.Exists(path));
        }
        finally
        {
            // The using variables are disposed when the try block ends, before their folder is
            // deleted.
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void AnEmptyJournalExportedByACopyThatOnlyReads_TravelsWithoutAnIdentity_AndItsFileStaysAsItWas()
    {
        using var app = new MainGameRunner();
        var path = Path.Combine(app.DataFolder, JournalNames.FirstFileName);
        var before = File.ReadAllBytes(path);
        using var second = MainGameRunner.SecondCopy(app.Folder);
        Assert.True(second.Journals.IsReadOnly);

        var exported = second.Journals.Export(JournalNames.FirstFileName);

        Assert.Null(JournalExchange.Deserialize(File.ReadAllBytes(exported!)).Identity);
        Assert.Equal(before, File.ReadAllBytes(path));
    }
}
