using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Tuning of the AI line-up: one entry per race level (fast start, extra speed, whether the AI
/// bikes copy the player's) and one strength cycle per grid position, plus the distances over
/// which riders ahead of or behind the player are slowed or pushed.
/// Distances are race position units: 100 per road cross-line plus the metres beyond it.
/// </summary>
public sealed class AIData : EasyDataAsset<AIData>
{
    public const string ASSET_PATH = "Prefab/Manager/AIData";

    /// <summary>The map level at which the AI bikes keep their own stats.</summary>
    public const int OWN_STATS_MAP_LEVEL = 100;

    static readonly RunLocal<AIData?> s_instance = new();

    /// <summary>The asset, loaded on first use; defaults (with a log line) when it is missing.</summary>
    public static AIData Instance
    {
        get
        {
            var i = s_instance.Value;
            if (i is null || i == null)
            {
                i = LoadOrDefault<AIData>(ASSET_PATH, "the AI line-up runs on defaults");
                i.Validate();
                s_instance.Value = i;
            }
            return i;
        }
        set => s_instance.Value = value;
    }

    public floatMinMax stopMinMax = new(1f, 1f);
    public floatMinMax racer_count_to_stop_update = new(1f, 2f);
    public floatMinMax overtakeExtraModifier = new(0f, 0f);
    public int racer_count_to_start = 3;
    public float[] knockout_xyz = new float[3];
    public float[] knockout_acbd = new float[4];
    public float ahead_distance_min = 300f, ahead_distance_max = 450f;
    public floatMinMax ahead_stats = new(0.1f, 1f);
    public float follow_distance_min = 300f, follow_distance_max = 450f;
    public floatMinMax follow_stats = new(1f, 2.1f);
    public floatMinMax new_stats = new(1.9f, 2.1f);
    public AIStatsModifier[] modifiers = [];
    public AIMapData[] ai_player_map = [];

    // The regulation indexes these arrays every frame: short ones are padded once, with a log line,
    // so a bad asset slows nothing down and throws nothing.
    internal void Validate()
    {
        if (knockout_xyz is not { Length: >= 3 })
        {
            Debug.LogError($"[AIData] knockout_xyz holds {knockout_xyz?.Length ?? 0} values, 3 are needed: missing ones read 0");
            knockout_xyz = Pad(knockout_xyz, 3);
        }
        if (knockout_acbd is not { Length: >= 4 })
        {
            Debug.LogError($"[AIData] knockout_acbd holds {knockout_acbd?.Length ?? 0} values, 4 are needed: missing ones read 0");
            knockout_acbd = Pad(knockout_acbd, 4);
        }
        modifiers ??= [];
        ai_player_map ??= [];
        for (int i = 0; i < modifiers.Length; i++)
        {
            var m = modifiers[i] ??= new AIStatsModifier();
            // A cycle whose values were never drawn would hold the bike at no strength at all.
            if (m.spd_min == 0f && m.spd_max == 0f) m.Randomize();
        }
        for (int i = 0; i < ai_player_map.Length; i++) ai_player_map[i] ??= new AIMapData();
    }

    static float[] Pad(float[]? values, int length)
    {
        var padded = new float[length];
        if (values is not null) Array.Copy(values, padded, Math.Min(values.Length, length));
        return padded;
    }

    /// <summary>The entry of a race level index (level − 1): entry 0 in a tournament, else the index clamped.</summary>
    public AIMapData MapEntry(int levelIndex)
    {
        var map = ai_player_map;
        if (map.Length == 0) return AIMapData.Default;
        if (GamePlaying.instance.raceType == RaceType.Tournament) return map[0];
        return map[Math.Clamp(levelIndex, 0, map.Length - 1)];
    }

    public int GetMapLevel(int levelIndex) => MapEntry(levelIndex).map_level;

    public float GetFastStartDistance(int levelIndex) => MapEntry(levelIndex).distance_move_fast_at_start.random;

    public float GetFastStat(int levelIndex) => MapEntry(levelIndex).fast_stats.random;

    public float GetExtraSpeed(int levelIndex) => MapEntry(levelIndex).extra_speed.random;

    /// <summary>Multiplier of a rider <paramref name="d"/> ahead of the player: the max near, the min far.</summary>
    public float GetAheadStat(float d)
    {
        float t = Blend(d, ahead_distance_min, ahead_distance_max);
        return ahead_stats.max + t * (ahead_stats.min - ahead_stats.max);
    }

    /// <summary>Multiplier of a rider <paramref name="d"/> behind the player: the min near, the max far.</summary>
    public float GetFollowStat(float d)
    {
        float t = Blend(d, follow_distance_min, follow_distance_max);
        return follow_stats.min + t * (follow_stats.max - follow_stats.min);
    }

    static float Blend(float d, float min, float max) => max == min ? 0f : Mathf.Clamp01((d - min) / (max - min));

    /// <summary>The strength cycle of grid position <paramref name="i"/> with its stop points drawn; riders of one index share it.</summary>
    public AIStatsModifier PrepareModifier(int i)
    {
        AIStatsModifier m;
        if (modifiers.Length == 0)
        {
            Debug.LogError("[AIData] no strength cycles: a flat one is used");
            modifiers = [new AIStatsModifier()];
        }
        if ((uint)i < (uint)modifiers.Length) m = modifiers[i];
        else
        {
            Debug.LogWarning($"[AIData] no strength cycle for grid position {i.ToString(CultureInfo.InvariantCulture)}: the last one is used");
            m = modifiers[^1];
        }
        m.stopPhaseAtPercentage = stopMinMax.random;
        m.stopPhaseAtRacerCount = racer_count_to_stop_update.random;
        return m;
    }

    public float OvertakeExtraModifier => overtakeExtraModifier.random;
}

/// <summary>The AI line-up of one race level.</summary>
[Serializable]
public sealed class AIMapData
{
    internal static readonly AIMapData Default = new();

    /// <summary><see cref="AIData.OWN_STATS_MAP_LEVEL"/> keeps the AI bikes' own stats; any other level copies the player's bike and adds that many upgrade steps.</summary>
    public int map_level = AIData.OWN_STATS_MAP_LEVEL;

    /// <summary>Cross-sections over which the fast start runs.</summary>
    public floatMinMax distance_move_fast_at_start = new(0f, 0f);
    public floatMinMax fast_stats = new(1f, 1f);
    public floatMinMax extra_speed = new(0f, 0f);
}

/// <summary>
/// A slow cycle of a rider's strength: it rises from spd_min to spd_max over time_change seconds,
/// holds for time_keep, falls back and holds again.
/// </summary>
[Serializable]
public sealed class AIStatsModifier
{
    public float spd_min_1 = 1f, spd_min_2 = 1f;
    public float spd_max_1 = 1f, spd_max_2 = 1f;
    public float time_change_1 = 1f, time_change_2 = 1f;
    public float time_keep_1 = 1f, time_keep_2 = 1f;
    public float stopPhaseAtPercentage = 1f;
    public float stopPhaseAtRacerCount = 1f;
    public float spd_min, spd_max, time_change, time_keep;

    public float SPD_Min => spd_min;
    public float SPD_Max => spd_max;
    public float TimeChange => time_change;
    public float TimeKeep => time_keep;

    /// <summary>The strength at fraction <paramref name="t"/> of the rise.</summary>
    public float ValueAt(float t) => spd_min + Mathf.Clamp01(t) * (spd_max - spd_min);

    /// <summary>Draws the four values from their ranges, ends included.</summary>
    public void Randomize()
    {
        spd_min = Velmora.Engine.Random.Range(spd_min_1, spd_min_2);
        spd_max = Velmora.Engine.Random.Range(spd_max_1, spd_max_2);
        time_change = Velmora.Engine.Random.Range(time_change_1, time_change_2);
        time_keep = Velmora.Engine.Random.Range(time_keep_1, time_keep_2);
    }
}

/// <summary>A bike's four strengths, for the debug lines.</summary>
public readonly record struct Stats(float speed, float torque, float curve, float brakeTorque)
{
    public override string ToString()
    {
        var inv = CultureInfo.InvariantCulture;
        return string.Join(" | ", speed.ToString("0.00", inv), torque.ToString("0.00", inv), curve.ToString("0.00", inv), brakeTorque.ToString("0.00", inv));
    }
}
