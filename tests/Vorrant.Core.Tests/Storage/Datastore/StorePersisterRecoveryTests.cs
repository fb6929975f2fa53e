/*
 * Checks what a start does when the stored database cannot be loaded as it stands: it is kept
 * aside under a .damaged- name, the backup or a new store takes over, and a notice tells of it.
 * Tests put bytes in the save, the .bak or the preferences, call Start, then look at the folder,
 * the store and LoadNotice. One _app holds the folder and preferences for a whole test, so each
 * further Start is a restart on the same data. The start after a save is what makes the backup, so
 * the order of Start and AddBlock calls decides which blocks the .bak holds.
 */
using System.IO.Compression;
using System.Text;
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Services;
using Vorrant.Tests.Support;
using Mode = Vorrant.Datastore.StorePersister.PersistenceType;

namespace Vorrant.Tests.Storage.Datastore;

public sealed class StorePersisterRecoveryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// no case sees the folder or preferences of another.
    /// </summary>
    private readonly PersisterSessions _app = new();

    // each start's notices, as the persister raised them
    private readonly List<string> _raised = [];

    public void Dispose() => _app.Dispose();

    private string DataDirectory => _app.Home.Paths.DataDirectory;

    /// <summary>
    /// The name before .save is also the key used in preferences mode; the backup is this path with
    /// .bak added.
    /// </summary>
    private string SavePath => Path.Combine(DataDirectory, "Datastore_Default.save");

    private MemoryLogSink LogSink => _app.Home.LogSink;

    private Preferences Preferences => _app.Home.Preferences;

    // a restart of the app on the same folder and preferences: a new store and persister, loaded as at start
    private PersisterRig Start(Mode persistence = Mode.AppDataPath)
    {
        // Cleared first, so the list holds the notices of the latest start alone. The listener is
        // handed in with the call because the load runs inside Start, and one attached to the
        // returned rig would come too late to hear it.
        _raised.Clear();
        return _app.Start(persistence, hear: _raised.Add);
    }

    /// <summary>
    /// For the save the pattern is Datastore_Default.save.damaged-*, for the backup
    /// Datastore_Default.save.bak.damaged-*. GetFiles lists no folders, so a folder kept aside has
    /// to be looked for with GetDirectories.
    /// </summary>
    private string[] KeptAside(string original) =>
        Directory.GetFiles(DataDirectory, Path.GetFileName(original) + ".damaged-*");

    // a database at a version this app has never heard of, as a newer app would have saved it
    private static byte[] NewerVersionText()
    {
        // A real store writes this image, so the Base64, the zip and the database are well formed
        // and the version number is what stands in the way. SaveBytes has to come before Close,
        // while the database is still open.
        var store = new DefaultStore();
        store.Open("");
        store.Insert(new Metadata { DatastoreName = "Default", VersionNumber = 5, VersionDescription = "From the future." }, "");
        store.Insert(new StoryBlock { Message = "written by a newer app" }, "");
        var text = Encoding.ASCII.GetBytes(Convert.ToBase64String(store.SaveBytes()));
        store.Close();
        return text;
    }

    private static byte[] Base64Of(byte[] bytes) => Encoding.ASCII.GetBytes(Convert.ToBase64String(bytes));

    /// <summary>
    /// The kinds go from the outer layer inwards: text, Base64, zip, entry, database, version. A
    /// kind added here needs its own arm in Damaged, which throws for a name it does not know.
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
    /// Each arm gets through the layers before the one it is named for, so the load fails at a
    /// different step each time. "not a zip", for instance, is 3000 bytes of noise as 4000
    /// characters of good Base64, which fails once it has been decoded.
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

    /// <summary>
    /// No start came before the damage, so there is no .bak to turn to and the load has to end in a
    /// new store at version 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamageKinds))]
    public void DamagedSaveFile_WithoutBackup_IsKeptAsideByteForByteAndAFreshStoreWorks(string kind)
    {
        var damaged = Damaged(kind);
        File.WriteAllBytes(SavePath, damaged);

        var scene = Start();

        var aside = Assert.Single(KeptAside(SavePath));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Equal(1, Metadata.GetLatest(scene.Store).VersionNumber);
        Assert.True(UserSettings.GetLatest(scene.Store)!.StoryMode);
        Assert.Empty(scene.Store.GetAll<StoryBlock>(""));
        var notice = scene.Persister.LoadNotice!;
        Assert.Contains(Path.GetFileName(aside), notice, StringComparison.Ordinal);
        // The notice gives the bare file name and leaves out the folder; the full path of the kept
        // copy goes to the warning in the log.
        Assert.DoesNotContain(DataDirectory, notice, StringComparison.Ordinal);
        Assert.Contains("new, empty story", notice, StringComparison.Ordinal);
        // The notice is raised once, with the same text that LoadNotice holds afterwards.
        Assert.Equal([notice], _raised);
        Assert.Contains(LogSink.Messages(LogLevel.Warning), w => w.Contains(aside, StringComparison.Ordinal));

        // the fresh store is saved and carries on from one start to the next
        scene.AddBlock("after the damage");
        var restarted = Start();
        Assert.Equal(["after the damage"], restarted.Messages());
        Assert.Null(restarted.Persister.LoadNotice);
        Assert.Equal(damaged, File.ReadAllBytes(aside));
    }

    [Theory]
    [MemberData(nameof(DamageKinds))]
    public void DamagedSaveFile_WithAGoodBackup_CarriesOnFromTheBackup(string kind)
    {
        // the backup is the image the last start loaded and verified: "one"
        Start().AddBlock("one");
        Start().AddBlock("two");
        var damaged = Damaged(kind);
        File.WriteAllBytes(SavePath, damaged);

        var scene = Start();

        // "two" was saved after the second start had made its backup, so it stood in the damaged
        // save alone and the story goes back to "one".
        Assert.Equal(["one"], scene.Messages());
        var aside = Assert.Single(KeptAside(SavePath));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains("backup", scene.Persister.LoadNotice!, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(aside), scene.Persister.LoadNotice!, StringComparison.Ordinal);

        // the backup was read, not consumed: it is still there after the save that ended the load
        Assert.Equal(["one"], StoredImage.Pairs(File.ReadAllText(SavePath + ".bak"), "StoryBlock", "Message").Select(p => p.Value));
        // The load ends by writing the recovered store to the save's place, so the next start
        // finds a good file there again.
        Assert.Equal(["one"], StoredImage.Pairs(File.ReadAllText(SavePath), "StoryBlock", "Message").Select(p => p.Value));
    }

    // a FIFO where the save belongs would hold a read for ever: it is not opened, and with a good backup the story
    // goes on from there; the FIFO itself is kept aside, never written over
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void FifoInTheSavesPlace_IsNotReadAndTheBackupCarriesOn()
    {
        Start().AddBlock("one");
        Start().AddBlock("two");
        // A FIFO cannot be made under a name already taken, so the save has to go first.
        File.Delete(SavePath);
        Vorrant.Engine.Tests.Support.NonRegularFiles.MakeFifo(SavePath);

        var scene = Start();

        Assert.Equal(["one"], scene.Messages());
        var aside = Assert.Single(KeptAside(SavePath));
        // The kind is asked for instead of the content, since opening a FIFO for reading blocks
        // until something opens it for writing.
        Assert.Equal(SafeFile.Kind.Special, SafeFile.KindOf(aside));
        Assert.Contains("backup", scene.Persister.LoadNotice!, StringComparison.Ordinal);
    }

    // whoever watches the file for changes made elsewhere takes the load's hash of it instead of reading it again:
    // it is the hash of the file's bytes as long as the file is the one read
    [Fact]
    public void FileHashKnown_IsTheHashOfTheFileReadUntilTheFileIsWritten()
    {
        Start().AddBlock("one");

        var scene = Start();

        // Hashed here from the file on disk, apart from the persister, so the two values come by
        // different routes.
        var read = Vorrant.Journals.JournalFile.HashOf(SavePath);
        Assert.Equal(read, scene.Persister.FileHashKnown);

        // the first save after a start writes the file whole: what was read is no longer there
        scene.AddBlock("two");
        Assert.NotEqual(read, Vorrant.Journals.JournalFile.HashOf(SavePath));
        // Null and not the old value: a watcher handed the stale hash could take the app's own
        // save for a change made elsewhere.
        Assert.Null(scene.Persister.FileHashKnown);
    }

    // the text is read as a text reader reads it: a byte-order mark, line breaks and spaces do not make it damaged
    [Theory]
    [InlineData("a byte-order mark")]
    [InlineData("line breaks")]
    public void SaveFileOfTheSameTextWrittenOtherwise_LoadsAsItIs(string how)
    {
        Start().AddBlock("one");
        var text = File.ReadAllText(SavePath);
        // One case cuts the text into lines of 76 characters joined by CRLF with a final LF and no
        // mark; the other keeps the text as it is and puts the mark before it, which the flag
        // given to UTF8Encoding decides.
        File.WriteAllText(SavePath, how == "line breaks" ? string.Join("\r\n", text.Chunk(76).Select(c => new string(c))) + "\n" : text, new UTF8Encoding(how == "a byte-order mark"));

        var scene = Start();

        Assert.Equal(["one"], scene.Messages());
        Assert.Null(scene.Persister.LoadNotice);
        Assert.Empty(KeptAside(SavePath));
    }

    [Fact]
    public void DamagedSaveAndDamagedBackup_AreBothKeptAsideAndAFreshStoreStarts()
    {
        var first = Start();
        first.AddBlock("one");
        // "garbage" is 7 characters long, not a multiple of four, so it fails as Base64, while the
        // backup below decodes well and fails on its version.
        File.WriteAllText(SavePath, "garbage");
        var newer = NewerVersionText();
        File.WriteAllBytes(SavePath + ".bak", newer);

        var scene = Start();

        Assert.Empty(scene.Store.GetAll<StoryBlock>(""));
        // Despite its name, saveAside is the kept copy of the backup; the copy of the save is the
        // single entry in asides.
        var saveAside = Assert.Single(KeptAside(SavePath + ".bak"));
        Assert.Equal(newer, File.ReadAllBytes(saveAside));
        var asides = KeptAside(SavePath).Where(p => !p.Contains(".bak", StringComparison.Ordinal)).ToArray();
        Assert.Equal("garbage", File.ReadAllText(Assert.Single(asides)));
        Assert.Contains(Path.GetFileName(saveAside), scene.Persister.LoadNotice!, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(asides[0]), scene.Persister.LoadNotice!, StringComparison.Ordinal);

        // later saves leave the kept copies as they were
        scene.AddBlock("fresh");
        scene.AddBlock("fresher");
        Assert.Equal(newer, File.ReadAllBytes(saveAside));
    }

    [Fact]
    public void MissingSaveFile_WithABackup_CarriesOnFromTheBackupWithANotice()
    {
        Start().AddBlock("one");
        Start().AddBlock("two");
        // Without the .bak this would look like a first run. There is also nothing to keep aside,
        // so the notice is the one sign that the story went back a step.
        File.Delete(SavePath);

        var scene = Start();

        Assert.Equal(["one"], scene.Messages());
        Assert.Contains("backup", scene.Persister.LoadNotice!, StringComparison.Ordinal);
        Assert.Empty(KeptAside(SavePath));
    }

    [Fact]
    public void NewerVersion_IsNotUpgradedOrWrittenOver()
    {
        var newer = NewerVersionText();
        File.WriteAllBytes(SavePath, newer);

        var scene = Start();

        // The image is at version 5, so a step to version 6 in the log would mean that it had been
        // handed to the upgrader.
        Assert.DoesNotContain(LogSink.Messages(LogLevel.Information), m => m.Contains("upgrader to version 6", StringComparison.Ordinal));
        Assert.Contains("newer version", scene.Persister.LoadNotice!, StringComparison.Ordinal);
        Assert.Equal(newer, File.ReadAllBytes(Assert.Single(KeptAside(SavePath))));
        // The save now holds the new store's single Metadata record, Id 1 at version 1; the newer
        // image lives on in the kept copy.
        Assert.Equal([(1L, "1")], StoredImage.Pairs(File.ReadAllText(SavePath), "Metadata", "VersionNumber"));
    }

    /// <summary>
    /// The counterpart of the tests around it: a good save must load without a notice or a warning,
    /// or the checks for notices elsewhere would prove little.
    /// </summary>
    [Fact]
    public void CleanLoad_RaisesNoNotice()
    {
        Start().AddBlock("one");

        var scene = Start();

        Assert.Null(scene.Persister.LoadNotice);
        Assert.Empty(_raised);
        Assert.Empty(LogSink.Messages(LogLevel.Warning));
    }

    [Theory]
    [MemberData(nameof(DamageKinds))]
    public void DamagedPreference_IsKeptUnderANewKeyAndAFreshStoreWorks(string kind)
    {
        // Latin1 turns each byte into the character of the same number, so even the kinds that are
        // not text become a string without loss or replacement.
        var damaged = Encoding.Latin1.GetString(Damaged(kind));
        var preferences = Preferences;
        preferences.SetString("Datastore_Default", damaged);

        var scene = Start(Mode.Preferences);

        var key = Assert.Single(KeysLike("Datastore_Default.damaged-"));
        // No kind yields the text "missing", so a key that is not there cannot pass for a kept
        // value.
        Assert.Equal(damaged, preferences.GetString(key, "missing"));
        Assert.Contains(key, scene.Persister.LoadNotice!, StringComparison.Ordinal);
        Assert.Equal(1, Metadata.GetLatest(scene.Store).VersionNumber);

        // the kept value reached the preferences file on disk
        Assert.Contains(key, File.ReadAllText(preferences.FilePath!), StringComparison.Ordinal);
        scene.AddBlock("after the damage");
        Assert.Equal(["after the damage"], Start(Mode.Preferences).Messages());
        Assert.Equal(damaged, preferences.GetString(key, "missing"));
    }

    [Fact]
    public void DamagedPreference_WithAGoodBackup_CarriesOnFromTheBackup()
    {
        Start(Mode.Preferences).AddBlock("one");
        // This start verifies the value holding "one" and makes it the backup; "two" then goes
        // into the main value, which the next line spoils.
        Start(Mode.Preferences).AddBlock("two");
        Preferences.SetString("Datastore_Default", "garbage");

        var scene = Start(Mode.Preferences);

        Assert.Equal(["one"], scene.Messages());
        Assert.Contains("backup", scene.Persister.LoadNotice!, StringComparison.Ordinal);
    }

    /// <summary>
    /// Reads the names from the preferences file itself, so a key that has been set in memory but
    /// not written out is not found.
    /// </summary>
    private IEnumerable<string> KeysLike(string prefix)
    {
        var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Preferences.FilePath!));
        return json.RootElement.EnumerateObject().Select(p => p.Name).Where(n => n.StartsWith(prefix, StringComparison.Ordinal)).ToList();
    }

    /// <summary>
    /// The Base64 and the zip are good and the entry holds noise, from 13 bytes up to 8192, with
    /// 8191 just under that. The notes.bin case shows that another entry name leaves the outcome
    /// the same.
    /// </summary>
    [Theory]
    [InlineData(13, "zipped.txt")]
    [InlineData(100, "zipped.txt")]
    [InlineData(4096, "notes.bin")]
    [InlineData(8191, "zipped.txt")]
    [InlineData(8192, "zipped.txt")]
    public void EntryOfNoise_IsRefusedAndTheGoodBackupCarriesOnUntouched(int length, string entryName)
    {
        Start().AddBlock("one");
        // Adds nothing: it is here to verify the save holding "one" and turn it into the .bak that
        // is read next.
        Start();
        var backup = File.ReadAllBytes(SavePath + ".bak");
        var noise = Base64Of(TestStore.ZipBytes((entryName, TestStore.RandomBytes(length))));
        File.WriteAllBytes(SavePath, noise);

        var scene = Start();

        Assert.Equal(["one"], scene.Messages());
        Assert.Equal(noise, File.ReadAllBytes(Assert.Single(KeptAside(SavePath))));
        Assert.Equal(backup, File.ReadAllBytes(SavePath + ".bak"));
        Assert.Contains("backup", scene.Persister.LoadNotice!, StringComparison.Ordinal);

        // the backup outlives the saves that follow
        scene.AddBlock("two");
        Assert.Equal(backup, File.ReadAllBytes(SavePath + ".bak"));
    }

    [Fact]
    public void FolderInTheSavesPlace_IsRenamedAsideAndSavesWorkAgain()
    {
        Directory.CreateDirectory(SavePath);
        File.WriteAllText(Path.Combine(SavePath, "inside.txt"), "the player's own file");

        var scene = Start();

        // The folder is renamed whole, so the file inside comes along unread and unchanged.
        var aside = Assert.Single(Directory.GetDirectories(DataDirectory, "Datastore_Default.save.damaged-*"));
        Assert.Equal("the player's own file", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        Assert.Contains("a folder stands where the file belongs", scene.Persister.LoadNotice!, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(aside), scene.Persister.LoadNotice!, StringComparison.Ordinal);
        scene.AddBlock("saved again");
        Assert.True(File.Exists(SavePath));
        Assert.Equal(["saved again"], Start().Messages());
    }

    [UnreadableFileFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void SaveThePlayerCannotRead_IsKeptAsideAndTheBackupUsed()
    {
        Start().AddBlock("one");
        Start();
        var content = File.ReadAllBytes(SavePath);
        // Takes every right from the file. A rename on Unix asks for rights on the folder and not
        // on the file, so the save can still be moved aside. Its content was read just before,
        // while that was possible.
        File.SetUnixFileMode(SavePath, UnixFileMode.None);

        var scene = Start();

        Assert.Equal(["one"], scene.Messages());
        var aside = Assert.Single(KeptAside(SavePath));
        // The owner's rights are given back first, or the test could not read the copy either.
        File.SetUnixFileMode(aside, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Contains("not allowed to read it", scene.Persister.LoadNotice!, StringComparison.Ordinal);
        // The second start added nothing, so the backup it made has the same bytes as the save.
        Assert.Equal(content, File.ReadAllBytes(SavePath + ".bak"));
    }

    [Fact]
    public void Notices_NameNoExceptionTextAndNoFullPath()
    {
        File.WriteAllBytes(SavePath, Base64Of(TestStore.ZipBytes(("zipped.txt", TestStore.RandomBytes(65752)))));

        var notice = Start().Persister.LoadNotice!;

        Assert.DoesNotContain(DataDirectory, notice, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", notice, StringComparison.Ordinal);
        // 65752 is the length of the noise entry above, a detail that the text of an error could
        // carry into the notice.
        Assert.DoesNotContain("65752", notice, StringComparison.Ordinal);
        Assert.Contains("Restore", notice, StringComparison.Ordinal);
    }
}
