using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The bar of fortune of the reward panel: a pointer sweeps along the bar by <see cref="curve"/>
/// over the game clock, and the segment under it gives the multiplier. Stopping freezes it on its
/// segment; greying out dims every other segment.
/// </summary>
public sealed class BarOfFortune : Behaviour
{
    public RectTransform? pointer;

    /// <summary>Per segment: x = its upper bound along the bar, y = its multiplier; by increasing x.</summary>
    public Vector2[] fortunes = [];

    /// <summary>One grey cover per segment.</summary>
    public GameObject?[] grays = [];

    /// <summary>The pointer's progress (0 … 1) from the game clock.</summary>
    public AnimationCurve curve = new();

    public float speed = 1f;
    public float minX;
    public float maxX = 180f;

    [NonSerialized] float _multiplierValue;
    [NonSerialized] bool _stopped;
    [NonSerialized] int _segmentIndex;
    [NonSerialized] Vector2 _pointerStart;

    /// <summary>The multiplier under the pointer; 0 until the first frame.</summary>
    public float MultiplierValue => _multiplierValue;

    public int segmentIndex => _segmentIndex;

    public bool stopped => _stopped;

    public override void Awake()
    {
        if (pointer != null) _pointerStart = pointer.anchoredPosition;
    }

    public override void Update()
    {
        if (_stopped) return;
        float p = Mathf.Clamp01(curve.Evaluate(Time.time * speed));
        Sweep(minX + (maxX - minX) * p);
    }

    /// <summary>Puts the pointer at <paramref name="x"/> and reads the segment under it.</summary>
    public void Sweep(float x)
    {
        if (pointer != null) pointer.anchoredPosition = new Vector2(x, _pointerStart.Y);
        for (int i = 0; i < fortunes.Length; i++)
        {
            _segmentIndex = i;
            if (fortunes[i].X > x)
            {
                _multiplierValue = fortunes[i].Y;
                return;
            }
        }
    }

    public void Stop() => _stopped = true;

    public void Continue() => _stopped = false;

    /// <summary>Every segment but the pointer's is covered grey.</summary>
    public void GrayOut()
    {
        for (int i = 0; i < grays.Length; i++)
            if (grays[i] is { } g && g != null) g.SetActive(i != _segmentIndex);
    }
}
