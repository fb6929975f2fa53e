/*
 * Checks the change log that sits beside a save: what is appended to it, how a start replays it,
 * and when it is folded into the save and removed. Most tests take the bytes of both files in
 * mid-session with CrashedSession, then plant them again with RestartAfterCrash and look at what
 * the next start makes of them. Logs that are cut short, damaged, already applied or from another
 * save differ in two results: which changes reach the store, and whether the log is removed
 * quietly or kept aside.
 */
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Engine.Headless;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Datastore;

/// <summary>
/// A large save keeps its latest changes in a log beside it. The fixtures make every store "large" (the log is used
/// from the first byte) and stand for a crash by putting back the files as they were in the middle of a session,
/// since a scene that ends normally writes the log into the save.
/// </summary>
public sealed class PersisterLogTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private string DataDirectory => _host.Host.Paths.DataDirectory;

    private string SavePath => Path.Combine(DataDirectory, "Datastore_Default.save");

    private string LogPath => SavePath + ".log";

    /// <summary>
    /// A threshold of 0 sends saves to the log whatever the size of the store; long.MaxValue is out
    /// of reach for a real save, so the file is written whole each time.
    /// </summary>
    private StoreScene<DefaultDatastore> Start(bool useLog = true) =>
        new StoreScene<DefaultDatastore> { Configure = (_, persister, _) => persister.LogFrom = useLog ? 0 : long.MaxValue }.Load(_host);

    private static void AddBlock(StoreScene<DefaultDatastore> scene, string message)
    {
        scene.Store.Insert(new StoryBlock { Message = message, BlockType = "Player" }, "");
        scene.Persister.Save();
    }

    private static List<string?> Messages(IDatastore store) =>
        store.GetAll<StoryBlock>("").OrderBy(b => b.Id).Select(b => b.Message).ToList();

    /// <summary>
    /// Counts in the save's own image, so a card that is still only in the log is not included.
    /// </summary>
    private static int CardsInFile(string path) =>
        DocumentDatastore.CountRecords(Convert.FromBase64String(File.ReadAllText(path)), "StoryBlock");

    private string[] LogsKeptAside() => Directory.GetFiles(DataDirectory, "Datastore_Default.save.log.damaged-*");

    // a session that saved "one" whole and then logged the rest, and the files as a crash would leave them
    private (byte[] Save, byte[] Log) CrashedSession(params string[] logged)
    {
        var scene = Start();
        AddBlock(scene, "one");
        scene.Persister.SaveWhole();
        var save = File.ReadAllBytes(SavePath);
        foreach (var message in logged)
        {
            AddBlock(scene, message);
        }

        // Unchanged bytes prove that the later cards went to the log alone.
        Assert.Equal(save, File.ReadAllBytes(SavePath));
        return (save, File.ReadAllBytes(LogPath));
    }

    // the next start, after the crashed session's files were put back as they were
    private StoreScene<DefaultDatastore> RestartAfterCrash(byte[] save, byte[] log)
    {
        // The order matters. This start ends the crashed session, whose normal end writes its log
        // into the save; only after that can the captured files be put down without being
        // overwritten. The scene started here has nothing of its own to save when the last start
        // replaces it.
        Start(useLog: false);
        File.WriteAllBytes(SavePath, save);
        File.WriteAllBytes(LogPath, log);
        return Start();
    }

    [Fact]
    public void SavesAppendToTheLog_AndTheNextStartReadsEveryChange_ThenWritesTheSaveWhole()
    {
        var (save, log) = CrashedSession("two", "three");

        var scene = RestartAfterCrash(save, log);

        Assert.Equal(["one", "two", "three"], Messages(scene.Store));
        Assert.Null(scene.Persister.LoadNotice);
        Assert.False(File.Exists(LogPath));
        Assert.Equal(3, CardsInFile(SavePath));
        // The backup has three cards as well, so it is made from the save and its log together,
        // not from the one-card file that was planted.
        Assert.Equal(3, CardsInFile(SavePath + ".bak"));
        Assert.Empty(LogsKeptAside());
    }

    [Fact]
    public void EachAppend_WritesOnlyWhatChanged()
    {
        var scene = Start();
        for (var i = 0; i < 40; i++)
        {
            AddBlock(scene, $"card {i} " + new string('x', 300));
        }

        scene.Persister.SaveWhole();
        var whole = new FileInfo(SavePath).Length;
        AddBlock(scene, "one more");
        // Measured after the first append, so that the difference below is the second append
        // alone, without the log's header.
        var first = new FileInfo(LogPath).Length;
        AddBlock(scene, "and another");
        var appended = new FileInfo(LogPath).Length - first;

        Assert.InRange(appended, 1, whole);
        Assert.True(appended < 64 * 1024, $"one card appended {appended} bytes");
    }

    /// <summary>
    /// How many bytes are cut from the end of the log. Each cut has to stay within the record of
    /// "three", because the test expects "two" to survive.
    /// </summary>
    public static TheoryData<int> TornTails => new() { 1, 5, 12, 13, 40 };

    [Theory]
    [MemberData(nameof(TornTails))]
    public void ALastRecordCutShort_IsASaveThatNeverCompleted_AndIsDroppedQuietly(int cut)
    {
        var (save, log) = CrashedSession("two", "three");

        var scene = RestartAfterCrash(save, log[..^cut]);

        Assert.Equal(["one", "two"], Messages(scene.Store));
        Assert.Null(scene.Persister.LoadNotice);
        Assert.Empty(LogsKeptAside());
        Assert.False(File.Exists(LogPath));
    }

    /// <summary>
    /// Three bytes short of a full header, the log cannot contain a record, so the store is just
    /// the save's "one".
    /// </summary>
    [Fact]
    public void ALogCutInsideItsHeader_HeldNothing_AndIsRemovedQuietly()
    {
        var (save, log) = CrashedSession("two");

        var scene = RestartAfterCrash(save, log[..(ImageLog.HeaderSize - 3)]);

        Assert.Equal(["one"], Messages(scene.Store));
        Assert.Null(scene.Persister.LoadNotice);
        Assert.False(File.Exists(LogPath));
        Assert.Empty(LogsKeptAside());
    }

    /// <summary>
    /// Unlike a torn tail, damage with a record after it cannot be a save that stopped halfway.
    /// Replay ends at the damaged record, so the sound "three" behind it is not applied either.
    /// </summary>
    [Fact]
    public void ADamagedRecordBeforeSoundOnes_KeepsTheLogAsideWithANotice_AndWhatCameBeforeIt()
    {
        var (save, log) = CrashedSession("two", "three");
        var damaged = (byte[])log.Clone();
        // Flips one bit inside the first record, just past the log's header and the record's
        // frame; that record carries "two".
        damaged[ImageLog.HeaderSize + ImageLog.FrameSize + 10] ^= 0x40;

        var scene = RestartAfterCrash(save, damaged);

        Assert.Equal(["one"], Messages(scene.Store));
        var aside = Assert.Single(LogsKeptAside());
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(Path.GetFileName(aside), scene.Persister.LoadNotice!, StringComparison.Ordinal);
        Assert.DoesNotContain(DataDirectory, scene.Persister.LoadNotice!, StringComparison.Ordinal);
        Assert.Empty(_host.Host.ReportedErrors);

        // the store carries on, and the kept log is never written over
        AddBlock(scene, "after");
        Assert.Equal(["one", "after"], Messages(Start().Store));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
    }

    /// <summary>
    /// The log continues the save that held only "one". The planted save has since gained two
    /// cards, so replaying the log on it would mix two histories.
    /// </summary>
    [Fact]
    public void ALogThatFollowsAnotherSave_AppliesNothing_AndIsKept()
    {
        var (_, log) = CrashedSession("two");

        // the session ends normally this time, so its "two" is in the save the other story grows from
        var other = Start(useLog: false);
        AddBlock(other, "another story");
        var otherSave = File.ReadAllBytes(SavePath);

        var scene = RestartAfterCrash(otherSave, log);

        Assert.Equal(["one", "two", "another story"], Messages(scene.Store));
        Assert.Equal(log, File.ReadAllBytes(Assert.Single(LogsKeptAside())));
    }

    /// <summary>
    /// Here the save already contains the log's change, so "two" must appear once, and nothing is
    /// lost by removing the log.
    /// </summary>
    [Fact]
    public void ALogAlreadyWrittenIntoTheSave_IsRemovedWithoutAWord()
    {
        // a crash after the whole save replaced the file and before its log was removed
        var scene = Start();
        AddBlock(scene, "one");
        scene.Persister.SaveWhole();
        AddBlock(scene, "two");
        var log = File.ReadAllBytes(LogPath);
        scene.Persister.SaveWhole();
        var save = File.ReadAllBytes(SavePath);

        var restarted = RestartAfterCrash(save, log);

        Assert.Equal(["one", "two"], Messages(restarted.Store));
        Assert.Null(restarted.Persister.LoadNotice);
        Assert.Empty(LogsKeptAside());
        Assert.False(File.Exists(LogPath));
    }

    /// <summary>
    /// Each text names a case in the test's switch; "another file is used" is the one that falls to
    /// the default branch.
    /// </summary>
    public static TheoryData<string> MomentsTheLogGoesIn => new() { "the saves pause", "the app quits", "another file is used" };

    [Theory]
    [MemberData(nameof(MomentsTheLogGoesIn))]
    public void TheLogIsWrittenIntoTheSave_When(string moment)
    {
        var scene = Start();
        AddBlock(scene, "one");
        AddBlock(scene, "two");
        Assert.True(File.Exists(LogPath));

        switch (moment)
        {
            case "the saves pause":
                // Half a second beyond the persister's own delay, so the pause is long enough for
                // the whole save to run.
                _host.Run(scene.Persister.WholeAfterSeconds + 0.5);
                break;
            case "the app quits":
                _host.Host.Dispose();
                break;
            default:
                // SavePath still names the first file, which must have received both cards before
                // the persister moved on.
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
        AddBlock(scene, "one");
        AddBlock(scene, "two");
        var notices = new List<string>();
        scene.Persister.NoticeRaised += notices.Add;
        // The wrapped stream makes the write of "three" fail, while the card itself stays in the
        // store.
        scene.Persister.WrapSaveStream = file => new FaultingStream(file, 3);
        AddBlock(scene, "three");
        Assert.Contains("could not be saved", Assert.Single(notices), StringComparison.Ordinal);

        scene.Persister.WrapSaveStream = null;
        AddBlock(scene, "four");
        var save = File.ReadAllBytes(SavePath);
        // The save after a failure may append or write the file whole, so a missing log is
        // accepted. RestartAfterCrash then plants an empty log, which holds no changes.
        var log = File.Exists(LogPath) ? File.ReadAllBytes(LogPath) : [];

        Assert.Equal(["one", "two", "three", "four"], Messages(RestartAfterCrash(save, log).Store));
    }

    // a whole save the owner holds back has compared the image already: what it saw must still reach the log
    [Fact]
    public void AWholeSaveHeldBack_LeavesItsChangesForTheNextAppend()
    {
        // If the refused save counted "three" as stored, the next append would carry only "four"
        // and the restart would miss a card.
        var scene = Start();
        AddBlock(scene, "one");
        scene.Persister.SaveWhole();
        AddBlock(scene, "two");
        // Returning false refuses the write, so SaveWhole does its work up to the file and leaves
        // the file alone.
        scene.Persister.BeforeFileSave = static () => false;
        scene.Store.Insert(new StoryBlock { Message = "three " + new string('x', 20000), BlockType = "Player" }, "");
        scene.Persister.SaveWhole();
        scene.Persister.BeforeFileSave = null;
        AddBlock(scene, "four");

        var restarted = RestartAfterCrash(File.ReadAllBytes(SavePath), File.ReadAllBytes(LogPath));

        Assert.Equal(["one", "two", "three " + new string('x', 20000), "four"], Messages(restarted.Store));
    }

    [Fact]
    public void ACopyThatOnlyReads_AppliesTheLog_AndLeavesTheFilesAsTheyAre()
    {
        var (save, log) = CrashedSession("two");
        // Ends the crashed session before its files are put back, as RestartAfterCrash does; the
        // last start here has to be the read-only one, so the helper cannot be used.
        Start(useLog: false);
        File.WriteAllBytes(SavePath, save);
        File.WriteAllBytes(LogPath, log);

        // The hold is set in Configure, before the load, because an ordinary start would write the
        // log into the save and remove it.
        var scene = new StoreScene<DefaultDatastore> { Configure = (_, persister, _) => persister.HoldReadOnly() }.Load(_host);

        Assert.Equal(["one", "two"], Messages(scene.Store));
        Assert.Equal(save, File.ReadAllBytes(SavePath));
        Assert.Equal(log, File.ReadAllBytes(LogPath));
    }
}
