using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Tests.Support;
using Mode = Vorrant.Datastore.StorePersister.PersistenceType;

namespace Vorrant.Tests.Storage.Datastore;

public sealed class StorePersisterTests : IDisposable
{
    private readonly List<PersisterRig> _rigs = [];

    public void Dispose()
    {
        foreach (var rig in _rigs)
        {
            rig.Dispose();
        }
    }

    private PersisterRig Rig(Mode mode, int target = 1)
    {
        var rig = new PersisterRig(mode, target);
        _rigs.Add(rig);
        return rig;
    }

    private static string? Stored(PersisterRig rig) => rig.Persistence switch
    {
        Mode.AppDataPath => File.Exists(rig.SaveFile) ? File.ReadAllText(rig.SaveFile) : null,
        Mode.Preferences => rig.Preferences.HasKey("Datastore_Default") ? rig.Preferences.GetString("Datastore_Default") : null,
        _ => null,
    };

    private static List<string> Messages(DocumentStore store) =>
        [.. store.GetAll<StoryBlock>("").OrderBy(static b => b.Id).Select(static b => b.Message!)];

    [Theory]
    [InlineData(Mode.Preferences)]
    [InlineData(Mode.AppDataPath)]
    public void FirstRun_LoadsVersionOneAndStoresTheNewImageAsBase64(Mode mode)
    {
        var rig = Rig(mode);

        Assert.True(rig.Persister.Load());

        Assert.Equal(1, Metadata.GetLatest(rig.Store).VersionNumber);
        Assert.True(Assert.Single(rig.Store.GetAll<UserSettings>("")).StoryMode);
        var stored = Stored(rig);
        Assert.NotNull(stored);
        var copy = new DefaultStore();
        copy.Open("");
        copy.LoadBytes(Convert.FromBase64String(stored));
        Assert.Equal("Default", Assert.Single(copy.GetAll<Metadata>("")).DatastoreName);
        copy.Close();
    }

    [Theory]
    [InlineData(Mode.Preferences)]
    [InlineData(Mode.AppDataPath)]
    public void ASecondLoad_ReadsWhatTheFirstStored_WithTheSameRecordsAndIds(Mode mode)
    {
        var rig = Rig(mode);
        rig.Persister.Load();
        rig.Store.Insert(new StoryBlock { Message = "one" }, "");
        rig.Persister.Save();
        var ids = rig.Store.GetAll<StoryBlock>("").Select(static b => (b.Id, b.StringId)).ToList();

        rig.Store.LoadBytes([]);
        Assert.True(rig.Persister.Load());

        Assert.Equal(["one"], Messages(rig.Store));
        Assert.Equal(ids, rig.Store.GetAll<StoryBlock>("").Select(static b => (b.Id, b.StringId)));
        Assert.Single(rig.Store.GetAll<Metadata>(""));
    }

    [Fact]
    public void TheSaveFile_HoldsOnlyTheBase64Characters()
    {
        var rig = Rig(Mode.AppDataPath);
        rig.Persister.Load();

        var bytes = File.ReadAllBytes(rig.SaveFile);

        Assert.All(bytes, static b => Assert.True(char.IsAsciiLetterOrDigit((char)b) || b is (byte)'+' or (byte)'/' or (byte)'='));
        Assert.Equal(File.ReadAllText(rig.SaveFile), Convert.ToBase64String(Convert.FromBase64String(File.ReadAllText(rig.SaveFile))));
    }

    [Fact]
    public void InMemory_SaveThenLoad_RestoresTheContent_AndAnotherPersisterStartsEmpty()
    {
        var rig = Rig(Mode.InMemory);
        rig.Persister.Load();
        rig.Store.Insert(new StoryBlock { Message = "kept" }, "");
        rig.Persister.Save();
        rig.Store.Insert(new StoryBlock { Message = "not saved" }, "");

        rig.Persister.Load();

        Assert.Equal(["kept"], Messages(rig.Store));
        var other = Rig(Mode.InMemory);
        Assert.True(other.Persister.Load());
        Assert.Empty(other.Store.GetAll<StoryBlock>(""));
        Assert.Equal(1, Metadata.GetLatest(other.Store).VersionNumber);
    }

    [Fact]
    public void InMemory_DamagedText_FailsTheLoadWithTheDecodersError()
    {
        var rig = Rig(Mode.InMemory);
        rig.Persister.Save();
        var field = typeof(StorePersister).GetField("_inMemoryStore", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        ((Dictionary<string, string>)field.GetValue(rig.Persister)!)["Datastore_Default"] = "garbage!";

        Assert.Throws<FormatException>(() => rig.Persister.Load());
    }

    [Fact]
    public void None_StoresNothing_AndLoadUpgradesTheOpenStore()
    {
        var rig = Rig(Mode.None);
        rig.Store.Insert(new StoryBlock { Message = "open" }, "");

        Assert.True(rig.Persister.Load());
        rig.Persister.Save();

        Assert.Equal(["open"], Messages(rig.Store));
        Assert.Equal(0, rig.Loads);
        Assert.False(Directory.Exists(rig.Paths.DataDirectory) && Directory.EnumerateFileSystemEntries(rig.Paths.DataDirectory).Any());
        Assert.False(rig.Preferences.HasKey("Datastore_Default"));
    }

    [Fact]
    public void Custom_CallsTheLoadHandlerThenTheUpgradeThenTheSaveHandler_AndNeverLoadsBytes()
    {
        var rig = Rig(Mode.Custom);
        var calls = new List<string>();
        rig.Persister.CustomLoad = () => calls.Add("load");
        rig.Persister.CustomSave = () => calls.Add("save");
        rig.Steps[1] = () =>
        {
            calls.Add("upgrade");
            return StoreUpgrades.ToVersion1(rig.Store);
        };

        Assert.True(rig.Persister.Load());

        Assert.Equal(["load", "upgrade", "save"], calls);
        Assert.Equal(0, rig.Loads);
    }

    [Theory]
    [InlineData(Mode.InMemory)]
    [InlineData(Mode.AppDataPath)]
    public void AnUpgradeThatCannotReachTheTarget_FailsTheLoad_AndTheStoreIsSavedAllTheSame(Mode mode)
    {
        var rig = Rig(mode, target: 3);
        var saves = 0;
        rig.Persister.Saved += () => saves++;

        Assert.False(rig.Persister.Load());

        Assert.Equal(1, saves);
        Assert.Equal(2, Metadata.GetLatest(rig.Store).VersionNumber);
        Assert.Contains("Default has no upgrader to version 3.", rig.LogSink.Messages(Vorrant.Services.LogLevel.Information));
    }

    [Fact]
    public void ReadOnly_SavesWriteNothing()
    {
        var rig = Rig(Mode.AppDataPath);
        rig.Persister.HoldReadOnly();

        rig.Persister.Load();
        rig.Store.Insert(new StoryBlock { Message = "shown only" }, "");
        rig.Persister.Save();

        Assert.False(File.Exists(rig.SaveFile));
        Assert.True(rig.Persister.IsReadOnly);
    }

    [Fact]
    public void ASaveToTheLog_IsWrittenWholeByTheFrameOnceTheSavesPaused()
    {
        var rig = Rig(Mode.AppDataPath);
        rig.FrameTime = 10;
        rig.Persister.LogFrom = 0;
        rig.Persister.Load();
        rig.Store.Insert(new StoryBlock { Message = "logged" }, "");

        rig.Persister.Save();

        Assert.True(rig.Persister.LogLength > 0);
        Assert.True(rig.WantsFrames);
        Assert.Equal(10 + rig.Persister.WholeAfterSeconds, rig.Wakes[^1]);
        rig.Frame(11);
        Assert.True(rig.Persister.LogLength > 0);
        rig.Frame(12);
        Assert.Equal(0, rig.Persister.LogLength);
        Assert.False(File.Exists(rig.Persister.LogPath));
        Assert.False(rig.WantsFrames);
        rig.Store.LoadBytes(Convert.FromBase64String(File.ReadAllText(rig.SaveFile)));
        Assert.Equal(["logged"], Messages(rig.Store));
    }

    [Fact]
    public void WithoutAFrameLoop_ASaveToTheLogWaitsForTheStoreToBeWrittenWhole()
    {
        var rig = Rig(Mode.AppDataPath);
        rig.Persister.LogFrom = 0;
        rig.Persister.Load();
        rig.Store.Insert(new StoryBlock { Message = "logged" }, "");

        rig.Persister.Save();

        Assert.False(rig.WantsFrames);
        Assert.Empty(rig.Wakes);
        rig.Persister.SaveWhole();
        Assert.Equal(0, rig.Persister.LogLength);
    }

    [Fact]
    public void ADamagedSave_IsKeptAside_TheBackupLoads_AndTheNoticeSaysSo()
    {
        var rig = Rig(Mode.AppDataPath);
        rig.Persister.Load();
        rig.Store.Insert(new StoryBlock { Message = "one" }, "");
        rig.Persister.Save();
        rig.Store.LoadBytes([]);
        rig.Persister.Load();
        File.WriteAllText(rig.SaveFile, "not an image");

        rig.Persister.Load();

        Assert.Equal(["one"], Messages(rig.Store));
        Assert.Contains("backup", rig.Persister.LoadNotice!, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(rig.Paths.DataDirectory, "Datastore_Default.save.damaged-*"));
        Assert.Equal("not an image", File.ReadAllText(aside));
        Assert.EndsWith("20261223-174400", aside, StringComparison.Ordinal);
    }

    [Fact]
    public void TheFirstWordsOfAText_AreCutAtTheCount_WithAnEllipsis()
    {
        Assert.Equal("a b c", StorePersister.FirstWordsOf(" a  b\nc ", 3));
        Assert.Equal("a b…", StorePersister.FirstWordsOf("a b c", 2));
        Assert.Equal("", StorePersister.FirstWordsOf("", 2));
    }
}
