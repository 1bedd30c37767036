namespace Velmora.Game;

/// <summary>A fixed-size window of float samples and their average; pushing allocates nothing.</summary>
[Serializable]
public sealed class MovingAverage
{
    public float average;
    public int capacity;
    public float[] samples;
    public int count;
    public float sum;

    public MovingAverage() : this(5) { }

    public MovingAverage(int capacity)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity), "a window holds at least one sample");
        this.capacity = capacity;
        samples = new float[capacity];
    }

    /// <summary>Adds a sample (dropping the oldest when the window is full) and returns the new average.</summary>
    public float Push(float v)
    {
        if (count < capacity)
        {
            samples[count++] = v;
            float s = 0f;
            for (int i = 0; i < count; i++) s += samples[i];
            sum = s;
        }
        else
        {
            float s = 0f;
            for (int i = 1; i < capacity; i++)
            {
                samples[i - 1] = samples[i];
                s += samples[i];
            }
            samples[capacity - 1] = v;
            sum = s + v;
        }
        average = sum / count;
        return average;
    }

    public void Reset()
    {
        average = 0f;
        count = 0;
    }
}
