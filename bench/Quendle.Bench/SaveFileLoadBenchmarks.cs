using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Journals;
using Vorrant.Services;

namespace Quendle.Bench;

/// <summary>
/// What a start does with the save file of a store of 200,000 cards before it opens the database: the file read,
/// its Base64 decoded, the zipped image inflated and checked, the zipper primed with the image's pieces and the
/// image's fingerprint, and the file's hash for the journal's guard. The baseline is the way it was done: the text
/// read as a string, decoded by Convert, the entry inflated as one Deflate stream and the zipper primed by hashing
/// copies of every piece and deflating them again in the background; the other is the start's way now. The
/// database itself opens the same way after either, so it is left out.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class SaveFileLoadBenchmarks
{
    private const int Cards = 200_000;

    private string _path = "";

    [GlobalSetup]
    public void SetUp()
    {
        // made once and kept in the temporary folder: each benchmark runs in a process of its own
        _path = Path.Combine(Path.GetTempPath(), $"quendle-bench-save-file-load-{Cards}.save");
        if (!File.Exists(_path))
        {
            File.WriteAllText(_path, Convert.ToBase64String(MakeImage()));
        }

        Console.WriteLine($"// save file {new FileInfo(_path).Length / 1024 / 1024} MB");
    }

    [Benchmark(Baseline = true, Description = "as it was: string, Convert, one Deflate stream, primed zipper")]
    public UInt128 AsItWas()
    {
        var text = File.ReadAllText(_path);
        var zipped = Convert.FromBase64String(text);
        using var image = ZipHelper.UnzipToStream(zipped, DocumentStore.InflateLimit(zipped.Length), static capacity => new MemoryStream(capacity))!;
        var zipper = new ImageZipper(DocumentStore.ImageEntryName, DocumentStore.ImageCompression);
        zipper.Prime(image.GetBuffer().AsSpan(0, (int)image.Length));
        var fingerprint = zipper.LastFingerprint;
        _ = JournalFile.HashOf(_path);

        // the background deflate of the priming is the start's to let run; here it would only slow the next round
        zipper.Reset();
        return fingerprint;
    }

    [Benchmark(Description = "now: bytes, decoded into the zip's buffer, pieces inflated on every core")]
    public UInt128 Now()
    {
        var reading = SafeFile.ReadBytes(_path, 1L << 31, out var length);
        var hash = Task.Run(() => JournalFile.Hash(reading.Bytes.AsSpan(0, length)));
        var text = new StoredText(reading.Bytes, length);
        if (!text.TryDecode())
        {
            throw new InvalidDataException("The save file is not Base64.");
        }

        var zipped = text.Zipped;
        var pieces = ImageZipper.TryUnzipPieces(zipped.Array!, zipped.Count, DocumentStore.InflateLimit(zipped.Count), static capacity => new MemoryStream(capacity), keepArchive: true)
            ?? throw new InvalidDataException("The save file is not the store's own piecewise archive.");
        using var image = pieces.Image;
        var zipper = new ImageZipper(DocumentStore.ImageEntryName, DocumentStore.ImageCompression);
        zipper.Adopt(pieces);
        var fingerprint = zipper.LastFingerprint;
        _ = hash.Result;
        return fingerprint;
    }

    // a store of 200,000 cards of a few generators' kinds, saved as the app saves it
    private static byte[] MakeImage()
    {
        var store = JournalFile.Create("Load bench");
        var random = new Random(200);
        var kinds = new[] { "Oracle", "Dice", "Player", "Scene" };
        var cards = new List<StoryBlock>(Cards);
        for (var i = 0; i < Cards; i++)
        {
            var kind = kinds[i % kinds.Length];
            cards.Add(new StoryBlock
            {
                BlockType = kind,
                Message = $"<b>{kind}</b> #{i}: the smuggler rolls {random.Next(1, 101)} and says {random.Next()} to the {kinds[random.Next(kinds.Length)]}",
            });
        }

        store.InOneStep(() =>
        {
            foreach (var card in cards)
            {
                store.Insert(card, "");
            }
        });
        var zipped = store.SaveBytes();
        store.Close();
        return zipped;
    }
}
