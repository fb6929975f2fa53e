using System.Diagnostics;
using System.Globalization;
using Vorrant.Datastore;
using Vorrant.Engine.Headless;
using Vorrant.Managers;
using Vorrant.Scenes;
using Vorrant.Story;

namespace Quendle.Bench;

/// <summary>
/// The store's crash test: a writing copy of the app, started again and again on one data folder, is killed at a
/// random moment each time. After every kill the save must load and verify, and every card the writer reported
/// as saved (its save call had returned) must be in it. Run with "crash [kills] [seed]".
/// </summary>
public static class CrashTest
{
    private const string AckPrefix = "saved ";

    public static int Run(string[] args)
    {
        var kills = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        var random = new Random(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 9);
        var folder = Path.Combine(Path.GetTempPath(), "quendle-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var save = Path.Combine(folder, "data", "Datastore_Default.save");
        var acknowledged = new HashSet<string>(StringComparer.Ordinal);
        int unreadable = 0, lost = 0, keptAside = 0, killedWhileWriting = 0;
        var cards = 0;
        var watch = Stopwatch.StartNew();
        try
        {
            for (var run = 0; run < kills; run++)
            {
                var acks = RunAndKill(folder, run, TimeSpan.FromMilliseconds(random.Next(150, 1500)), out var wasWriting);
                acknowledged.UnionWith(acks);
                killedWhileWriting += wasWriting ? 1 : 0;
                if (!File.Exists(save))
                {
                    // only a writer killed before its first save leaves no file
                    if (acknowledged.Count > 0)
                    {
                        unreadable++;
                    }

                    continue;
                }

                var stored = ReadMessages(folder);
                if (stored is null)
                {
                    unreadable++;
                    Console.WriteLine($"run {run}: the save does not load");
                    continue;
                }

                var missing = acknowledged.Count(a => !stored.Contains(a));
                lost += missing;
                cards = stored.Count;
                if (missing > 0)
                {
                    Console.WriteLine($"run {run}: {missing} acknowledged cards are missing");
                }
            }

            keptAside = Directory.GetFileSystemEntries(Path.Combine(folder, "data"), "*.damaged-*").Length;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        Console.WriteLine($"kills: {kills} (killed between or during saves: {killedWhileWriting} while a card was on its way)");
        Console.WriteLine($"acknowledged cards: {acknowledged.Count}; cards in the final save: {cards}");
        Console.WriteLine($"unreadable saves: {unreadable}; acknowledged cards lost: {lost}; files the app had to keep aside: {keptAside}");
        Console.WriteLine($"time: {watch.Elapsed.TotalSeconds:F0} s");
        return unreadable == 0 && lost == 0 && keptAside == 0 ? 0 : 1;
    }

    /// <summary>The writer: the real main scene on the folder, adding cards and reporting each after its save returned.</summary>
    public static int Write(string folder, string run)
    {
        using var host = new HeadlessHost(folder);
        host.Host.RenderEnabled = false;
        QuendleScenes.Register(host.Host);
        host.Host.Scenes.LoadScene(QuendleScenes.MainGame);
        var main = host.Scene!.FindWithTag(MainController.TagName)!.GetComponent<MainController>()!;
        if (main.DatastoreController.IsReadOnly)
        {
            Console.Error.WriteLine("the data folder is held");
            return 2;
        }

        // every save goes through the change log, and now and then the saves pause long enough for the log to be
        // written into the save, so a kill can land in either
        var persister = main.DatastoreController["Default"]!.Persister;
        persister.LogFrom = 0;
        for (var card = 0; ; card++)
        {
            var message = $"run {run} card {card}";
            Console.Out.WriteLine("writing " + message);
            main.StoryController.AddStoryBlock(message, StoryController.BlockType.Player);
            Console.Out.WriteLine(AckPrefix + message);
            Console.Out.Flush();
            if (card % 7 == 6)
            {
                host.Run(persister.WholeAfterSeconds + 0.1, step: 0.5);
            }
        }
    }

    private static List<string> RunAndKill(string folder, int run, TimeSpan after, out bool wasWriting)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(typeof(CrashTest).Assembly.Location);
        }

        start.ArgumentList.Add("crash-writer");
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(run.ToString(CultureInfo.InvariantCulture));
        var acks = new List<string>();
        var last = "";
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }

            lock (acks)
            {
                last = e.Data;
                if (e.Data.StartsWith(AckPrefix, StringComparison.Ordinal))
                {
                    acks.Add(e.Data[AckPrefix.Length..]);
                }
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(after))
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
        lock (acks)
        {
            wasWriting = last.StartsWith("writing", StringComparison.Ordinal);
            return [.. acks];
        }
    }

    // read as the app's next start reads it, save and change log together: a start that had to fall back on the
    // backup, or keep anything aside, counts as an unreadable save
    private static HashSet<string>? ReadMessages(string folder)
    {
        using var host = new HeadlessHost(folder);
        host.Host.RenderEnabled = false;
        QuendleScenes.Register(host.Host);
        host.Host.Scenes.LoadScene(QuendleScenes.MainGame);
        var main = host.Scene!.FindWithTag(MainController.TagName)!.GetComponent<MainController>()!;
        var store = main.DatastoreController["Default"]!;
        if (store.Persister.LoadNotice is { } notice)
        {
            Console.WriteLine("unreadable: " + notice);
            return null;
        }

        return store.GetAll<Vorrant.Data.StoryBlock>("").Select(static b => b.Message ?? "").ToHashSet(StringComparer.Ordinal);
    }
}
