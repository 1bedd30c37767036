/*
 * Holds a text in memory; assigning a different one stores it under the profile's prefix and
 * requests a flush.
 */
using System.Text.Json.Serialization;

namespace Velmora.Game;

/// <summary>A saved text value; a change is saved at once.</summary>
[Serializable]
public class stringItemData : EncryptionItemData
{
    public string? default_;

    string? _value;

    [JsonIgnore]
    public string? value
    {
        get => _value;
        set
        {
            // Ordinal comparison: null to "" or "a" to "A" counts as a change and saves.
            if (string.Equals(value, _value, StringComparison.Ordinal)) return;
            _value = value;
            Save();
        }
    }

    public bool Save()
    {
        // Other callers change the shared key prefix, so it is set before each write.
        UseProfilePrefix();
        SecurePrefs.SetProtectedString(Name(VALUE), _value);
        return SecurePrefs.Flush();
    }

    public override string ToString() => key + " = " + _value;
}
