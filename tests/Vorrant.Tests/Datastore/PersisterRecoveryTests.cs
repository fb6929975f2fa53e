/*
 * Checks what a load does when the stored story is damaged, missing, unreadable or of a newer
 * version. A test builds a history with Start and AddBlock, spoils the save or its backup, then
 * calls Start again and reads the store, the notice and the files kept aside. The backup holds the
 * image the last start loaded, so it lags behind the save by whatever was added since. Bad content
 * is moved aside unchanged, the backup is tried next, and a new, empty story comes last.
 * Preferences follow the same path, whereas the in-memory mode lets the error through.
 */
using System.IO.Compression;
using System.Text;
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Engine.Headless;
using Vorrant.Services;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Datastore;

public sealed class PersisterRecoveryTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private string DataDirectory => _host.Host.Paths.DataDirectory;

    private string SavePath => Path.Combine(DataDirectory, "Datastore_Default.save");

    /// <summary>
    /// Each call loads a new scene on the same host and so plays a restart: the data directory and
    /// the preferences carry over, the previous scene does not.
    /// </summary>
    private StoreScene<DefaultDatastore> Start(Persister.PersistenceType persistence = Persister.PersistenceType.AppDataPath) =>
        new StoreScene<DefaultDatastore> { Persistence = persistence }.Load(_host);

    /// <summary>
    /// Saves at once, so that after each call the stored image holds the new card and a following
    /// Start can read it.
    /// </summary>
    private static void AddBlock(StoreScene<DefaultDatastore> scene, string message)
    {
        scene.Store.Insert(new StoryBlock { Message = message, BlockType = "Player" }, "");
        scene.Persister.Save();
    }

    /// <summary>
    /// Sorting by Id gives the order of insertion, whatever order the store returns.
    /// </summary>
    private static List<string?> Messages(IDatastore store) =>
        store.GetAll<StoryBlock>("").OrderBy(b => b.Id).Select(b => b.Message).ToList();

    /// <summary>
    /// Looks for "Datastore_Default.save.damaged-*", or for "Datastore_Default.save.bak.damaged-*"
    /// when given the backup's path. It lists files only; a folder moved aside has to be searched
    /// for separately.
    /// </summary>
    private string[] KeptAside(string original) =>
        Directory.GetFiles(DataDirectory, Path.GetFileName(original) + ".damaged-*");

    // a database at a version this app has never heard of, as a newer app would have saved it; made in a
    // scene of its own, which the next start replaces
    private byte[] NewerVersionText()
    {
        var store = BareStore.Open<DefaultDatastore>(_host);
        // Version 5 is beyond the version the test scenes ask for, and being the latest metadata
        // it decides how the load sees the whole image.
        store.Insert(new Metadata { DatastoreName = "Default", VersionNumber = 5, VersionDescription = "From the future." }, "");
        store.Insert(new StoryBlock { Message = "written by a newer app" }, "");
        // Encoded the way a save is, so that nothing but the version number speaks against the
        // image.
        return Encoding.ASCII.GetBytes(Convert.ToBase64String(store.SaveBytes()));
    }

    /// <summary>
    /// Puts bytes into the text form of a save, so that the damage lies below the Base64 layer and
    /// is met only after decoding.
    /// </summary>
    private static byte[] Base64Of(byte[] bytes) => Encoding.ASCII.GetBytes(Convert.ToBase64String(bytes));

    /// <summary>
    /// The names serve as theory data, which keeps the test names readable. Each needs its arm in
    /// Damaged, or the case fails with ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string> DamageKinds => new()
    {
        "not Base64",
        "not text at all",
        "empty",
        "not a zip",
        "no entry",
        "empty entry",
        "not a database",
        "newer version",
    };

    /// <summary>
    /// The kinds go from the outer layer inwards: text, Base64, zip, entry, database, version. Each
    /// later one is sound up to its own layer; "not a database", for example, is valid Base64 of a
    /// valid zip whose entry is noise.
    /// </summary>
    private byte[] Damaged(string kind) => kind switch
    {
        "not Base64" => "this is not Base64 at all!"u8.ToArray(),
        "not text at all" => [0xFF, 0xFE, 0x00, 0x81, 0xC3, 0x28, 0x0A],
        "empty" => [],
        "not a zip" => Base64Of(TestStore.RandomBytes(3000)),
        "no entry" => Base64Of(TestStore.ZipBytes()),
        "empty entry" => Base64Of(TestStore.ZipBytes(("zipped.txt", []))),
        "not a database" => Base64Of(ZipHelper.Zip(TestStore.RandomBytes(40000), "zipped.txt", CompressionLevel.Fastest)),
        "newer version" => NewerVersionText(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(DamageKinds))]
    public void DamagedSaveFile_WithoutBackup_IsKeptAsideByteForByteAndAFreshStoreWorks(string kind)
    {
        // Made before Start, because the "newer version" kind opens a scene of its own that would
        // replace the one under test.
        var damaged = Damaged(kind);
        File.WriteAllBytes(SavePath, damaged);

        var scene = Start();

        Assert.Empty(_host.Host.ReportedErrors);
        var aside = Assert.Single(KeptAside(SavePath));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        // The fresh store has gone through its upgrade to version 1 and has its settings, so it is
        // ready for use and not merely empty.
        Assert.Equal(1, Metadata.GetLatest(scene.Store).VersionNumber);
        Assert.True(UserSettings.GetLatest(scene.Store)!.StoryMode);
        Assert.Empty(scene.Store.GetAll<StoryBlock>(""));
        var notice = scene.Persister.LoadNotice!;
        Assert.Contains(Path.GetFileName(aside), notice, StringComparison.Ordinal);
        // The player's notice gives the bare file name only, while the full path goes to the
        // warning in the log.
        Assert.DoesNotContain(DataDirectory, notice, StringComparison.Ordinal);
        Assert.Contains("new, empty story", notice, StringComparison.Ordinal);
        Assert.Equal([notice], scene.Controller.LoadNotices);
        Assert.Contains(_host.LogSink.Messages(LogLevel.Warning), w => w.Contains(aside, StringComparison.Ordinal));

        // the fresh store is saved and carries on from one start to the next
        AddBlock(scene, "after the damage");
        var restarted = Start();
        Assert.Equal(["after the damage"], Messages(restarted.Store));
        // The notice belongs to the load that found the damage; the next start reads a good file
        // and has nothing to report.
        Assert.Null(restarted.Persister.LoadNotice);
        Assert.Equal(damaged, File.ReadAllBytes(aside));
    }

    [Theory]
    [MemberData(nameof(DamageKinds))]
    public void DamagedSaveFile_WithAGoodBackup_CarriesOnFromTheBackup(string kind)
    {
        // the backup is the image the last start loaded and verified: "one"
        AddBlock(Start(), "one");
        // This start loads "one", which becomes the backup, and the save then goes on to hold
        // "one" and "two". Finding "one" alone after the damage therefore proves that the backup
        // was used.
        AddBlock(Start(), "two");
        var damaged = Damaged(kind);
        File.WriteAllBytes(SavePath, damaged);

        var scene = Start();

        Assert.Empty(_host.Host.ReportedErrors);
        Assert.Equal(["one"], Messages(scene.Store));
        var aside = Assert.Single(KeptAside(SavePath));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains("backup", scene.Persister.LoadNotice!, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(aside), scene.Persister.LoadNotice!, StringComparison.Ordinal);

        // the backup was read, not consumed: it is still there after the save that ended the load
        Assert.Equal(["one"], StoredImage.Pairs(File.ReadAllText(SavePath + ".bak"), "StoryBlock", "Message").Select(p => p.Value));
        // The save has been written again from the backup within the same load, so the next start
        // finds a good file.
        Assert.Equal(["one"], StoredImage.Pairs(File.ReadAllText(SavePath), "StoryBlock", "Message").Select(p => p.Value));
    }

    // a FIFO where the save belongs would hold a read for ever: it is not opened, and with a good backup the story
    // goes on from there; the FIFO itself is kept aside, never written over
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void FifoInTheSavesPlace_IsNotReadAndTheBackupCarriesOn()
    {
        AddBlock(Start(), "one");
        AddBlock(Start(), "two");
        File.Delete(SavePath);
        // The regular file had to be deleted first, as the FIFO takes its very path.
        Vorrant.Engine.Tests.Support.NonRegularFiles.MakeFifo(SavePath);

        var scene = Start();

        Assert.Equal(["one"], Messages(scene.Store));
        var aside = Assert.Single(KeptAside(SavePath));
        // Still a special file under its new name, so it was renamed and not copied by reading it.
        Assert.Equal(SafeFile.Kind.Special, SafeFile.KindOf(aside));
        Assert.Contains("backup", scene.Persister.LoadNotice!, StringComparison.Ordinal);
    }

    // whoever watches the file for changes made elsewhere takes the load's hash of it instead of reading it again:
    // it is the hash of the file's bytes as long as the file is the one read
    [Fact]
    public void FileHashKnown_IsTheHashOfTheFileReadUntilTheFileIsWritten()
    {
        AddBlock(Start(), "one");

        var scene = Start();

        var read = Vorrant.Journals.JournalFile.HashOf(SavePath);
        Assert.Equal(read, scene.Persister.FileHashKnown);

        // the first save after a start writes the file whole: what was read is no longer there
        AddBlock(scene, "two");
        // Makes sure that the file has really changed; only then does the null below show that the
        // outdated hash was dropped.
        Assert.NotEqual(read, Vorrant.Journals.JournalFile.HashOf(SavePath));
        Assert.Null(scene.Persister.FileHashKnown);
    }

    // the text is read as a text reader reads it: a byte-order mark, line breaks and spaces do not make it damaged
    [Theory]
    [InlineData("a byte-order mark")]
    [InlineData("line breaks")]
    public void SaveFileOfTheSameTextWrittenOtherwise_LoadsAsItIs(string how)
    {
        AddBlock(Start(), "one");
        var text = File.ReadAllText(SavePath);
        // One case cuts the text into lines of 76 characters with a final line feed, the other
        // writes it unchanged behind a byte-order mark, which UTF8Encoding emits only when its
        // argument is true.
        File.WriteAllText(SavePath, how == "line breaks" ? string.Join("\r\n", text.Chunk(76).Select(c => new string(c))) + "\n" : text, new UTF8Encoding(how == "a byte-order mark"));

        var scene = Start();

        Assert.Equal(["one"], Messages(scene.Store));
        Assert.Null(scene.Persister.LoadNotice);
        Assert.Empty(KeptAside(SavePath));
    }

    [Fact]
    public void DamagedSaveAndDamagedBackup_AreBothKeptAsideAndAFreshStoreStarts()
    {
        var first = Start();
        AddBlock(first, "one");
        File.WriteAllText(SavePath, "garbage");
        var newer = NewerVersionText();
        // The two files are spoiled in different ways, so the contents of the kept copies tell
        // which came from where.
        File.WriteAllBytes(SavePath + ".bak", newer);

        var scene = Start();

        Assert.Empty(scene.Store.GetAll<StoryBlock>(""));
        // This is the copy made of the backup; that of the save is asides[0] below.
        var saveAside = Assert.Single(KeptAside(SavePath + ".bak"));
        Assert.Equal(newer, File.ReadAllBytes(saveAside));
        var asides = KeptAside(SavePath).Where(p => !p.Contains(".bak", StringComparison.Ordinal)).ToArray();
        Assert.Equal("garbage", File.ReadAllText(Assert.Single(asides)));
        Assert.Contains(Path.GetFileName(saveAside), scene.Persister.LoadNotice!, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(asides[0]), scene.Persister.LoadNotice!, StringComparison.Ordinal);

        // later saves leave the kept copies as they were
        AddBlock(scene, "fresh");
        AddBlock(scene, "fresher");
        Assert.Equal(newer, File.ReadAllBytes(saveAside));
    }

    [Fact]
    public void MissingSaveFile_WithABackup_CarriesOnFromTheBackupWithANotice()
    {
        AddBlock(Start(), "one");
        AddBlock(Start(), "two");
        File.Delete(SavePath);

        var scene = Start();

        Assert.Equal(["one"], Messages(scene.Store));
        Assert.Contains("backup", scene.Persister.LoadNotice!, StringComparison.Ordinal);
        // Nothing stood in the save's place, so there is nothing to keep aside, yet the player is
        // still told that the story comes from the backup.
        Assert.Empty(KeptAside(SavePath));
    }

    [Fact]
    public void NewerVersion_IsNotUpgradedOrWrittenOver()
    {
        var newer = NewerVersionText();
        File.WriteAllBytes(SavePath, newer);

        var scene = Start();

        // A store at version 5 must not go looking for a next step, which would be named version 6
        // in the log.
        Assert.DoesNotContain(_host.LogSink.Messages(LogLevel.Information), m => m.Contains("upgrader to version 6", StringComparison.Ordinal));
        Assert.Contains("newer version", scene.Persister.LoadNotice!, StringComparison.Ordinal);
        Assert.Equal(newer, File.ReadAllBytes(Assert.Single(KeptAside(SavePath))));
        // The save now holds a fresh store with version 1 as its one metadata record; the newer
        // image lives on in the kept copy alone.
        Assert.Equal([(1L, "1")], StoredImage.Pairs(File.ReadAllText(SavePath), "Metadata", "VersionNumber"));
    }

    [Fact]
    public void Notice_IsRaisedThroughTheRegistryDuringTheLoad()
    {
        File.WriteAllText(SavePath, "garbage");
        var heard = new List<string>();
        var scene = new StoreScene<DefaultDatastore>
        {
            Configure = (_, persister, _) => persister.NoticeRaised += heard.Add,
        }.Load(_host);

        Assert.Equal([scene.Persister.LoadNotice!], heard);
        Assert.Equal(heard, scene.Controller.LoadNotices);
    }

    [Fact]
    public void CleanLoad_RaisesNoNotice()
    {
        AddBlock(Start(), "one");

        var scene = Start();

        Assert.Null(scene.Persister.LoadNotice);
        Assert.Empty(scene.Controller.LoadNotices);
        // The log covers both starts, so the very first one, which finds no save at all, must not
        // warn either.
        Assert.Empty(_host.LogSink.Messages(LogLevel.Warning));
    }

    [Theory]
    [MemberData(nameof(DamageKinds))]
    public void DamagedPreference_IsKeptUnderANewKeyAndAFreshStoreWorks(string kind)
    {
        // Latin-1 maps each byte to one character, so any damaged bytes can be stored as a string
        // and compared exactly afterwards.
        var damaged = Encoding.Latin1.GetString(Damaged(kind));
        var preferences = _host.Host.Preferences;
        preferences.SetString("Datastore_Default", damaged);

        var scene = Start(Persister.PersistenceType.Preferences);

        Assert.Empty(_host.Host.ReportedErrors);
        var key = Assert.Single(KeysLike("Datastore_Default.damaged-"));
        // The fallback "missing" equals none of the damaged values, so an absent key cannot pass
        // for a kept one.
        Assert.Equal(damaged, preferences.GetString(key, "missing"));
        Assert.Contains(key, scene.Persister.LoadNotice!, StringComparison.Ordinal);
        Assert.Equal(1, Metadata.GetLatest(scene.Store).VersionNumber);

        // the kept value reached the preferences file on disk
        Assert.Contains(key, File.ReadAllText(preferences.FilePath!), StringComparison.Ordinal);
        AddBlock(scene, "after the damage");
        Assert.Equal(["after the damage"], Messages(Start(Persister.PersistenceType.Preferences).Store));
        Assert.Equal(damaged, preferences.GetString(key, "missing"));
    }

    [Fact]
    public void DamagedPreference_WithAGoodBackup_CarriesOnFromTheBackup()
    {
        AddBlock(Start(Persister.PersistenceType.Preferences), "one");
        // As with files, this start makes "one" the backup before "two" is saved, so a preference
        // has a backup to fall back on too.
        AddBlock(Start(Persister.PersistenceType.Preferences), "two");
        _host.Host.Preferences.SetString("Datastore_Default", "garbage");

        var scene = Start(Persister.PersistenceType.Preferences);

        Assert.Equal(["one"], Messages(scene.Store));
        Assert.Contains("backup", scene.Persister.LoadNotice!, StringComparison.Ordinal);
    }

    [Fact]
    public void InMemoryMode_KeepsThePlainBehaviour_DamagedTextFailsTheLoad()
    {
        var scene = Start(Persister.PersistenceType.InMemory);
        scene.Persister.Save();
        // The dictionary is private and reached by its name in a string: if the field is renamed,
        // this still compiles and fails only when the test runs.
        var field = typeof(Persister).GetField("_inMemoryStore", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        ((Dictionary<string, string>)field.GetValue(scene.Persister)!)["Datastore_Default"] = "garbage!";

        // Text that is not Base64 throws straight to the caller here, with no copy kept aside and
        // no fresh store in its place.
        Assert.Throws<FormatException>(() => scene.Persister.Load());
    }

    /// <summary>
    /// Reads the preferences file from disk instead of asking the Preferences object, so a key is
    /// found only once it has been written out.
    /// </summary>
    private IEnumerable<string> KeysLike(string prefix)
    {
        var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(_host.Host.Preferences.FilePath!));
        return json.RootElement.EnumerateObject().Select(p => p.Name).Where(n => n.StartsWith(prefix, StringComparison.Ordinal)).ToList();
    }

    [Theory]
    [InlineData(13, "zipped.txt")]
    [InlineData(100, "zipped.txt")]
    [InlineData(4096, "notes.bin")]
    [InlineData(8191, "zipped.txt")]
    [InlineData(8192, "zipped.txt")]
    public void EntryOfNoise_IsRefusedAndTheGoodBackupCarriesOnUntouched(int length, string entryName)
    {
        AddBlock(Start(), "one");
        // Loads the save with "one" and so makes it the backup; no card is added, and the backup's
        // bytes can be noted as the state to hold to.
        Start();
        var backup = File.ReadAllBytes(SavePath + ".bak");
        // The Base64, the zip and its entry are all valid; just the content is noise. One case
        // also uses another entry name.
        var noise = Base64Of(TestStore.ZipBytes((entryName, TestStore.RandomBytes(length))));
        File.WriteAllBytes(SavePath, noise);

        var scene = Start();

        Assert.Equal(["one"], Messages(scene.Store));
        Assert.Equal(noise, File.ReadAllBytes(Assert.Single(KeptAside(SavePath))));
        Assert.Equal(backup, File.ReadAllBytes(SavePath + ".bak"));
        Assert.Contains("backup", scene.Persister.LoadNotice!, StringComparison.Ordinal);

        // the backup outlives the saves that follow
        AddBlock(scene, "two");
        // The save that follows a recovery must not push the recovered state out of the backup,
        // which stays at "one" to the byte.
        Assert.Equal(backup, File.ReadAllBytes(SavePath + ".bak"));
    }

    [Fact]
    public void FolderInTheSavesPlace_IsRenamedAsideAndSavesWorkAgain()
    {
        Directory.CreateDirectory(SavePath);
        File.WriteAllText(Path.Combine(SavePath, "inside.txt"), "the player's own file");

        var scene = Start();

        // KeptAside would miss this one, as it lists files and here a directory was renamed.
        var aside = Assert.Single(Directory.GetDirectories(DataDirectory, "Datastore_Default.save.damaged-*"));
        // The folder moved as a whole, with the file inside it intact.
        Assert.Equal("the player's own file", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        Assert.Contains("a folder stands where the file belongs", scene.Persister.LoadNotice!, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(aside), scene.Persister.LoadNotice!, StringComparison.Ordinal);
        AddBlock(scene, "saved again");
        Assert.True(File.Exists(SavePath));
        Assert.Equal(["saved again"], Messages(Start().Store));
    }

    [UnreadableFileFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void SaveThePlayerCannotRead_IsKeptAsideAndTheBackupUsed()
    {
        AddBlock(Start(), "one");
        Start();
        // Read before the permissions are taken away, as afterwards the test could not read the
        // file either.
        var content = File.ReadAllBytes(SavePath);
        File.SetUnixFileMode(SavePath, UnixFileMode.None);

        var scene = Start();

        Assert.Equal(["one"], Messages(scene.Store));
        var aside = Assert.Single(KeptAside(SavePath));
        // The kept file must be made readable again before its bytes can be compared; the load
        // changed its name, not its content.
        File.SetUnixFileMode(aside, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Contains("not allowed to read it", scene.Persister.LoadNotice!, StringComparison.Ordinal);
        // The last good start loaded this very image and nothing was added since, so backup and
        // save are equal to the byte.
        Assert.Equal(content, File.ReadAllBytes(SavePath + ".bak"));
    }

    [Fact]
    public void Notices_NameNoExceptionTextAndNoFullPath()
    {
        // The length is searched for in the notice below: wording that let details of the
        // underlying error through could be caught by that number.
        File.WriteAllBytes(SavePath, Base64Of(TestStore.ZipBytes(("zipped.txt", TestStore.RandomBytes(65752)))));

        var notice = Start().Persister.LoadNotice!;

        Assert.DoesNotContain(DataDirectory, notice, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", notice, StringComparison.Ordinal);
        Assert.DoesNotContain("65752", notice, StringComparison.Ordinal);
        // In place of technical detail the notice points the player to Restore.
        Assert.Contains("Restore", notice, StringComparison.Ordinal);
    }
}
