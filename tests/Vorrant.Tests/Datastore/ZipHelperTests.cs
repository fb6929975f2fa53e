/*
 * Tests ZipHelper by zipping bytes and unzipping them again, and by feeding it archives made
 * elsewhere: with foreign entry names, without entries, or no archive at all. Where the format
 * itself matters, the framework's ZipArchive reads the output as an independent check.
 */
using System.IO.Compression;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Datastore;

public sealed class ZipHelperTests
{
    [Theory]
    [InlineData(CompressionLevel.SmallestSize)]
    [InlineData(CompressionLevel.Optimal)]
    [InlineData(CompressionLevel.Fastest)]
    [InlineData(CompressionLevel.NoCompression)]
    public void ZipThenUnzip_GivesBackTheBytes(CompressionLevel level)
    {
        // A pattern that repeats every seven bytes, from 0 to 186, so each value fits a byte and
        // the content can be compressed.
        var content = Enumerable.Range(0, 5000).Select(i => (byte)(i % 7 * 31)).ToArray();

        var zipped = ZipHelper.Zip(content, "zipped.txt", level);

        Assert.Equal(content, ZipHelper.UnzipByteArray(zipped));
    }

    [Fact]
    public void Zip_WritesOneDeflatedEntryOfThatName()
    {
        // Ten thousand equal bytes shrink to almost nothing, so the limit of 200 below fails if
        // the entry is merely stored.
        var content = new byte[10000];

        var zipped = ZipHelper.Zip(content, "image.bin", CompressionLevel.SmallestSize);

        using var archive = new ZipArchive(new MemoryStream(zipped), ZipArchiveMode.Read);
        var entry = Assert.Single(archive.Entries);
        Assert.Equal("image.bin", entry.FullName);
        Assert.Equal(10000, entry.Length);
        Assert.True(entry.CompressedLength < 200);
        // general-purpose zip readers see method 8 (Deflate) in the local header
        Assert.Equal(8, BitConverter.ToUInt16(zipped, 8));
    }

    [Fact]
    public void Zip_OfNoBytes_HoldsAnEmptyEntry()
    {
        // An empty input still gets an entry, which is what sets its empty array apart from the
        // null of an archive without entries.
        var zipped = ZipHelper.Zip([], "zipped.txt", CompressionLevel.SmallestSize);

        Assert.Equal([], ZipHelper.UnzipByteArray(zipped)!);
    }

    [Fact]
    public void UnzipByteArray_TakesTheFirstEntryWhateverItsName()
    {
        // The entry with the familiar name comes second, so a lookup by name would return 4, 5 and
        // fail.
        var zipped = TestStore.ZipBytes(("other.dat", [1, 2, 3]), ("zipped.txt", [4, 5]));

        Assert.Equal([1, 2, 3], ZipHelper.UnzipByteArray(zipped));
    }

    [Fact]
    public void UnzipByteArray_OfAnArchiveWithoutEntries_ReturnsNull()
    {
        Assert.Null(ZipHelper.UnzipByteArray(TestStore.ZipBytes()));
    }

    [Fact]
    public void UnzipByteArray_OfBytesThatAreNoArchive_FailsWithTheReadersError()
    {
        // The exception of the zip reader comes through unwrapped, so callers can tell damaged
        // bytes from the null of an empty archive.
        Assert.Throws<InvalidDataException>(() => ZipHelper.UnzipByteArray("plainly not a zip archive"u8.ToArray()));
    }
}
