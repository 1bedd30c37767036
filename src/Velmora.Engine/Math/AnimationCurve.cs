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
            _keys = value is null ? Array.Empty<Keyframe>() : (Keyframe[])value.Clone();
            Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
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
        var k = _keys;
        int n = k.Length;
        if (n == 0) return 0f;
        if (n == 1 || !float.IsFinite(time)) return k[0].value;
        float t0 = k[0].time, t1 = k[n - 1].time;
        if (time < t0) time = Wrap(time, t0, t1, preWrapMode);
        else if (time > t1) time = Wrap(time, t0, t1, postWrapMode);
        if (time <= t0) return k[0].value;
        if (time >= t1) return k[n - 1].value;

        // Last key at or before the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid; else hi = mid;
        }
        return Segment(in k[lo], in k[lo + 1], time);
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

    static float Segment(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (a.mode == KeyMode.Constant || float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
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
