using System.Diagnostics;
using Vorrant.Engine;
using Vorrant.Managers;
using Vorrant.Scenes;

namespace Quendle;

/// <summary>
/// Marks the first drawn frame of the main scene on the standard output, for scripts that time the app's
/// start-up as a process: QUENDLE_MARK_FIRST_FRAME=1 marks it and keeps running, =exit marks it and ends.
/// The line gives the milliseconds since the process started and the process id. =find marks it too, then the
/// frame from which every card of the chain can be read without waiting for the store (with the garbage collections
/// so far: their total pause and their counts per generation), then, once the player
/// has had <see cref="FindAfterSeconds"/> to look, a first find of <see cref="FindQuery"/> timed up to the frame
/// that shows its count, with the process's peak resident memory; then it ends.
/// </summary>
public sealed class FirstFrameMarker
{
    public const string VariableName = "QUENDLE_MARK_FIRST_FRAME";

    /// <summary>The text that starts the marker line.</summary>
    public const string Prefix = "QUENDLE_FIRST_MAIN_FRAME";

    /// <summary>The text that starts the line of the frame from which every card is readable.</summary>
    public const string ReadablePrefix = "QUENDLE_ALL_READABLE";

    /// <summary>The text that starts the line of the first find.</summary>
    public const string FindPrefix = "QUENDLE_FIRST_FIND";

    /// <summary>What the measured find looks for: a word no generator writes, so the find reads every card and ends at "No matches", its slowest case.</summary>
    public const string FindQuery = "smuggler";

    /// <summary>How long after the first frame the measured find is made, as a player reads first.</summary>
    public const double FindAfterSeconds = 2;

    private enum Mode
    {
        Mark,
        Exit,
        Find,
    }

    private readonly Mode _mode;
    private bool _marked;
    private bool _readable;
    private long _firstFrameAt;
    private long _findStarted;

    private FirstFrameMarker(Mode mode)
    {
        _mode = mode;
    }

    /// <summary>The marker the environment asks for, or null when the variable is unset or empty.</summary>
    public static FirstFrameMarker? FromEnvironment()
    {
        var value = Environment.GetEnvironmentVariable(VariableName);
        if (string.IsNullOrWhiteSpace(value) || value == "0")
            return null;
        var mode = value.Trim().ToLowerInvariant() switch
        {
            "exit" => Mode.Exit,
            "find" => Mode.Find,
            _ => Mode.Mark,
        };
        return new FirstFrameMarker(mode);
    }

    /// <summary>Call after each frame with the active scene; true when the app should end now.</summary>
    public bool AfterFrame(Scene? scene)
    {
        if (scene?.Name != QuendleScenes.MainGame)
            return false;
        if (!_marked)
        {
            _marked = true;
            _firstFrameAt = Stopwatch.GetTimestamp();
            using var process = Process.GetCurrentProcess();
            var elapsed = (DateTime.Now - process.StartTime).TotalMilliseconds;
            Write($"{Prefix} ms={elapsed:F0} pid={Environment.ProcessId}");
            return _mode == Mode.Exit;
        }

        return _mode == Mode.Find && MeasureFind(scene);
    }

    private bool MeasureFind(Scene scene)
    {
        if (scene.FindWithTag(MainController.TagName)?.GetComponent<MainController>() is not { } main)
            return false;
        var sinceFirst = Stopwatch.GetElapsedTime(_firstFrameAt);
        if (!_readable && main.StoryController.HoldsEveryRecord)
        {
            _readable = true;
            Write($"{ReadablePrefix} ms={sinceFirst.TotalMilliseconds:F0} cards={main.StoryController.BlockCount} gc_pause_ms={GC.GetTotalPauseDuration().TotalMilliseconds:F0} gcs={GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}");
        }

        if (_findStarted != 0)
        {
            // the frame after the query was typed searched it and drew the count
            var took = Stopwatch.GetElapsedTime(_findStarted).TotalMilliseconds;
            Write($"{FindPrefix} ms={took:F0} found=\"{main.ChainEditing.Find.Count.Text}\" peak_kb={PeakResidentKilobytes()}");
            return true;
        }

        if (_readable && sinceFirst.TotalSeconds >= FindAfterSeconds)
        {
            _findStarted = Stopwatch.GetTimestamp();
            var find = main.ChainEditing.Find;
            find.Open();
            find.Field.Text = FindQuery;
        }

        // the loop sleeps while nothing is due: the marker keeps it looking
        scene.Host?.RequestWakeAt((scene.Host?.Time ?? 0) + 0.02);
        return false;
    }

    // VmHWM of /proc/self/status, in kB; 0 where there is no such file
    private static long PeakResidentKilobytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        catch (IOException)
        {
        }

        return 0;
    }

    private static void Write(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}
