using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using LiteDB;
using Vorrant.Data;
using Vorrant.Datastore;

namespace Quendle.Bench;

/// <summary>
/// The upgrade to version 2 of a version-1 store of 10,000 and 50,000 cards (the messages the real generators
/// write), which reads every message into its parts and stamps every card, against rewriting every card unchanged
/// in the same one write. It runs once per store, at the first start after the update.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
[MemoryDiagnoser]
public class UpgradeBenchmarks
{
    private byte[] _version1 = [];
    private DefaultDatastore _store = null!;

    [Params(10_000, 50_000)]
    public int Cards { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        using var chain = StoredChain.Create(Cards);
        var zipped = Convert.FromBase64String(File.ReadAllText(Path.Combine(chain.Folder, "data", "Datastore_Default.save")));
        _version1 = AsVersion1(zipped);
    }

    [IterationSetup]
    public void Load()
    {
        _store = new DefaultDatastore();
        _store.Open("");
        _store.LoadBytes(_version1);
    }

    [IterationCleanup]
    public void Close() => _store.Close();

    [Benchmark(Baseline = true, Description = "every card rewritten unchanged")]
    public int Rewrite() => _store.UpdateRecords(_store.GetAll<StoryBlock>(""), "");

    [Benchmark(Description = "the upgrade to version 2")]
    public bool Upgrade()
    {
        var step = new Version2();
        step.Initialize(_store);
        return step.DoUpgrade();
    }

    // the store as version 1 kept it: each card its keys, its type and its message, and no version-2 record
    private static byte[] AsVersion1(byte[] zipped)
    {
        var image = ZipHelper.UnzipByteArray(zipped)!;
        using var stream = new MemoryStream();
        stream.Write(image);
        stream.Position = 0;
        using (var database = new LiteDatabase(stream))
        {
            var blocks = database.GetCollection("StoryBlock");
            var kept = new HashSet<string>(["_id", "StringId", "BlockType", "Message"], StringComparer.Ordinal);
            foreach (var document in blocks.FindAll().ToList())
            {
                foreach (var key in document.Keys.Where(k => !kept.Contains(k)).ToList())
                {
                    document.Remove(key);
                }

                blocks.Update(document);
            }

            database.GetCollection("Metadata").DeleteMany("$.VersionNumber = 2");
            database.Checkpoint();
        }

        return ZipHelper.Zip(stream.ToArray(), DocumentDatastore.ImageEntryName, DocumentDatastore.ImageCompression);
    }
}
