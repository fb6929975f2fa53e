using Quendle.Desktop.AtSpi;
using Vorrant.Engine;
using Vorrant.Engine.Headless;
using Vorrant.Journals;
using Vorrant.Managers;
using Vorrant.Scenes;

namespace Quendle.Tests.Support;

/// <summary>
/// The real "MainGame" on a headless host, run as the desktop runs it: on a thread of its own that steps a frame
/// when one is due and otherwise sleeps until woken, with its screen on the accessibility bus of a given session
/// bus. The test reaches the app only through <see cref="OnFrame"/>.
/// </summary>
public sealed class RunningApp : IDisposable
{
    private const double FrameSeconds = 1.0 / 60;

    private readonly Thread _thread;
    private readonly AutoResetEvent _wake = new(false);
    private readonly TaskCompletionSource<AtSpiBridge> _started = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quendle-atspi-" + Guid.NewGuid().ToString("N"));
    private volatile bool _stop;

    /// <summary>Where the headless window stands on its pretend screen, so that screen places differ from window places.</summary>
    public static (int X, int Y) WindowCorner { get; } = (300, 200);
    private HeadlessHost? _headless;

    public RunningApp(string sessionAddress)
    {
        using (ExecutionContext.SuppressFlow())
        {
            _thread = new Thread(() => Run(sessionAddress)) { IsBackground = true, Name = "Quendle frames" };
            _thread.Start();
        }
    }

    /// <summary>The bridge once the app is up and registered; faults when it could not start.</summary>
    public Task<AtSpiBridge> Started => _started.Task;

    /// <summary>Runs <paramref name="work"/> on the frame's thread and waits for it.</summary>
    public Task OnFrame(Action<HeadlessHost> work)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var headless = _headless ?? throw new InvalidOperationException("The app has not started.");
        headless.Host.Post(() =>
        {
            try
            {
                work(headless);
                done.SetResult();
            }
            catch (Exception error)
            {
                done.SetException(error);
            }
        });
        return done.Task;
    }

    public void Dispose()
    {
        _stop = true;
        _wake.Set();
        _thread.Join(TimeSpan.FromSeconds(10));
        _wake.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Run(string sessionAddress)
    {
        AtSpiBridge? bridge = null;
        try
        {
            using var headless = new HeadlessHost(folder: _folder);
            (headless.Backend.Window.X, headless.Backend.Window.Y) = WindowCorner;
            _headless = headless;
            var host = headless.Host;
            QuendleScenes.Register(host, new JournalServices { ExportFolder = Path.Combine(_folder, "exports") });
            host.Scenes.LoadScene(QuendleScenes.MainGame);
            headless.Frame();

            // the first run's tutorial comes up and is closed, as a player would
            headless.RunUntilIdle();
            host.Scenes.ActiveScene!.FindWithTag(MainController.TagName)!.GetComponent<MainController>()!.PopupController.Tutorial.Show(false);
            headless.RunUntilIdle();

            host.RedrawRequestedBetweenFrames = () => _wake.Set();
            var starting = AtSpiBridge.StartAsync(host, sessionAddress);
            while (!starting.IsCompleted && !_stop)
            {
                Step(headless);
            }

            bridge = starting.GetAwaiter().GetResult() ?? throw new InvalidOperationException(
                "The bridge found no accessibility bus. " + string.Join(" ", headless.LogSink.Messages(Vorrant.Services.LogLevel.Warning)));
            _started.TrySetResult(bridge);
            while (!_stop)
            {
                Step(headless);
            }
        }
        catch (Exception error)
        {
            _started.TrySetException(error);
        }
        finally
        {
            bridge?.Dispose();
            _headless = null;
        }
    }

    // a frame when one is due, else a nap until woken or the next due time; the clock runs on either way
    private void Step(HeadlessHost headless)
    {
        var host = headless.Host;
        host.RunPostedWork();
        if (host.NeedsFrame(headless.Clock.Now) || headless.Input.Pending > 0)
        {
            headless.Frame(FrameSeconds);
            // paced as the desktop's loop paces busy frames, so a turning gear does not spin the processor
            _wake.WaitOne(TimeSpan.FromMilliseconds(10));
            return;
        }

        _wake.WaitOne(TimeSpan.FromMilliseconds(20));
        headless.Clock.Advance(0.02);
    }
}
