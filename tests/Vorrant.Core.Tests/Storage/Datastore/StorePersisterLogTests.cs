using System.Buffers.Binary;
using System.IO.Hashing;
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Storage.Datastore;

/// <summary>
/// A large save keeps its latest changes in a log beside it. The fixtures make every store "large" (the log is used
/// from the first byte) and stand for a crash by putting back the files as they were in the middle of a session,
/// since a scene that ends normally writes the log into the save.
/// </summary>
public sealed class StorePersisterLogTests : IDisposable
{
    private readonly PersisterSessions _app = new();

    public void Dispose() => _app.Dispose();

    private string DataDirectory => _app.Home.Paths.DataDirectory;

    private string SavePath => Path.Combine(DataDirectory, "Datastore_Default.save");

    // this machine's log, in its state folder for the data folder
    private string LogPath => Path.Combine(_app.Home.Paths.StateFor(DataDirectory), "Datastore_Default.save.log");

    // a restart of the app on the same folder: the store before it quits, and a new one is loaded as at start
    private PersisterRig Start(bool useLog = true, Action<StorePersister>? configure = null) =>
        _app.Start(configure: next =>
        {
            next.Persister.LogFrom = useLog ? 0 : long.MaxValue;
            configure?.Invoke(next.Persister);
        });

    private static int CardsInFile(string path) =>
        DocumentStore.CountRecords(Convert.FromBase64String(File.ReadAllText(path)), "StoryBlock");

    private string[] LogsKeptAside() => Directory.GetFiles(DataDirectory, "Datastore_Default.save.log.damaged-*");

    // a session that saved "one" whole and then logged the rest, and the files as a crash would leave them
    private (byte[] Save, byte[] Log) CrashedSession(params string[] logged)
    {
        var scene = Start();
        scene.AddBlock("one");
        scene.Persister.SaveWhole();
        var save = File.ReadAllBytes(SavePath);
        foreach (var message in logged)
        {
            scene.AddBlock(message);
        }

        Assert.Equal(save, File.ReadAllBytes(SavePath));
        return (save, File.ReadAllBytes(LogPath));
    }

    // the next start, after the crashed session's files were put back as they were
    private PersisterRig RestartAfterCrash(byte[] save, byte[] log)
    {
        Start(useLog: false);
        File.WriteAllBytes(SavePath, save);
        File.WriteAllBytes(LogPath, log);
        return Start();
    }

    // the log lives outside the data folder; one an earlier version left beside the save is taken in once and read
    // with it, and one already in this machine's place is the newer
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALogLeftBesideTheSave_IsTakenInOnce_AndNothingOfTheFolderIsLeft(bool alsoInItsPlace)
    {
        var (save, log) = CrashedSession("two", "three");
        Start(useLog: false);
        File.WriteAllBytes(SavePath, save);
        File.WriteAllBytes(SavePath + ".log", log);
        if (alsoInItsPlace)
        {
            File.WriteAllBytes(LogPath, log);
        }

        var scene = Start();

        Assert.Equal(["one", "two", "three"], scene.Messages());
        Assert.False(File.Exists(SavePath + ".log"));
        Assert.False(File.Exists(LogPath));
        Assert.Empty(LogsKeptAside());
    }

    [Fact]
    public void SavesAppendToTheLog_AndTheNextStartReadsEveryChange_ThenWritesTheSaveWhole()
    {
        var (save, log) = CrashedSession("two", "three");

        var scene = RestartAfterCrash(save, log);

        Assert.Equal(["one", "two", "three"], scene.Messages());
        Assert.Null(scene.Persister.LoadNotice);
        Assert.False(File.Exists(LogPath));
        Assert.Equal(3, CardsInFile(SavePath));
        Assert.Equal(3, CardsInFile(SavePath + ".bak"));
        Assert.Empty(LogsKeptAside());
    }

    [Fact]
    public void EachAppend_WritesOnlyWhatChanged()
    {
        var scene = Start();
        for (var i = 0; i < 40; i++)
        {
            scene.AddBlock($"card {i} " + new string('x', 300));
        }

        scene.Persister.SaveWhole();
        var whole = new FileInfo(SavePath).Length;
        scene.AddBlock("one more");
        var first = new FileInfo(LogPath).Length;
        scene.AddBlock("and another");
        var appended = new FileInfo(LogPath).Length - first;

        Assert.InRange(appended, 1, whole);
        Assert.True(appended < 64 * 1024, $"one card appended {appended} bytes");
    }

    public static TheoryData<int> TornTails => new() { 1, 5, 12, 13, 40 };

    [Theory]
    [MemberData(nameof(TornTails))]
    public void ALastRecordCutShort_IsASaveThatNeverCompleted_AndIsDroppedQuietly(int cut)
    {
        var (save, log) = CrashedSession("two", "three");

        var scene = RestartAfterCrash(save, log[..^cut]);

        Assert.Equal(["one", "two"], scene.Messages());
        Assert.Null(scene.Persister.LoadNotice);
        Assert.Empty(LogsKeptAside());
        Assert.False(File.Exists(LogPath));
    }

    [Fact]
    public void ALogCutInsideItsHeader_HeldNothing_AndIsRemovedQuietly()
    {
        var (save, log) = CrashedSession("two");

        var scene = RestartAfterCrash(save, log[..(ImageLog.HeaderSize - 3)]);

        Assert.Equal(["one"], scene.Messages());
        Assert.Null(scene.Persister.LoadNotice);
        Assert.False(File.Exists(LogPath));
        Assert.Empty(LogsKeptAside());
    }

    [Fact]
    public void ADamagedRecordBeforeSoundOnes_KeepsTheLogAsideWithANotice_AndWhatCameBeforeIt()
    {
        var (save, log) = CrashedSession("two", "three");
        var damaged = (byte[])log.Clone();
        damaged[ImageLog.HeaderSize + ImageLog.FrameSize + 10] ^= 0x40;

        var scene = RestartAfterCrash(save, damaged);

        Assert.Equal(["one"], scene.Messages());
        var aside = Assert.Single(LogsKeptAside());
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(Path.GetFileName(aside), scene.Persister.LoadNotice!, StringComparison.Ordinal);
        Assert.DoesNotContain(DataDirectory, scene.Persister.LoadNotice!, StringComparison.Ordinal);

        // the store carries on, and the kept log is never written over
        scene.AddBlock("after");
        Assert.Equal(["one", "after"], Start().Messages());
        Assert.Equal(damaged, File.ReadAllBytes(aside));
    }

    [Fact]
    public void ALogThatFollowsAnotherSave_AppliesNothing_AndIsKept()
    {
        var (_, log) = CrashedSession("two");

        // the session ends normally this time, so its "two" is in the save the other story grows from
        var other = Start(useLog: false);
        other.AddBlock("another story");
        var otherSave = File.ReadAllBytes(SavePath);

        var scene = RestartAfterCrash(otherSave, log);

        Assert.Equal(["one", "two", "another story"], scene.Messages());
        var aside = Assert.Single(LogsKeptAside());
        Assert.Equal(log, File.ReadAllBytes(aside));
        Assert.Contains(Path.GetFileName(aside), scene.Persister.LoadNotice!, StringComparison.Ordinal);
        Assert.Contains("belongs to another copy", scene.Persister.LoadNotice!, StringComparison.Ordinal);
    }

    [Fact]
    public void ALogAlreadyWrittenIntoTheSave_IsRemovedWithoutAWord()
    {
        // a crash after the whole save replaced the file and before its log was removed
        var scene = Start();
        scene.AddBlock("one");
        scene.Persister.SaveWhole();
        scene.AddBlock("two");
        var log = File.ReadAllBytes(LogPath);
        scene.Persister.SaveWhole();
        var save = File.ReadAllBytes(SavePath);

        var restarted = RestartAfterCrash(save, log);

        Assert.Equal(["one", "two"], restarted.Messages());
        Assert.Null(restarted.Persister.LoadNotice);
        Assert.Empty(LogsKeptAside());
        Assert.False(File.Exists(LogPath));
    }

    public static TheoryData<string> MomentsTheLogGoesIn => new() { "the saves pause", "the app quits", "another file is used" };

    [Theory]
    [MemberData(nameof(MomentsTheLogGoesIn))]
    public void TheLogIsWrittenIntoTheSave_When(string moment)
    {
        var scene = Start();
        scene.AddBlock("one");
        scene.AddBlock("two");
        Assert.True(File.Exists(LogPath));

        switch (moment)
        {
            case "the saves pause":
                scene.Run(scene.Persister.WholeAfterSeconds + 0.5);
                break;
            case "the app quits":
                scene.Quit();
                break;
            default:
                scene.Persister.UseFile(Path.Combine(DataDirectory, "other.save"));
                break;
        }

        Assert.False(File.Exists(LogPath));
        Assert.Equal(2, CardsInFile(SavePath));
    }

    [Fact]
    public void AFailedAppend_TellsThePlayer_AndTheNextSaveStoresEverything()
    {
        var scene = Start();
        scene.AddBlock("one");
        scene.AddBlock("two");
        var notices = new List<string>();
        scene.Persister.NoticeRaised += notices.Add;
        scene.Persister.WrapSaveStream = file => new FaultingStream(file, 3);
        scene.AddBlock("three");
        Assert.Contains("could not be saved", Assert.Single(notices), StringComparison.Ordinal);

        scene.Persister.WrapSaveStream = null;
        scene.AddBlock("four");
        var save = File.ReadAllBytes(SavePath);
        var log = File.Exists(LogPath) ? File.ReadAllBytes(LogPath) : [];

        Assert.Equal(["one", "two", "three", "four"], RestartAfterCrash(save, log).Messages());
    }

    // a whole save the owner holds back has compared the image already: what it saw must still reach the log
    [Fact]
    public void AWholeSaveHeldBack_LeavesItsChangesForTheNextAppend()
    {
        var scene = Start();
        scene.AddBlock("one");
        scene.Persister.SaveWhole();
        scene.AddBlock("two");
        scene.Persister.BeforeFileSave = static () => false;
        scene.Store.Insert(new StoryBlock { Message = "three " + new string('x', 20000), BlockType = "Player" }, "");
        scene.Persister.SaveWhole();
        scene.Persister.BeforeFileSave = null;
        scene.AddBlock("four");

        var restarted = RestartAfterCrash(File.ReadAllBytes(SavePath), File.ReadAllBytes(LogPath));

        Assert.Equal(["one", "two", "three " + new string('x', 20000), "four"], restarted.Messages());
    }

    [Fact]
    public void ACopyThatOnlyReads_AppliesTheLog_AndLeavesTheFilesAsTheyAre()
    {
        var (save, log) = CrashedSession("two");
        Start(useLog: false);
        File.WriteAllBytes(SavePath, save);
        File.WriteAllBytes(LogPath, log);

        var scene = Start(configure: static persister => persister.HoldReadOnly());

        Assert.Equal(["one", "two"], scene.Messages());
        Assert.Equal(save, File.ReadAllBytes(SavePath));
        Assert.Equal(log, File.ReadAllBytes(LogPath));
    }

    // the records of a log as they lie in the file: where each starts and its body
    private static List<(int At, byte[] Body)> Records(byte[] log)
    {
        var records = new List<(int, byte[])>();
        for (var at = ImageLog.HeaderSize; at < log.Length;)
        {
            var length = BinaryPrimitives.ReadInt32LittleEndian(log.AsSpan(at + 4));
            records.Add((at, log.AsSpan(at + ImageLog.FrameSize, length).ToArray()));
            at += ImageLog.FrameSize + length;
        }

        return records;
    }

    // the log with one record's body replaced and framed again, so only what the body says is wrong
    private static byte[] WithBody(byte[] log, int record, byte[] body)
    {
        var records = Records(log);
        var framed = records.Select((r, i) => ImageLog.Frame(i == record ? body : r.Body));
        return [.. log.AsSpan(0, ImageLog.HeaderSize), .. framed.SelectMany(static f => f)];
    }

    private static void WriteFrameField(byte[] log, int at, int offset, int value) =>
        BinaryPrimitives.WriteInt32LittleEndian(log.AsSpan(at + offset), value);

    public static TheoryData<string> FrameDamage => new()
    {
        "mark", "length one more", "length one less", "length negative", "length huge", "length past the end of the file",
        "length to just before the end, the frame's check mended", "body's CRC", "frame's own check", "a byte of the body",
    };

    // the second record of three is damaged with the third after it: that is damage, never a torn tail
    [Theory]
    [MemberData(nameof(FrameDamage))]
    public void ADamagedRecordWithDataAfterIt_AppliesWhatCameBefore_KeepsTheLogAside_AndSaysSo(string field)
    {
        var (save, log) = CrashedSession("two", "three", "four");
        var damaged = (byte[])log.Clone();
        var at = Records(log)[1].At;
        switch (field)
        {
            case "mark":
                damaged[at] ^= 0x01;
                break;
            case "length one more":
                WriteFrameField(damaged, at, 4, Records(log)[1].Body.Length + 1);
                break;
            case "length one less":
                WriteFrameField(damaged, at, 4, Records(log)[1].Body.Length - 1);
                break;
            case "length negative":
                WriteFrameField(damaged, at, 4, -20);
                break;
            case "length huge":
                WriteFrameField(damaged, at, 4, int.MaxValue);
                break;
            case "length past the end of the file":
                WriteFrameField(damaged, at, 4, log.Length);
                break;
            case "length to just before the end, the frame's check mended":
                // a frame whose length and check were both rewritten still fails at the body's CRC, with a byte after it
                WriteFrameField(damaged, at, 4, log.Length - at - ImageLog.FrameSize - 1);
                WriteFrameField(damaged, at, 12, (int)Crc32.HashToUInt32(damaged.AsSpan(at, 12)));
                break;
            case "body's CRC":
                damaged[at + 8] ^= 0x10;
                break;
            case "frame's own check":
                damaged[at + 12] ^= 0x80;
                break;
            default:
                damaged[at + ImageLog.FrameSize + 30] ^= 0x04;
                break;
        }

        var scene = RestartAfterCrash(save, damaged);

        Assert.Equal(["one", "two"], scene.Messages());
        var aside = Assert.Single(LogsKeptAside());
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(Path.GetFileName(aside), scene.Persister.LoadNotice!, StringComparison.Ordinal);
        Assert.False(File.Exists(LogPath));
        Assert.Equal(2, CardsInFile(SavePath));
    }

    public static TheoryData<string> TornEndings => new()
    {
        "cut inside the last frame", "cut inside the last body", "the last body never reached the disk", "the length reached the disk before any byte",
    };

    // a crash tears only the last record, where the file ends inside it: the saves before it are all there, quietly
    [Theory]
    [MemberData(nameof(TornEndings))]
    public void OnlyTheLastRecord_WhereTheFileEndsInsideIt_IsATornTail(string ending)
    {
        var (save, log) = CrashedSession("two", "three");
        var last = Records(log)[^1];
        byte[] torn = ending switch
        {
            "cut inside the last frame" => log[..(last.At + ImageLog.FrameSize - 2)],
            "cut inside the last body" => log[..(last.At + ImageLog.FrameSize + (last.Body.Length / 2))],
            "the last body never reached the disk" => [.. log.AsSpan(0, last.At + ImageLog.FrameSize), .. new byte[last.Body.Length]],
            _ => [.. log.AsSpan(0, last.At), .. new byte[4096]],
        };

        var scene = RestartAfterCrash(save, torn);

        Assert.Equal(["one", "two"], scene.Messages());
        Assert.Null(scene.Persister.LoadNotice);
        Assert.Empty(LogsKeptAside());
        Assert.False(File.Exists(LogPath));
    }

    [Fact]
    public void ALogOfTheFirstFormat_IsStillRead_AndATornTailOfItStaysQuiet()
    {
        var (save, log) = CrashedSession("two", "three");
        var header = log.AsSpan(0, ImageLog.HeaderSize);
        var first = ImageLog.Header(BinaryPrimitives.ReadInt32LittleEndian(header[8..]), BinaryPrimitives.ReadUInt128LittleEndian(header[12..]), version: 1);
        byte[] old = [.. first, .. Records(log).SelectMany(static r => ImageLog.FirstVersionFrame(r.Body))];

        Assert.Equal(["one", "two", "three"], RestartAfterCrash(save, old).Messages());
        var torn = RestartAfterCrash(save, old[..^7]);
        Assert.Equal(["one", "two"], torn.Messages());
        Assert.Null(torn.Persister.LoadNotice);
    }

    public static TheoryData<string> UnsoundBodies => new() { "leads to another image", "names a piece the image lacks", "a length no image has" };

    // a record that passes its CRC but does not lead where it says is undone, even after some of its pieces went in
    [Theory]
    [MemberData(nameof(UnsoundBodies))]
    public void ARecordThatFailsHalfWay_IsUndone_AndTheStoreIsAsTheRecordsBeforeItLeftIt(string fault)
    {
        var (save, log) = CrashedSession("two", "three " + new string('x', 3000), "four");
        var body = (byte[])Records(log)[1].Body.Clone();
        switch (fault)
        {
            case "leads to another image":
                // every piece is written before the fingerprint is compared
                body[4] ^= 0x01;
                break;
            case "names a piece the image lacks":
                // the first piece goes in, the last names a piece past the image's end
                var at = 24;
                for (var n = 1; n < BinaryPrimitives.ReadInt32LittleEndian(body.AsSpan(20)); n++)
                {
                    at += 8 + BinaryPrimitives.ReadInt32LittleEndian(body.AsSpan(at + 4));
                }

                BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(at), 1 << 20);
                break;
            default:
                BinaryPrimitives.WriteInt32LittleEndian(body, 1000);
                break;
        }

        var damaged = WithBody(log, 1, body);
        var scene = RestartAfterCrash(save, damaged);

        Assert.Equal(["one", "two"], scene.Messages());
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(LogsKeptAside())));
        Assert.NotNull(scene.Persister.LoadNotice);

        // the undone image is sound: saved, read back, and grown on
        scene.AddBlock("after");
        Assert.Equal(["one", "two", "after"], Start().Messages());
    }

    [Fact]
    public void AlreadyWrittenIn_IsJudgedByTheLastRecordOfSeveral()
    {
        var scene = Start();
        scene.AddBlock("one");
        scene.Persister.SaveWhole();
        var firstSave = File.ReadAllBytes(SavePath);
        scene.AddBlock("two");
        var afterTwo = Records(File.ReadAllBytes(LogPath)).Count;
        scene.AddBlock("three");
        scene.AddBlock("four");
        var log = File.ReadAllBytes(LogPath);
        Assert.Equal(3, Records(log).Count);
        Assert.Equal(1, afterTwo);

        // the log's own save written whole over its start: the last record leads to it, so it is already in
        scene.Persister.SaveWhole();
        var whole = RestartAfterCrash(File.ReadAllBytes(SavePath), log);
        Assert.Equal(["one", "two", "three", "four"], whole.Messages());
        Assert.Null(whole.Persister.LoadNotice);
        Assert.Empty(LogsKeptAside());

        // a save the first record led to, but not the last, is not the log's end: the log is another save's
        var middle = Start(useLog: false);
        File.WriteAllBytes(SavePath, firstSave);
        middle = Start(useLog: false);
        middle.AddBlock("two");
        var partly = RestartAfterCrash(File.ReadAllBytes(SavePath), log);
        Assert.Equal(["one", "two"], partly.Messages());
        Assert.Single(LogsKeptAside());
        Assert.NotNull(partly.Persister.LoadNotice);
    }

    public static TheoryData<bool> ShrinkUndone => new() { false, true };

    // undone, a shrinking record gives back the end it cut off: the image is as long and whole as before it
    [Theory]
    [MemberData(nameof(ShrinkUndone))]
    public void AnImageThatShrinksWhileLogging_IsReadBackAtItsNewLength_OrWholeAsBeforeWhenUndone(bool undone)
    {
        var scene = Start();
        var big = new List<StoryBlock>();
        for (var i = 0; i < 60; i++)
        {
            var block = new StoryBlock { Message = $"card {i} " + new string((char)('a' + (i % 26)), 4000), BlockType = "Player" };
            scene.Store.Insert(block, "");
            big.Add(block);
        }

        scene.Persister.Save();
        scene.Persister.SaveWhole();
        var save = File.ReadAllBytes(SavePath);
        var grown = scene.Store.ImageLength;

        // a heavy deletion compacts the image: the record that follows makes it shorter
        foreach (var block in big.Skip(1))
        {
            scene.Store.Delete(block, "");
        }

        scene.Persister.Save();
        scene.AddBlock("after the shrink");
        var shrunk = scene.Store.ImageLength;
        Assert.True(shrunk < grown / 2, $"the image went from {grown} to {shrunk} bytes");
        var log = File.ReadAllBytes(LogPath);
        Assert.Equal(2, Records(log).Count);

        if (undone)
        {
            var body = (byte[])Records(log)[0].Body.Clone();
            body[4] ^= 0x01;
            log = WithBody(log, 0, body);
        }

        var restarted = RestartAfterCrash(save, log);

        if (undone)
        {
            Assert.Equal(big.Select(static b => b.Message), restarted.Messages());
            Assert.NotNull(restarted.Persister.LoadNotice);
            Assert.Equal(grown, restarted.Store.ImageLength);
            restarted.AddBlock("after");
            Assert.Equal(61, Start().Messages().Count);
            return;
        }

        Assert.Equal([big[0].Message, "after the shrink"], restarted.Messages());
        Assert.Null(restarted.Persister.LoadNotice);
        Assert.Equal(shrunk, restarted.Store.ImageLength);
    }

    public static TheoryData<string> ThingsInTheLogsPlace => new() { "a folder", "a link to a device", "a link to the save" };

    private void PutInLogsPlace(string thing)
    {
        switch (thing)
        {
            case "a folder":
                Directory.CreateDirectory(Path.Combine(LogPath, "inside"));
                File.WriteAllText(Path.Combine(LogPath, "inside", "note.txt"), "kept");
                break;
            case "a link to a device":
                File.CreateSymbolicLink(LogPath, "/dev/zero");
                break;
            default:
                File.CreateSymbolicLink(LogPath, SavePath);
                break;
        }
    }

    // what is not a log where the log belongs goes aside as the same in the save's place does, and the story is saved
    [Theory]
    [MemberData(nameof(ThingsInTheLogsPlace))]
    public void SomethingInTheLogsPlaceAtStart_IsMovedAside_Said_AndNoCardIsLost(string thing)
    {
        var first = Start();
        first.AddBlock("one");
        first.Persister.SaveWhole();
        PutInLogsPlace(thing);

        var scene = Start();

        var aside = Assert.Single(Directory.GetFileSystemEntries(DataDirectory, "Datastore_Default.save.log.damaged-*"));
        Assert.Contains(Path.GetFileName(aside), scene.Persister.LoadNotice!, StringComparison.Ordinal);
        if (thing == "a folder")
        {
            Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside", "note.txt")));
        }

        scene.AddBlock("two");
        scene.AddBlock("three");
        Assert.True(File.Exists(LogPath) && !Directory.Exists(LogPath));

        // the last card reaches the save at quit
        scene.Quit();
        Assert.Equal(3, CardsInFile(SavePath));
        Assert.False(File.Exists(LogPath));
    }

    [Theory]
    [MemberData(nameof(ThingsInTheLogsPlace))]
    public void SomethingInTheLogsPlaceDuringPlay_IsMovedAside_AndTheSaveStillStoresTheCard(string thing)
    {
        var scene = Start();
        scene.AddBlock("one");
        scene.AddBlock("two");
        File.Delete(LogPath);
        scene.Persister.SaveWhole();
        var notices = new List<string>();
        scene.Persister.NoticeRaised += notices.Add;
        PutInLogsPlace(thing);

        scene.AddBlock("three");

        Assert.Equal(3, CardsInFile(SavePath));
        var aside = Assert.Single(Directory.GetFileSystemEntries(DataDirectory, "Datastore_Default.save.log.damaged-*"));
        Assert.Contains(Path.GetFileName(aside), Assert.Single(notices), StringComparison.Ordinal);
        Assert.DoesNotContain("could not be saved", notices[0], StringComparison.Ordinal);
        scene.AddBlock("four");
        Assert.True(File.Exists(LogPath) && !Directory.Exists(LogPath));
        Assert.Equal(["one", "two", "three", "four"], RestartAfterCrash(File.ReadAllBytes(SavePath), File.ReadAllBytes(LogPath)).Messages());
    }
}
