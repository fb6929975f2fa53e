using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Engine.Tests.Support;
using Vorrant.Journals;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Journals;

/// <summary>
/// The real app on a real store whose every save goes to the change log, stopped as a crash stops it (the log and
/// the image it follows left in the state folder, the file never written whole), while another machine wrote the
/// journal's file through a sync folder. The next start applies the log to its own image and merges that.
/// </summary>
public sealed class JournalLeftByCrashTests
{
    private static void SavesToTheLog(Vorrant.Engine.Scene scene)
    {
        foreach (var persister in scene.FindComponents<Persister>(includeInactive: true))
        {
            persister.LogFrom = 0;
        }
    }

    // what a crash leaves: the file as last written whole, and beside it in the state folder the log and its image
    private sealed record Crash(byte[] File, byte[] Log, byte[] Base, string LogPath);

    private static Crash PlayThenCrash(MainGameRunner app, params string[] cards)
    {
        var persister = app.Datastore.Persister;
        var file = File.ReadAllBytes(persister.SavePath);
        foreach (var card in cards)
        {
            app.AddCard(card);
        }

        Assert.Equal(file, File.ReadAllBytes(persister.SavePath));
        return new Crash(file, File.ReadAllBytes(persister.LogPath), File.ReadAllBytes(persister.LogBasePath), persister.LogPath);
    }

    // the other machine's version: the same file with cards made there, or a card of ours edited there
    private static void WriteOtherMachine(string path, string change)
    {
        var store = JournalFile.Open(path, out _);
        try
        {
            var later = DateTimeOffset.UtcNow.AddMinutes(5);
            switch (change)
            {
                case "adds":
                    foreach (var (text, i) in new[] { "Laptop 1.", "Laptop 2." }.Select(static (t, i) => (t, i)))
                    {
                        store.Insert(new StoryBlock
                        {
                            Message = text, ParsedBlockType = Vorrant.Story.StoryController.BlockType.Player,
                            Machine = "laptop", MadeAt = CardStamps.Format(later.AddSeconds(i)),
                        }, "");
                    }

                    break;
                default:
                    var first = store.GetAll<StoryBlock>("").OrderBy(static b => b.Id).First();
                    first.Message = "Edited on the laptop.";
                    first.Parts = CardParts.Typed("Edited on the laptop.");
                    first.EditedAt = CardStamps.Format(later);
                    first.Machine = "laptop";
                    store.UpdateRecord(first, "");
                    break;
            }

            JournalFile.Write(path, store, replace: true);
        }
        finally
        {
            store.Close();
        }
    }

    public static TheoryData<string, string[]> Cases => new()
    {
        { "adds", ["Before.", "Desk 1.", "Desk 2.", "Laptop 1.", "Laptop 2."] },
        { "edits", ["Edited on the laptop.", "Desk 1.", "Desk 2."] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ALogLeftByACrash_WhileAnotherMachineWroteTheFile_IsMergedWithWhatTheFileHolds(string otherMachine, string[] expected)
    {
        using var app = new MainGameRunner(alterScene: SavesToTheLog);
        app.AddCard("Before.");
        app.Datastore.Persister.SaveWhole();
        var path = app.Datastore.Persister.SavePath;
        var crash = PlayThenCrash(app, "Desk 1.", "Desk 2.");
        app.Restart(() =>
        {
            File.WriteAllBytes(path, crash.File);
            WriteOtherMachine(path, otherMachine);
            File.WriteAllBytes(crash.LogPath, crash.Log);
            File.WriteAllBytes(crash.LogPath + ".base", crash.Base);
        });
        app.Host.RunUntilIdle();

        Assert.Equal(expected, app.ChainMessages);
        Assert.Equal(expected, JournalFiles.Cards(path).Select(static c => c.Text));
        Assert.Contains("were merged with the journal as another machine left it", app.Notices.CurrentNotice, StringComparison.Ordinal);
        Assert.True(app.Notices.IsLasting);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(crash.LogPath)!, "*.log*"));
        Assert.Empty(Directory.GetFiles(app.DataFolder, "*.damaged-*"));

        // once merged it is done: the next start finds nothing left to merge
        app.Restart();
        app.Host.RunUntilIdle();
        Assert.Equal(expected, app.ChainMessages);
    }

    [Fact]
    public void ALogLeftByACrash_WithoutTheImageItFollows_IsKeptAsideAndTold_AsBefore()
    {
        using var app = new MainGameRunner(alterScene: SavesToTheLog);
        app.AddCard("Before.");
        app.Datastore.Persister.SaveWhole();
        var path = app.Datastore.Persister.SavePath;
        var crash = PlayThenCrash(app, "Desk 1.");

        app.Restart(() =>
        {
            File.WriteAllBytes(path, crash.File);
            WriteOtherMachine(path, "adds");
            File.WriteAllBytes(crash.LogPath, crash.Log);
        });
        app.Host.RunUntilIdle();

        Assert.Equal(["Before.", "Laptop 1.", "Laptop 2."], app.ChainMessages);
        Assert.Single(Directory.GetFiles(app.DataFolder, "*.log.damaged-*"));
    }

    // the image kept beside the log is read as carefully as the journal's file: what stands there instead of it leaves
    // the log aside and told, and the start goes on
    [Theory]
    [InlineData("a fifo")]
    [InlineData("too large")]
    public void ALogLeftByACrash_WithSomethingElseWhereItsImageBelongs_IsKeptAsideAndTold(string kind)
    {
        using var app = new MainGameRunner(alterScene: SavesToTheLog);
        app.AddCard("Before.");
        app.Datastore.Persister.SaveWhole();
        var persister = app.Datastore.Persister;
        var path = persister.SavePath;
        var basePath = persister.LogBasePath;
        var crash = PlayThenCrash(app, "Desk 1.");

        app.Restart(() =>
        {
            File.WriteAllBytes(path, crash.File);
            WriteOtherMachine(path, "adds");
            File.WriteAllBytes(crash.LogPath, crash.Log);
            File.Delete(basePath);
            Assert.True(NonRegularFiles.Make(basePath, kind, JournalFile.MaxFileBytes));
        });
        app.Host.RunUntilIdle();

        Assert.Equal(["Before.", "Laptop 1.", "Laptop 2."], app.ChainMessages);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(crash.LogPath)!, "*.damaged-*"));
    }
}
