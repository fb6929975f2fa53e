using System.Numerics;
using Vorrant.Engine.UI;

namespace Vorrant.Engine.Tweening;

/// <summary>
/// Advances every tween and sequence once per frame. Anything made during a frame (or between frames)
/// starts at the next update, with no time elapsed yet, so a deferred call never runs inside the call that made it.
/// Each belongs to the scene active when it was made and is killed, without completing, when that scene unloads.
/// </summary>
public sealed class TweenService
{
    private readonly List<object> _active = [];
    private readonly List<object> _pending = [];
    private readonly GameHost _host;
    private readonly List<Tween> _pacedApplied = [];
    private Change _change;

    /// <summary>What an update changed.</summary>
    public enum Change
    {
        /// <summary>Nothing: every tween and sequence waited.</summary>
        None,

        /// <summary>Only paced tweens wrote values: their targets' areas need drawing again.</summary>
        PacedOnly,

        /// <summary>Anything else: a value, a callback, a start or an end.</summary>
        Any,
    }

    internal TweenService(GameHost host)
    {
        _host = host;
    }

    /// <summary>How many tweens and sequences are waiting or playing.</summary>
    public int Count => _active.Count + _pending.Count;

    /// <summary>Whether a tween, sequence or deferred call is waiting or playing that will end on its own.</summary>
    public bool HasEndingWork => _active.Any(Ends) || _pending.Any(Ends);

    public ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new ValueTween<float>(getter, setter, end, duration, static (a, b, t) => a + ((b - a) * t), static (a, b) => a + b, static (a, b) => a - b));

    public ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new ValueTween<Vector2>(getter, setter, end, duration, Vector2.Lerp, static (a, b) => a + b, static (a, b) => a - b));

    public ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new ValueTween<Vector3>(getter, setter, end, duration, Vector3.Lerp, static (a, b) => a + b, static (a, b) => a - b));

    public ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new ValueTween<Color>(getter, setter, end, duration, Color.Lerp, static (a, b) => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A), static (a, b) => new Color(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A)));

    /// <summary>A punch of a vector: pushed by <paramref name="punch"/>, springing back to where it started.</summary>
    public PunchTween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        Add(new PunchTween(getter, setter, punch, duration, vibrato, elasticity));

    /// <summary>Animates an object's local scale to <paramref name="end"/>.</summary>
    public ValueTween<Vector3> Scale(RectTransform transform, Vector3 end, float duration) =>
        (ValueTween<Vector3>)To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration).SetTarget(transform.GameObject);

    /// <summary>Animates only the vertical local scale.</summary>
    public ValueTween<float> ScaleY(RectTransform transform, float end, float duration) =>
        (ValueTween<float>)To(() => transform.LocalScale.Y, v => transform.LocalScale = transform.LocalScale with { Y = v }, end, duration).SetTarget(transform.GameObject);

    /// <summary>Punches an object's local scale.</summary>
    public PunchTween PunchScale(RectTransform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        (PunchTween)Punch(() => transform.LocalScale, v => transform.LocalScale = v, punch, duration, vibrato, elasticity).SetTarget(transform.GameObject);

    /// <summary>Turns an object's local rotation to the Euler angles <paramref name="end"/> (degrees).</summary>
    public ValueTween<Vector3> Rotate(RectTransform transform, Vector3 end, float duration, RotateMode mode = RotateMode.Fast)
    {
        var tween = To(() => transform.LocalEulerAngles, v => transform.LocalEulerAngles = v, end, duration);
        tween.SetTarget(transform.GameObject);
        if (mode == RotateMode.Fast)
        {
            tween.AdjustEnd = static (start, target) => start + new Vector3(Shortest(target.X - start.X), Shortest(target.Y - start.Y), Shortest(target.Z - start.Z));
        }

        return tween;
    }

    /// <summary>Fades the alpha of a colour property to <paramref name="alpha"/>.</summary>
    public ValueTween<float> Fade(Func<Color> getter, Action<Color> setter, float alpha, float duration) =>
        To(() => getter().A, a => setter(getter().WithAlpha(a)), alpha, duration);

    /// <summary>Makes an empty sequence; it starts playing at the next update.</summary>
    public Sequence Sequence()
    {
        var sequence = new Sequence { Owner = _host.Scenes.ActiveScene };
        _pending.Add(sequence);
        return sequence;
    }

    /// <summary>Kills every tween and sequence without completing them.</summary>
    public void KillAll()
    {
        foreach (var item in _active.Concat(_pending))
        {
            Kill(item);
        }

        _active.Clear();
        _pending.Clear();
    }

    /// <summary>Kills, without completing, every tween and sequence made while <paramref name="scene"/> was active.</summary>
    internal void KillOwnedBy(Scene scene)
    {
        _active.RemoveAll(item => KillIfOwned(item, scene));
        _pending.RemoveAll(item => KillIfOwned(item, scene));
    }

    private static bool Ends(object item) => item switch
    {
        Tween tween => !tween.IsFinished && tween.Loops >= 0 && !tween.InSequence,
        Sequence sequence => !sequence.IsFinished,
        _ => false,
    };

    private static bool KillIfOwned(object item, Scene scene)
    {
        var owner = item switch
        {
            Tween tween => tween.Owner,
            Sequence sequence => sequence.Owner,
            _ => null,
        };
        if (owner != scene)
        {
            return false;
        }

        Kill(item);
        return true;
    }

    /// <summary>Seconds until something here next changes a value or runs a callback: 0 while anything plays unpaced.</summary>
    public float SecondsUntilNextChange()
    {
        if (_pending.Count > 0)
        {
            return 0;
        }

        var soonest = float.PositiveInfinity;
        foreach (var item in _active)
        {
            var wait = item switch
            {
                Tween { InSequence: true } => float.PositiveInfinity,
                Tween tween => tween.SecondsUntilNextValue(),
                Sequence sequence => sequence.SecondsUntilNextStep(),
                _ => float.PositiveInfinity,
            };
            soonest = MathF.Min(soonest, wait);
        }

        return soonest;
    }

    /// <summary>
    /// The screen area the paced tweens of the last update changed: for each target, the square about the
    /// circle its rectangle turns in; null when there was none or a target cannot be placed.
    /// </summary>
    public Rect? PacedArea(UiSystem ui)
    {
        Rect? area = null;
        foreach (var tween in _pacedApplied)
        {
            if (tween.Target is not { IsDestroyed: false } target)
            {
                return null;
            }

            var turned = ui.TurningBounds(target);
            area = area is { } sofar ? sofar.Union(turned) : turned;
        }

        return area;
    }

    /// <summary>Advances everything by <paramref name="delta"/> seconds and runs the callbacks that fall due; returns what changed.</summary>
    public Change Update(float delta)
    {
        _pacedApplied.Clear();
        _change = _pending.Count > 0 ? Change.Any : Change.None;
        // what was made before this update starts now, with no time elapsed; what this update makes waits for the next
        var starting = _pending.ToArray();
        _pending.Clear();
        var playing = _active.ToArray();
        _active.Clear();
        foreach (var item in playing)
        {
            Step(item, delta);
        }

        foreach (var item in starting)
        {
            Step(item, 0);
        }

        // anything the callbacks made joins _pending and waits for the next update
        if (_change == Change.None && _pacedApplied.Count > 0)
        {
            _change = Change.PacedOnly;
        }

        return _change;
    }

    private void Step(object item, float delta)
    {
        bool finished;
        try
        {
            Note(item, delta);
            finished = item switch
            {
                Tween tween => tween.InSequence || tween.Advance(delta),
                Sequence sequence => sequence.Advance(delta),
                _ => true,
            };
        }
        catch (Exception error)
        {
            // a failing callback ends only that tween or sequence
            Kill(item);
            finished = true;
            _host.ReportError(error, "tween callback");
        }

        if (!finished)
        {
            _active.Add(item);
        }
    }

    // what a step is about to change: a sequence that only waits changes nothing, a paced tween only its target
    private void Note(object item, float delta)
    {
        switch (item)
        {
            case Tween { InSequence: true }:
                break;
            case Tween { FrameRate: > 0, Started: true } paced when !paced.WritesAfter(delta):
                break;
            case Tween { FrameRate: > 0, Started: true, Target: not null } paced when paced.Loops < 0:
                _pacedApplied.Add(paced);
                break;
            case Sequence sequence when delta < sequence.SecondsUntilNextStep():
                break;
            default:
                _change = Change.Any;
                break;
        }
    }

    private static void Kill(object item)
    {
        switch (item)
        {
            case Tween tween:
                tween.Kill();
                break;
            case Sequence sequence:
                sequence.Kill();
                break;
        }
    }

    private T Add<T>(T tween)
        where T : Tween
    {
        tween.Owner = _host.Scenes.ActiveScene;
        _pending.Add(tween);
        return tween;
    }

    private static float Shortest(float delta)
    {
        delta %= 360;
        if (delta > 180)
        {
            delta -= 360;
        }
        else if (delta < -180)
        {
            delta += 360;
        }

        return delta;
    }
}
