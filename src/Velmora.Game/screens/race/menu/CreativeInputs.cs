using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The rider-count, AI-level and lap inputs of the race menu and the map picker, shown only in a
/// build for making videos. A text that is not a number leaves the value as it was, with a line.
/// </summary>
public static class CreativeInputs
{
    public const int DEFAULT_RIDERS = 10;
    public const string AI_LEVEL_UNSET = "-99";

    /// <summary>Only the developer build shows the inputs (and the cards' AI level).</summary>
    public static bool shown => CreativeBuild.isOn;

    /// <summary>The racer count: 10 for an empty input.</summary>
    public static void ApplyRiders(string? text)
    {
        var zuro = ZuroManager.Instance;
        if (zuro == null) return;
        if (string.IsNullOrEmpty(text)) zuro.numRiders = DEFAULT_RIDERS;
        else if (Int(text, "riders") is { } n) zuro.numRiders = n;
    }

    /// <summary>The AI level of the race being set up, as a whole number, when the input is not empty.</summary>
    public static void ApplyAILevel(GamePlaying playing, string? text)
    {
        if (!string.IsNullOrEmpty(text) && Int(text, "AI level") is { } n) playing.raceData.AILevel = n;
    }

    /// <summary>The lap count forced on the next race, when the input is not empty.</summary>
    public static void ApplyLapOverride(GamePlaying playing, string? text)
    {
        if (!string.IsNullOrEmpty(text) && Int(text, "laps") is { } n) playing.overridedLapCount = n;
    }

    /// <summary>A card's start: a decimal AI level unless empty or "-99", and a lap count above 0.</summary>
    public static void ApplyToRace(GamePlaying playing, string? aiLevel, string? laps)
    {
        if (!string.IsNullOrEmpty(aiLevel) && aiLevel != AI_LEVEL_UNSET)
        {
            if (float.TryParse(aiLevel, NumberStyles.Float, CultureInfo.InvariantCulture, out float ai)) playing.raceData.AILevel = ai;
            else Debug.LogWarning("[CreativeInputs] the AI level '" + aiLevel + "' is not a number");
        }
        if (!string.IsNullOrEmpty(laps) && Int(laps, "laps") is > 0 and var n) playing.raceData.lapCount = n;
    }

    static int? Int(string text, string what)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return n;
        Debug.LogWarning("[CreativeInputs] the " + what + " input '" + text + "' is not a whole number");
        return null;
    }
}
