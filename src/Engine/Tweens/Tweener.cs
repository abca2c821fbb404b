namespace CheckpointRush.Engine.Tweens;

/// <summary>Moves one value from where it is (or a given start) to an end value.</summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly Func<T, T, float, T> _lerp;
    private T _from;
    private bool _hasFrom;

    public Tweener(Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp) : base(duration)
    {
        _get = getter ?? throw new ArgumentNullException(nameof(getter));
        _set = setter ?? throw new ArgumentNullException(nameof(setter));
        _lerp = lerp ?? throw new ArgumentNullException(nameof(lerp));
        EndValue = to;
    }

    /// <summary>The value at the start; the current value when the tween starts, unless given.</summary>
    public T StartValue => _from;

    public T EndValue { get; }

    /// <summary>Starts from this value instead of the current one; it is applied at once.</summary>
    public Tweener<T> From(T from)
    {
        _from = from;
        _hasFrom = true;
        _set(from);
        return this;
    }

    protected override void OnBegin()
    {
        if (!_hasFrom)
            _from = _get();
    }

    protected override void OnApply(float progress, int loop) => _set(_lerp(_from, EndValue, Shape(progress)));
}
