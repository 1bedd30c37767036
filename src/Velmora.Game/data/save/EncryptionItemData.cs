using System.Text;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Base of the saved item values: the save key, the names built from it, and a check that the
/// numbers held in memory were not edited from outside the game.
/// </summary>
[Serializable]
public abstract class EncryptionItemData
{
    internal const int VALUE = 0, DAY_TRY = 1, DAY = 2, DATE = 3, TICKS = 4, COUNT_TICKS = 5;
    static readonly string[] s_suffixes = [".value", ".dayTry", ".day", ".date", ".ticks", ".countTicks"];
    static readonly StringBuilder s_names = new(64);

    /// <summary>Save name of the value; its saved keys are this followed by a suffix such as ".value".</summary>
    public string key = "";

    // Each guarded number is also held masked with this item's own mask; an outside edit of the
    // plain number no longer matches its masked copy and is put back.
    int _mask = System.Random.Shared.Next() | 1;

    [NonSerialized] string? _namesFor;
    [NonSerialized] string?[]? _names;

    protected int Mask(int plain) => plain ^ _mask;

    /// <summary>The plain number, or its masked copy when the two disagree.</summary>
    protected int Checked(ref int plain, int masked, string what)
    {
        int real = masked ^ _mask;
        if (plain != real)
        {
            Debug.LogWarning("[" + GetType().Name + "] " + what + " of '" + key + "' was changed outside the game; put back");
            plain = real;
        }
        return plain;
    }

    /// <summary>The saved name for a suffix, built once per key.</summary>
    internal string Name(int suffix)
    {
        if (_names is null || !ReferenceEquals(_namesFor, key))
        {
            _names = new string?[s_suffixes.Length];
            _namesFor = key;
        }
        return _names[suffix] ??= s_names.Clear().Append(key).Append(s_suffixes[suffix]).ToString();
    }

    /// <summary>Every item saves under the profile's prefix.</summary>
    protected static void UseProfilePrefix() => SecurePrefs.keyPrefix = SavedValueHooks.ProfilePrefix;
}
