namespace Velmora.Engine;

/// <summary>
/// Tweens and callbacks placed on one timeline: appended one after another, joined to run with
/// the previous one, or inserted at a time. A sequence loops and is killed like any tween; its
/// tweens belong to it and are not stepped on their own.
/// </summary>
public sealed class Sequence : Tween
{
    struct Item
    {
        public float start;
        public Tween? tween;
        public Action? callback;
    }

    readonly List<Item> _items = new();
    float _lastAppendStart;
    float _previousTime = -1f;
    int _previousLoop;

    internal Sequence() : base(0f) => ease = Ease.Linear;

    public int Count => _items.Count;

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween t)
    {
        float at = duration;
        Adopt(t, at);
        _lastAppendStart = at;
        return this;
    }

    /// <summary>Adds a tween that starts with the one appended last.</summary>
    public Sequence Join(Tween t)
    {
        Adopt(t, _lastAppendStart);
        return this;
    }

    /// <summary>Adds a tween at a time of the sequence.</summary>
    public Sequence Insert(float atTime, Tween t)
    {
        Adopt(t, MathF.Max(0f, atTime));
        return this;
    }

    /// <summary>Moves everything later by the tween's length and puts it first.</summary>
    public Sequence Prepend(Tween t)
    {
        float len = t.FullLength;
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            it.start += len;
            _items[i] = it;
        }
        _lastAppendStart = 0f;
        duration += len;
        Adopt(t, 0f);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _lastAppendStart = duration;
        duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        float len = MathF.Max(0f, seconds);
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            it.start += len;
            _items[i] = it;
        }
        duration += len;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _items.Add(new Item { start = MathF.Max(0f, atTime), callback = callback });
        if (atTime > duration) duration = atTime;
        return this;
    }

    void Adopt(Tween t, float at)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (ReferenceEquals(t, this)) throw new ArgumentException("a sequence cannot hold itself", nameof(t));
        if (t.owner is not null) throw new InvalidOperationException("the tween already belongs to a sequence");
        if (t.started) throw new InvalidOperationException("a tween that has started cannot join a sequence");
        if (t.loops < 0) t.loops = 1;
        t.owner = this;
        _items.Add(new Item { start = at, tween = t });
        float end = at + t.FullLength;
        if (end > duration) duration = end;
    }

    protected override void Capture() { }

    protected override void Apply(float e, int increment)
    {
        float time = e * duration;
        int loop = duration > 0f ? (int)(elapsed / duration) : 0;
        if (loops > 0 && loop > loops - 1) loop = loops - 1;
        bool newLoop = loop != _previousLoop;
        if (newLoop)
        {
            // Finish the callbacks of the loop just ended before going round again.
            if (loopType != LoopType.Yoyo || (_previousLoop & 1) == 0) FireCallbacks(_previousTime, duration);
            _previousTime = loopType == LoopType.Yoyo && (loop & 1) == 1 ? duration + 1f : -1f;
            _previousLoop = loop;
        }
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            // At the very end every tween finishes, whatever the rounding of the times.
            if (it.tween is { } tw) tw.SequenceGoto(e >= 1f ? float.MaxValue : time - it.start);
        }
        if (time > _previousTime) FireCallbacks(_previousTime, time);
        _previousTime = time;
    }

    void FireCallbacks(float after, float upTo)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if (it.callback is null) continue;
            if (it.start > after && it.start <= upTo)
            {
                try { it.callback(); }
                catch (Exception ex) { Debug.LogException(ex); }
                if (killed) return;
            }
        }
    }

    internal void KillChildren()
    {
        foreach (var it in _items) it.tween?.RaiseKillSilently();
    }

    internal bool HoldsTarget(object target)
    {
        foreach (var it in _items)
        {
            if (it.tween is null) continue;
            if (ReferenceEquals(it.tween.target, target)) return true;
            if (it.tween is Sequence s && s.HoldsTarget(target)) return true;
        }
        return false;
    }
}
