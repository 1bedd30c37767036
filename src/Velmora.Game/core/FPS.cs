using System.Collections;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Samples the real frame rate every <see cref="frequency"/> seconds and keeps a moving average of the samples.</summary>
public sealed class FPS : SceneSingleton<FPS>
{
    static readonly RunLocal<FPS?> s_instance = new();

    public static FPS instance => Kept(s_instance)!;

    /// <summary>The last sample, frames per second.</summary>
    public int value;

    /// <summary>Average of the last samples.</summary>
    public int averageValue;

    public IntAverageBuffer averageBuffer = new(50);

    /// <summary>Called after each sample.</summary>
    [NonSerialized] public Action? onChanged;

    /// <summary>Seconds between samples.</summary>
    public float frequency = 1f;

    [NonSerialized] Coroutine? _sampling;
    [NonSerialized] WaitForSeconds? _wait;

    public override void Start()
    {
        if (_sampling is not null) StopCoroutine(_sampling);
        _sampling = StartCoroutine(Sample());
    }

    /// <summary>Empties the sample window: the next average starts from the next sample.</summary>
    public void Reset() => averageBuffer.Clear();

    IEnumerator Sample()
    {
        _wait ??= new WaitForSeconds(frequency);
        while (true)
        {
            int frames = Time.renderedFrameCount;
            double since = Time.realtimeSinceStartupAsDouble;
            _wait.seconds = frequency;
            yield return _wait;
            int sample = Rate(Time.renderedFrameCount - frames, Time.realtimeSinceStartupAsDouble - since);
            if (sample >= 0)
            {
                value = sample;
                averageValue = averageBuffer.Push(value);
                onChanged?.Invoke();
            }
        }
    }

    /// <summary>Frames per second, rounded to the nearest integer with halves to even; -1 when no real time passed.</summary>
    public static int Rate(int frames, double seconds)
    {
        if (!(seconds > 0)) return -1;
        return (int)Math.Round(frames / seconds, MidpointRounding.ToEven);
    }
}

/// <summary>A fixed-size window of integer samples and their truncated average.</summary>
[Serializable]
public sealed class IntAverageBuffer
{
    public int average;
    public int capacity;
    public int[] items;
    public int count;
    public int sum;

    public IntAverageBuffer() : this(5) { }

    public IntAverageBuffer(int capacity)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity), "a window holds at least one sample");
        this.capacity = capacity;
        items = new int[capacity];
    }

    /// <summary>Adds a sample (dropping the oldest when full) and returns the new average.</summary>
    public int Push(int sample)
    {
        if (count < capacity)
        {
            items[count++] = sample;
        }
        else
        {
            Array.Copy(items, 1, items, 0, capacity - 1);
            items[capacity - 1] = sample;
        }
        int s = 0;
        for (int i = 0; i < count; i++) s += items[i];
        sum = s;
        average = count == 0 ? 0 : sum / count;
        return average;
    }

    public void Clear()
    {
        average = 0;
        count = 0;
    }
}
