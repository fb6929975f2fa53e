namespace Vorrant.Engine.Tweening;

/// <summary>
/// Tweens and callbacks played one after another. Appended tweens belong to the sequence; a callback runs
/// once when the sequence's time reaches it. An empty or zero-length sequence plays out at its first update.
/// </summary>
public sealed class Sequence
{
    private readonly List<(float Start, Tween? Tween, Action? Callback)> _steps = [];
    private int _next;

    internal Sequence()
    {
    }

    /// <summary>Total length in seconds.</summary>
    public float Duration { get; private set; }

    public float Elapsed { get; private set; }

    public bool IsFinished { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>The scene active when the sequence was made; its unloading kills the sequence.</summary>
    internal Scene? Owner { get; set; }

    /// <summary>Adds a tween after everything appended so far.</summary>
    public Sequence Append(Tween tween)
    {
        tween.InSequence = true;
        _steps.Add((Duration, tween, null));
        Duration += tween.Loops < 0 ? 0 : tween.Duration * tween.Loops;
        return this;
    }

    /// <summary>Adds a wait of <paramref name="seconds"/> after everything appended so far; nothing changes while it runs.</summary>
    public Sequence AppendInterval(float seconds)
    {
        Duration += MathF.Max(0, seconds);
        return this;
    }

    /// <summary>Seconds until the sequence next changes something: 0 while one of its tweens plays, else the time to its next step.</summary>
    internal float SecondsUntilNextStep()
    {
        if (IsFinished || _next >= _steps.Count)
        {
            return IsFinished ? float.PositiveInfinity : MathF.Max(0, Duration - Elapsed);
        }

        var (start, tween, _) = _steps[_next];
        if (tween is not null && Elapsed >= start)
        {
            return 0;
        }

        return MathF.Max(0, start - Elapsed);
    }

    /// <summary>Adds a callback after everything appended so far.</summary>
    public Sequence AppendCallback(Action callback)
    {
        _steps.Add((Duration, null, callback));
        return this;
    }

    /// <summary>Stops the sequence where it is; nothing more of it runs.</summary>
    public void Kill()
    {
        IsFinished = true;
        foreach (var step in _steps)
        {
            step.Tween?.Kill();
        }
    }

    /// <summary>Advances the sequence; returns true when it has ended.</summary>
    internal bool Advance(float delta)
    {
        if (IsFinished)
        {
            return true;
        }

        Elapsed = MathF.Min(Elapsed + delta, Duration);
        while (_next < _steps.Count && !IsFinished)
        {
            var (start, tween, callback) = _steps[_next];
            if (Elapsed < start)
            {
                break;
            }

            if (tween is not null)
            {
                if (!tween.Started)
                {
                    tween.Begin();
                }

                var local = Elapsed - start;
                var length = tween.Duration * tween.Loops;
                if (local < length)
                {
                    tween.ApplyAt(local);
                    break;
                }

                tween.ApplyAt(length);
                tween.Kill();
            }
            else
            {
                callback!();
            }

            _next++;
        }

        if (_next >= _steps.Count)
        {
            IsFinished = true;
            IsComplete = true;
            return true;
        }

        return false;
    }
}
