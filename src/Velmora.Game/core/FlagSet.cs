namespace Velmora.Game;

/// <summary>An integer of flag bits, all clear at start.</summary>
[Serializable]
public sealed class FlagSet
{
    public int value;

    public FlagSet() { }

    /// <summary>The OR of all the given values.</summary>
    public FlagSet(params int[] flags)
    {
        foreach (var f in flags) value |= f;
    }

    public void SetFlags(int bits) => value |= bits;

    public void ClearFlags(int bits) => value &= ~bits;

    /// <summary>True when any of the bits is set.</summary>
    public bool HasFlags(int bits) => (value & bits) != 0;
}
