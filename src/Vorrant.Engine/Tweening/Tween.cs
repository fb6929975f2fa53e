namespace Vorrant.Engine.Tweening;

/// <summary>
/// A value animation: a function of elapsed time. It starts at the tween service's next update after it was
/// made (elapsed 0 then), and its start value is read at that moment.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;

    protected Tween(float duration)
    {
        Duration = MathF.Max(0, duration);
    }

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration { get; }

    public Ease Ease { get; private set; } = Ease.Default;

    /// <summary>Number of loops; -1 loops without end.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; } = LoopType.Restart;

    /// <summary>Seconds played since the tween started, across loops.</summary>
    public float Elapsed { get; private set; }

    /// <summary>True once the tween has played to its end.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True once the tween was killed or completed; it no longer changes anything.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>True while the tween is waiting to start or playing.</summary>
    public bool IsActive => !IsFinished;

    /// <summary>An object whose destruction kills the tween.</summary>
    public GameObject? Target { get; private set; }

    internal bool Started { get; private set; }

    /// <summary>The scene active when the tween was made; its unloading kills the tween.</summary>
    internal Scene? Owner { get; set; }

    internal bool InSequence { get; set; }

    /// <summary>Values a second a paced tween applies (0: every frame); see <see cref="SetFrameRate"/>.</summary>
    public float FrameRate { get; private set; }

    /// <summary>Whether the last advance wrote a new value.</summary>
    internal bool AppliedLastAdvance { get; private set; }

    private float _appliedAt = float.NaN;

    /// <summary>
    /// Paces the tween: it applies a new value only <paramref name="framesPerSecond"/> times a second, and its
    /// frames redraw only the circle around its target (it must change nothing but how the target turns or
    /// tints there). A slow decorative turn then costs a small redraw a few times a second, not a full one each frame.
    /// </summary>
    public Tween SetFrameRate(float framesPerSecond)
    {
        FrameRate = MathF.Max(0, framesPerSecond);
        return this;
    }

    /// <summary>Seconds from now until the tween next writes a value: 0 for an unpaced one.</summary>
    internal float SecondsUntilNextValue()
    {
        if (FrameRate <= 0 || !Started)
        {
            return 0;
        }

        var step = MathF.Floor((Elapsed * FrameRate) + StepTolerance) + 1;
        return MathF.Max(0, ((step - StepTolerance) / FrameRate) - Elapsed);
    }

    /// <summary>Whether advancing by <paramref name="delta"/> would write a new value.</summary>
    internal bool WritesAfter(float delta) => FrameRate <= 0 || !Started || PacedTime(Elapsed + delta) != _appliedAt;

    // a step's time, summed from frame deltas, may fall a hair short of the step; it still counts as reached
    private const float StepTolerance = 1e-3f;

    private float PacedTime(float elapsed) => MathF.Floor((elapsed * FrameRate) + StepTolerance) / FrameRate;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = loopType;
        return this;
    }

    public Tween SetTarget(GameObject? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Adds a callback run once when the tween completes (not when it is killed without completing).</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    /// <summary>Stops the tween. Without <paramref name="complete"/> it stays where it is; with it, it jumps to its end first.</summary>
    public void Kill(bool complete = false)
    {
        if (IsFinished)
        {
            return;
        }

        if (complete && Loops >= 0)
        {
            if (!Started)
            {
                Begin();
            }

            Elapsed = Duration * Loops;
            ApplyAt(Elapsed);
            IsComplete = true;
            IsFinished = true;
            _onComplete?.Invoke();
            return;
        }

        IsFinished = true;
    }

    internal void Begin()
    {
        Started = true;
        CaptureStart();
    }

    /// <summary>Advances by <paramref name="delta"/> seconds and applies the value; returns true when the tween has ended.</summary>
    internal bool Advance(float delta)
    {
        if (IsFinished)
        {
            return true;
        }

        if (Target is { IsDestroyed: true })
        {
            IsFinished = true;
            return true;
        }

        if (!Started)
        {
            Begin();
        }

        Elapsed += delta;
        var total = Loops < 0 ? float.PositiveInfinity : Duration * Loops;
        if (Elapsed >= total)
        {
            Elapsed = total;
            ApplyAt(total);
            AppliedLastAdvance = true;
            IsComplete = true;
            IsFinished = true;
            _onComplete?.Invoke();
            return true;
        }

        var at = FrameRate > 0 ? PacedTime(Elapsed) : Elapsed;
        AppliedLastAdvance = at != _appliedAt;
        if (AppliedLastAdvance)
        {
            _appliedAt = at;
            ApplyAt(at);
        }

        return false;
    }

    /// <summary>Applies the value the tween has at a given elapsed time.</summary>
    internal void ApplyAt(float elapsed)
    {
        if (Duration <= 0)
        {
            Apply(1, Math.Max(0, Loops - 1));
            return;
        }

        var loop = (int)MathF.Floor(elapsed / Duration);
        var local = elapsed - (loop * Duration);
        if (Loops >= 0 && loop >= Loops)
        {
            loop = Loops - 1;
            local = Duration;
        }

        Apply(Easing.Evaluate(Ease, local / Duration), loop);
    }

    /// <summary>Reads the start value from the animated property.</summary>
    protected abstract void CaptureStart();

    /// <summary>Writes the value at eased progress <paramref name="eased"/> of loop number <paramref name="loop"/>.</summary>
    protected abstract void Apply(float eased, int loop);
}
