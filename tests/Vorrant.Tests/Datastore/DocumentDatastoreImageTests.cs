/*
 * Checks that a saved image is either loaded exactly as it was stored or refused, and that a save
 * holds the whole database. The load tests flip bits in the zip or in its Base64 text, or feed in
 * archives that inflate to far more than their size. Fingerprints decide whether two databases are
 * the same, so a test needn't compare record by record. The last test drives random changes
 * through save, compaction and reload, and compares each saved image with the live database.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Engine.Headless;
using Vorrant.Tests.Support;
using Xunit.Abstractions;

namespace Vorrant.Tests.Datastore;

/// <summary>What a load of a zipped image trusts: nothing it has not checked.</summary>
public sealed class DocumentDatastoreImageTests(ITestOutputHelper output) : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private DefaultDatastore SavedStore(out byte[] zipped)
    {
        var store = BareStore.Open<DefaultDatastore>(_host);
        store.UpgradePath.Initialize();
        store.UpgradePath.StartUpgrade();
        for (var i = 0; i < 12; i++)
        {
            store.Insert(new StoryBlock { Message = $"<b>Card {i}</b> the hero opens the door number {i * 7}", BlockType = "Oracle" }, "");
        }

        zipped = store.SaveBytes();
        return store;
    }

    // every bit of the headers and the end record, and every bit of one byte in three of the entry's data: a flip
    // anywhere either fails the load or changes nothing that was stored (a time stamp, a field the reader skips)
    [Fact]
    public void LoadBytes_OfASaveWithAnyOneBitFlipped_FailsOrLoadsExactlyTheSavedDatabase()
    {
        var store = SavedStore(out var zipped);
        // Taken before the first flip, since each load that succeeds sets the store's fingerprint
        // anew.
        var original = store.ImageFingerprint;
        // Takes the first 64 bytes, the last 120 and each index divisible by 3 in between, which
        // keeps the number of loads bearable.
        var positions = Enumerable.Range(0, zipped.Length)
            .Where(i => i < 64 || i >= zipped.Length - 120 || i % 3 == 0)
            .ToList();
        var refused = 0;
        var unchanged = 0;
        foreach (var position in positions)
        {
            for (var bit = 0; bit < 8; bit++)
            {
                // Works on a copy, so that each attempt differs from the good save by a single
                // bit.
                var flipped = (byte[])zipped.Clone();
                flipped[position] ^= (byte)(1 << bit);
                try
                {
                    store.LoadBytes(flipped);
                }
                catch (InvalidDataException)
                {
                    // Only InvalidDataException counts as a refusal; any other exception escapes
                    // and fails the test.
                    refused++;
                    continue;
                }

                Assert.True(original == store.ImageFingerprint, $"a flip of bit {bit} of byte {position} loaded a different database");
                unchanged++;
            }
        }

        output.WriteLine($"{positions.Count * 8} flips of a {zipped.Length}-byte save: {refused} refused, {unchanged} loaded the same database");
        // Eight flips are tried at each position, so more than 6 per position means that over
        // three quarters must be refused. Without this bound, a run in which nearly all flips were
        // harmless would pass and prove little.
        Assert.True(refused > positions.Count * 6, $"{refused} of {positions.Count * 8} flips refused, {unchanged} harmless");
    }

    [Fact]
    public void Load_OfASaveFileWithBitsFlipped_NeverCarriesOnWithChangedText()
    {
        var saved = SavedStore(out var zipped);
        var path = Path.Combine(_host.Host.Paths.DataDirectory, "Datastore_Default.save");
        // The save file is the zipped image as Base64 text, so these flips hit the text and not
        // the zip bytes themselves.
        var text = Encoding.ASCII.GetBytes(Convert.ToBase64String(zipped));
        var expected = saved.GetAll<StoryBlock>("").Select(b => b.Message).ToList();
        for (var n = 0; n < 45; n++)
        {
            var flipped = (byte[])text.Clone();
            var position = (n * 7919) % flipped.Length;
            // Bits 0 to 6 only, which keeps the text ASCII. Flipping bit 1 turns 'A' (0x41) into
            // 'C' (0x43), still valid Base64, so decoding the text can't notice it and the checks
            // on the image must.
            flipped[position] ^= (byte)(1 << (n % 7));
            File.WriteAllBytes(path, flipped);
            // Clears what earlier rounds set aside, so that the directory holds no more than one
            // round's leftovers.
            foreach (var aside in Directory.GetFiles(_host.Host.Paths.DataDirectory, "*.damaged-*"))
            {
                File.Delete(aside);
            }

            var scene = new StoreScene<DefaultDatastore>().Load(_host);

            var messages = scene.Store.GetAll<StoryBlock>("").Select(b => b.Message).ToList();
            // Two outcomes are allowed: the whole story unchanged, or an empty one. The next check
            // adds that an empty one must come with a notice.
            Assert.True(messages.Count == 0 || messages.SequenceEqual(expected), $"flip {n} at {position} loaded changed text");
            Assert.True(messages.Count > 0 || scene.Persister.LoadNotice is not null, $"flip {n} at {position} lost the story without a notice");
        }
    }

    public static TheoryData<bool> Honesty => [true, false];

    // 512 MB of zeros deflate to about half a megabyte: far past 64 times the file
    [Theory]
    [MemberData(nameof(Honesty))]
    public void LoadBytes_OfAZipBomb_IsRefusedWithoutInflatingItIntoMemory(bool honestHeader)
    {
        var bomb = ZipBomb(512L * 1024 * 1024);
        if (!honestHeader)
        {
            // One megabyte lies well within the limit for a file of this size, so the claimed
            // length alone gives no reason to refuse it.
            ClaimLength(bomb, 1024 * 1024);
        }

        var store = BareStore.Open<DefaultDatastore>(_host);
        GC.Collect();
        // This counter only grows, whatever the collector frees, so memory taken and released
        // during the load still counts. The bomb and the store were made before it is read and are
        // left out.
        var before = GC.GetAllocatedBytesForCurrentThread();

        Assert.Throws<InvalidDataException>(() => store.LoadBytes(bomb));

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 4 * 1024 * 1024, $"the refused load allocated {allocated:N0} bytes");
    }

    [Fact]
    public void Load_OfAZipBombSave_KeepsItAsideAndStartsAfresh()
    {
        var path = Path.Combine(_host.Host.Paths.DataDirectory, "Datastore_Default.save");
        // Zipped, this is so small that 64 times its size stays far below 256 MB, and the load has
        // to give up partway.
        File.WriteAllText(path, Convert.ToBase64String(ZipBomb(256L * 1024 * 1024)));

        var scene = new StoreScene<DefaultDatastore>().Load(_host);

        Assert.Single(Directory.GetFiles(_host.Host.Paths.DataDirectory, "*.damaged-*"));
        Assert.Contains("new, empty story", scene.Persister.LoadNotice!, StringComparison.Ordinal);
    }

    [Fact]
    public void InflateLimit_IsSixtyFourTimesTheFileBetweenItsFloorAndOneGigabyte()
    {
        // 64 times 1,000 bytes is only 64,000, so the floor applies. One megabyte gives 64 MB, and
        // 100 MB would give 6,400 MB, which the cap cuts to 1 GB.
        Assert.Equal(DocumentDatastore.MinInflateLimit, DocumentDatastore.InflateLimit(1000));
        Assert.Equal(64L * 1024 * 1024, DocumentDatastore.InflateLimit(1024 * 1024));
        Assert.Equal(1L << 30, DocumentDatastore.InflateLimit(100L * 1024 * 1024));
    }

    [Fact]
    public void SaveBytes_StampsTheEntryWithTheGivenClock()
    {
        var store = BareStore.Open<DefaultDatastore>(_host);
        // The seconds are even because zip time stamps count in steps of two; an odd value would
        // not come back as given.
        store.ZipTime = new ManualTimeProvider(new DateTimeOffset(2031, 7, 4, 13, 26, 40, TimeSpan.Zero));

        using var archive = new ZipArchive(new MemoryStream(store.SaveBytes()), ZipArchiveMode.Read);

        // Compared without an offset, since the entry's time stamp carries no time zone.
        Assert.Equal(new DateTime(2031, 7, 4, 13, 26, 40), archive.Entries[0].LastWriteTime.DateTime);
    }

    private static byte[] ZipBomb(long zeros)
    {
        using var buffer = new MemoryStream();
        // The archive writes its directory only when disposed, so the buffer must stay open past
        // that point and is read after the block.
        using (var archive = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var content = archive.CreateEntry(DocumentDatastore.ImageEntryName, CompressionLevel.Fastest).Open();
            var block = new byte[1024 * 1024];
            // Writes whole blocks of 1 MB, so a length that isn't a multiple of that would be
            // rounded up.
            for (long written = 0; written < zeros; written += block.Length)
            {
                content.Write(block);
            }
        }

        return buffer.ToArray();
    }

    // a lying archive: both headers claim a small entry, so only counting what really inflates can refuse it
    private static void ClaimLength(byte[] archive, uint length)
    {
        // Byte 22 of the local header is where the zip format keeps the uncompressed size; the
        // array begins with that header because the archive has a single entry.
        BinaryPrimitives.WriteUInt32LittleEndian(archive.AsSpan(22), length);
        // The end record takes 22 bytes when the archive has no comment. Its field at 16 gives the
        // start of the central directory, whose first entry holds the uncompressed size at 24.
        var end = archive.Length - 22;
        var central = (int)BinaryPrimitives.ReadUInt32LittleEndian(archive.AsSpan(end + 16));
        BinaryPrimitives.WriteUInt32LittleEndian(archive.AsSpan(central + 24), length);
    }

    // a save compares only the pieces the database wrote to: after every kind of change, the zipped image must be
    // exactly the database as it is, or a missed write would go unsaved
    [Fact]
    public void SaveBytes_AfterEveryKindOfChange_HoldsExactlyTheDatabaseAsItIs()
    {
        var store = SavedStore(out var zipped);
        store.LoadBytes(zipped);
        // A fixed seed, so a failing step can be reached again.
        var random = new Random(11);
        // This list mirrors the table from here on: each insert and delete below is made in both,
        // and the last check compares them.
        var blocks = store.GetAll<StoryBlock>("");
        for (var step = 0; step < 300; step++)
        {
            switch (random.Next(4))
            {
                // Two of the four draws insert, so the table tends to grow; an update or a delete
                // drawn while it is empty does nothing.
                case 0:
                case 1:
                    var block = new StoryBlock { Message = new string((char)('a' + random.Next(26)), random.Next(1, 8000)), BlockType = "Player" };
                    store.Insert(block, "");
                    blocks.Add(block);
                    break;
                case 2 when blocks.Count > 0:
                    var changed = blocks[random.Next(blocks.Count)];
                    changed.Message += " and then some";
                    store.UpdateRecord(changed, "");
                    break;
                case 3 when blocks.Count > 0:
                    var removed = blocks[random.Next(blocks.Count)];
                    store.Delete(removed, "");
                    blocks.Remove(removed);
                    break;
                default:
                    break;
            }

            // a reload now and then starts the tracking afresh from a loaded image; clearing most cards makes it compact
            if (step == 150)
            {
                // Leaves three cards. The list is copied first because the loop removes from the
                // one it would otherwise be walking.
                foreach (var gone in blocks.Skip(3).ToList())
                {
                    store.Delete(gone, "");
                    blocks.Remove(gone);
                }
            }

            var saved = store.SaveBytes();
            // One side is computed from the live database, the other from the bytes just saved, so
            // a change that the save missed shows at the step that made it.
            Assert.Equal(store.CurrentFingerprint(), ImageZipper.FingerprintOf(ZipHelper.UnzipByteArray(saved)!));
            // True at steps 49, 99, 149 and so on to 299. The clearing at step 150 thus follows
            // straight after a reload, and the checks below the loop read a freshly loaded store.
            if (step % 50 == 49)
            {
                store.LoadBytes(saved);
            }
        }

        // Makes sure the run really passed through a compaction; otherwise the comparisons would
        // not have covered it.
        Assert.True(store.Compactions > 0);
        Assert.Equal(blocks.Select(b => b.Message).Order(), store.GetAll<StoryBlock>("").Select(b => b.Message).Order());
    }
}
