using Vorrant.Datastore;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Datastore;

public sealed class DataFolderLockTests
{
    // the claim lives in this machine's state folder: the data folder a sync tool carries holds no lock file, a lock
    // file an earlier version left there goes, and one an earlier version still holds keeps this copy out
    [Theory]
    [InlineData("none left", true)]
    [InlineData("left, held by no one", true)]
    [InlineData("left, still held", false)]
    public void TryAcquire_WithAStateFolder_KeepsTheLockOutOfTheDataFolder(string oldLock, bool claimed)
    {
        using var data = new TempFolder();
        using var state = new TempFolder();
        var oldPath = Path.Combine(data.Path, DataFolderLock.FileName);
        if (oldLock != "none left")
        {
            File.WriteAllText(oldPath, "1");
        }

        using var held = oldLock == "left, still held" ? DataFolderLock.TryAcquire(data.Path) : null;
        using var claim = DataFolderLock.TryAcquire(data.Path, state.Path);

        Assert.Equal(claimed, claim is not null);
        if (claimed)
        {
            Assert.False(File.Exists(oldPath));
            Assert.True(File.Exists(Path.Combine(state.Path, DataFolderLock.FileName)));
            Assert.Null(DataFolderLock.TryAcquire(data.Path, state.Path));
        }
    }

    [Fact]
    public void TryAcquire_TwiceOnOneFolder_RefusesTheSecondUntilTheFirstIsGiven()
    {
        using var folder = new TempFolder();

        using (var first = DataFolderLock.TryAcquire(folder.Path))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryAcquire(folder.Path));
            using var elsewhere = new TempFolder();
            using var other = DataFolderLock.TryAcquire(elsewhere.Path);
            Assert.NotNull(other);
        }

        using var again = DataFolderLock.TryAcquire(folder.Path);
        Assert.NotNull(again);
    }

    public static TheoryData<bool> LockFileLeftBefore => new() { true, false };

    // a folder nobody may write is not another copy: the claim says read-only, and a second claim is still refused
    [ReadOnlyFolderTheory]
    [MemberData(nameof(LockFileLeftBefore))]
    public void TryAcquire_OnAReadOnlyFolder_ClaimsItAsReadOnly_NotAsHeldElsewhere(bool lockFileLeft)
    {
        using var folder = new TempFolder();
        if (lockFileLeft)
        {
            DataFolderLock.TryAcquire(folder.Path)!.Dispose();
        }

        using (ReadOnlyFolder.Make(folder.Path))
        {
            using var claim = DataFolderLock.TryAcquire(folder.Path);

            Assert.NotNull(claim);
            Assert.True(claim.IsReadOnly);
            if (lockFileLeft)
            {
                Assert.Null(DataFolderLock.TryAcquire(folder.Path));
            }
        }
    }
}
