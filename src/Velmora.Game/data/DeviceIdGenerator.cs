using System.Text;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The random identifier the profile keeps for this installation.</summary>
public static class DeviceIdGenerator
{
    public const string ALPHABET = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";
    public const int LENGTH = 40;

    /// <summary>Saved under this key of the preferences file, without any prefix.</summary>
    public const string PREFS_KEY = "deviceUniqueID";

    static readonly RunLocal<string?> s_generated = new();
    static readonly RunLocal<string?> s_stored = new();

    /// <summary>40 characters drawn uniformly from <see cref="ALPHABET"/>, made once and then returned on every call.</summary>
    public static string Generate()
    {
        var id = s_generated.Value;
        if (id is not null) return id;
        var sb = new StringBuilder(LENGTH);
        for (int i = 0; i < LENGTH; i++) sb.Append(ALPHABET[Velmora.Engine.Random.Range(0, ALPHABET.Length)]);
        id = sb.ToString();
        s_generated.Value = id;
        return id;
    }

    /// <summary>
    /// The saved identifier. When none is saved, a new one is made, stored under
    /// <see cref="PREFS_KEY"/> and the file written at once. Later reads return the same text.
    /// </summary>
    public static string deviceUniqueID
    {
        get
        {
            var id = s_stored.Value;
            if (id is not null) return id;
            id = PlayerPrefsFile.GetString(PREFS_KEY, "");
            if (string.IsNullOrEmpty(id))
            {
                id = Generate();
                PlayerPrefsFile.SetString(PREFS_KEY, id);
                if (!PlayerPrefsFile.SaveToFile())
                    Debug.LogWarning("[DeviceIdGenerator] the new device identifier is kept in memory until the next save");
            }
            s_stored.Value = id;
            return id;
        }
    }
}
