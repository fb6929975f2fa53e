using System.Collections.Concurrent;
using Vorrant.Engine.Backend;
using Vorrant.Services;
using Vorrant.Engine.Tweening;
using Vorrant.Engine.UI;

namespace Vorrant.Engine;

/// <summary>
/// Runs the app: owns the clock, the scenes, the tweens, the UI and the platform services, and steps one
/// frame at a time. Engine code reaches its host through <see cref="Scene.Host"/> and <see cref="Component.Host"/>;
/// <see cref="Platform"/> is a front for app code, bound to the host live in the calling flow. Each flow of
/// execution (a test, the desktop loop) has at most one live host, so tests may run side by side.
/// </summary>
public sealed class GameHost : IDisposable
{
    private const float FixedStep = 0.02f;
    private const int MaxFixedStepsPerFrame = 5;

    private readonly List<(Exception Error, string Where)> _errors = [];
    private readonly ConcurrentQueue<Action> _posted = new();
    private double _lastTime;
    private float _fixedAccumulator;
    private bool _quit;

    // per flow of execution rather than per process: parallel tests each build their own host
    private static readonly AsyncLocal<GameHost?> LiveHost = new();

    private bool _disposed;

    // what the next frame has to do: a full redraw, a frame after a busy one, a component's wake-up time
    private volatile bool _redraw;
    // from the start of a step to its end, drawing included: what is asked for then is seen by the step itself
    private volatile bool _stepping;
    private bool _settle;
    private bool _layoutStale = true;
    private double _wakeAt = double.PositiveInfinity;
    private double _areaWakeAt = double.PositiveInfinity;
    private Rect? _wakeArea;
    private double _quietWakeAt = double.PositiveInfinity;
    private InputSnapshot _lastInput = InputSnapshot.Empty;
    private (int Width, int Height) _lastSize;

    public GameHost(HostOptions options)
    {
        if (LiveHost.Value is { _disposed: false })
        {
            throw new InvalidOperationException("A game host is already running; dispose it before creating another.");
        }

        WallClock = options.Time;
        Clock = options.Clock;
        Backend = options.Backend;
        Random = options.Random ?? new SystemRandomSource();
        Paths = options.Paths;
        // this machine's own, as the preferences below are: two machines writing one log in a synced folder would
        // leave the sync tool's conflict copies of it
        Log = options.Log ?? new Log(new ConsoleFileLogSink(Path.Combine(Paths.StateFor(Paths.DataDirectoryPath), "quendle.log"), WallClock));
        // this machine's own, beside the lock and the change log: window placement means nothing on another machine
        Preferences = options.Preferences ?? new Preferences(Path.Combine(Paths.StateFor(Paths.DataDirectoryPath), Services.Preferences.FileName), Log, WallClock, oldPath: Path.Combine(Paths.DataDirectory, Services.Preferences.FileName));
        Scenes = new SceneManager(this);
        Tweens = new TweenService(this);
        Ui = new UiSystem(this);
        _lastTime = Clock.Now;
        Time = _lastTime;
        LiveHost.Value = this;
    }

    /// <summary>The undisposed host of the calling flow, or null.</summary>
    internal static GameHost? Live => LiveHost.Value is { _disposed: false } host ? host : null;

    public IClock Clock { get; }

    /// <summary>Wall-clock dates and times; frame timing uses <see cref="Clock"/>.</summary>
    public TimeProvider WallClock { get; }

    public Backend.HostBackend Backend { get; }

    /// <summary>The shared random source; tests may replace it with a scripted one.</summary>
    public IRandomSource Random { get; set; }

    public Log Log { get; }

    public Preferences Preferences { get; }

    public AppPaths Paths { get; }

    public SceneManager Scenes { get; }

    public TweenService Tweens { get; }

    public UiSystem Ui { get; }

    /// <summary>Clock time at the start of the current frame.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds between the previous frame and this one.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>How many frames have run.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while a frame is being stepped.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Raised once when the app quits.</summary>
    public event Action? Quitting;

    /// <summary>Background colour of every frame.</summary>
    public Color ClearColor { get; set; } = new(0.1f, 0.1f, 0.12f, 1);

    /// <summary>Failures that lifecycle steps, tasks and callbacks raised; each ended only its own step.</summary>
    public IReadOnlyList<(Exception Error, string Where)> ReportedErrors => _errors;

    /// <summary>Whether frames draw; headless tests that only need logic may turn drawing off.</summary>
    public bool RenderEnabled { get; set; } = true;

    public bool HasQuit => _quit;

    /// <summary>The volume every sound is played at, 0 (silent) to 1, times its source's own volume.</summary>
    public float SoundVolume
    {
        get => _soundVolume;
        set => _soundVolume = float.IsNaN(value) ? 1 : Math.Clamp(value, 0, 1);
    }

    private float _soundVolume = 1;

    /// <summary>
    /// How many frames were busy: input came, a redraw was asked, a task or tween stepped. What was read of the
    /// objects after the last of them still holds; a frame that only turned a paced tween or blinked a caret is not one.
    /// </summary>
    public long BusyFrames { get; private set; }

    /// <summary>How many frames have drawn anything (in full or in part).</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>What the last frame drew: null for nothing, else the whole screen or only the area its paced tweens changed.</summary>
    public Rect? LastDrawArea { get; private set; }

    /// <summary>
    /// Clock time at which the next frame has something to do without any input: now while anything animates,
    /// the next step of a paced tween, the end of a task's wait, a component's wake-up; infinity when only input
    /// can change what is shown.
    /// </summary>
    public double NextFrameDue { get; private set; }

    /// <summary>Whether a frame at <paramref name="now"/> has work even with no input: the loop sleeps until then otherwise.</summary>
    public bool NeedsFrame(double now) => _redraw || now >= NextFrameDue || Backend.Renderer.WantsFullFrame || !_posted.IsEmpty;

    /// <summary>
    /// Runs <paramref name="work"/> on the frame's thread in the next frame, after its input and before its updates;
    /// safe from any thread, and a loop asleep wakes for it. The work alone draws nothing: what it changes asks
    /// for its redraw as any change does.
    /// </summary>
    public void Post(Action work)
    {
        _posted.Enqueue(work);
        RedrawRequestedBetweenFrames?.Invoke();
    }

    /// <summary>Asks for a frame that redraws the whole screen, as soon as the frame pace allows; safe from any thread.</summary>
    public void RequestRedraw()
    {
        _redraw = true;
        if (!_stepping)
        {
            RedrawRequestedBetweenFrames?.Invoke();
        }
    }

    /// <summary>
    /// Called, on the asking thread, when a redraw is asked for between frames (by another thread, say): a loop
    /// asleep until its next due time wakes for it. A request inside a frame is seen by the frame itself.
    /// </summary>
    public Action? RedrawRequestedBetweenFrames { get; set; }

    /// <summary>
    /// Asks for a frame at clock time <paramref name="time"/> that redraws only if it changes something: a
    /// periodic look at the outside world (a file another program may have changed).
    /// </summary>
    public void RequestWakeAt(double time)
    {
        _quietWakeAt = Math.Min(_quietWakeAt, time);
        NextFrameDue = Math.Min(NextFrameDue, time);
    }

    /// <summary>Asks for a frame, with a full redraw, at clock time <paramref name="time"/> (a caret blink, a notice that fades).</summary>
    public void RequestFrameAt(double time)
    {
        if (time < _wakeAt)
        {
            _wakeAt = time;
        }

        NextFrameDue = Math.Min(NextFrameDue, time);
    }

    /// <summary>
    /// Asks for a frame at clock time <paramref name="time"/> that redraws only <paramref name="area"/> (window
    /// pixels), where the renderer keeps the rest of the last frame: a caret's blink, which changes nothing else.
    /// Every full redraw drops what was asked, so what draws the area asks again as it is drawn.
    /// </summary>
    public void RequestAreaFrameAt(double time, Rect area)
    {
        _areaWakeAt = Math.Min(_areaWakeAt, time);
        _wakeArea = _wakeArea is { } sofar ? sofar.Union(area) : area;
        NextFrameDue = Math.Min(NextFrameDue, time);
    }

    /// <summary>Runs one frame: input, starts, fixed steps, updates, tasks, tweens, late updates, pending loads, layout and drawing.</summary>
    public void Step()
    {
        var now = Clock.Now;
        DeltaTime = (float)Math.Max(0, now - _lastTime);
        _lastTime = now;
        Time = now;
        FrameCount++;
        InFrame = true;
        _stepping = true;
        // whatever runs inside this host's frame reaches this host through Platform, even when the flow that
        // steps it has another host of its own (two copies of the app in one test)
        var outer = LiveHost.Value;
        LiveHost.Value = this;
        bool busy;
        bool settling;
        Rect? dueArea = null;
        var tweens = TweenService.Change.None;
        try
        {
            var input = Backend.Input.Poll();
            var window = Backend.Window;
            var size = (window.Width, window.Height);

            // a frame is busy when something may have changed what is shown; only those redraw the whole screen
            busy = _redraw || now >= _wakeAt || size != _lastSize || !input.IsQuietAfter(_lastInput) || Backend.Renderer.WantsFullFrame;
            settling = _settle;
            _redraw = false;
            _settle = false;
            if (now >= _wakeAt)
            {
                _wakeAt = double.PositiveInfinity;
            }

            if (now >= _quietWakeAt)
            {
                _quietWakeAt = double.PositiveInfinity;
            }

            if (now >= _areaWakeAt)
            {
                dueArea = _wakeArea;
                _wakeArea = null;
                _areaWakeAt = double.PositiveInfinity;
            }

            _lastInput = input;
            _lastSize = size;

            // a quiet frame (a paced step, a look at the outside world) keeps the last layout: nothing that
            // places objects changed since, or the frame would be busy
            if (busy || settling || _layoutStale)
            {
                Ui.Layout();
                _layoutStale = false;
            }

            Ui.ProcessInput(input);
            RunPosted();

            var scene = Scenes.ActiveScene;
            scene?.RunPendingStarts();

            _fixedAccumulator += DeltaTime;
            var fixedSteps = 0;
            while (_fixedAccumulator >= FixedStep && fixedSteps < MaxFixedStepsPerFrame)
            {
                _fixedAccumulator -= FixedStep;
                fixedSteps++;
                scene?.RunFixedUpdate();
            }

            if (fixedSteps == MaxFixedStepsPerFrame)
            {
                _fixedAccumulator = 0;
            }

            scene?.RunUpdate();
            var tasksRan = scene?.Tasks.StepAll(Time) ?? false;
            tweens = Tweens.Update(DeltaTime);
            scene?.RunLateUpdate();
            scene?.RunDying();
            busy |= tasksRan || tweens == TweenService.Change.Any;
        }
        finally
        {
            InFrame = false;
        }

        try
        {
            busy |= Scenes.RunPendingLoad();

            // changes made by the frame's own steps (a label's new text, an object shown) count as busy too
            busy |= _redraw;
            _redraw = false;
            LastDrawArea = null;
            var paced = tweens == TweenService.Change.PacedOnly;
            if (RenderEnabled && (busy || settling || paced || dueArea is not null))
            {
                // paced tweens only turn their targets and a due area only blinks, which moves nothing a layout places
                Rect? area = null;
                if (busy || settling)
                {
                    Ui.Layout();
                    _wakeArea = null;
                    _areaWakeAt = double.PositiveInfinity;
                }
                else
                {
                    area = PartialArea(paced, dueArea);
                }

                LastDrawArea = Ui.Draw(area);
                FramesDrawn++;
            }

            // a busy frame is followed by one more, so that what its late steps changed is picked up and shown;
            // one that drew nothing leaves its changes for the next frame's layout
            _settle = busy;
            BusyFrames += busy ? 1 : 0;
            _layoutStale |= busy && LastDrawArea is null;
            Ui.Accessibility.EndFrame();
            NextFrameDue = ComputeNextDue();
        }
        finally
        {
            LiveHost.Value = outer;
            _stepping = false;
        }
    }

    // what a quiet frame redraws: the paced tweens' squares and the due area together; null (the whole screen)
    // when a paced target cannot be placed
    private Rect? PartialArea(bool paced, Rect? dueArea)
    {
        if (!paced)
        {
            return dueArea;
        }

        if (Tweens.PacedArea(Ui) is not { } turned)
        {
            return null;
        }

        return dueArea is { } blink ? turned.Union(blink) : turned;
    }

    private double ComputeNextDue()
    {
        if (_redraw || _settle || Scenes.HasPendingLoad || !_posted.IsEmpty)
        {
            return Time;
        }

        var due = Math.Min(Math.Min(_wakeAt, _quietWakeAt), _areaWakeAt);
        due = Math.Min(due, Time + Tweens.SecondsUntilNextChange());
        if (Scenes.ActiveScene is { } scene)
        {
            due = Math.Min(due, scene.Tasks.NextDue(Time));
        }

        return due;
    }

    /// <summary>
    /// Runs the work posted so far now, between frames, as the frame would: a loop that paces its frames runs it
    /// at once rather than hold a question from another thread until the next frame is allowed. Returns whether
    /// any ran; what it changed asks for its frame as any change does.
    /// </summary>
    public bool RunPostedWork()
    {
        if (_posted.IsEmpty || _stepping)
        {
            return false;
        }

        var outer = LiveHost.Value;
        LiveHost.Value = this;
        try
        {
            RunPosted();
        }
        finally
        {
            LiveHost.Value = outer;
        }

        return true;
    }

    private void RunPosted()
    {
        // only what was there when the frame began: work that posts more leaves it for the next frame
        for (var count = _posted.Count; count > 0 && _posted.TryDequeue(out var work); count--)
        {
            try
            {
                work();
            }
            catch (Exception error)
            {
                ReportError(error, "posted work");
            }
        }
    }

    /// <summary>Raises the quitting event once; later calls do nothing.</summary>
    public void Quit()
    {
        if (_quit)
        {
            return;
        }

        _quit = true;
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception error)
        {
            ReportError(error, "quit hook");
        }
    }

    /// <summary>Records and logs a failure that ended one step; the app goes on.</summary>
    public void ReportError(Exception error, string where)
    {
        _errors.Add((error, where));
        Log.Error($"{where}: {error.GetType().Name}: {error.Message}");
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Scenes.ActiveScene?.Unload();
        Tweens.KillAll();
        _disposed = true;
        if (LiveHost.Value == this)
        {
            LiveHost.Value = null;
        }
    }
}
