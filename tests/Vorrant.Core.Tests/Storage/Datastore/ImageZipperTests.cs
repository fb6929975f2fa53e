using System.Buffers.Binary;
using System.IO.Compression;
using Vorrant.Datastore;

namespace Vorrant.Tests.Datastore;

public sealed class ImageZipperTests
{
    private const int Chunk = ImageZipper.ChunkSize;

    private static ImageZipper NewZipper() => new("zipped.txt", CompressionLevel.SmallestSize);

    // a page-like image: text records among long runs of zeros, as a LiteDB data file is
    private static byte[] Image(int length, int seed)
    {
        var image = new byte[length];
        var random = new Random(seed);
        for (var at = 0; at < length; at += 8192)
        {
            var text = System.Text.Encoding.UTF8.GetBytes($"record {random.Next()} says <b>hello</b> at {at}; ");
            for (var i = 0; i < 1500 && at + i < length; i++)
            {
                image[at + i] = text[i % text.Length];
            }
        }

        return image;
    }

    private static (ZipArchiveEntry Entry, byte[] Content, ZipArchive Archive) Read(byte[] zipped)
    {
        var archive = new ZipArchive(new MemoryStream(zipped), ZipArchiveMode.Read);
        var entry = Assert.Single(archive.Entries);
        using var content = new MemoryStream();
        using (var stream = entry.Open())
        {
            stream.CopyTo(content);
        }

        return (entry, content.ToArray(), archive);
    }

    // the CRC-32 the zip library itself writes for the same content, read from its central directory
    private static uint LibraryCrc(byte[] content)
    {
        var zipped = ZipHelper.Zip(content, "zipped.txt", CompressionLevel.Fastest);
        return BinaryPrimitives.ReadUInt32LittleEndian(zipped.AsSpan(14));
    }

    public static TheoryData<int> Lengths => new() { 0, 1, 100, Chunk - 1, Chunk, Chunk + 1, (3 * Chunk) + 17, 200_000 };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Zip_IsAStandardOneEntryDeflateArchiveOfTheImage(int length)
    {
        var image = Image(length, length);

        var zipped = NewZipper().Zip(image);

        var (entry, content, archive) = Read(zipped);
        using (archive)
        {
            Assert.Equal("zipped.txt", entry.FullName);
            Assert.Equal(image, content);
            Assert.Equal(length, entry.Length);
            Assert.Equal(8, BinaryPrimitives.ReadUInt16LittleEndian(zipped.AsSpan(8)));
            Assert.Equal(LibraryCrc(image), BinaryPrimitives.ReadUInt32LittleEndian(zipped.AsSpan(14)));
            Assert.Equal(LibraryCrc(image), entry.Crc32);
        }
    }

    [Fact]
    public void Zip_OfTheNextImage_DeflatesOnlyThePiecesThatChanged()
    {
        var zipper = NewZipper();
        var image = Image(10 * Chunk, 1);
        zipper.Zip(image);
        Assert.Equal(10, zipper.LastCompressedPieces);

        image[(3 * Chunk) + 5] ^= 0x5A;
        image[(7 * Chunk) + 100] ^= 0x33;
        var zipped = zipper.Zip(image);

        Assert.Equal(2, zipper.LastCompressedPieces);
        var (entry, content, archive) = Read(zipped);
        using (archive)
        {
            Assert.Equal(image, content);
            Assert.Equal(LibraryCrc(image), entry.Crc32);
        }
    }

    [Fact]
    public void Zip_OfImagesThatGrowShrinkAndChange_AlwaysHoldsTheCurrentImage()
    {
        var zipper = NewZipper();
        var random = new Random(11);
        var image = Image(5 * Chunk, 2);
        for (var round = 0; round < 40; round++)
        {
            var length = Math.Max(0, image.Length + random.Next(-Chunk, (2 * Chunk) + 1));
            var next = new byte[length];
            image.AsSpan(0, Math.Min(length, image.Length)).CopyTo(next);
            for (var change = random.Next(0, 4); change > 0 && length > 0; change--)
            {
                next[random.Next(length)] = (byte)random.Next(256);
            }

            image = next;
            var (entry, content, archive) = Read(zipper.Zip(image));
            using (archive)
            {
                Assert.Equal(image, content);
                Assert.Equal(LibraryCrc(image), entry.Crc32);
            }
        }
    }

    // the fingerprint a save takes from the pieces must be the one a load computes from the whole image
    [Fact]
    public void LastFingerprint_OfImagesThatGrowShrinkAndChange_IsTheWholeImagesFingerprint()
    {
        var zipper = NewZipper();
        var random = new Random(5);
        var image = Image(4 * Chunk, 3);
        var seen = new HashSet<UInt128>();
        for (var round = 0; round < 30; round++)
        {
            var length = Math.Max(1, image.Length + random.Next(-Chunk, (2 * Chunk) + 1));
            var next = new byte[length];
            image.AsSpan(0, Math.Min(length, image.Length)).CopyTo(next);
            next[random.Next(length)] ^= (byte)(1 + random.Next(255));
            image = next;

            zipper.Zip(image);

            Assert.Equal(ImageZipper.FingerprintOf(image), zipper.LastFingerprint);
            Assert.True(seen.Add(zipper.LastFingerprint), "every changed image has a fingerprint of its own");
        }
    }

    [Fact]
    public void Reset_ForgetsThePreviousImage()
    {
        var zipper = NewZipper();
        var image = Image(4 * Chunk, 3);
        zipper.Zip(image);

        zipper.Reset();
        zipper.Zip(image);

        Assert.Equal(4, zipper.LastCompressedPieces);
    }

    [Fact]
    public void Zip_OfARealDatabaseImage_CompressesAboutAsWellAsOneDeflateStream()
    {
        using var stream = new MemoryStream();
        using (var database = new LiteDB.LiteDatabase(stream))
        {
            var random = new Random(5);
            var table = database.GetCollection("StoryBlock");
            for (var i = 1; i <= 2000; i++)
            {
                table.Insert(new LiteDB.BsonDocument
                {
                    ["_id"] = (long)i,
                    ["StringId"] = "Id_" + i,
                    ["BlockType"] = "Oracle",
                    ["Message"] = $"<b>Oracle</b><br><i>Question {random.Next()}?</i><br>[{random.Next(1, 7)},{random.Next(1, 7)}] Yes but... ",
                });
            }

            database.Checkpoint();
        }

        var image = stream.ToArray();

        var pieces = NewZipper().Zip(image).Length;
        var whole = ZipHelper.Zip(image, "zipped.txt", CompressionLevel.SmallestSize).Length;

        Assert.True(pieces < whole * 1.2, $"{pieces} bytes against {whole}");
    }

    // a loaded image is primed instead of zipped: the next zip after a change deflates only what changed and
    // still holds the whole image, whatever length the image has
    [Theory]
    [MemberData(nameof(Lengths))]
    public void Zip_AfterPrime_DeflatesOnlyThePiecesThatChangedAndHoldsTheImage(int length)
    {
        var zipper = NewZipper();
        var image = Image(length, length + 1);
        zipper.Prime(image);
        Assert.Equal(ImageZipper.FingerprintOf(image), zipper.LastFingerprint);

        if (length > 0)
        {
            image[length / 2] ^= 0x41;
        }

        AssertZipsDeflatingOnly(zipper, image, length > 0 ? 1 : 0);
    }

    // the zipper's next zip of the image deflates that many pieces anew and is the image, as the zip library reads it
    private static void AssertZipsDeflatingOnly(ImageZipper zipper, byte[] image, int pieces)
    {
        var zipped = zipper.Zip(image);

        Assert.Equal(pieces, zipper.LastCompressedPieces);
        Assert.Equal(ImageZipper.FingerprintOf(image), zipper.LastFingerprint);
        var (entry, content, archive) = Read(zipped);
        using (archive)
        {
            Assert.Equal(image, content);
            Assert.Equal(LibraryCrc(image), entry.Crc32);
        }
    }

    // the background deflate of a primed image must not leak into the next image when it is forgotten first
    [Fact]
    public void Zip_AfterAPrimedImageIsForgotten_HoldsOnlyTheNewImage()
    {
        var zipper = NewZipper();
        zipper.Prime(Image(40 * Chunk, 8));
        zipper.Reset();
        var other = Image(6 * Chunk, 9);

        var zipped = zipper.Zip(other);

        Assert.Equal(6, zipper.LastCompressedPieces);
        var (_, content, archive) = Read(zipped);
        using (archive)
        {
            Assert.Equal(other, content);
        }
    }

    // the piecewise inflate of an archive as given, into a stream made as a load makes it
    private static ImageZipper.Unzipped? UnzipPieces(byte[] zipped, bool keepArchive = false) =>
        ImageZipper.TryUnzipPieces(zipped, zipped.Length, ZipHelper.MaxEntryLength, static capacity => new MemoryStream(capacity), keepArchive);

    private static byte[] ContentOf(ImageZipper.Unzipped unzipped) =>
        unzipped.Image.GetBuffer().AsSpan(0, (int)unzipped.Image.Length).ToArray();

    public static TheoryData<int, bool> PiecewiseLengths => new()
    {
        { 1, false }, { 8192, false }, { Chunk, false }, { Chunk + 8192, true }, { 37 * Chunk, false }, { 37 * Chunk, true }, { (37 * Chunk) + 8192 + 5, false },
    };

    // one piece, many, the last one short: each inflates on its own into its place, and the zipper that takes them,
    // their deflated forms copied or left in the archive handed over, deflates only what changes next, into an
    // archive any zip reader reads
    [Theory]
    [MemberData(nameof(PiecewiseLengths))]
    public void TryUnzipPieces_OfTheZippersArchive_GivesTheImageExactlyAndPrimesTheZipper(int length, bool keepArchive)
    {
        var image = Image(length, length + 7);
        var zipped = NewZipper().Zip(image);

        var unzipped = UnzipPieces(zipped, keepArchive)!;

        Assert.NotNull(unzipped);
        Assert.Equal(image, ContentOf(unzipped));
        Assert.Equal(length, unzipped.Image.GetBuffer().Length);
        Assert.Equal(0, unzipped.Image.Position);
        var zipper = NewZipper();
        zipper.Adopt(unzipped);
        Assert.Equal(ImageZipper.FingerprintOf(image), zipper.LastFingerprint);

        image[length / 2] ^= 0x41;
        AssertZipsDeflatingOnly(zipper, image, 1);
    }

    // what is not a run of independent pieces goes to the one-stream inflate, which reads it whole: an archive the
    // zip library wrote, and one whose pieces are stored, so the flush marker stands in the data itself
    [Theory]
    [InlineData("one Deflate stream")]
    [InlineData("a marker in the data")]
    public void TryUnzipPieces_OfAnotherArchive_LeavesItToTheOneStreamInflate(string kind)
    {
        var image = Image(9 * Chunk, 3);
        image.AsSpan(Chunk + 100, 4).CopyTo(image.AsSpan(Chunk + 200));
        new byte[] { 0x00, 0x00, 0xFF, 0xFF }.CopyTo(image, (2 * Chunk) + 40);
        var zipped = kind == "one Deflate stream"
            ? ZipHelper.Zip(image, "zipped.txt", CompressionLevel.SmallestSize)
            : new ImageZipper("zipped.txt", CompressionLevel.NoCompression).Zip(image);

        Assert.Null(UnzipPieces(zipped));
        Assert.Equal(image, ZipHelper.UnzipByteArray(zipped));
    }

    // damage the piecewise inflate cannot read is refused by the one-stream inflate too: the load tells it
    [Theory]
    [InlineData("the CRC")]
    [InlineData("cut short")]
    [InlineData("a piece cut short")]
    [InlineData("a byte inside a piece")]
    [InlineData("the recorded length")]
    public void TryUnzipPieces_OfADamagedArchive_IsNullAndTheOneStreamInflateRefusesIt(string damage)
    {
        var zipped = NewZipper().Zip(Image(12 * Chunk, 4));
        var dataStart = 30 + "zipped.txt".Length;
        var central = zipped.Length - 22 - 46 - "zipped.txt".Length;
        switch (damage)
        {
            case "the CRC":
                zipped[14] ^= 0x01;
                zipped[central + 16] ^= 0x01;
                break;
            case "cut short":
                zipped = zipped[..^40];
                break;
            case "a piece cut short":
                zipped = CutFromTheData(zipped, at: dataStart + ((central - dataStart) / 3), count: 100);
                break;
            case "a byte inside a piece":
                zipped[dataStart + ((central - dataStart) / 2)] ^= 0x10;
                break;
            case "the recorded length":
                BinaryPrimitives.WriteUInt32LittleEndian(zipped.AsSpan(22), (12 * Chunk) - 1);
                BinaryPrimitives.WriteUInt32LittleEndian(zipped.AsSpan(central + 24), (12 * Chunk) - 1);
                break;
        }

        Assert.Null(UnzipPieces(zipped));
        Assert.Throws<InvalidDataException>(() => ZipHelper.UnzipByteArray(zipped));
    }

    // whatever is changed in an archive, the piecewise inflate throws nothing: it hands back the image the archive
    // records, exactly as the one-stream inflate reads it, or leaves the archive to that
    [Theory]
    [InlineData(20, 5 * Chunk)]
    [InlineData(21, (3 * Chunk) + 8192)]
    public void TryUnzipPieces_OfArchivesDamagedAtRandom_GivesWhatTheOneStreamInflateGivesOrNothing(int seed, int length)
    {
        var random = new Random(seed);
        var sound = NewZipper().Zip(Image(length, seed));
        for (var round = 0; round < 4000; round++)
        {
            var zipped = (byte[])sound.Clone();
            if (round % 4 == 0)
            {
                zipped = zipped[..random.Next(zipped.Length)];
            }

            for (var flips = random.Next(1, 4); flips > 0 && zipped.Length > 0; flips--)
            {
                zipped[random.Next(zipped.Length)] ^= (byte)(1 << random.Next(8));
            }

            var unzipped = UnzipPieces(zipped);

            if (unzipped is not null)
            {
                Assert.Equal(ZipHelper.UnzipByteArray(zipped), ContentOf(unzipped));
            }
        }
    }

    // the archive with count bytes of its entry's data taken out at at, its headers told the shorter length
    private static byte[] CutFromTheData(byte[] zipped, int at, int count)
    {
        var cut = zipped[..at].Concat(zipped[(at + count)..]).ToArray();
        var central = cut.Length - 22 - 46 - "zipped.txt".Length;
        var deflated = BinaryPrimitives.ReadUInt32LittleEndian(cut.AsSpan(18)) - (uint)count;
        BinaryPrimitives.WriteUInt32LittleEndian(cut.AsSpan(18), deflated);
        BinaryPrimitives.WriteUInt32LittleEndian(cut.AsSpan(central + 20), deflated);
        BinaryPrimitives.WriteUInt32LittleEndian(cut.AsSpan(cut.Length - 22 + 16), (uint)central);
        return cut;
    }
}
