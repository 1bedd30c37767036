using System.Numerics;

namespace Velmora.Engine;

/// <summary>Which transform value a clip curve drives.</summary>
internal enum ClipChannel { Position, Rotation, Euler, Scale }

/// <summary>One curve of a clip: a transform found by <see cref="path"/> and one component of one of its local values.</summary>
[Serializable]
public sealed class ClipCurve
{
    /// <summary>Names from the animated object down to the transform, "Bip01/Bip01 Pelvis"; empty for the object itself.</summary>
    public string path = "";

    /// <summary>"localPosition.x" (y, z), "localRotation.x" (y, z, w: a quaternion), "localEulerAngles.x" (y, z: degrees) or "localScale.x" (y, z).</summary>
    public string property = "";

    public AnimationCurve curve = new();
}

/// <summary>One key of a pose track: any of the transform's local values at a time.</summary>
[Serializable]
public sealed class PoseKey
{
    public float time;
    public Vector3? position;

    /// <summary>Local Euler angles in degrees (applied Z, X, Y).</summary>
    public Vector3? euler;

    public Vector3? scale;
}

/// <summary>A compact way to author one bone: keys of whole poses, turned into curves when the clip loads.</summary>
[Serializable]
public sealed class PoseTrack
{
    public string path = "";

    /// <summary>How the keys are joined: Smooth (default), Linear or Constant.</summary>
    public KeyMode mode = KeyMode.Smooth;

    public List<PoseKey> keys = new();
}

/// <summary>
/// A keyframed motion of a transform hierarchy: curves on the local position, rotation and scale of
/// transforms addressed by their path below the animated object. Authored as a data asset, e.g.
/// <c>assets/Anim/Rider/Idle1.json</c>:
/// <code>
/// { "wrapMode": "Loop", "length": 2,
///   "tracks": [ { "path": "Bip01/Bip01 Pelvis", "mode": "Smooth",
///                 "keys": [ { "time": 0, "euler": [0, 0, 0] }, { "time": 1, "euler": [0, 0, 8], "position": [0, 0.98, 0] } ] } ],
///   "curves": [ { "path": "Bip01", "property": "localPosition.y", "curve": { "keys": [ { "time": 0, "value": 1 } ] } } ] }
/// </code>
/// Rotations are either quaternion curves ("localRotation.x/y/z/w", blended as quaternions) or Euler
/// curves in degrees ("localEulerAngles.x/y/z", each angle interpolated on its own, then turned into
/// a rotation). Pose tracks write Euler curves and unwrap each angle to the nearest turn of the
/// previous key, so 350 followed by 10 turns 20 degrees, not 340. A component a clip leaves out keeps
/// the transform's current value.
/// </summary>
public sealed class AnimationClip : DataAsset
{
    float _length = -1f;

    /// <summary>How the clip continues past its end when played (Default: as the player says, else Once).</summary>
    public WrapMode wrapMode = WrapMode.Default;

    /// <summary>Keys per second the clip was authored at (tools only).</summary>
    public float frameRate = 60f;

    /// <summary>The curves; change them through <see cref="SetCurve(string, string, AnimationCurve)"/> so players rebind.</summary>
    public List<ClipCurve> curves = new();

    /// <summary>Pose tracks read from the file; turned into <see cref="curves"/> when loaded.</summary>
    public List<PoseTrack> tracks = new();

    [NonSerialized] Track[]? _compiled;
    [NonSerialized] int _version;
    [NonSerialized] int _compiledVersion = -1;
    [NonSerialized] float _keysLength;

    /// <summary>Seconds; as written, or else the time of the last key.</summary>
    public float length
    {
        get
        {
            if (_length > 0f) return _length;
            if (_compiledVersion != _version) Compile();
            return _keysLength;
        }
        set => _length = float.IsFinite(value) ? value : -1f;
    }

    /// <summary>Grows whenever the curves change; players rebind on a new value.</summary>
    internal int version => _version;

    protected internal override void OnLoaded()
    {
        if (tracks is { Count: > 0 })
        {
            foreach (var t in tracks) AddPoseTrack(t);
            tracks.Clear();
        }
        curves ??= new List<ClipCurve>();
        for (int i = curves.Count - 1; i >= 0; i--)
        {
            var c = curves[i];
            if (c is null || c.curve is null || !TryParse(c.property, out _, out _))
            {
                Debug.LogWarning($"[Animation] clip '{name}': curve '{c?.path}' '{c?.property}' is not a transform curve; it is left out");
                curves.RemoveAt(i);
            }
            else c.path ??= "";
        }
        _version++;
    }

    /// <summary>Sets (or with null removes) the curve of one component of a transform value.</summary>
    public void SetCurve(string relativePath, string propertyName, AnimationCurve? curve)
    {
        relativePath ??= "";
        if (!TryParse(propertyName, out _, out _))
            throw new ArgumentException($"'{propertyName}' is not an animatable transform property", nameof(propertyName));
        for (int i = 0; i < curves.Count; i++)
        {
            if (curves[i].path == relativePath && string.Equals(curves[i].property, propertyName, StringComparison.OrdinalIgnoreCase))
            {
                if (curve is null) curves.RemoveAt(i);
                else curves[i].curve = curve;
                _version++;
                return;
            }
        }
        if (curve is not null) curves.Add(new ClipCurve { path = relativePath, property = propertyName, curve = curve });
        _version++;
    }

    /// <summary>The engine's form: the component type is always a transform here.</summary>
    public void SetCurve(string relativePath, Type type, string propertyName, AnimationCurve? curve)
    {
        if (type != typeof(Transform)) throw new ArgumentException("clips animate transforms only", nameof(type));
        SetCurve(relativePath, propertyName, curve);
    }

    public void ClearCurves()
    {
        curves.Clear();
        _version++;
    }

    /// <summary>Adds the curves of a pose track (see the class summary).</summary>
    public void AddPoseTrack(PoseTrack track)
    {
        if (track?.keys is null || track.keys.Count == 0) return;
        var keys = track.keys.Where(k => k is not null).OrderBy(k => k.time).ToList();
        AddChannel(track, keys, "localPosition", k => k.position, unwrap: false);
        AddChannel(track, keys, "localEulerAngles", k => k.euler, unwrap: true);
        AddChannel(track, keys, "localScale", k => k.scale, unwrap: false);
    }

    void AddChannel(PoseTrack track, List<PoseKey> keys, string property, Func<PoseKey, Vector3?> pick, bool unwrap)
    {
        var present = keys.Where(k => pick(k).HasValue).ToList();
        if (present.Count == 0) return;
        var x = new Keyframe[present.Count];
        var y = new Keyframe[present.Count];
        var z = new Keyframe[present.Count];
        Vector3 prev = default;
        for (int i = 0; i < present.Count; i++)
        {
            var v = pick(present[i])!.Value;
            if (unwrap && i > 0) v = new Vector3(Unwrap(prev.X, v.X), Unwrap(prev.Y, v.Y), Unwrap(prev.Z, v.Z));
            prev = v;
            float t = present[i].time;
            x[i] = new Keyframe(t, v.X, track.mode);
            y[i] = new Keyframe(t, v.Y, track.mode);
            z[i] = new Keyframe(t, v.Z, track.mode);
        }
        SetCurve(track.path ?? "", property + ".x", new AnimationCurve(x));
        SetCurve(track.path ?? "", property + ".y", new AnimationCurve(y));
        SetCurve(track.path ?? "", property + ".z", new AnimationCurve(z));

        static float Unwrap(float previous, float angle) => previous + Mathf.DeltaAngle(previous, angle);
    }

    /// <summary>Poses <paramref name="go"/>'s hierarchy at <paramref name="time"/> at once, outside any player (tools and tests).</summary>
    public void SampleAnimation(GameObject go, float time)
    {
        if (!go) return;
        var root = go.transform;
        float t = ClipTime(time, wrapMode == WrapMode.Default ? WrapMode.Once : wrapMode, length);
        foreach (var track in Compiled)
        {
            var target = track.path.Length == 0 ? root : root.Find(track.path);
            if (target is null) continue;
            switch (track.channel)
            {
                case ClipChannel.Position: target.localPosition = track.SampleVector(t, target.localPosition); break;
                case ClipChannel.Scale: target.localScale = track.SampleVector(t, target.localScale); break;
                case ClipChannel.Euler: target.localRotation = track.SampleEuler(t, target); break;
                case ClipChannel.Rotation: target.localRotation = track.SampleQuaternion(t, target.localRotation); break;
            }
        }
    }

    /// <summary>Time inside the clip for a playing time and a wrap mode.</summary>
    internal static float ClipTime(float time, WrapMode mode, float length)
    {
        if (length <= 0f) return 0f;
        return mode switch
        {
            WrapMode.Loop => Mathf.Repeat(time, length),
            WrapMode.PingPong => Mathf.PingPong(time, length),
            _ => Math.Clamp(time, 0f, length),
        };
    }

    internal Track[] Compiled
    {
        get
        {
            if (_compiled is null || _compiledVersion != _version) Compile();
            return _compiled!;
        }
    }

    void Compile()
    {
        var list = new List<Track>();
        foreach (var c in curves)
        {
            if (c?.curve is null || !TryParse(c.property, out var channel, out int comp)) continue;
            var path = c.path ?? "";
            var track = list.Find(t => t.path == path && t.channel == channel);
            if (track is null)
            {
                track = new Track(path, channel);
                list.Add(track);
            }
            track.curves[comp] = c.curve;
        }
        // A bone with quaternion curves ignores Euler curves of the same bone.
        list.RemoveAll(t => t.channel == ClipChannel.Euler && list.Exists(o => o.path == t.path && o.channel == ClipChannel.Rotation));
        _compiled = list.ToArray();
        _compiledVersion = _version;
        float max = 0f;
        foreach (var c in curves)
            if (c?.curve is { length: > 0 } curve) max = MathF.Max(max, curve.lastTime);
        _keysLength = max;
    }

    static bool TryParse(string? property, out ClipChannel channel, out int component)
    {
        channel = default;
        component = -1;
        if (string.IsNullOrEmpty(property)) return false;
        int dot = property.LastIndexOf('.');
        if (dot <= 0 || dot != property.Length - 2) return false;
        var head = property.AsSpan(0, dot);
        char c = char.ToLowerInvariant(property[^1]);
        if (head.Equals("localPosition", StringComparison.OrdinalIgnoreCase)) channel = ClipChannel.Position;
        else if (head.Equals("localRotation", StringComparison.OrdinalIgnoreCase)) channel = ClipChannel.Rotation;
        else if (head.Equals("localEulerAngles", StringComparison.OrdinalIgnoreCase)) channel = ClipChannel.Euler;
        else if (head.Equals("localScale", StringComparison.OrdinalIgnoreCase)) channel = ClipChannel.Scale;
        else return false;
        component = c switch { 'x' => 0, 'y' => 1, 'z' => 2, 'w' when channel == ClipChannel.Rotation => 3, _ => -1 };
        return component >= 0;
    }

    /// <summary>The curves of one value of one transform.</summary>
    internal sealed class Track
    {
        public readonly string path;
        public readonly ClipChannel channel;
        public readonly AnimationCurve?[] curves = new AnimationCurve?[4];

        public Track(string path, ClipChannel channel)
        {
            this.path = path;
            this.channel = channel;
        }

        public Vector3 SampleVector(float t, Vector3 current) => SampleVector(t, current, Span<int>.Empty);

        /// <summary>With one search hint per component (see <see cref="AnimationCurve.Evaluate(float, ref int)"/>); an empty span searches afresh.</summary>
        public Vector3 SampleVector(float t, Vector3 current, Span<int> hints)
        {
            var c = curves;
            return new Vector3(
                c[0] is { } x ? Eval(x, t, hints, 0) : current.X,
                c[1] is { } y ? Eval(y, t, hints, 1) : current.Y,
                c[2] is { } z ? Eval(z, t, hints, 2) : current.Z);
        }

        public Quaternion SampleEuler(float t, Transform current) => SampleEuler(t, current, Span<int>.Empty);

        public Quaternion SampleEuler(float t, Transform current, Span<int> hints)
        {
            var c = curves;
            // Only a partly animated rotation needs the current angles.
            Vector3 e = c[0] is not null && c[1] is not null && c[2] is not null ? default : current.localEulerAngles;
            return Quat.Euler(SampleVector(t, e, hints));
        }

        public Quaternion SampleQuaternion(float t, Quaternion current) => SampleQuaternion(t, current, Span<int>.Empty);

        public Quaternion SampleQuaternion(float t, Quaternion current, Span<int> hints)
        {
            var c = curves;
            var q = new Quaternion(
                c[0] is { } x ? Eval(x, t, hints, 0) : current.X,
                c[1] is { } y ? Eval(y, t, hints, 1) : current.Y,
                c[2] is { } z ? Eval(z, t, hints, 2) : current.Z,
                c[3] is { } w ? Eval(w, t, hints, 3) : current.W);
            float len = q.Length();
            return len > 1e-6f ? q * (1f / len) : current;
        }

        static float Eval(AnimationCurve curve, float t, Span<int> hints, int i)
        {
            if (hints.Length <= i) return curve.Evaluate(t);
            return curve.Evaluate(t, ref hints[i]);
        }
    }
}
