using System.Text;
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Storage.Datastore;

/// <summary>A start that reads the stored documents after the first frame: nothing is written until they were, and a page found unreadable then is handled as a damaged load.</summary>
public sealed class StorePersisterDocumentReadTests : IDisposable
{
    private const int Blocks = 300;

    private readonly PersisterSessions _app = new();

    public void Dispose() => _app.Dispose();

    private string DataDirectory => _app.Home.Paths.DataDirectory;

    private string SavePath => Path.Combine(DataDirectory, "Datastore_Default.save");

    // a restart of the app on the same folder: the store before it quits, and a new one is loaded as at start
    private PersisterRig Start(bool settled = true) => _app.Start(settle: settled);

    private string[] KeptAside(string original) =>
        Directory.GetFiles(DataDirectory, Path.GetFileName(original) + ".damaged-*");

    // a save of many blocks whose oldest lies on a page of its own kind; the second start makes it the backup too
    private PersisterRig SaveOfManyBlocks()
    {
        var scene = Start();
        for (var i = 0; i < Blocks; i++)
        {
            scene.Store.Insert(new StoryBlock { Message = (i == 0 ? "OLDEST " : $"block {i} ") + new string('x', 200), BlockType = "Oracle" }, "");
        }

        scene.Persister.Save();
        return Start();
    }

    [Fact]
    public void SaveWithAnUnreadablePage_WritesNothingUntilReadThenIsKeptAsideAndTheBackupUsed()
    {
        var good = SaveOfManyBlocks();
        var backup = File.ReadAllBytes(SavePath + ".bak");
        good.AddBlock("only in the broken save");
        var broken = Encoding.ASCII.GetBytes(BrokenDocuments.OfText(File.ReadAllText(SavePath), "OLDEST"));
        File.WriteAllBytes(SavePath, broken);

        var scene = Start(settled: false);
        var replaced = 0;
        scene.Persister.ContentReplaced += () => replaced++;

        // the checks before the first frame pass; a save in the meantime waits for the reading and writes nothing
        scene.AddBlock("made before the damage was found");
        Assert.Equal(broken, File.ReadAllBytes(SavePath));
        Assert.Equal(backup, File.ReadAllBytes(SavePath + ".bak"));

        Assert.False(scene.Persister.SettleDocumentRead());

        Assert.Equal(1, replaced);
        Assert.Equal(broken, File.ReadAllBytes(Assert.Single(KeptAside(SavePath))));
        Assert.Equal(backup, File.ReadAllBytes(SavePath + ".bak"));
        Assert.DoesNotContain(scene.Persister.ListBackups(), copy => File.ReadAllBytes(copy.Path).AsSpan().SequenceEqual(broken));
        Assert.Equal(Blocks, scene.Messages().Count);
        Assert.StartsWith("OLDEST", scene.Messages()[0], StringComparison.Ordinal);
        Assert.Contains("backup", scene.Persister.LoadNotice!, StringComparison.Ordinal);

        // from here on the session saves as any other
        scene.AddBlock("after the recovery");
        Assert.Equal("after the recovery", Start().Messages()[^1]);
        Assert.True(scene.Persister.SettleDocumentRead());
    }

    [Fact]
    public void SoundSave_ASaveBeforeTheReadingEndsWaitsForItAndTheStartsImageBecomesTheBackup()
    {
        SaveOfManyBlocks();
        var loaded = File.ReadAllBytes(SavePath);
        File.Delete(SavePath + ".bak");

        var scene = Start(settled: false);
        scene.AddBlock("right away");

        Assert.Equal(loaded, File.ReadAllBytes(SavePath + ".bak"));
        Assert.Equal("right away", Start().Messages()[^1]);
        Assert.Null(scene.Persister.LoadNotice);
        Assert.Empty(KeptAside(SavePath));
    }

    [Fact]
    public void DamagedSave_AndABackupWithAnUnreadablePage_AreBothKeptAsideAndAFreshStoreStarts()
    {
        SaveOfManyBlocks();
        var brokenBackup = BrokenDocuments.OfText(File.ReadAllText(SavePath + ".bak"), "OLDEST");
        File.WriteAllText(SavePath + ".bak", brokenBackup);
        File.WriteAllText(SavePath, "not Base64 at all");

        var scene = Start();

        Assert.Empty(scene.Messages());
        Assert.Equal(brokenBackup, File.ReadAllText(Assert.Single(KeptAside(SavePath + ".bak"))));
        Assert.Single(KeptAside(SavePath));
        Assert.Contains("no sound backup was found", scene.Persister.LoadNotice!, StringComparison.Ordinal);
    }

    // frames as the app runs them, until the start's reading has been settled by the frames themselves
    private static void RunFramesUntilSettled(PersisterRig scene, Func<bool> settled)
    {
        for (var i = 0; i < 400 && !settled(); i++)
        {
            scene.Frame((scene.FrameTime ?? 0) + (1.0 / 60));
            Thread.Sleep(5);
        }

        Assert.True(settled(), "The frames never settled the start's reading of the stored documents.");
        Assert.False(scene.Store.DocumentsBeingRead);
    }

    [Fact]
    public void Frames_AfterTheFirst_ReadTheDocumentsAndKeepTheStartsImageAsTheBackup()
    {
        SaveOfManyBlocks();
        var loaded = File.ReadAllBytes(SavePath);
        File.Delete(SavePath + ".bak");

        var scene = Start(settled: false);
        Assert.True(scene.Store.DocumentsBeingRead);
        RunFramesUntilSettled(scene, () => File.Exists(SavePath + ".bak"));

        Assert.Equal(loaded, File.ReadAllBytes(SavePath + ".bak"));
        Assert.Equal(loaded, File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void Frames_AfterTheFirst_KeepTheStartsGenerationAsTheSaveByteForByte_CountedAsTheImageCountsIt()
    {
        SaveOfManyBlocks();
        var loaded = File.ReadAllBytes(SavePath);
        File.Delete(SavePath + ".bak");
        Directory.Delete(Path.Combine(DataDirectory, StorePersister.BackupFolderName), recursive: true);

        var scene = Start(settled: false);
        RunFramesUntilSettled(scene, () => File.Exists(SavePath + ".bak"));

        // kept from the bytes the start held, it is what the save's own text is, and what a summary of it tells
        var copy = Assert.Single(scene.Persister.ListBackups());
        Assert.Equal(BackupRules.Reason.Start, copy.Reason);
        Assert.Equal(loaded, File.ReadAllBytes(copy.Path));
        var (records, last) = DocumentStore.Summarize(Convert.FromBase64String(Encoding.ASCII.GetString(loaded)), "StoryBlock", "Message");
        Assert.Equal(Blocks, records);
        Assert.Equal(records, copy.Records);
        Assert.StartsWith($"block {Blocks - 1} ", last, StringComparison.Ordinal);
        Assert.Equal($"block {Blocks - 1} " + new string('x', 200), copy.LastWords);
    }

    // what comes right after the frames settled the reading, before anything looked at the backup
    public static TheoryData<string> WaysToTheBackup => ["quit", "list of kept copies", "save"];

    [Theory]
    [MemberData(nameof(WaysToTheBackup))]
    public void Frames_SettlingTheReading_KeepTheBackupOnAWorker_ThatWhatComesNextWaitsFor(string next)
    {
        SaveOfManyBlocks();
        var loaded = File.ReadAllBytes(SavePath);
        File.Delete(SavePath + ".bak");
        Directory.Delete(Path.Combine(DataDirectory, StorePersister.BackupFolderName), recursive: true);

        var scene = Start(settled: false);
        RunFramesUntilSettled(scene, () => !scene.Store.DocumentsBeingRead);

        // the frame after the reading ended settles it and goes on at once
        scene.Frame((scene.FrameTime ?? 0) + (1.0 / 60));
        switch (next)
        {
            case "quit":
                scene.Persister.SaveWhole();
                break;
            case "list of kept copies":
                Assert.Equal(BackupRules.Reason.Start, Assert.Single(scene.Persister.ListBackups()).Reason);
                break;
            default:
                scene.AddBlock("right after");
                break;
        }

        Assert.Equal(loaded, File.ReadAllBytes(SavePath + ".bak"));
        Assert.Equal(loaded, File.ReadAllBytes(Assert.Single(Directory.GetFiles(scene.Persister.BackupFolder, "*.save"))));
    }

    [Fact]
    public void Frames_FindingAnUnreadablePage_KeepTheSaveAsideAndLoadTheBackup()
    {
        SaveOfManyBlocks();
        var broken = BrokenDocuments.OfText(File.ReadAllText(SavePath), "OLDEST");
        File.WriteAllText(SavePath, broken);

        var scene = Start(settled: false);
        var replaced = 0;
        scene.Persister.ContentReplaced += () => replaced++;
        RunFramesUntilSettled(scene, () => replaced > 0);

        Assert.Equal(1, replaced);
        Assert.Equal(broken, File.ReadAllText(Assert.Single(KeptAside(SavePath))));
        Assert.Equal(Blocks, scene.Messages().Count);
        Assert.Contains("backup", scene.Persister.LoadNotice!, StringComparison.Ordinal);
    }
}
