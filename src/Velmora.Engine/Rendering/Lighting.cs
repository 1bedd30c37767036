using System.Numerics;

namespace Velmora.Engine;

public enum LightType { Spot, Directional, Point }
public enum LightShadows { None, Hard, Soft }
public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>A light. The lit shader uses the strongest enabled directional light; it shines along the object's forward axis.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public float spotAngle = 30f;
    public LightShadows shadows = LightShadows.None;
    public float shadowStrength = 1f;
    public int cullingMask = -1;

    [NonSerialized] internal int renderIndex = -1;

    private protected override void OnSystemActiveChanged(bool active) => RenderWorld.Current.Set(this, active);
    private protected override void OnSystemDestroy() => RenderWorld.Current.Set(this, false);
}

/// <summary>The scene's ambient light and fog. Each world starts with the defaults.</summary>
public static class RenderSettings
{
    static RenderWorld W => RenderWorld.Current;

    public static Color ambientLight { get => W.ambientLight; set => W.ambientLight = value; }
    public static float ambientIntensity { get => W.ambientIntensity; set => W.ambientIntensity = value; }
    public static bool fog { get => W.fog; set => W.fog = value; }
    public static Color fogColor { get => W.fogColor; set => W.fogColor = value; }
    public static FogMode fogMode { get => W.fogMode; set => W.fogMode = value; }
    public static float fogDensity { get => W.fogDensity; set => W.fogDensity = value; }
    public static float fogStartDistance { get => W.fogStart; set => W.fogStart = value; }
    public static float fogEndDistance { get => W.fogEnd; set => W.fogEnd = value; }

    /// <summary>The light that stands for the sun, or none for the strongest directional one.</summary>
    public static Light? sun { get => W.sun; set => W.sun = value; }
}

/// <summary>Graphics quality levels. The level sets the level-of-detail bias; the game picks levels by number.</summary>
public static class QualitySettings
{
    static readonly string[] s_names = { "Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic", "Mobile Very Low", "Mobile Low", "Mobile Medium", "Mobile High" };
    static readonly float[] s_lodBias = { 0.3f, 0.4f, 0.7f, 1f, 1.5f, 2f, 0.6f, 0.8f, 1f, 1.5f };
    // Multisampling per level: off at the low levels, 4x from "Mobile Medium" (the highest the graphics settings choose).
    static readonly int[] s_antiAliasing = { 0, 0, 0, 2, 4, 8, 0, 0, 4, 4 };

    public static string[] names => (string[])s_names.Clone();

    public static int GetQualityLevel() => RenderWorld.Current.qualityLevel;

    /// <summary>Picks a level (clamped to the known ones) and its level-of-detail bias.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        index = Math.Clamp(index, 0, s_names.Length - 1);
        var w = RenderWorld.Current;
        w.qualityLevel = index;
        w.lodBias = s_lodBias[index];
        antiAliasing = s_antiAliasing[index];
    }

    /// <summary>Multiplies the distances at which detail levels switch.</summary>
    public static float lodBias
    {
        get => RenderWorld.Current.lodBias;
        set => RenderWorld.Current.lodBias = value > 0f ? value : 1f;
    }

    /// <summary>Samples per pixel the cameras draw with (0 or 1: none); each level sets its own.</summary>
    public static int antiAliasing { get; set; } = 4;
    public static int vSyncCount { get; set; }
    public static float shadowDistance { get; set; } = 50f;
    public static int pixelLightCount { get; set; } = 1;
}
