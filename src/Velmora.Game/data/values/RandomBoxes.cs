using System.Numerics;
using System.Text.Json.Serialization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A ring of pre-drawn random values read in order: the same sequence repeats every
/// <see cref="presetSize"/> reads until the box is filled again. Drawing ahead keeps the
/// per-frame cost to an array read.
/// </summary>
[Serializable]
public abstract class RandomBox<T>
{
    protected T[]? _presets;
    protected int _presetReadIndex;
    public T presetMinRange = default!;
    public T presetMaxRange = default!;
    public int presetSize;

    protected RandomBox(T min, T max, int size)
    {
        presetMinRange = min;
        presetMaxRange = max;
        presetSize = size;
    }

    protected abstract T Draw();

    protected void Fill()
    {
        if (presetSize < 1)
        {
            Debug.LogWarning($"[{GetType().Name}] presetSize {presetSize} is below 1; using 1");
            presetSize = 1;
        }
        if (_presets == null || _presets.Length != presetSize) _presets = new T[presetSize];
        for (int i = 0; i < _presets.Length; i++) _presets[i] = Draw();
    }

    /// <summary>The next preset. A box never filled, or resized since, fills itself first.</summary>
    [JsonIgnore]
    public T random
    {
        get
        {
            if (_presets == null || _presets.Length != presetSize) Fill();
            if (_presetReadIndex >= presetSize || _presetReadIndex < 0) _presetReadIndex = 0;
            var v = _presets![_presetReadIndex];
            if (++_presetReadIndex >= presetSize) _presetReadIndex = 0;
            return v;
        }
    }
}

[Serializable]
public sealed class floatRandomBox : RandomBox<float>
{
    // One generator for every float box, seeded from the clock unless a run asks for a seed.
    static System.Random s_rng = new(Environment.TickCount);

    /// <summary>Reseeds the generator all float boxes share, for repeatable runs.</summary>
    public static void InitState(int seed) => s_rng = new System.Random(seed);

    public floatRandomBox() : this(0f, 1f, 100) { }

    public floatRandomBox(float min, float max, int size) : base(min, max, size) => FillPresets();

    public floatRandomBox FillPresets()
    {
        Fill();
        return this;
    }

    protected override float Draw() => (float)(presetMinRange + (presetMaxRange - presetMinRange) * s_rng.NextDouble());
}

/// <summary>Integers drawn from presetMinRange (included) to presetMaxRange (excluded).</summary>
[Serializable]
public sealed class intRandomBox : RandomBox<int>
{
    /// <summary>An empty box over 0 … 100; fill it before the first draw.</summary>
    public intRandomBox() : base(0, 100, 100) { }

    public intRandomBox(int min, int max, int size) : base(min, max, size) => FillPresets();

    public intRandomBox FillPresets()
    {
        Fill();
        return this;
    }

    protected override int Draw() => Velmora.Engine.Random.Range(presetMinRange, presetMaxRange);
}

/// <summary>Points drawn with x, y and z each between the components of the two corners.</summary>
[Serializable]
public sealed class Vector3RandomBox : RandomBox<Vector3>
{
    public Vector3RandomBox() : this(Vector3.Zero, Vector3.One, 100) { }

    public Vector3RandomBox(Vector3 min, Vector3 max, int size) : base(min, max, size) => FillPresets();

    public Vector3RandomBox FillPresets()
    {
        Fill();
        return this;
    }

    protected override Vector3 Draw() => Vector3Util.RandomInBox(false, presetMinRange, presetMaxRange);
}
