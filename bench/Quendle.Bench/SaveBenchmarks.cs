using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using LiteDB;
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Engine.Headless;
using Vorrant.Managers;
using Vorrant.Scenes;
using Vorrant.Story;

namespace Quendle.Bench;

/// <summary>
/// The cost of adding one story block, with its save, on the real "MainGame" holding 100, 1,000, 10,000 and 50,000
/// stored blocks, beside the bare pipeline for the same image: checkpoint, zip (one Deflate entry at the
/// best-compression level), Base64 and a plain write. The app's path also inserts the record and shows the card.
/// Below 512 KiB of save file (100 and 1,000 blocks) its save writes a temporary file, flushes it to the disk and
/// moves it over the save; above (10,000 and 50,000) it appends the pieces of the image that changed to the change
/// log beside the save and flushes that, the whole file being written only when the log has grown to a quarter of
/// it (in a run of saves without a pause) or once the saves pause. Compare the add's median at 50,000 with the one
/// at 1,000.
/// </summary>
/// <remarks>
/// Each iteration adds one block; the iteration setup removes it again (through the story controller, which
/// saves), so every measured call starts from the same N blocks and an image of the same size.
/// </remarks>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 50, invocationCount: 1)]
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private const string Message = "<b><size=110%>Oracle (Likely)</size></b><br><i>Does the guard at the gate take the bribe?</i><br>[5,1] Yes but... <br><br>He takes it, and asks for more next time.";

    private HeadlessHost _host = null!;
    private StoryController _story = null!;
    private IDatastore _store = null!;
    private MemoryStream _bareStream = null!;
    private LiteDatabase _bareDatabase = null!;
    private string _barePath = null!;

    /// <summary>How many story blocks the store holds when a measured call starts.</summary>
    [Params(100, 1_000, 10_000, 50_000)]
    public int StoredBlocks { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Host.RenderEnabled = false;
        QuendleScenes.Register(_host.Host);
        _host.Host.Scenes.LoadScene(QuendleScenes.MainGame);
        var store = Main.DatastoreController["Default"]!;
        for (var i = 0; i < StoredBlocks; i++)
        {
            store.Insert(new StoryBlock { Message = $"{Message} ({i})", ParsedBlockType = (BlockKind)(i % 5) }, "");
        }

        store.Persister.Save();

        // a second start reads the stored chain back and shows it, as the app does on the player's next visit
        _host.Host.Scenes.LoadScene(QuendleScenes.MainGame);
        _story = Main.StoryController;
        _store = Main.DatastoreController["Default"]!;
        if (_story.StoryChain.Count != StoredBlocks)
        {
            throw new InvalidOperationException($"The chain shows {_story.StoryChain.Count} blocks, not {StoredBlocks}.");
        }

        // the bare pipeline works on its own LiteDB, opened on a copy of the very same image
        var image = ZipHelper.UnzipByteArray(_store.SaveBytes())!;
        _bareStream = new MemoryStream();
        _bareStream.Write(image);
        _bareStream.Position = 0;
        _bareDatabase = new LiteDatabase(_bareStream);
        _barePath = Path.Combine(_host.Host.Paths.DataDirectory, "bare.save");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bareDatabase.Dispose();
        _host.Dispose();
    }

    private MainController Main => Vorrant.Common.Helpers.FindMainController();

    [IterationSetup(Target = nameof(AddStoryBlock))]
    public void RemoveAddedBlock()
    {
        // the frame lets the last card's tweens finish, as they would on screen
        _host.Frame();
        if (_story.StoryChain.Count > StoredBlocks)
        {
            _story.RemoveStoryBlock(_story.StoryChain[^1]);
        }
    }

    [Benchmark(Baseline = true, Description = "bare pipeline: checkpoint, zip, Base64, write")]
    public int BarePipeline()
    {
        _bareDatabase.Checkpoint();
        var image = _bareStream.ToArray();
        using var zipped = new MemoryStream();
        using (var archive = new ZipArchive(zipped, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var entry = archive.CreateEntry(DocumentDatastore.ImageEntryName, CompressionLevel.SmallestSize).Open();
            entry.Write(image);
        }

        var text = Convert.ToBase64String(zipped.ToArray());
        File.WriteAllText(_barePath, text);
        return text.Length;
    }

    [Benchmark(Description = "AddStoryBlock with its atomic save")]
    public int AddStoryBlock()
    {
        _story.AddStoryBlock(Message, StoryController.BlockType.Oracle);
        return _story.StoryChain.Count;
    }

    /// <summary>The part of the app's save that keeps it whole through a crash: the same bytes, flushed to the disk and moved into place.</summary>
    [Benchmark(Description = "bare pipeline with a durable write (flush to disk)")]
    public int BarePipelineDurable()
    {
        _bareDatabase.Checkpoint();
        var image = _bareStream.ToArray();
        using var zipped = new MemoryStream();
        using (var archive = new ZipArchive(zipped, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var entry = archive.CreateEntry(DocumentDatastore.ImageEntryName, CompressionLevel.SmallestSize).Open();
            entry.Write(image);
        }

        var text = Convert.ToBase64String(zipped.ToArray());
        using (var file = new FileStream(_barePath + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None))
        {
            file.Write(System.Text.Encoding.ASCII.GetBytes(text));
            file.Flush(flushToDisk: true);
        }

        File.Move(_barePath + ".tmp", _barePath, overwrite: true);
        return text.Length;
    }
}
