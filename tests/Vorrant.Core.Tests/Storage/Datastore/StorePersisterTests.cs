/*
 * Runs StorePersister through its modes (file, preferences, memory, custom handlers and none) and
 * checks what loads, upgrades and saves leave behind. Start builds a store and persister on the
 * one folder and preferences of _app and loads them, so a second Start in a test is a restart that
 * finds what the first one stored. Results are read through the loaded store and, apart from any
 * persister, through StoredImage. A new store gives Ids 1 and 2 to its Metadata and UserSettings,
 * so the first block gets 3. Later tests turn to the backup, the temporary file, failing writes,
 * the log and work on another thread.
 */
using System.Text;
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Services;
using Vorrant.Tests.Support;
using Mode = Vorrant.Datastore.StorePersister.PersistenceType;

namespace Vorrant.Tests.Storage.Datastore;

public sealed class StorePersisterTests : IDisposable
{
    private readonly PersisterSessions _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// The target stays at version 1 unless a test asks for more, so the records expected of a new
    /// store are those of the first upgrade step.
    /// </summary>
    private PersisterRig Start(Mode mode, int target = 1) => _app.Start(mode, target);

    private string SavePath => Path.Combine(_app.Home.Paths.DataDirectory, "Datastore_Default.save");

    /// <summary>
    /// A copy made at each read, holding what was logged since the sink was last cleared.
    /// </summary>
    private List<string> Info => [.. _app.Home.LogSink.Messages(LogLevel.Information)];

    /// <summary>
    /// Single also catches a step that ran twice on one store, which would leave a second Metadata
    /// or UserSettings record.
    /// </summary>
    private static void AssertFirstVersionRecords(DocumentStore store)
    {
        var metadata = Assert.Single(store.GetAll<Metadata>(""));
        var settings = Assert.Single(store.GetAll<UserSettings>(""));
        Assert.Equal((1L, 1), (metadata.Id, metadata.VersionNumber));
        Assert.Equal((2L, true), (settings.Id, settings.StoryMode));
    }

    // the stored text read without any persister: Metadata and UserSettings as (Id, field) pairs
    private static void AssertFirstVersionImage(string base64)
    {
        // StoredImage gives the field values as text, hence "1" and "True" where the store has a
        // number and a bool.
        Assert.Equal([(1L, "1")], StoredImage.Pairs(base64, "Metadata", "VersionNumber"));
        Assert.Equal([(2L, "True")], StoredImage.Pairs(base64, "UserSettings", "StoryMode"));
    }

    [Fact]
    public void Initialize_NamesTheSaveAfterTheStore()
    {
        // The names are set even in the mode that stores nothing.
        var rig = Start(Mode.None);

        Assert.Equal("Datastore_Default", rig.Persister.SaveName);
        Assert.Equal(SavePath, rig.Persister.SavePath);
    }

    [Fact]
    public void FirstRun_InFileMode_WritesTheUpgradedImageAsPureBase64()
    {
        var rig = Start(Mode.AppDataPath);

        AssertFirstVersionRecords(rig.Store);
        var bytes = File.ReadAllBytes(SavePath);
        Assert.NotEmpty(bytes);
        // Checked byte by byte, so a byte-order mark, a line break or a space anywhere in the file
        // fails the test.
        Assert.All(bytes, b => Assert.True(char.IsAsciiLetterOrDigit((char)b) || b is (byte)'+' or (byte)'/' or (byte)'=', $"byte {b}"));
        // Base64 writes each 3 bytes as 4 characters and pads the last group, so whole text has a
        // length divisible by four.
        Assert.Equal(0, bytes.Length % 4);
        AssertFirstVersionImage(Encoding.ASCII.GetString(bytes));
    }

    [Fact]
    public void SecondLoad_InFileMode_ReadsTheFileBackWithTheSameRecordsAndIds()
    {
        Start(Mode.AppDataPath).AddBlock("kept");
        // Drops what the first start logged; the single message expected below then shows that the
        // second start ran no upgrade step.
        _app.Home.LogSink.Clear();

        var second = Start(Mode.AppDataPath);

        AssertFirstVersionRecords(second.Store);
        var block = Assert.Single(second.Store.GetAll<StoryBlock>(""));
        Assert.Equal((3L, "Id_3", "kept"), (block.Id, block.StringId, block.Message));
        Assert.Equal(["Default Datastore Connected - Version 1: Initial version."], Info);
    }

    [Fact]
    public void LoadFile_WithAByteOrderMarkAndALineEnd_IsReadAllTheSame()
    {
        Start(Mode.AppDataPath).AddBlock("kept");
        File.WriteAllText(SavePath, File.ReadAllText(SavePath) + "\n", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var second = Start(Mode.AppDataPath);

        Assert.Equal("kept", Assert.Single(second.Store.GetAll<StoryBlock>("")).Message);
        // No notice means that the text itself was read and no recovery stepped in.
        Assert.Null(second.Persister.LoadNotice);
    }

    [Fact]
    public void FirstRun_InPreferencesMode_StoresTheImageUnderTheSaveNameAndWritesThePreferences()
    {
        var rig = Start(Mode.Preferences);

        AssertFirstVersionImage(rig.Preferences.GetString("Datastore_Default", ""));
        Assert.Contains("\"Datastore_Default\"", File.ReadAllText(rig.Preferences.FilePath!), StringComparison.Ordinal);
        // The preferences take the place of the file: this mode leaves no .save in the folder.
        Assert.False(File.Exists(SavePath));
        AssertFirstVersionRecords(rig.Store);
    }

    [Fact]
    public void SecondLoad_InPreferencesMode_ReadsThePreferenceBack()
    {
        Start(Mode.Preferences).AddBlock("kept");

        var second = Start(Mode.Preferences);

        var block = Assert.Single(second.Store.GetAll<StoryBlock>(""));
        Assert.Equal((3L, "kept"), (block.Id, block.Message));
    }

    [Fact]
    public void InMemoryMode_SaveThenLoadOnTheSamePersister_RestoresTheContent()
    {
        var rig = Start(Mode.InMemory);
        rig.AddBlock("in memory");
        // Goes into the open store without a save, unlike AddBlock, so the Load that follows
        // replaces the content with the stored image and this block is gone.
        rig.Store.Insert(new StoryBlock { Message = "not saved" }, "");

        Assert.True(rig.Persister.Load());

        Assert.Equal(["in memory"], rig.Messages());
        Assert.False(File.Exists(SavePath));
        Assert.False(rig.Preferences.HasKey("Datastore_Default"));
    }

    [Fact]
    public void InMemoryMode_OnANewPersister_StartsEmptyAndUpgraded()
    {
        Start(Mode.InMemory).AddBlock("lost with the persister");

        // The text is held in a dictionary of the persister itself, so a new persister has nothing
        // to read and starts as on a first run.
        var restarted = Start(Mode.InMemory);

        Assert.Empty(restarted.Store.GetAll<StoryBlock>(""));
        AssertFirstVersionRecords(restarted.Store);
    }

    [Fact]
    public void InMemoryMode_DamagedText_FailsTheLoadWithTheDecodersError()
    {
        var rig = Start(Mode.InMemory);
        // The field is private and found by its name: renaming it makes GetField return null, and
        // the test breaks when run, not when compiled.
        var field = typeof(StorePersister).GetField("_inMemoryStore", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        ((Dictionary<string, string>)field.GetValue(rig.Persister)!)["Datastore_Default"] = "garbage!";

        // The text has 8 characters, a fitting length, but "!" is not a Base64 character. In this
        // mode the decoder's error reaches the caller, where the file mode would keep the text
        // aside and go on.
        Assert.Throws<FormatException>(() => rig.Persister.Load());
    }

    [Fact]
    public void NoneMode_StoresNothingAndLoadUpgradesTheOpenDatabase()
    {
        var rig = Start(Mode.None);
        rig.AddBlock("never stored");
        // One past the current version, which no step reaches, so the Load below has to answer
        // false.
        rig.Upgrade.TargetVersion = DefaultStore.CurrentVersion + 1;

        Assert.False(rig.Persister.Load());

        // Nothing was read over the open database, which is why the block is still there; Loads at
        // 0 says the same.
        Assert.Equal(["never stored"], rig.Messages());
        Assert.Equal(0, rig.Loads);
        Assert.False(File.Exists(SavePath));
        Assert.False(rig.Preferences.HasKey("Datastore_Default"));
    }

    [Fact]
    public void CustomMode_CallsTheLoadHandlerThenUpgradesThenCallsTheSaveHandler_AndNeverLoadsBytes()
    {
        var calls = new List<string>();
        // The handlers are set in configure because Start loads before it returns; set on the
        // returned rig, they would miss the first load.
        var rig = _app.Start(Mode.Custom, configure: next =>
        {
            next.Persister.CustomLoad = () => calls.Add("load");
            next.Persister.CustomSave = () => calls.Add("save");
            // Stands in for the step to version 1: it notes its turn and then does the real
            // upgrade, so the store still ends at version 1.
            next.Steps[1] = () =>
            {
                calls.Add("upgrade");
                return StoreUpgrades.ToVersion1(next.Store);
            };
        });

        Assert.Equal(["load", "upgrade", "save"], calls);
        Assert.Equal(1, Metadata.GetLatest(rig.Store).VersionNumber);
        Assert.Equal(0, rig.Loads);
        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void CustomMode_WithoutHandlers_StoresAndLoadsNothing()
    {
        var rig = Start(Mode.Custom);
        rig.AddBlock("only in the open database");

        // With no handler to call, the load still succeeds and goes on with the open database, so
        // the block stays.
        Assert.True(rig.Persister.Load());

        Assert.Single(rig.Store.GetAll<StoryBlock>(""));
        Assert.False(File.Exists(SavePath));
    }

    // a start that changes nothing is told apart without zipping the image; the save after it still stores
    // everything, the loaded blocks and the new one
    [Fact]
    public void Load_ThatChangesNothing_WritesNothingAndTheNextSaveStoresEveryBlock()
    {
        var first = Start(Mode.AppDataPath);
        for (var i = 0; i < 30; i++)
        {
            // The texts grow from no x at all to 29 * 40 = 1160 of them, so the blocks differ in
            // length as well as in number.
            first.AddBlock($"block {i} " + new string('x', i * 40));
        }

        var stored = File.ReadAllBytes(SavePath);
        List<string?> expected = [.. first.Messages(), "after the load"];
        var rig = Start(Mode.AppDataPath);
        var saves = 0;
        // Attached after Start, so the count takes in the explicit Load below and what follows it,
        // not the load of the start.
        rig.Persister.Saved += () => saves++;

        Assert.True(rig.Persister.Load());

        Assert.Equal(0, saves);
        Assert.Equal(stored, File.ReadAllBytes(SavePath));
        rig.AddBlock("after the load");
        Assert.Equal(1, saves);
        Assert.Equal(expected, Start(Mode.AppDataPath).Messages());
    }

    [Fact]
    public void Load_WhenTheTargetCannotBeReached_AnswersFalseAndSavesAllTheSame()
    {
        var rig = Start(Mode.AppDataPath);
        File.Delete(SavePath);
        rig.Upgrade.TargetVersion = DefaultStore.CurrentVersion + 1;
        var saves = 0;
        rig.Persister.Saved += () => saves++;

        // False says that the target was not reached; what the steps did manage is saved all the
        // same, in one save.
        Assert.False(rig.Persister.Load());

        // as far as the steps reach: versions 1 and 2, and the settings
        Assert.Equal(1, saves);
        var image = File.ReadAllText(SavePath);
        // Ids are counted across the record types: version 1 took 1, the settings 2, so the record
        // for version 2 gets 3.
        Assert.Equal([(1L, "1"), (3L, "2")], StoredImage.Pairs(image, "Metadata", "VersionNumber"));
        Assert.Equal([(2L, "True")], StoredImage.Pairs(image, "UserSettings", "StoryMode"));
    }

    [Fact]
    public void Persistence_IsTheHostsChoice_ReadAnewOnEveryCall()
    {
        var rig = Start(Mode.InMemory);
        Assert.False(File.Exists(SavePath));

        // Changed on a running persister: the next Save goes to the file without a new start.
        rig.Persistence = Mode.AppDataPath;
        rig.Persister.Save();

        Assert.True(File.Exists(SavePath));
    }

    [Fact]
    public void Save_OverAnEarlierSave_LeavesTheBackupAsTheImageTheStartVerified()
    {
        Start(Mode.AppDataPath).AddBlock("older");
        Assert.False(File.Exists(SavePath + ".bak"));
        // The first start had no save to verify and so left no .bak; this one reads "older" back
        // and copies that image.
        var rig = Start(Mode.AppDataPath);
        var verified = File.ReadAllBytes(SavePath);
        Assert.Equal(verified, File.ReadAllBytes(SavePath + ".bak"));

        rig.AddBlock("newer");
        rig.AddBlock("newest");

        // Two saves later the backup is still the image from the start, so a bad save during a run
        // does not push out the one known to load.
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
        // One letter out of 26 carries about 4.7 bits, so 120,000 of them zip to some 70,000 bytes
        // at best, or about 94,000 Base64 characters. The fixed seed gives each case the same
        // text.
        Start(Mode.AppDataPath).AddBlock(new string([.. Enumerable.Range(0, 120_000).Select(_ => (char)('a' + random.Next(26)))]));
        var text = File.ReadAllText(SavePath);
        // The cases below change the character at 70,000 and take the text from 70,001 on, so the
        // text must be longer than that.
        Assert.True(text.Length > 70_001);
        // Answers a character sure to differ from the one given, and still a Base64 one, so the
        // change cannot come to nothing.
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
        // Taken before the start: a write time that has not moved shows that an equal backup was
        // left alone, while the other cases must show a new one.
        var written = File.GetLastWriteTimeUtc(SavePath + ".bak");

        Start(Mode.AppDataPath);

        Assert.Equal(File.ReadAllBytes(SavePath), File.ReadAllBytes(SavePath + ".bak"));
        Assert.Equal(differs == "not at all", written == File.GetLastWriteTimeUtc(SavePath + ".bak"));
    }

    // while the text is written its file lies beside the save under a name the sync tools skip, and a temporary
    // file a crash of an earlier version left under the old name goes with the next save
    [Fact]
    public void Save_WritesThroughATemporaryTheSyncToolsSkip_AndClearsOneLeftUnderTheOldName()
    {
        Start(Mode.AppDataPath).AddBlock("saved");
        var rig = Start(Mode.AppDataPath);
        File.WriteAllText(SavePath + ".tmp", "half a save from a crash");
        string[]? beside = null;
        // The hook runs while the save is being written, the one moment when the temporary file
        // can be seen beside the save. It hands the stream back as it came, so the save itself
        // goes on as usual.
        rig.Persister.WrapSaveStream = file =>
        {
            beside = [.. Directory.GetFiles(Path.GetDirectoryName(SavePath)!).Select(Path.GetFileName).OfType<string>()];
            return file;
        };

        rig.AddBlock("newer");

        var temporary = Path.GetFileName(SafeFile.TemporaryFor(SavePath));
        Assert.Contains(temporary, beside!);
        // Syncthing's own temporary name, Nextcloud's and ownCloud's "~*.tmp", Dropbox's "~*tmp"
        Assert.StartsWith("~syncthing~", temporary, StringComparison.Ordinal);
        Assert.EndsWith(".tmp", temporary, StringComparison.Ordinal);
        Assert.True(Vorrant.Journals.JournalFileFilter.IsLeftover(temporary));
        // Both names are free again after the save: the temporary one just used and the .tmp put
        // there above.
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
        Start(Mode.AppDataPath).AddBlock("saved");
        var rig = Start(Mode.AppDataPath);
        var before = File.ReadAllBytes(SavePath);
        var backupBefore = File.ReadAllBytes(SavePath + ".bak");
        // Inserted straight into the store, so the Save below is the first to try to write it, and
        // that one fails.
        rig.Store.Insert(new StoryBlock { Message = "never saved" }, "");
        FaultingStream? faulting = null;

        // -1: fail half-way through the text
        rig.Persister.WrapSaveStream = file => faulting = new FaultingStream(file, faultAfter >= 0 ? faultAfter : before.Length / 2);
        var notices = new List<string>();
        rig.Persister.NoticeRaised += notices.Add;
        rig.Persister.Save();

        // The fault does not come out of Save as an exception: it becomes one notice, and
        // HasUnsavedChanges stays set because the new block is in no file yet.
        Assert.Contains("could not be saved", Assert.Single(notices), StringComparison.Ordinal);
        Assert.True(rig.Persister.HasUnsavedChanges);
        Assert.True(faulting!.Written < before.Length);
        // The text goes to the temporary file first, so a write that breaks off leaves the save
        // and its backup byte for byte as they were, and the unfinished file is removed.
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.Equal(backupBefore, File.ReadAllBytes(SavePath + ".bak"));
        Assert.False(File.Exists(SafeFile.TemporaryFor(SavePath)));
        var restarted = Start(Mode.AppDataPath);
        Assert.Equal("saved", Assert.Single(restarted.Store.GetAll<StoryBlock>("")).Message);
        Assert.Null(restarted.Persister.LoadNotice);
    }

    [Fact]
    public void ReadOnly_LoadsButSavesNothing()
    {
        // Read-only has to be set before the load, since a first run otherwise ends by writing the
        // upgraded image to the save.
        var rig = _app.Start(Mode.AppDataPath, configure: static next => next.Persister.HoldReadOnly());
        rig.AddBlock("shown only");

        Assert.False(File.Exists(SavePath));
        Assert.True(rig.Persister.IsReadOnly);
        Assert.Equal(["shown only"], rig.Messages());
    }

    [Fact]
    public void ASaveToTheLog_IsWrittenWholeByTheFrameOnceTheSavesPaused()
    {
        var rig = Start(Mode.AppDataPath);
        rig.FrameTime = 10;
        // With the threshold at 0 even this small save goes to the log, and the .save is left for
        // later.
        rig.Persister.LogFrom = 0;
        rig.Store.Insert(new StoryBlock { Message = "logged" }, "");

        rig.Persister.Save();

        Assert.True(rig.Persister.LogLength > 0);
        Assert.True(rig.WantsFrames);
        // The save asks to be woken WholeAfterSeconds after the frame time it was made at, which
        // is 10 here.
        Assert.Equal(10 + rig.Persister.WholeAfterSeconds, rig.Wakes[^1]);
        // At 11 the pause is still too short and at 12 it is long enough, which holds as long as
        // WholeAfterSeconds is above 1 and at most 2.
        rig.Frame(11);
        Assert.True(rig.Persister.LogLength > 0);
        rig.Frame(12);
        Assert.Equal(0, rig.Persister.LogLength);
        Assert.False(File.Exists(rig.Persister.LogPath));
        Assert.False(rig.WantsFrames);
        Assert.Equal(["logged"], StoredImage.Pairs(File.ReadAllText(SavePath), "StoryBlock", "Message").Select(p => p.Value));
    }

    [Fact]
    public void WithoutAFrameLoop_ASaveToTheLogWaitsForTheStoreToBeWrittenWhole()
    {
        var rig = Start(Mode.AppDataPath);
        // Null stands for no frame loop, so asking to be woken would be of no use and the log
        // waits for an explicit SaveWhole.
        rig.FrameTime = null;
        rig.Persister.LogFrom = 0;
        rig.Store.Insert(new StoryBlock { Message = "logged" }, "");

        rig.Persister.Save();

        Assert.False(rig.WantsFrames);
        Assert.Empty(rig.Wakes);
        Assert.True(rig.Persister.LogLength > 0);
        rig.Persister.SaveWhole();
        Assert.Equal(0, rig.Persister.LogLength);
        Assert.Equal(["logged"], StoredImage.Pairs(File.ReadAllText(SavePath), "StoryBlock", "Message").Select(p => p.Value));
    }

    [Fact]
    public void WorkAside_RunsOnAWorker_AndWhatItToldIsToldOnTheCallersThreadOnceWaitedFor()
    {
        var rig = Start(Mode.AppDataPath);
        rig.FrameTime = 0;
        var caller = Environment.CurrentManagedThreadId;
        int? savedOn = null;
        rig.Persister.Saved += () => savedOn = Environment.CurrentManagedThreadId;
        using var gate = new ManualResetEventSlim();

        // The work blocks until the gate opens. Were it run on the calling thread, the test would
        // hang here and never reach the Set below.
        rig.Persister.RunAside(() => gate.Wait());
        rig.Store.Insert(new StoryBlock { Message = "behind the work" }, "");
        rig.Persister.Save();

        Assert.True(rig.WantsFrames);
        // While work is under way the persister asks for another look 0.05 seconds on; the 6 is
        // the number of decimals compared.
        Assert.Equal(0 + 0.05, rig.Wakes[^1], 6);
        // The save waits its turn behind the blocked work, so Saved has not been raised yet.
        Assert.Null(savedOn);
        // Has to come before WaitAside, which would otherwise wait for work that cannot end.
        gate.Set();
        rig.Persister.WaitAside();
        // The writing is done aside, but Saved is raised on the thread that called WaitAside, so
        // its listeners need not cope with another thread.
        Assert.Equal(caller, savedOn);
        Assert.Equal(["behind the work"], StoredImage.Pairs(File.ReadAllText(SavePath), "StoryBlock", "Message").Select(p => p.Value));
    }

    [Fact]
    public void ADamagedSave_IsKeptAsideUnderTheClocksTime_AndTheBackupLoads()
    {
        Start(Mode.AppDataPath).AddBlock("one");
        // Turns the save holding "one" into the backup that the load falls back on below.
        Start(Mode.AppDataPath);
        File.WriteAllText(SavePath, "not an image");

        var rig = Start(Mode.AppDataPath);

        Assert.Equal(["one"], rig.Messages());
        Assert.Contains("backup", rig.Persister.LoadNotice!, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(rig.Paths.DataDirectory, "Datastore_Default.save.damaged-*"));
        Assert.Equal("not an image", File.ReadAllText(aside));
        // The suffix is the date, a dash and the time. It can be spelled out because the clock
        // comes from the test's own setup and not from the machine.
        Assert.EndsWith(".damaged-20261223-174400", aside, StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs of spaces and line breaks count as one gap and the ends are trimmed, so the first text
    /// has exactly 3 words and gets no ellipsis. The ellipsis comes when words are left out: "a b
    /// c" cut at 2 drops "c".
    /// </summary>
    [Theory]
    [InlineData(" a  b\nc ", 3, "a b c")]
    [InlineData("a b c", 2, "a b…")]
    [InlineData("", 2, "")]
    public void FirstWordsOf_CutsAtTheCount_WithAnEllipsis(string text, int count, string expected) =>
        Assert.Equal(expected, StorePersister.FirstWordsOf(text, count));
}
