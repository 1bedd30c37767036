using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Shows one detail level of a scenery object at a time, chosen by its averaged distance from the
/// race camera.
/// </summary>
public sealed class DistanceLOD : Behaviour
{
    sealed class Shared
    {
        public Transform? target;
        public int beginLevel;
    }

    static readonly RunLocal<Shared> s_shared = new(() => new Shared());

    /// <summary>The point of view; none outside a race.</summary>
    public static Transform? target
    {
        get { var t = s_shared.Value.target; return t == null ? null : t; }
        set => s_shared.Value.target = value;
    }

    /// <summary>Levels below this are never chosen by distance; the graphics setting sets it.</summary>
    public static int beginLevel
    {
        get => s_shared.Value.beginLevel;
        set => s_shared.Value.beginLevel = value;
    }

    /// <summary>One detail level: the renderers shown up to its distance.</summary>
    [Serializable]
    public sealed class Data
    {
        public float distance;
        public Renderer?[] renderers = [];
        bool _enabled = true;

        /// <summary>Loop position of the last application.</summary>
        public int _f;

        public bool enabled
        {
            get => _enabled;
            set
            {
                if (value == _enabled) return;
                Apply(value);
            }
        }

        internal void Apply(bool on)
        {
            _enabled = on;
            foreach (var r in renderers)
                if (r != null) r.enabled = on;
        }
    }

    public Data[] datas = [];
    public int datasLength;

    [NonSerialized] Transform? _transform;
    [NonSerialized] readonly MovingAverage _distance = new(5);
    [NonSerialized] float _smoothed;
    [NonSerialized] int _index = int.MaxValue;

    /// <summary>One new level per distance, each shown and without renderers.</summary>
    public void Initialize(float[] distances)
    {
        datas = new Data[distances.Length];
        for (int i = 0; i < distances.Length; i++) datas[i] = new Data { distance = distances[i] };
        datasLength = datas.Length;
    }

    public void Add(int level, Renderer? renderer)
    {
        if (renderer == null || level < 0 || level >= datas.Length) return;
        var d = datas[level];
        d.renderers = [.. d.renderers, renderer];
    }

    public override void Awake()
    {
        datasLength = datas.Length;
        _index = datasLength;
        float bias = QualitySettings.lodBias;
        for (int i = 0; i < datas.Length; i++)
        {
            datas[i].distance *= bias;
            datas[i].Apply(i == 0);
        }
        _transform = transform;
    }

    public override void Update()
    {
        int n = datas.Length;
        if (n == 0) return;
        var from = target;
        if (from is not null)
        {
            _smoothed = _distance.Push(System.Numerics.Vector3.Distance(from.position, _transform!.position));
            int begin = beginLevel;
            for (_index = 0; _index < n; _index++)
            {
                var d = datas[_index];
                d._f = _index;
                if ((_index >= begin && _smoothed <= d.distance) || _index == n - 1)
                {
                    d.enabled = true;
                    for (int j = _index + 1; j < n; j++) datas[j].enabled = false;
                    break;
                }
                d.enabled = false;
            }
            return;
        }
        if (_index == 0) return;
        _index = 0;
        datas[0].enabled = true;
        for (int j = 1; j < n; j++) datas[j].enabled = false;
    }
}
