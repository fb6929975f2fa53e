using System.Text;
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Engine.Headless;
using Vorrant.Services;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Datastore;

public sealed class PersisterTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private string SavePath => Path.Combine(_host.Host.Paths.DataDirectory, "Datastore_Default.save");

    private StoreScene<DefaultDatastore> Start(Persister.PersistenceType persistence, int target = 1) =>
        new StoreScene<DefaultDatastore> { Persistence = persistence, TargetVersion = target }.Load(_host);

    private static void AddBlock(StoreScene<DefaultDatastore> scene, string message)
    {
        scene.Store.Insert(new StoryBlock { Message = message, BlockType = "Player" }, "");
        scene.Persister.Save();
    }

    private static void AssertFirstVersionRecords(IDatastore store)
    {
        var metadata = Assert.Single(store.GetAll<Metadata>(""));
        var settings = Assert.Single(store.GetAll<UserSettings>(""));
        Assert.Equal((1L, 1), (metadata.Id, metadata.VersionNumber));
        Assert.Equal((2L, true), (settings.Id, settings.StoryMode));
    }

    // the stored text read without any persister: Metadata and UserSettings as (Id, field) pairs
    private static void AssertFirstVersionImage(string base64)
    {
        Assert.Equal([(1L, "1")], StoredImage.Pairs(base64, "Metadata", "VersionNumber"));
        Assert.Equal([(2L, "True")], StoredImage.Pairs(base64, "UserSettings", "StoryMode"));
    }

    [Fact]
    public void Initialize_NamesTheSaveAfterTheDatastore()
    {
        var scene = Start(Persister.PersistenceType.None);

        Assert.Equal("Datastore_Default", scene.Persister.SaveName);
        Assert.Equal(SavePath, scene.Persister.SavePath);
    }

    [Fact]
    public void FirstRun_InFileMode_WritesTheUpgradedImageAsPureBase64()
    {
        var scene = Start(Persister.PersistenceType.AppDataPath);

        AssertFirstVersionRecords(scene.Store);
        var bytes = File.ReadAllBytes(SavePath);
        Assert.NotEmpty(bytes);
        Assert.All(bytes, b => Assert.True(char.IsAsciiLetterOrDigit((char)b) || b is (byte)'+' or (byte)'/' or (byte)'=', $"byte {b}"));
        Assert.Equal(0, bytes.Length % 4);
        AssertFirstVersionImage(Encoding.ASCII.GetString(bytes));
    }

    [Fact]
    public void SecondLoad_InFileMode_ReadsTheFileBackWithTheSameRecordsAndIds()
    {
        var first = Start(Persister.PersistenceType.AppDataPath);
        AddBlock(first, "kept");
        _host.LogSink.Clear();

        var second = Start(Persister.PersistenceType.AppDataPath);

        AssertFirstVersionRecords(second.Store);
        var block = Assert.Single(second.Store.GetAll<StoryBlock>(""));
        Assert.Equal((3L, "Id_3", "kept"), (block.Id, block.StringId, block.Message));
        Assert.Equal(["Default Datastore Connected - Version 1: Initial version."], _host.LogSink.Messages(LogLevel.Information));
    }

    [Fact]
    public void LoadFile_WithAByteOrderMarkAndALineEnd_IsReadAllTheSame()
    {
        var first = Start(Persister.PersistenceType.AppDataPath);
        AddBlock(first, "kept");
        File.WriteAllText(SavePath, File.ReadAllText(SavePath) + "\n", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var second = Start(Persister.PersistenceType.AppDataPath);

        Assert.Equal("kept", Assert.Single(second.Store.GetAll<StoryBlock>("")).Message);
        Assert.Null(second.Persister.LoadNotice);
    }

    [Fact]
    public void FirstRun_InPreferencesMode_StoresTheImageUnderTheSaveNameAndWritesThePreferences()
    {
        var scene = Start(Persister.PersistenceType.Preferences);

        var stored = _host.Host.Preferences.GetString("Datastore_Default", "");
        AssertFirstVersionImage(stored);
        Assert.Contains("\"Datastore_Default\"", File.ReadAllText(_host.Host.Preferences.FilePath!), StringComparison.Ordinal);
        Assert.False(File.Exists(SavePath));
        AssertFirstVersionRecords(scene.Store);
    }

    [Fact]
    public void SecondLoad_InPreferencesMode_ReadsThePreferenceBack()
    {
        AddBlock(Start(Persister.PersistenceType.Preferences), "kept");

        var second = Start(Persister.PersistenceType.Preferences);

        var block = Assert.Single(second.Store.GetAll<StoryBlock>(""));
        Assert.Equal((3L, "kept"), (block.Id, block.Message));
    }

    [Fact]
    public void InMemoryMode_SaveThenLoadOnTheSamePersister_RestoresTheContent()
    {
        var scene = Start(Persister.PersistenceType.InMemory);
        AddBlock(scene, "in memory");
        scene.Store.LoadBytes([]);

        Assert.True(scene.Persister.Load());

        Assert.Equal("in memory", Assert.Single(scene.Store.GetAll<StoryBlock>("")).Message);
        Assert.False(File.Exists(SavePath));
        Assert.False(_host.Host.Preferences.HasKey("Datastore_Default"));
    }

    [Fact]
    public void InMemoryMode_OnANewPersister_StartsEmptyAndUpgraded()
    {
        AddBlock(Start(Persister.PersistenceType.InMemory), "lost with the persister");

        var restarted = Start(Persister.PersistenceType.InMemory);

        Assert.Empty(restarted.Store.GetAll<StoryBlock>(""));
        AssertFirstVersionRecords(restarted.Store);
    }

    [Fact]
    public void NoneMode_StoresNothingAndLoadUpgradesTheOpenDatabase()
    {
        var scene = Start(Persister.PersistenceType.None);
        AddBlock(scene, "never stored");
        scene.UpgradePath.TargetVersion = DefaultDatastore.CurrentVersion + 1;

        var reached = scene.Persister.Load();

        Assert.False(reached);
        Assert.Equal("never stored", Assert.Single(scene.Store.GetAll<StoryBlock>("")).Message);
        Assert.False(File.Exists(SavePath));
        Assert.False(_host.Host.Preferences.HasKey("Datastore_Default"));
    }

    [Fact]
    public void CustomMode_CallsTheLoadHandlerThenUpgradesThenCallsTheSaveHandler()
    {
        var calls = new List<string>();
        var scene = new StoreScene<TestDatastore>
        {
            Persistence = Persister.PersistenceType.Custom,
            Configure = (store, persister, _) =>
            {
                store.WithVersion1 = false;
                store.Steps.Add((1, new RecordingStep(1, calls)));
                persister.OnCustomLoad += datastore => calls.Add("load " + datastore.DatastoreName);
                persister.OnCustomSave += datastore => calls.Add("save " + datastore.DatastoreName);
            },
        }.Load(_host);

        Assert.Equal(["load Test", "initialize 1", "upgrade 1", "save Test"], calls);
        Assert.Equal(0, scene.Store.LoadBytesCalls);
        Assert.False(File.Exists(Path.Combine(_host.Host.Paths.DataDirectory, "Datastore_Test.save")));
    }

    [Fact]
    public void CustomMode_WithoutHandlers_StoresAndLoadsNothing()
    {
        var scene = Start(Persister.PersistenceType.Custom);
        AddBlock(scene, "only in the open database");

        Assert.True(scene.Persister.Load());

        Assert.Single(scene.Store.GetAll<StoryBlock>(""));
        Assert.False(File.Exists(SavePath));
    }

    // a start that changes nothing is told apart without zipping the image; the save after it still stores
    // everything, the loaded blocks and the new one
    [Fact]
    public void Load_ThatChangesNothing_WritesNothingAndTheNextSaveStoresEveryBlock()
    {
        var first = Start(Persister.PersistenceType.AppDataPath);
        for (var i = 0; i < 30; i++)
        {
            AddBlock(first, $"block {i} " + new string('x', i * 40));
        }

        var stored = File.ReadAllBytes(SavePath);
        List<string?> expected = [.. first.Store.GetAll<StoryBlock>("").Select(b => b.Message), "after the load"];
        var scene = Start(Persister.PersistenceType.AppDataPath);
        var saves = 0;
        scene.Persister.Saved += () => saves++;

        Assert.True(scene.Persister.Load());

        Assert.Equal(0, saves);
        Assert.Equal(stored, File.ReadAllBytes(SavePath));
        AddBlock(scene, "after the load");
        Assert.Equal(1, saves);
        var reloaded = Start(Persister.PersistenceType.AppDataPath);
        Assert.Equal(expected, reloaded.Store.GetAll<StoryBlock>("").OrderBy(b => b.Id).Select(b => b.Message));
    }

    [Fact]
    public void Load_WhenTheTargetCannotBeReached_AnswersFalseAndSavesAllTheSame()
    {
        var scene = Start(Persister.PersistenceType.AppDataPath);
        File.Delete(SavePath);
        scene.UpgradePath.TargetVersion = DefaultDatastore.CurrentVersion + 1;

        Assert.False(scene.Persister.Load());

        // as far as the steps reach: versions 1 and 2, and the settings
        var image = File.ReadAllText(SavePath);
        Assert.Equal([(1L, "1"), (3L, "2")], StoredImage.Pairs(image, "Metadata", "VersionNumber"));
        Assert.Equal([(2L, "True")], StoredImage.Pairs(image, "UserSettings", "StoryMode"));
    }

    [Fact]
    public void Persistence_IsReadAnewOnEveryCall()
    {
        var scene = Start(Persister.PersistenceType.InMemory);
        Assert.False(File.Exists(SavePath));

        scene.Persister.Persistence = Persister.PersistenceType.AppDataPath;
        scene.Persister.Save();

        Assert.True(File.Exists(SavePath));
    }

    [Fact]
    public void Save_OverAnEarlierSave_LeavesTheBackupAsTheImageTheStartVerified()
    {
        AddBlock(Start(Persister.PersistenceType.AppDataPath), "older");
        Assert.False(File.Exists(SavePath + ".bak"));
        var scene = Start(Persister.PersistenceType.AppDataPath);
        var verified = File.ReadAllBytes(SavePath);
        Assert.Equal(verified, File.ReadAllBytes(SavePath + ".bak"));

        AddBlock(scene, "newer");
        AddBlock(scene, "newest");

        Assert.Equal(verified, File.ReadAllBytes(SavePath + ".bak"));
        Assert.Equal(["older", "newer", "newest"], StoredImage.Pairs(File.ReadAllText(SavePath), "StoryBlock", "Message").Select(p => p.Value));
        Assert.False(File.Exists(SafeFile.TemporaryFor(SavePath)));
    }

    // the backup is compared with the verified save a piece at a time: one that differs anywhere, or only in its
    // length, is replaced by the save; one that holds the very text is left as it is
    [Theory]
    [InlineData("at its first character")]
    [InlineData("in a later piece")]
    [InlineData("at its last character")]
    [InlineData("by being shorter")]
    [InlineData("by being longer")]
    [InlineData("not at all")]
    public void Start_WithABackupThatDiffersFromTheSave_KeepsTheSaveAsItsBackup(string differs)
    {
        // letters that do not compress: the save's text runs past the first piece read
        var random = new Random(3);
        AddBlock(Start(Persister.PersistenceType.AppDataPath), new string([.. Enumerable.Range(0, 120_000).Select(_ => (char)('a' + random.Next(26)))]));
        var text = File.ReadAllText(SavePath);
        Assert.True(text.Length > 70_001);
        static string Other(char c) => c == 'A' ? "B" : "A";
        var backup = differs switch
        {
            "at its first character" => Other(text[0]) + text[1..],
            "in a later piece" => text[..70_000] + Other(text[70_000]) + text[70_001..],
            "at its last character" => text[..^1] + Other(text[^1]),
            "by being shorter" => text[..^1],
            "by being longer" => text + "A",
            _ => text,
        };
        File.WriteAllText(SavePath + ".bak", backup);
        var written = File.GetLastWriteTimeUtc(SavePath + ".bak");

        Start(Persister.PersistenceType.AppDataPath);

        Assert.Equal(File.ReadAllBytes(SavePath), File.ReadAllBytes(SavePath + ".bak"));
        Assert.Equal(differs == "not at all", written == File.GetLastWriteTimeUtc(SavePath + ".bak"));
    }

    // while the text is written its file lies beside the save under a name the sync tools skip, and a temporary
    // file a crash of an earlier version left under the old name goes with the next save
    [Fact]
    public void Save_WritesThroughATemporaryTheSyncToolsSkip_AndClearsOneLeftUnderTheOldName()
    {
        AddBlock(Start(Persister.PersistenceType.AppDataPath), "saved");
        var scene = Start(Persister.PersistenceType.AppDataPath);
        File.WriteAllText(SavePath + ".tmp", "half a save from a crash");
        string[]? beside = null;
        scene.Persister.WrapSaveStream = file =>
        {
            beside = [.. Directory.GetFiles(Path.GetDirectoryName(SavePath)!).Select(Path.GetFileName).OfType<string>()];
            return file;
        };

        AddBlock(scene, "newer");

        var temporary = Path.GetFileName(SafeFile.TemporaryFor(SavePath));
        Assert.Contains(temporary, beside!);
        // Syncthing's own temporary name, Nextcloud's and ownCloud's "~*.tmp", Dropbox's "~*tmp"
        Assert.StartsWith("~syncthing~", temporary, StringComparison.Ordinal);
        Assert.EndsWith(".tmp", temporary, StringComparison.Ordinal);
        Assert.True(Vorrant.Journals.JournalFileFilter.IsLeftover(temporary));
        Assert.False(File.Exists(SafeFile.TemporaryFor(SavePath)));
        Assert.False(File.Exists(SavePath + ".tmp"));
        Assert.Equal(["saved", "newer"], StoredImage.Pairs(File.ReadAllText(SavePath), "StoryBlock", "Message").Select(p => p.Value));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(-1)]
    public void Save_ThatFailsPartWay_LeavesThePreviousFileWholeAndLoadable(int faultAfter)
    {
        AddBlock(Start(Persister.PersistenceType.AppDataPath), "saved");
        var scene = Start(Persister.PersistenceType.AppDataPath);
        var before = File.ReadAllBytes(SavePath);
        var backupBefore = File.ReadAllBytes(SavePath + ".bak");
        scene.Store.Insert(new StoryBlock { Message = "never saved" }, "");
        FaultingStream? faulting = null;

        // -1: fail half-way through the text
        scene.Persister.WrapSaveStream = file => faulting = new FaultingStream(file, faultAfter >= 0 ? faultAfter : before.Length / 2);
        var notices = new List<string>();
        scene.Persister.NoticeRaised += notices.Add;
        scene.Persister.Save();

        Assert.Contains("could not be saved", Assert.Single(notices), StringComparison.Ordinal);

        Assert.True(faulting!.Written < before.Length);
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.Equal(backupBefore, File.ReadAllBytes(SavePath + ".bak"));
        Assert.False(File.Exists(SafeFile.TemporaryFor(SavePath)));
        var restarted = Start(Persister.PersistenceType.AppDataPath);
        Assert.Equal("saved", Assert.Single(restarted.Store.GetAll<StoryBlock>("")).Message);
        Assert.Null(restarted.Persister.LoadNotice);
    }
}
