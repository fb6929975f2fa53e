using Vorrant.Data;
using Vorrant.Engine.Headless;
using Vorrant.Generators;
using Vorrant.Managers;
using Vorrant.Scenes;
using Vorrant.Story;

namespace Quendle.Bench;

/// <summary>
/// A data folder whose stored chain holds a given number of blocks with the messages the real generators
/// write (rolled in roll mode, a mix of every generator), saved once, as a long game would leave it.
/// </summary>
public sealed class StoredChain : IDisposable
{
    private StoredChain(string folder)
    {
        Folder = folder;
    }

    /// <summary>The folder to start a host on; its data/ holds the stored chain.</summary>
    public string Folder { get; }

    public static StoredChain Create(int blocks)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quendle-bench-" + Guid.NewGuid().ToString("N"));
        Fill(folder, blocks);
        return new StoredChain(folder);
    }

    /// <summary>
    /// Writes the app's data folder (what the desktop app keeps under its data home) holding a chain of
    /// <paramref name="blocks"/> blocks into <paramref name="dataFolder"/>, replacing what was there.
    /// </summary>
    public static void WriteDataFolder(int blocks, string dataFolder)
    {
        using var chain = Create(blocks);
        var source = Path.Combine(chain.Folder, "data");
        if (Directory.Exists(dataFolder))
        {
            Directory.Delete(dataFolder, recursive: true);
        }

        Directory.CreateDirectory(dataFolder);
        foreach (var file in Directory.GetFiles(source))
        {
            File.Copy(file, Path.Combine(dataFolder, Path.GetFileName(file)));
        }
    }

    private static void Fill(string folder, int blocks)
    {
        using (var host = Start(folder))
        {
            var main = MainOf(host);
            var generators = main.GeneratorController;
            generators.SetStoryMode(false);
            var runs = new (BaseGenerator Generator, BlockKind Type)[]
            {
                (generators.GetGenerator<OracleYesNoLikely>(), StoryController.BlockType.Oracle),
                (generators.GetGenerator<NPC>(), StoryController.BlockType.Generator),
                (generators.GetGenerator<PacingMove>(), StoryController.BlockType.GM),
                (generators.GetGenerator<ActionFocus>(), StoryController.BlockType.Oracle),
                (generators.GetGenerator<SetTheScene>(), StoryController.BlockType.GM),
                (generators.GetGenerator<PlotHook>(), StoryController.BlockType.Generator),
                (generators.GetGenerator<OracleHow>(), StoryController.BlockType.Oracle),
                (generators.GetGenerator<RandomEvent>(), StoryController.BlockType.GM),
                (generators.GetGenerator<DungeonCrawler>(), StoryController.BlockType.Generator),
                (generators.GetGenerator<HexTerrain>(), StoryController.BlockType.Generator),
                (generators.GetGenerator<TopicFocus>(), StoryController.BlockType.Oracle),
                (generators.GetGenerator<FailureMove>(), StoryController.BlockType.GM),
            };
            var store = main.DatastoreController["Default"]!;
            for (var i = 0; i < blocks; i++)
            {
                // a player's line now and then, as a real chain has
                if (i % 7 == 3)
                {
                    Insert(store, "I search the room and find a narrow door behind the tapestry.", StoryController.BlockType.Player);
                    continue;
                }

                var (generator, type) = runs[i % runs.Length];
                string? message = null;
                generator.BuildResult(m => message = m);
                Insert(store, message!, type);
            }

            store.Persister.Save();
        }
    }

    /// <summary>A headless host on <paramref name="folder"/> with the main scene loaded and its first frame run.</summary>
    public static HeadlessHost Start(string folder)
    {
        var host = new HeadlessHost(folder);
        host.Renderer.Keep = false;
        QuendleScenes.Register(host.Host);
        host.Host.Scenes.LoadScene(QuendleScenes.MainGame);
        host.Frame();
        return host;
    }

    public static MainController MainOf(HeadlessHost host) =>
        host.Scene!.FindWithTag(MainController.TagName)!.GetComponent<MainController>()!;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void Insert(Vorrant.Datastore.IDatastore store, string message, BlockKind type) =>
        store.Insert(new StoryBlock { Message = message, ParsedBlockType = type }, "");
}
