using System.Numerics;
using Vorrant.Services;

namespace Vorrant.Engine.Headless;

/// <summary>
/// A host on the headless backend with a manual clock, a memory log and data and cache folders of its own
/// (a fresh temporary folder unless given). Tests and benchmarks step it frame by frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsFolder;

    public HeadlessHost(string? folder = null, IRandomSource? random = null, Vorrant.Engine.Backend.IShareTarget? share = null, string[]? sounds = null, TimeProvider? time = null)
    {
        _ownsFolder = folder is null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "quendle-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Backend = new HeadlessBackend(share, sounds);
        var log = new Log(LogSink);
        Host = new GameHost(new HostOptions
        {
            Clock = Clock,
            Backend = Backend.Bundle,
            Paths = new AppPaths(Path.Combine(Folder, "data"), Path.Combine(Folder, "cache")),
            Random = random,
            Log = log,
            Time = time ?? TimeProvider.System,
        });
    }

    /// <summary>The folder holding data/ and cache/; deleted on dispose when the host made it.</summary>
    public string Folder { get; }

    public ManualClock Clock { get; } = new();

    public MemoryLogSink LogSink { get; } = new();

    public HeadlessBackend Backend { get; }

    public GameHost Host { get; }

    public ScriptedInput Input => Backend.Input;

    public RecordingRenderer Renderer => Backend.Renderer;

    public Scene? Scene => Host.Scenes.ActiveScene;

    /// <summary>Advances the clock by <paramref name="seconds"/> and runs one frame.</summary>
    public void Frame(double seconds = 1.0 / 60)
    {
        Clock.Advance(seconds);
        Host.Step();
    }

    /// <summary>Runs frames of <paramref name="step"/> seconds until <paramref name="seconds"/> have passed.</summary>
    public void Run(double seconds, double step = 1.0 / 60)
    {
        var end = Clock.Now + seconds;
        while (Clock.Now + 1e-9 < end)
        {
            Frame(Math.Min(step, end - Clock.Now));
        }
    }

    /// <summary>
    /// Whether nothing is left to play out: no scripted input queued and no tween, sequence or deferred call
    /// that ends on its own (endless loops, such as a turning gear, do not count).
    /// </summary>
    public bool IsIdle => Input.Pending == 0 && !Host.Tweens.HasEndingWork;

    /// <summary>Runs frames of <paramref name="step"/> seconds (at least one) until <see cref="IsIdle"/>; fails after <paramref name="maxSeconds"/>.</summary>
    public void RunUntilIdle(double step = 1.0 / 60, double maxSeconds = 60)
    {
        var end = Clock.Now + maxSeconds;
        do
        {
            if (Clock.Now > end)
            {
                throw new TimeoutException($"The host was still busy after {maxSeconds} seconds: {Host.Tweens.Count} tweens and sequences, {Input.Pending} input frames.");
            }

            Frame(step);
        }
        while (!IsIdle);
    }

    /// <summary>Runs frames until the scripted input is used up (plus one more frame).</summary>
    public void RunInput()
    {
        while (Input.Pending > 0)
        {
            Frame();
        }

        Frame();
    }

    /// <summary>Clicks the centre of an object as it appears on screen and runs the frames of the click.</summary>
    public void Click(GameObject target)
    {
        Host.Ui.Layout();
        Input.Click(Host.Ui.ScreenCenterOf(target));
        RunInput();
    }

    /// <summary>Clicks a point and runs the frames of the click.</summary>
    public void Click(Vector2 point)
    {
        Input.Click(point);
        RunInput();
    }

    /// <summary>Presses a key for one frame.</summary>
    public void Press(Vorrant.Engine.Backend.Key key, Vorrant.Engine.Backend.KeyModifiers modifiers = Vorrant.Engine.Backend.KeyModifiers.None)
    {
        Input.Press(key, modifiers);
        RunInput();
    }

    /// <summary>Types a text in one frame.</summary>
    public void Type(string text)
    {
        Input.Type(text);
        RunInput();
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsFolder)
        {
            try
            {
                Directory.Delete(Folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
