/*
 * Feeds damaged numbers through the real loading path and checks what the game ends up with. A
 * table gives the key, the saved value, a function that reads the result and the value expected;
 * one theory writes the value to the preferences, loads settings and then profile, and compares. A
 * second test loads ordinary values and expects them unchanged and without warnings, so the range
 * checks cannot pass by being too eager.
 */
using Velmora.Game.Tests.Settings;

namespace Velmora.Game.Tests.Profile;

/// <summary>Values no play can produce, in a file that otherwise reads: each is read into its range with one warning.</summary>
public class OddSavedValuesTests
{
    const string P = "[GameData] ", S = "[GameSetting] ";

    /// <summary>
    /// Finite values outside a range mostly move to its nearer end: a volume of 7 becomes 1, and
    /// -0.5 becomes 0. Values that are not finite get a fallback instead, so an infinite
    /// sensitivity reads as 6 while 500 reads as the maximum.
    /// </summary>
    public static TheoryData<string, string, object, Func<GameData, GameSetting, object>, object> Cases => new()
    {
        { "coins at the int minimum", P + "coin.value", int.MinValue, (d, _) => d.coin.value, 0 },
        { "oil below zero", P + "oil.value", -5, (d, _) => d.oil.value, 0 },
        { "level -1", P + "level.value", -1, (d, _) => d.level.value, 1 },
        { "level 0", P + "level.value", 0, (d, _) => d.level.value, 1 },
        { "helmets below zero", P + "helmet.value", -3, (d, _) => d.helmet.value, 0 },
        { "a NaN music volume", S + "BGM", float.NaN, (_, s) => s.BGM, 1f },
        { "a music volume above full", S + "BGM", 7f, (_, s) => s.BGM, 1f },
        { "a negative effect volume", S + "effect", -0.5f, (_, s) => s.effect, 0f },
        { "an infinite sensitivity", S + "touchHandleSensitivity", float.PositiveInfinity, (_, s) => s.touchHandleSensitivity, 6f },
        { "a sensitivity past the slider", S + "buttonHandleSensitivity", 500f, (_, s) => s.buttonHandleSensitivity, GameSetting.MAX_SENSITIVITY },
        { "a sensitivity of zero", S + "accelerometerSensitivity", 0f, (_, s) => s.accelerometerSensitivity, 1f },
        { "rider 9999", P + "purchaseRiders.0.ID", 9999, (d, _) => d.selectPurchaseRider!.ID, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_odd_saved_value_reads_into_its_range_with_one_warning(string why, string key, object saved, Func<GameData, GameSetting, object> read, object expected)
    {
        using var w = new SettingsWorld();
        // The list is read by its count, so without this entry the odd rider ID would not be
        // looked at.
        if (key.Contains("purchaseRiders", StringComparison.Ordinal)) PlayerPrefsFile.SetInt(P + "purchaseRiders.Count", 1);
        // The boxed value decides how it is stored. The cast in the other branch unboxes, so a row
        // for a float setting needs a float literal; a double would throw.
        if (saved is int i) PlayerPrefsFile.SetInt(key, i);
        else PlayerPrefsFile.SetFloat(key, (float)saved);

        w.Settings.LoadSettings();
        var d = GameData.instance;
        d.Load();

        // The default rider ID belongs to the GameData instance, which the static table cannot
        // reach, so the expected value is filled in once the profile is loaded.
        if (key.Contains("purchaseRiders", StringComparison.Ordinal)) expected = d.DEFAULT_RIDER_ID;
        Assert.Equal(expected, read(d, w.Settings));
        // Messages of the preferences file itself are left out, so that the count covers only
        // warnings about the value.
        var warnings = w.Save.Warnings.Where(m => !m.Contains("[PlayerPrefsFile]", StringComparison.Ordinal)).ToList();
        Assert.True(warnings.Count == 1, why + ": " + string.Join(" | ", warnings));
    }

    [Fact]
    public void Values_inside_their_ranges_read_as_saved_without_a_word()
    {
        using var w = new SettingsWorld();
        PlayerPrefsFile.SetInt(P + "coin.value", 12345);
        PlayerPrefsFile.SetInt(P + "level.value", 7);
        PlayerPrefsFile.SetFloat(S + "BGM", 0.25f);
        PlayerPrefsFile.SetFloat(S + "touchHandleSensitivity", 20f);

        w.Settings.LoadSettings();
        var d = GameData.instance;
        d.Load();

        Assert.Equal((12345, 7, 0.25f, 20f), (d.coin.value, d.level.value, w.Settings.BGM, w.Settings.touchHandleSensitivity));
        // Here the warnings are not filtered: even the preferences file must stay silent.
        Assert.Empty(w.Save.Warnings);
    }
}
