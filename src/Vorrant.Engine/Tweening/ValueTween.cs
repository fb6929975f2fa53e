namespace Vorrant.Engine.Tweening;

/// <summary>Drives a value from its value at start to an end value through a getter and a setter.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T> _add;
    private readonly Func<T, T, T> _subtract;
    private T _end;
    private T _start = default!;

    internal ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T> add, Func<T, T, T> subtract)
        : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
        _add = add;
        _subtract = subtract;
    }

    /// <summary>The value read when the tween started.</summary>
    public T StartValue => _start;

    /// <summary>Lets the end value be adjusted once the start is known (shortest-way rotation uses it).</summary>
    internal Func<T, T, T>? AdjustEnd { get; set; }

    protected override void CaptureStart()
    {
        _start = _getter();
        if (AdjustEnd is not null)
        {
            _end = AdjustEnd(_start, _end);
        }
    }

    protected override void Apply(float eased, int loop)
    {
        var from = _start;
        var to = _end;
        if (LoopType == LoopType.Incremental && loop > 0)
        {
            // each loop starts where the previous one ended and adds the same change again
            var change = _subtract(_end, _start);
            for (var i = 0; i < loop; i++)
            {
                from = _add(from, change);
                to = _add(to, change);
            }
        }

        _setter(_lerp(from, to, eased));
    }
}
