using System.Text.Json.Serialization;

namespace Velmora.Game;

/// <summary>A saved integer with an optional upper limit; every change is saved at once.</summary>
[Serializable]
public class intItemData : EncryptionItemData
{
    /// <summary>The value after a reset.</summary>
    public int default_;

    /// <summary>Upper limit; -1 means none.</summary>
    public int max = -1;

    /// <summary>The last requested change: new value minus old value, before clamping.</summary>
    public int different;

    /// <summary>Shown when a set goes above <see cref="max"/>; empty for none.</summary>
    public string overMessage = "";

    int _value;
    int _valueMasked;

    public intItemData()
    {
        _valueMasked = Mask(0);
    }

    [JsonIgnore]
    public int value
    {
        get => Checked(ref _value, _valueMasked, "the value");
        set => SetValue(value);
    }

    /// <summary>Sets the value as it stands: no limit, no message, no save.</summary>
    protected void SetRaw(int v)
    {
        _value = v;
        _valueMasked = Mask(v);
    }

    void SetValue(int v)
    {
        int old = value;
        if (v == old) return;
        different = (int)Math.Clamp((long)v - old, int.MinValue, int.MaxValue);
        bool over = v >= 0 && max != -1 && v > max;
        SetRaw(v < 0 ? 0 : over ? max : v);
        if (over && !string.IsNullOrEmpty(overMessage)) SavedValueHooks.ShowOverMessage(overMessage);
        Save();
    }

    /// <summary>Reads the saved value (keeping the current one when none is saved). Saves nothing.</summary>
    public virtual void Load()
    {
        UseProfilePrefix();
        SetRaw(ReadSavedValue());
        different = 0;
    }

    /// <summary>
    /// The saved value, raised to <see cref="lowest"/> with a warning when below: no change the game
    /// makes goes under it, so such a value is damage or an edit, not progress. A value above
    /// <see cref="max"/> stays (a limit lowered later must not take what the player has).
    /// </summary>
    protected int ReadSavedValue()
    {
        int v = SecurePrefs.GetProtectedInt(Name(VALUE), value);
        if (v >= lowest) return v;
        Velmora.Engine.Debug.LogWarning($"[{key}] saved value {v} is below {lowest}; read as {lowest}");
        return lowest;
    }

    /// <summary>The least value a load accepts (a level starts at 1); set by the owner, not saved.</summary>
    [JsonIgnore]
    internal int lowest;

    /// <summary>Back to <see cref="default_"/> in memory. Saves nothing.</summary>
    public virtual void ResetToDefault()
    {
        SetRaw(default_);
        different = 0;
    }

    /// <summary>Stores the value and flushes (inside a save transaction the file is written at its end).</summary>
    public virtual bool Save()
    {
        UseProfilePrefix();
        SecurePrefs.SetProtectedInt(Name(VALUE), value);
        return SecurePrefs.Flush();
    }

    public override string ToString() => key + " = " + value;
}
