namespace CheckpointRush.Engine.Tweens;

/// <summary>
/// Tweens on one time line: <see cref="Append"/> puts a tween after everything so far,
/// <see cref="Join"/> starts it with the last appended one, <see cref="Insert"/> at a given time.
/// The sequence owns its tweens: their own time scale setting is ignored. Loops restart.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float Start, Tween Tween)> _items = new();
    private float _lastStart;
    private int _loop;

    public Sequence() : base(0f)
    {
    }

    public int Count => _items.Count;

    public Sequence Append(Tween tween)
    {
        float start = Duration;
        Add(start, tween);
        _lastStart = start;
        return this;
    }

    public Sequence Join(Tween tween)
    {
        Add(_lastStart, tween);
        return this;
    }

    public Sequence Insert(float time, Tween tween)
    {
        if (time < 0)
            throw new ArgumentOutOfRangeException(nameof(time), "A sequence starts at 0.");
        Add(time, tween);
        _lastStart = time;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        var wait = new IntervalTween(seconds);
        return Append(wait);
    }

    public Sequence AppendCallback(Action callback) => Append(new CallbackTween(callback));

    public Sequence InsertCallback(float time, Action callback) => Insert(time, new CallbackTween(callback));

    private void Add(float start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this || tween.Parent is not null)
            throw new InvalidOperationException("A tween belongs to one sequence at most.");
        if (tween.Loops < 0)
            throw new InvalidOperationException("A tween that loops for ever cannot be part of a sequence.");
        if (IsStarted)
            throw new InvalidOperationException("Add tweens to a sequence before it starts.");
        tween.Parent = this;
        Target ??= tween.Target;
        _items.Add((start, tween));
        Duration = Math.Max(Duration, start + tween.TotalDuration);
    }

    protected override void OnApply(float progress, int loop)
    {
        if (loop != _loop)
        {
            _loop = loop;
            // A new round: every step back to its start, the latest first, so earlier steps win.
            for (int i = _items.Count - 1; i >= 0; i--)
                _items[i].Tween.Rewind();
        }
        float time = progress * Duration;
        for (int i = 0; i < _items.Count; i++)
        {
            var (start, tween) = _items[i];
            if (tween.IsKilled || tween.HasDeadTarget)
                continue;
            if (tween.IsComplete && time - start >= tween.TotalDuration)
                continue; // done this round: leave the value to later steps

            tween.Seek(time - start);
        }
    }
}
