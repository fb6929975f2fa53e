using Vorrant.Engine;
using Vorrant.Engine.Tweening;

namespace Vorrant.Common;

/// <summary>Deferred calls that ride on the tween service: a wait followed by a callback step, so nothing redraws while it waits.</summary>
public sealed class Timer
{
    private readonly Sequence _sequence;

    private Timer()
    {
        _sequence = Platform.Tweens.Sequence();
    }

    /// <summary>Calls <paramref name="callback"/> once, <paramref name="duration"/> seconds of engine time later, never inside this call.</summary>
    public static Timer RunLater(float duration, Action callback)
    {
        var timer = new Timer();
        timer._sequence.AppendInterval(duration);
        timer._sequence.AppendCallback(callback);
        return timer;
    }

    /// <summary>Calls <paramref name="callback"/> once, at the tween service's next update.</summary>
    public static void RunNextFrame(Action callback)
    {
        var timer = new Timer();
        timer._sequence.AppendCallback(callback);
    }
}
