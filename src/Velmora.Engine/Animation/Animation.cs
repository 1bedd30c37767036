using System.Collections;
using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Plays clips by name on the object's hierarchy. Clips are sampled once a frame after Update and
/// before LateUpdate (so LateUpdate can bend bones on top of the clip's pose), every frame while a
/// clip plays, even when its time stands still. Nothing is written while no clip plays.
/// <para>
/// Timing: a clip started with Play or CrossFade shows its first frame in that frame's sampling and
/// then advances by the scaled frame time times its speed. A clip that is neither looping nor
/// ClampForever shows its last frame when it reaches its end and stops. Weights are shared out in
/// proportion within a layer, higher layers first; a cross-fade moves the weights in a straight line.
/// Queued clips wait for every other clip of their layer to finish (a queued cross-fade starts that
/// much before the end); a looping clip never finishes, so nothing queued behind it starts. Each
/// bone's pose is the weighted mean of the clips that animate it, so a clip fading in while nothing
/// else plays shows at full strength.
/// </para>
/// </summary>
public sealed class Animation : Behaviour, IEnumerable<AnimationState>
{
    /// <summary>The default clip: what <see cref="Play()"/> plays and what plays by itself when <see cref="playAutomatically"/> is set.</summary>
    public AnimationClip? clip;

    public bool playAutomatically = true;

    /// <summary>Wrap mode of clips whose own mode is Default.</summary>
    public WrapMode wrapMode = WrapMode.Default;

    [Serializable]
    sealed class NamedClip
    {
        public string name = "";
        public AnimationClip? clip;
    }

    readonly List<NamedClip> _clips = new();

    [NonSerialized] readonly List<AnimationState> _states = new();
    [NonSerialized] readonly Dictionary<string, AnimationState> _byName = new(StringComparer.Ordinal);
    [NonSerialized] readonly List<(AnimationState state, float fade, PlayMode mode)> _queue = new();
    [NonSerialized] readonly Stack<AnimationState> _clonePool = new();
    [NonSerialized] bool _statesBuilt;
    [NonSerialized] bool _allBound;
    [NonSerialized] bool _autoPlayPending = true;

    // Bones every clip of this player writes, shared between clips, with per-frame accumulators.
    [NonSerialized] readonly Dictionary<string, int> _slotByPath = new(StringComparer.Ordinal);
    [NonSerialized] readonly List<Transform?> _bones = new();
    [NonSerialized] Accum[] _accum = Array.Empty<Accum>();
    [NonSerialized] readonly Dictionary<AnimationClip, Binding> _bindings = new();

    struct Accum
    {
        public Vector3 pos;
        public float posW;
        public Quaternion rot;
        public float rotW;
        public Vector3 scale;
        public float scaleW;
    }

    sealed class Binding
    {
        public int version;
        public AnimationClip.Track[] tracks = Array.Empty<AnimationClip.Track>();
        public int[] slots = Array.Empty<int>();

        /// <summary>Key search hints, four per track (see <see cref="AnimationCurve.Evaluate(float, ref int)"/>).</summary>
        public int[] hints = Array.Empty<int>();
    }

    // ---- clips ----

    /// <summary>Adds a clip under a name (replacing a clip of that name). A missing clip (an asset that did not load) is reported and skipped.</summary>
    public void AddClip(AnimationClip? clip, string newName)
    {
        if (clip is null || !clip || string.IsNullOrEmpty(newName))
        {
            Debug.LogError($"[Animation] '{name}': cannot add clip '{newName}': {(clip is null || !clip ? "the clip is missing" : "it has no name")}");
            return;
        }
        var entry = _clips.Find(c => c.name == newName);
        if (entry is null) _clips.Add(new NamedClip { name = newName, clip = clip });
        else entry.clip = clip;
        _allBound = false;
        if (_statesBuilt)
        {
            if (_byName.TryGetValue(newName, out var s)) { StopState(s); s.clip = clip; s.wrapMode = WrapFor(clip); }
            else AddState(newName, clip);
        }
    }

    public void RemoveClip(string clipName)
    {
        _clips.RemoveAll(c => c.name == clipName);
        if (_statesBuilt && _byName.TryGetValue(clipName, out var s))
        {
            StopState(s);
            _byName.Remove(clipName);
            _states.Remove(s);
        }
    }

    public AnimationClip? GetClip(string clipName) => _clips.Find(c => c.name == clipName)?.clip;

    public int GetClipCount() => _clips.Count;

    /// <summary>The state of a clip by name, or null.</summary>
    public AnimationState? this[string clipName]
    {
        get
        {
            EnsureStates();
            return _byName.TryGetValue(clipName, out var s) ? s : null;
        }
    }

    /// <summary>True while any clip plays.</summary>
    public bool isPlaying
    {
        get
        {
            EnsureStates();
            for (int i = 0; i < _states.Count; i++) if (_states[i].enabled) return true;
            return false;
        }
    }

    /// <summary>True while the named clip (or a queued copy of it) plays.</summary>
    public bool IsPlaying(string clipName)
    {
        EnsureStates();
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].enabled && _states[i].IsNamed(clipName)) return true;
        return false;
    }

    // ---- playing ----

    /// <summary>Plays the default clip.</summary>
    public bool Play(PlayMode mode = PlayMode.StopSameLayer)
    {
        if (clip is null || !clip) return false;
        EnsureStates();
        var s = _states.Find(x => x.original is null && ReferenceEquals(x.clip, clip));
        if (s is null)
        {
            AddClip(clip, clip.name);
            s = _byName[clip.name];
        }
        return Play(s.name, mode);
    }

    /// <summary>Plays a clip at once at full weight, stopping the others; a clip already playing keeps its time.</summary>
    public bool Play(string animation, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = Find(animation, "played");
        if (s is null) return false;
        PlayState(s, mode);
        return true;
    }

    /// <summary>Fades a clip in over <paramref name="fadeLength"/> seconds and the others of its layer out.</summary>
    public void CrossFade(string animation, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = Find(animation, "cross-faded");
        if (s is null) return;
        CrossFadeState(s, fadeLength, mode);
    }

    /// <summary>Moves one clip's weight towards <paramref name="targetWeight"/> without touching the others.</summary>
    public void Blend(string animation, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        var s = Find(animation, "blended");
        if (s is null) return;
        _autoPlayPending = false;
        if (!s.enabled) Start(s);
        s.StartFade(targetWeight, fadeLength, stopAtZero: false);
    }

    /// <summary>Makes room for <paramref name="count"/> queued copies at once, so queueing them later allocates nothing.</summary>
    public void ReserveQueued(int count)
    {
        EnsureStates();
        for (int i = _clonePool.Count; i < count; i++) _clonePool.Push(new AnimationState("", null, WrapMode.Default));
        _states.EnsureCapacity(_states.Count + count);
        _queue.EnsureCapacity(count);
    }

    /// <summary>Plays a copy of a clip after the others of its layer finished (or at once).</summary>
    public AnimationState? PlayQueued(string animation, QueueMode queue = QueueMode.CompleteOthers, PlayMode mode = PlayMode.StopSameLayer)
        => Queue(animation, -1f, queue, mode);

    /// <summary>Cross-fades to a copy of a clip once the others of its layer are <paramref name="fadeLength"/> from their end (or at once).</summary>
    public AnimationState? CrossFadeQueued(string animation, float fadeLength = 0.3f, QueueMode queue = QueueMode.CompleteOthers, PlayMode mode = PlayMode.StopSameLayer)
        => Queue(animation, MathF.Max(0f, fadeLength), queue, mode);

    AnimationState? Queue(string animation, float fade, QueueMode queue, PlayMode mode)
    {
        var s = Find(animation, "queued");
        if (s is null) return null;
        _autoPlayPending = false;
        var copy = _clonePool.Count > 0 ? _clonePool.Pop() : new AnimationState("", null, WrapMode.Default);
        copy.name = s.queuedName;
        copy.clip = s.clip;
        copy.original = s;
        copy.wrapMode = s.wrapMode;
        copy.speed = s.speed;
        copy.layer = s.layer;
        copy.Reset();
        _states.Add(copy);
        if (queue == QueueMode.PlayNow)
        {
            if (fade > 0f) CrossFadeState(copy, fade, mode);
            else PlayState(copy, mode);
        }
        else _queue.Add((copy, fade, mode));
        return copy;
    }

    /// <summary>Stops every clip and empties the queue; the bones keep their last pose.</summary>
    public void Stop()
    {
        EnsureStates();
        _autoPlayPending = false;
        for (int i = _queue.Count - 1; i >= 0; i--) ReleaseClone(_queue[i].state);
        _queue.Clear();
        for (int i = _states.Count - 1; i >= 0; i--) StopState(_states[i]);
    }

    /// <summary>Stops one clip, its queued copies included.</summary>
    public void Stop(string animation)
    {
        EnsureStates();
        for (int i = _queue.Count - 1; i >= 0; i--)
        {
            if (!_queue[i].state.IsNamed(animation)) continue;
            ReleaseClone(_queue[i].state);
            _queue.RemoveAt(i);
        }
        for (int i = _states.Count - 1; i >= 0; i--)
            if (_states[i].IsNamed(animation)) StopState(_states[i]);
    }

    public void Rewind()
    {
        EnsureStates();
        foreach (var s in _states) s.time = 0f;
    }

    public void Rewind(string animation)
    {
        EnsureStates();
        foreach (var s in _states) if (s.IsNamed(animation)) s.time = 0f;
    }

    /// <summary>Writes the current pose of the playing clips now, without advancing them.</summary>
    public void Sample()
    {
        EnsureStates();
        SamplePose();
    }

    public IEnumerator<AnimationState> GetEnumerator()
    {
        EnsureStates();
        return _states.ToList().GetEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // ---- engine hooks ----

    private protected override void OnSystemActiveChanged(bool active)
    {
        var sys = EngineRuntime.Current.GetSystem<AnimationSystem>();
        if (active) sys.Add(this);
        else sys.Remove(this);
    }

    private protected override void OnSystemDestroy() => EngineRuntime.Current.FindSystem<AnimationSystem>()?.Remove(this);

    /// <summary>One frame: advance times and fades, start queued clips, write the pose, retire finished clips.</summary>
    internal void Step(float dt)
    {
        if (_autoPlayPending)
        {
            _autoPlayPending = false;
            if (playAutomatically && clip is not null && clip && !isPlaying) Play();
        }
        if (!_statesBuilt) return;

        bool any = false;
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.enabled) continue;
            any = true;
            Advance(s, dt);
        }
        if (!any && _queue.Count == 0) return;

        RunQueue();
        SamplePose();

        for (int i = _states.Count - 1; i >= 0; i--)
        {
            var s = _states[i];
            if (!s.enabled) continue;
            if ((s.endReached && !(s.fading && s.stopWhenFaded) && ResolvedWrap(s) != WrapMode.ClampForever)
                || (s.stopWhenFaded && !s.fading && s.weight <= 0f))
                StopState(s);
        }
    }

    void Advance(AnimationState s, float dt)
    {
        if (s.fresh) s.fresh = false;
        else s.SetTimeRaw(s.time + dt * s.speed);

        var wrap = ResolvedWrap(s);
        float len = s.length;
        if (wrap is WrapMode.Once or WrapMode.ClampForever)
        {
            if (s.speed >= 0f && s.time >= len) { s.SetTimeRaw(len); s.endReached = true; }
            else if (s.speed < 0f && s.time <= 0f) { s.SetTimeRaw(0f); s.endReached = true; }
        }

        if (s.fading)
        {
            s.weight = Mathf.MoveTowards(s.weight, s.fadeTarget, s.fadeRate * dt);
            if (s.weight == s.fadeTarget) s.fading = false;
        }
    }

    void RunQueue()
    {
        while (_queue.Count > 0)
        {
            var (q, fade, mode) = _queue[0];
            if (!OthersComplete(q, fade)) break;
            _queue.RemoveAt(0);
            if (fade > 0f) CrossFadeState(q, fade, mode);
            else PlayState(q, mode);
        }
    }

    /// <summary>True when every other clip of the queued clip's layer has finished or is within <paramref name="fade"/> seconds of its end.</summary>
    bool OthersComplete(AnimationState queued, float fade)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.enabled || ReferenceEquals(s, queued) || s.layer != queued.layer) continue;
            if (s.stopWhenFaded) continue; // already on its way out
            var wrap = ResolvedWrap(s);
            if (wrap is WrapMode.Loop or WrapMode.PingPong) return false;
            if (s.endReached) continue;
            if (fade <= 0f || s.speed <= 0f) return false;
            float remaining = (s.length - s.time) / s.speed;
            if (remaining > fade) return false;
        }
        return true;
    }

    void PlayState(AnimationState s, PlayMode mode)
    {
        _autoPlayPending = false;
        for (int i = _states.Count - 1; i >= 0; i--)
        {
            var o = _states[i];
            if (ReferenceEquals(o, s) || !o.enabled) continue;
            if (mode == PlayMode.StopAll || o.layer == s.layer) StopState(o);
        }
        if (!s.enabled) Start(s);
        s.weight = 1f;
        s.fading = false;
        s.stopWhenFaded = false;
    }

    void CrossFadeState(AnimationState s, float fadeLength, PlayMode mode)
    {
        _autoPlayPending = false;
        if (fadeLength <= 0f) { PlayState(s, mode); return; }
        for (int i = 0; i < _states.Count; i++)
        {
            var o = _states[i];
            if (ReferenceEquals(o, s) || !o.enabled) continue;
            if (mode == PlayMode.StopAll || o.layer == s.layer) o.StartFade(0f, fadeLength, stopAtZero: true);
        }
        if (!s.enabled) Start(s);
        s.StartFade(1f, fadeLength, stopAtZero: false);
    }

    static void Start(AnimationState s)
    {
        s.enabled = true;
        s.endReached = false;
        s.time = s.speed < 0f ? s.length : 0f;
    }

    void StopState(AnimationState s)
    {
        s.Reset();
        if (s.original is not null) ReleaseClone(s);
    }

    void ReleaseClone(AnimationState s)
    {
        if (s.original is null) return;
        // By reference: List.Remove would make the type's equality comparer on first use, mid-show.
        int at = -1;
        for (int i = 0; i < _states.Count; i++) if (ReferenceEquals(_states[i], s)) { at = i; break; }
        if (at >= 0)
        {
            _states.RemoveAt(at);
            s.Reset();
            s.original = null;
            s.clip = null;
            _clonePool.Push(s);
        }
    }

    WrapMode ResolvedWrap(AnimationState s)
    {
        var w = s.wrapMode;
        if (w == WrapMode.Default) w = wrapMode;
        return w == WrapMode.Default ? WrapMode.Once : w;
    }

    WrapMode WrapFor(AnimationClip? c) => c is not null && c.wrapMode != WrapMode.Default ? c.wrapMode : wrapMode;

    AnimationState? Find(string animation, string what)
    {
        EnsureStates();
        if (animation is not null && _byName.TryGetValue(animation, out var s)) return s;
        Debug.LogWarning($"[Animation] '{name}': no clip named '{animation}' to be {what}");
        return null;
    }

    void EnsureStates()
    {
        if (_statesBuilt) return;
        _statesBuilt = true;
        foreach (var c in _clips)
            if (!_byName.ContainsKey(c.name)) AddState(c.name, c.clip);
    }

    void AddState(string stateName, AnimationClip? c)
    {
        var s = new AnimationState(stateName, c, WrapFor(c));
        _byName[stateName] = s;
        _states.Add(s);
    }

    // ---- sampling ----

    void SamplePose()
    {
        // Weights per layer, highest layer first; what a layer leaves goes to the layers below.
        float remaining = 1f;
        int layer = int.MaxValue;
        while (remaining > 1e-6f)
        {
            int next = int.MinValue;
            for (int i = 0; i < _states.Count; i++)
            {
                var s = _states[i];
                if (s.enabled && s.weight > 0f && s.layer < layer && s.layer > next) next = s.layer;
            }
            if (next == int.MinValue) break;
            layer = next;
            float sum = 0f;
            for (int i = 0; i < _states.Count; i++)
            {
                var s = _states[i];
                if (s.enabled && s.weight > 0f && s.layer == layer) sum += s.weight;
            }
            float layerShare = MathF.Min(sum, 1f) * remaining;
            float scale = layerShare / sum;
            for (int i = 0; i < _states.Count; i++)
            {
                var s = _states[i];
                if (s.enabled && s.weight > 0f && s.layer == layer) Accumulate(s, s.weight * scale);
            }
            remaining -= layerShare;
        }
        WritePose();
    }

    void Accumulate(AnimationState s, float w)
    {
        var c = s.clip;
        if (c is null || !c || w <= 0f) return;
        if (!_allBound) BindAll();
        var b = BindingFor(c);
        float t = AnimationClip.ClipTime(s.time, ResolvedWrap(s), c.length);
        var tracks = b.tracks;
        var slots = b.slots;
        for (int i = 0; i < tracks.Length; i++)
        {
            int slot = slots[i];
            if (slot < 0) continue;
            var bone = _bones[slot];
            if (bone is null || bone.destroyed) continue;
            var tr = tracks[i];
            var hints = b.hints.AsSpan(i * 4, 4);
            ref var a = ref _accum[slot];
            switch (tr.channel)
            {
                case ClipChannel.Position:
                    a.pos += tr.SampleVector(t, bone.localPosition, hints) * w;
                    a.posW += w;
                    break;
                case ClipChannel.Scale:
                    a.scale += tr.SampleVector(t, bone.localScale, hints) * w;
                    a.scaleW += w;
                    break;
                case ClipChannel.Rotation:
                case ClipChannel.Euler:
                    var current = bone.localRotation;
                    var q = tr.channel == ClipChannel.Rotation ? tr.SampleQuaternion(t, current, hints) : tr.SampleEuler(t, bone, hints);
                    // Keep every sample in one hemisphere so the weighted sum blends the short way.
                    if (Quaternion.Dot(q, current) < 0f) q = Quaternion.Negate(q);
                    a.rot += q * w;
                    a.rotW += w;
                    break;
            }
        }
    }

    void WritePose()
    {
        for (int i = 0; i < _bones.Count; i++)
        {
            ref var a = ref _accum[i];
            if (a.posW <= 0f && a.rotW <= 0f && a.scaleW <= 0f) continue;
            var bone = _bones[i];
            if (bone is not null && !bone.destroyed)
            {
                bool hasPos = a.posW > 0f, hasRot = false;
                Quaternion rot = default;
                if (a.rotW > 0f)
                {
                    float len = a.rot.Length();
                    if (len > 1e-6f) { rot = a.rot * (1f / len); hasRot = true; }
                }
                if (hasPos && hasRot) bone.SetLocalPositionAndRotation(a.pos / a.posW, rot);
                else if (hasPos) bone.localPosition = a.pos / a.posW;
                else if (hasRot) bone.localRotation = rot;
                if (a.scaleW > 0f) bone.localScale = a.scale / a.scaleW;
            }
            a = default;
        }
    }

    // Every clip is bound at the first pose, so a clip first played later (an idle, a crash) allocates nothing.
    void BindAll()
    {
        _allBound = true;
        foreach (var nc in _clips)
            if (nc.clip is { } clip && clip) BindingFor(clip);
    }

    Binding BindingFor(AnimationClip c)
    {
        if (_bindings.TryGetValue(c, out var b) && b.version == c.version) return b;
        b ??= new Binding();
        _bindings[c] = b;
        var tracks = c.Compiled;
        b.version = c.version;
        b.tracks = tracks;
        b.slots = new int[tracks.Length];
        b.hints = new int[tracks.Length * 4];
        int missing = 0;
        string? firstMissing = null;
        for (int i = 0; i < tracks.Length; i++)
        {
            var path = tracks[i].path;
            if (!_slotByPath.TryGetValue(path, out int slot))
            {
                var t = path.Length == 0 ? transform : transform.Find(path);
                if (t is null)
                {
                    missing++;
                    firstMissing ??= path;
                    b.slots[i] = -1;
                    continue;
                }
                slot = _bones.Count;
                _bones.Add(t);
                _slotByPath[path] = slot;
                if (_accum.Length < _bones.Count) Array.Resize(ref _accum, Math.Max(8, _bones.Count * 2));
            }
            b.slots[i] = slot;
        }
        if (missing > 0)
            Debug.LogWarning($"[Animation] '{name}': clip '{c.name}' animates {missing} path(s) not found below this object (first: '{firstMissing}'); they are skipped");
        return b;
    }
}

/// <summary>Runs every active clip player once a frame, between Update and LateUpdate.</summary>
public sealed class AnimationSystem : EngineSystem
{
    readonly List<Animation> _players = new();

    internal void Add(Animation a)
    {
        if (_players.Contains(a)) return;
        _players.Add(a);
    }

    internal void Remove(Animation a) => _players.Remove(a);

    /// <summary>Clip players now running.</summary>
    public int playerCount => _players.Count;

    protected internal override void Animate()
    {
        float dt = Time.deltaTime;
        // Players removed while stepping (a callback destroying one) drop out of the list; walk it by index.
        for (int i = 0; i < _players.Count; i++)
        {
            var a = _players[i];
            try { a.Step(dt); }
            catch (Exception e) { Debug.LogException(e, a); }
        }
    }
}
