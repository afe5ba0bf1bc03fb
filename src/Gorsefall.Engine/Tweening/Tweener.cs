namespace Gorsefall.Engine.Tweening;

/// <summary>Tweens one value through a getter and a setter. The start value is read when the tween starts
/// (after its delay), so tweens appended one after another chain naturally.</summary>
public sealed class Tweener<T> : Tween
{
    readonly Func<T> _getter;
    readonly Action<T> _setter;
    readonly TweenOps<T> _ops;
    readonly TweenShape<T>? _shape;
    readonly T _endArgument;
    T _start = default!;
    T _end = default!;

    internal bool Relative;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, TweenOps<T> ops, TweenShape<T>? shape = null)
        : base(Ease.Default)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _ops = ops;
        _shape = shape;
        _endArgument = end;
        Duration = Math.Max(0f, duration);
    }

    public T StartValue => _start;
    public T EndValue => _end;

    private protected override void Startup()
    {
        _start = _getter();
        _end = Relative ? _ops.Add(_start, _endArgument) : _endArgument;
        _shape?.Begin(_start);
    }

    private protected override bool RenderLoop(float local, bool callbacks, int version)
    {
        float e = EasedProgress(local);
        T v = _shape != null ? _shape.Evaluate(_start, e) : _ops.Lerp(_start, _end, e);
        if (LoopType == LoopType.Incremental && Loop > 0 && _shape == null)
            v = _ops.Add(v, _ops.Scale(_ops.Subtract(_end, _start), Loop));
        _setter(v);
        return true;
    }

    // Straight on beyond the end at the average speed, so an out-back sequence overshoots and settles back.
    internal override void Extrapolate(float position)
    {
        if (_shape != null || Loops != 1 || Duration <= 0f) return;
        _setter(_ops.Lerp(_start, _end, position / Duration));
        TimelinePosition = float.NaN;
    }

    private protected override void RewindState()
    {
        _setter(_shape != null ? _shape.Evaluate(_start, 0f) : _start);
    }
}
