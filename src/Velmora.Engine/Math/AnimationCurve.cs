namespace Velmora.Engine;

/// <summary>
/// How a curve, a clip or a state continues outside its keys. Once and Clamp are the same for a
/// curve (hold the end value); for a clip, Once stops at the end and ClampForever holds the last
/// pose while staying in play. Default means "take it from the owner" (a clip's own mode, or Once).
/// </summary>
public enum WrapMode
{
    Default = 0,
    Once = 1,
    Clamp = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}

/// <summary>
/// How a key's tangents are set. Free keeps the tangents as written (zero tangents ease in and out);
/// the others compute them whenever the keys change: Linear points each tangent at the neighbouring
/// key, Smooth gives a rounded curve that never overshoots its keys, Constant holds the key's value
/// until the next key (a step).
/// </summary>
public enum KeyMode
{
    Free = 0,
    Linear = 1,
    Smooth = 2,
    Constant = 3,
}

/// <summary>One key of a curve: a value at a time with the slopes on either side.</summary>
[Serializable]
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;
    public KeyMode mode;

    public Keyframe(float time, float value)
    {
        this.time = time;
        this.value = value;
        inTangent = 0f;
        outTangent = 0f;
        mode = KeyMode.Free;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
        mode = KeyMode.Free;
    }

    public Keyframe(float time, float value, KeyMode mode) : this(time, value) => this.mode = mode;

    public override readonly string ToString() => FormattableString.Invariant($"({time}, {value}, in {inTangent}, out {outTangent}, {mode})");
}

/// <summary>
/// A float over time made of keys joined by cubic Hermite segments (a segment is constant when
/// either of its tangents is infinite or its first key is Constant). Outside the keys the pre- and
/// post-wrap modes clamp, loop or ping-pong. Loads from JSON as
/// <c>{"keys": [{"time": 0, "value": 1, "mode": "Linear"}, ...], "postWrapMode": "Loop"}</c>.
/// Evaluating allocates nothing and changes nothing, so one curve can be shared.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    Keyframe[] _keys = Array.Empty<Keyframe>();

    // Evaluation tables rebuilt on every change of the keys: key times, and per segment the cubic
    // in the segment's own 0..1 time (c0 + c1 s + c2 s^2 + c3 s^3) with 1 / its length.
    float[] _times = Array.Empty<float>();
    System.Numerics.Vector4[] _coef = Array.Empty<System.Numerics.Vector4>();
    float[] _invSpan = Array.Empty<float>();

    public WrapMode preWrapMode = WrapMode.Clamp;
    public WrapMode postWrapMode = WrapMode.Clamp;

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) => this.keys = keys;

    /// <summary>A copy of the keys, in time order. Setting sorts the given keys and recomputes automatic tangents.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            var keys = value is null ? Array.Empty<Keyframe>() : (Keyframe[])value.Clone();
            if (Array.Exists(keys, static k => !float.IsFinite(k.time) || !float.IsFinite(k.value)))
            {
                Debug.LogWarning("[AnimationCurve] keys with a time or value that is not a finite number were left out");
                keys = Array.FindAll(keys, static k => float.IsFinite(k.time) && float.IsFinite(k.value));
            }
            Array.Sort(keys, static (a, b) => a.time.CompareTo(b.time));
            _keys = keys;
            UpdateTangents();
        }
    }

    public int length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    /// <summary>Time of the first and the last key (0 for an empty curve).</summary>
    public float firstTime => _keys.Length > 0 ? _keys[0].time : 0f;
    public float lastTime => _keys.Length > 0 ? _keys[^1].time : 0f;

    /// <summary>Adds a key; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.time)) return -1;
        int i = 0;
        while (i < _keys.Length && _keys[i].time < key.time) i++;
        if (i < _keys.Length && _keys[i].time == key.time) return -1;
        var next = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, 0, next, 0, i);
        next[i] = key;
        Array.Copy(_keys, i, next, i + 1, _keys.Length - i);
        _keys = next;
        UpdateTangents();
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Replaces the key at <paramref name="index"/>; returns its new index (keys stay in time order), or the old index when another key holds that time.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        if ((uint)index >= (uint)_keys.Length) throw new ArgumentOutOfRangeException(nameof(index));
        for (int j = 0; j < _keys.Length; j++)
            if (j != index && _keys[j].time == key.time) return index;
        _keys[index] = key;
        // Bubble the moved key into place.
        int i = index;
        while (i > 0 && _keys[i - 1].time > _keys[i].time) { (_keys[i - 1], _keys[i]) = (_keys[i], _keys[i - 1]); i--; }
        while (i < _keys.Length - 1 && _keys[i + 1].time < _keys[i].time) { (_keys[i + 1], _keys[i]) = (_keys[i], _keys[i + 1]); i++; }
        UpdateTangents();
        return i;
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)_keys.Length) throw new ArgumentOutOfRangeException(nameof(index));
        var next = new Keyframe[_keys.Length - 1];
        Array.Copy(_keys, 0, next, 0, index);
        Array.Copy(_keys, index + 1, next, index, _keys.Length - index - 1);
        _keys = next;
        UpdateTangents();
    }

    /// <summary>The value at <paramref name="time"/>; 0 for an empty curve.</summary>
    public float Evaluate(float time)
    {
        int hint = -1;
        return Evaluate(time, ref hint);
    }

    /// <summary>
    /// As <see cref="Evaluate(float)"/>, starting the key search at <paramref name="hint"/> (the segment
    /// found last time, kept by the caller): players sampling forward in time skip the search.
    /// </summary>
    internal float Evaluate(float time, ref int hint)
    {
        var times = _times;
        int n = times.Length;
        if (n == 0) return 0f;
        if (n == 1 || !float.IsFinite(time)) return _keys[0].value;
        float t0 = times[0], t1 = times[n - 1];
        if (time < t0) time = Wrap(time, t0, t1, preWrapMode);
        else if (time > t1) time = Wrap(time, t0, t1, postWrapMode);
        if (time <= t0) return _keys[0].value;
        if (time >= t1) return _keys[n - 1].value;

        // Last key at or before the time: the hinted segment or the next, else a binary search.
        int lo = hint;
        if ((uint)lo < (uint)(n - 1) && times[lo] <= time)
        {
            if (time >= times[lo + 1])
            {
                lo++;
                if (lo >= n - 1 || time >= times[lo + 1]) lo = Search(times, time);
            }
        }
        else lo = Search(times, time);
        hint = lo;
        var c = _coef[lo];
        float u = (time - times[lo]) * _invSpan[lo];
        return ((c.W * u + c.Z) * u + c.Y) * u + c.X;
    }

    static int Search(float[] times, float time)
    {
        int lo = 0, hi = times.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        return lo;
    }

    static float Wrap(float time, float t0, float t1, WrapMode mode)
    {
        float span = t1 - t0;
        if (span <= 0f) return t0;
        return mode switch
        {
            WrapMode.Loop => t0 + Mathf.Repeat(time - t0, span),
            WrapMode.PingPong => t0 + Mathf.PingPong(time - t0, span),
            _ => Math.Clamp(time, t0, t1),
        };
    }

    /// <summary>The cubic of a Hermite segment in its own 0..1 time; constant when a tangent is infinite or the first key is Constant.</summary>
    static System.Numerics.Vector4 Cubic(in Keyframe a, in Keyframe b)
    {
        float dt = b.time - a.time;
        if (dt <= 0f) return new System.Numerics.Vector4(b.value, 0f, 0f, 0f);
        if (a.mode == KeyMode.Constant || float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent))
            return new System.Numerics.Vector4(a.value, 0f, 0f, 0f);
        float v0 = a.value, v1 = b.value, m0 = a.outTangent * dt, m1 = b.inTangent * dt;
        return new System.Numerics.Vector4(v0, m0, 3f * (v1 - v0) - 2f * m0 - m1, 2f * (v0 - v1) + m0 + m1);
    }

    void Prepare()
    {
        var k = _keys;
        int n = k.Length;
        _times = new float[n];
        _coef = new System.Numerics.Vector4[Math.Max(0, n - 1)];
        _invSpan = new float[Math.Max(0, n - 1)];
        for (int i = 0; i < n; i++) _times[i] = k[i].time;
        for (int i = 0; i + 1 < n; i++)
        {
            _coef[i] = Cubic(in k[i], in k[i + 1]);
            float dt = k[i + 1].time - k[i].time;
            _invSpan[i] = dt > 0f ? 1f / dt : 0f;
        }
    }

    /// <summary>Recomputes the tangents of keys whose mode is not Free (done on every change of the keys).</summary>
    void UpdateTangents()
    {
        var k = _keys;
        int n = k.Length;
        for (int i = 0; i < n; i++)
        {
            ref var key = ref k[i];
            float inSlope = i > 0 ? Slope(in k[i - 1], in key) : float.NaN;
            float outSlope = i < n - 1 ? Slope(in key, in k[i + 1]) : float.NaN;
            switch (key.mode)
            {
                case KeyMode.Linear:
                    key.inTangent = float.IsNaN(inSlope) ? (float.IsNaN(outSlope) ? 0f : outSlope) : inSlope;
                    key.outTangent = float.IsNaN(outSlope) ? key.inTangent : outSlope;
                    break;
                case KeyMode.Smooth:
                    float m;
                    if (float.IsNaN(inSlope) || float.IsNaN(outSlope)) m = 0f;
                    else if (inSlope * outSlope <= 0f) m = 0f; // a peak or a valley stays flat: no overshoot
                    else
                    {
                        // Slope through the neighbours, limited so the segment stays between its keys.
                        float dtPrev = key.time - k[i - 1].time, dtNext = k[i + 1].time - key.time;
                        m = (k[i + 1].value - k[i - 1].value) / (dtPrev + dtNext);
                        float limit = 3f * MathF.Min(MathF.Abs(inSlope), MathF.Abs(outSlope));
                        if (MathF.Abs(m) > limit) m = MathF.Sign(m) * limit;
                    }
                    key.inTangent = m;
                    key.outTangent = m;
                    break;
                case KeyMode.Constant:
                    key.outTangent = float.PositiveInfinity;
                    break;
            }
        }
        Prepare();
    }

    static float Slope(in Keyframe a, in Keyframe b)
    {
        float dt = b.time - a.time;
        return dt > 0f ? (b.value - a.value) / dt : 0f;
    }

    // ---- ready-made curves ----

    /// <summary>A straight line from (t0, v0) to (t1, v1), clamped outside.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>From (t0, v0) to (t1, v1), starting and ending flat.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, 0f), new Keyframe(timeEnd, valueEnd, 0f, 0f));
    }

    /// <summary>One value from <paramref name="timeStart"/> to <paramref name="timeEnd"/>.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => timeStart == timeEnd
            ? new AnimationCurve(new Keyframe(timeStart, value))
            : new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
}
