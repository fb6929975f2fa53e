using Vorrant.Engine;
using Vorrant.Engine.Tweening;

namespace Vorrant.Common;

/// <summary>Deferred calls that ride on the tween service: a delay tween followed by a callback step.</summary>
public sealed class Timer
{
    private readonly float _duration;
    private float _timer;
    private readonly Sequence _sequence;

    private Timer(float duration)
    {
        _duration = duration;
        _timer = 0;
        _sequence = Platform.Tweens.Sequence();
    }

    /// <summary>Calls <paramref name="callback"/> once, <paramref name="duration"/> seconds of engine time later, never inside this call.</summary>
    public static Timer RunLater(float duration, Action callback)
    {
        var timer = new Timer(duration);
        var delay = Platform.Tweens.To(() => timer._timer, v => timer._timer = v, timer._duration, timer._duration);
        delay.SetEase(Ease.Linear);
        timer._sequence.Append(delay);
        timer._sequence.AppendCallback(callback);
        return timer;
    }

    /// <summary>Calls <paramref name="callback"/> once, at the tween service's next update.</summary>
    public static void RunNextFrame(Action callback)
    {
        var timer = new Timer(0);
        timer._sequence.AppendCallback(callback);
    }
}
