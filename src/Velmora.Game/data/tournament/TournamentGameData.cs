using System.Globalization;
using System.Text.Json;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The tournaments: the authored list, the player's progress through it (current tournament and
/// round, completed laps of the whole list, the unlock notices) and the countdown before the next
/// tournament opens. The progress lives in the platform store as one JSON text.
/// </summary>
public sealed class TournamentGameData : EasyDataAsset<TournamentGameData>
{
    public const string ASSET_PATH = "Prefab/Manager/TournamentData";
    public const string DATA_KEY = "%%TNM%%";
    public const int COUNT_DOWN_MINUTES = 2;

    /// <summary>Tournament numbers go on by this much per pass through the list.</summary>
    public const int LEVELS_PER_LOOP = 11;

    public TournamentData[] tournamentGroups = [];

    [System.Text.Json.Serialization.JsonIgnore] public TournamentEasyData easyData = new();

    /// <summary>No tournament race may start before this instant (local time).</summary>
    [System.Text.Json.Serialization.JsonIgnore] public DateTime timeToUnlock = SaveClock.now;

    static readonly RunLocal<TournamentGameData?> s_instance = new();

    // Numbers as numbers (the round states too), field names as they are.
    static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    /// <summary>The tournament data, read from its asset with the saved progress on first use.</summary>
    public static TournamentGameData Instance
    {
        get
        {
            var i = s_instance.Value;
            if (i is null)
            {
                s_instance.Value = i = LoadOrDefault<TournamentGameData>(ASSET_PATH, "no tournaments");
                i.LoadState();
            }
            return i;
        }
    }

    /// <summary>Whether the data was made already in this run (without making it).</summary>
    public static bool IsLoaded => s_instance.Value is not null;

    protected override void OnLoaded()
    {
        // A missing entry would stop every lookup; the rest of the list still plays.
        var list = tournamentGroups ?? [];
        int kept = 0;
        foreach (var t in list) if (t is not null && t.rounds is { Length: > 0 } && Array.TrueForAll(t.rounds, r => r is not null)) kept++;
        if (kept != list.Length)
        {
            Debug.LogError($"[TournamentGameData] {list.Length - kept} tournament(s) without rounds (or with an empty round) left out of the list");
            list = Array.FindAll(list, t => t is not null && t.rounds is { Length: > 0 } && Array.TrueForAll(t.rounds, r => r is not null));
        }
        tournamentGroups = list;
        timeToUnlock = SaveClock.now;
    }

    // ---- derived values ----

    /// <summary>The current round's number, from 1.</summary>
    public int Round => easyData.currentTournamentRoundIndex + 1;

    /// <summary>The tournament number shown to the player; it goes on counting over passes of the list.</summary>
    public int Level => easyData.currentTournamentIndex + LEVELS_PER_LOOP * easyData.currentTournamentLoop + 1;

    public int TournamentCount => tournamentGroups?.Length ?? 0;

    /// <summary>The tournament at the current index; null when there is none.</summary>
    public TournamentData? CurrentTournament
    {
        get
        {
            int i = easyData.currentTournamentIndex;
            var list = tournamentGroups;
            return list is not null && i >= 0 && i < list.Length ? list[i] : null;
        }
    }

    public bool TryGetCurrentTournament(out TournamentData? tournament)
    {
        tournament = CurrentTournament;
        return tournament is not null;
    }

    /// <summary>The tournament to play: finished ones are passed over; past the end the list starts again.</summary>
    public bool TryGetActiveTournament(out TournamentData? tournament)
    {
        tournament = null;
        if (easyData.currentTournamentIndex < 0) throw new InvalidOperationException("Current Tournament Index is negative!!");
        var list = tournamentGroups;
        if (list is null || easyData.currentTournamentIndex >= list.Length) return false;
        var t = list[easyData.currentTournamentIndex];
        while (t.IsFinished())
        {
            easyData.currentTournamentIndex++;
            easyData.currentTournamentRoundIndex = 0;
            if (easyData.currentTournamentIndex < list.Length)
            {
                t = list[easyData.currentTournamentIndex];
                continue;
            }
            // Past the last one, finished or failed: a new pass of the whole list, counted, with
            // every round open again, as after completing the last round.
            StartNewPass();
            t = list[0];
            break;
        }
        tournament = t;
        return true;
    }

    /// <summary>The current round of the tournament to play.</summary>
    public bool TryGetCurrentRound(out TournamentRoundData? round)
    {
        CheckRoundIndex();
        TryGetActiveTournament(out var t);
        return RoundOf(t, out round);
    }

    /// <summary>The current round of the current tournament, finished or not (to play it again).</summary>
    public bool TryGetRoundToReplay(out TournamentRoundData? round)
    {
        CheckRoundIndex();
        TryGetCurrentTournament(out var t);
        return RoundOf(t, out round);
    }

    void CheckRoundIndex()
    {
        if (easyData.currentTournamentRoundIndex < 0) throw new InvalidOperationException("Current Tournament Round Index is negative!!");
    }

    bool RoundOf(TournamentData? t, out TournamentRoundData? round)
    {
        int i = easyData.currentTournamentRoundIndex;
        if (t?.rounds is { } rounds && i < rounds.Length)
        {
            round = rounds[i];
            return true;
        }
        round = null;
        return false;
    }

    // ---- progress ----

    /// <summary>After a completed round: the next round, or the next tournament after the last one.</summary>
    public bool AdvanceRound()
    {
        var t = CurrentTournament;
        if (t is not null && easyData.currentTournamentRoundIndex < t.rounds.Length - 1)
        {
            easyData.currentTournamentRoundIndex++;
            Debug.Log("Next Tournament Round");
            return true;
        }
        return AdvanceTournament();
    }

    /// <summary>The next tournament after a countdown; after the last one a new pass of the list with every round open again.</summary>
    public bool AdvanceTournament()
    {
        if (easyData.currentTournamentIndex < TournamentCount - 1)
        {
            easyData.currentTournamentIndex++;
            easyData.currentTournamentRoundIndex = 0;
            timeToUnlock = SaveClock.now.AddMinutes(COUNT_DOWN_MINUTES);
            Debug.Log("Next Tournament");
            SaveState();
        }
        else StartNewPass();
        return true;
    }

    // The first tournament again, one pass further on, after the countdown, every round open.
    void StartNewPass()
    {
        easyData.currentTournamentIndex = 0;
        easyData.currentTournamentRoundIndex = 0;
        easyData.currentTournamentLoop++;
        timeToUnlock = SaveClock.now.AddMinutes(COUNT_DOWN_MINUTES);
        ResetAllRounds();
        Debug.Log("Reset All Tournament");
    }

    public void ResetAllRounds()
    {
        foreach (var t in tournamentGroups) t.ResetRounds();
        SaveState();
    }

    /// <summary>The player gave up: the next tournament waits. Saved with the next save.</summary>
    public void StartCountdown() => timeToUnlock = SaveClock.now.AddMinutes(COUNT_DOWN_MINUTES);

    /// <summary>Time left before a tournament may start; zero once it may.</summary>
    public TimeSpan TimeLeftToUnlock
    {
        get
        {
            var left = timeToUnlock - SaveClock.now;
            return left > TimeSpan.Zero ? left : TimeSpan.Zero;
        }
    }

    /// <summary>Marks, once, the first tournament unlocked at exactly this many unlocked campaign races; true when it did.</summary>
    public bool MarkUnlockShown(int unlockedRaces)
    {
        foreach (var t in tournamentGroups)
        {
            if (t.minLevelRequired != unlockedRaces || t.isShowed) continue;
            t.isShowed = true;
            SaveState();
            return true;
        }
        return false;
    }

    // ---- storage ----

    public void SaveState()
    {
        easyData.roundStates.Clear();
        easyData.isShowed.Clear();
        foreach (var t in tournamentGroups)
        {
            foreach (var r in t.rounds) easyData.roundStates.Add(r.state);
            easyData.isShowed.Add(t.isShowed);
        }
        var local = timeToUnlock.Kind == DateTimeKind.Local ? timeToUnlock : DateTime.SpecifyKind(timeToUnlock.Kind == DateTimeKind.Utc ? timeToUnlock.ToLocalTime() : timeToUnlock, DateTimeKind.Local);
        easyData.binaryUnlockTime = local.ToBinary().ToString(CultureInfo.InvariantCulture);
        PlatformPrefs.SetString(DATA_KEY, JsonSerializer.Serialize(easyData, s_json));
        PlatformPrefs.Save();
    }

    /// <summary>
    /// Reads the saved progress. Nothing saved, or a save that does not read, starts at the first
    /// tournament with no countdown; the bad save is logged and replaced by the next save.
    /// </summary>
    public void LoadState()
    {
        if (!PlatformPrefs.HasKey(DATA_KEY))
        {
            easyData = new TournamentEasyData();
            timeToUnlock = SaveClock.now;
            ApplySavedStates();
            return;
        }
        string text = PlatformPrefs.GetString(DATA_KEY, "");
        TournamentEasyData? read = null;
        string? problem = null;
        try
        {
            read = JsonSerializer.Deserialize<TournamentEasyData>(text, s_json);
            if (read is null) problem = "it is empty";
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
        }
        if (read is null)
        {
            Debug.LogWarning($"[TournamentGameData] the saved tournament progress does not read ({problem}); starting at the first tournament");
            easyData = new TournamentEasyData();
            timeToUnlock = SaveClock.now;
            ApplySavedStates();
            return;
        }
        read.roundStates ??= new();
        read.isShowed ??= new();
        read.binaryUnlockTime ??= "";
        easyData = read;
        timeToUnlock = ParseUnlockTime(read.binaryUnlockTime);
        CheckIndices();
        ApplySavedStates();
        Debug.Log($"[TournamentGameData] loaded {read.roundStates.Count} saved round states");
    }

    DateTime ParseUnlockTime(string text)
    {
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long binary))
        {
            try
            {
                var t = DateTime.FromBinary(binary);
                t = t.Kind == DateTimeKind.Utc ? t.ToLocalTime() : DateTime.SpecifyKind(t, DateTimeKind.Local);
                // The countdown is never longer than its minutes: a later instant means the clock went back.
                var latest = SaveClock.now.AddMinutes(COUNT_DOWN_MINUTES);
                if (t > latest)
                {
                    Debug.LogWarning($"[TournamentGameData] the saved unlock time {t:u} is later than a countdown from now; it ends {COUNT_DOWN_MINUTES} minutes from now");
                    t = latest;
                }
                return t;
            }
            catch (ArgumentException) { }
        }
        Debug.LogWarning($"[TournamentGameData] the saved unlock time '{text}' does not read; tournaments are open now");
        return SaveClock.now;
    }

    // Indices that point nowhere would lock the tournaments for good: start again at the first one.
    void CheckIndices()
    {
        var d = easyData;
        bool bad = d.currentTournamentIndex < 0 || d.currentTournamentIndex >= TournamentCount && TournamentCount > 0
            || d.currentTournamentRoundIndex < 0
            || CurrentTournament is { } t && d.currentTournamentRoundIndex >= t.rounds.Length;
        if (d.currentTournamentLoop < 0)
        {
            Debug.LogWarning($"[TournamentGameData] saved pass count {d.currentTournamentLoop} is negative; counting from 0");
            d.currentTournamentLoop = 0;
        }
        if (!bad) return;
        Debug.LogWarning($"[TournamentGameData] saved tournament {d.currentTournamentIndex}, round {d.currentTournamentRoundIndex} is not in the list; starting at the first tournament");
        d.currentTournamentIndex = 0;
        d.currentTournamentRoundIndex = 0;
    }

    /// <summary>Puts the saved round states and notice flags on the authored tournaments; missing entries read as not completed and not shown.</summary>
    public void ApplySavedStates()
    {
        var states = easyData.roundStates;
        var shown = easyData.isShowed;
        int offset = 0;
        for (int ti = 0; ti < tournamentGroups.Length; ti++)
        {
            var t = tournamentGroups[ti];
            for (int i = 0; i < t.rounds.Length; i++)
            {
                if (offset + i >= states.Count) states.Add(RoundState.NOT_COMPLETED);
                var state = states[offset + i];
                if (!Enum.IsDefined(state))
                {
                    Debug.LogWarning($"[TournamentGameData] saved round state {(int)state} is unknown; the round is not completed");
                    state = RoundState.NOT_COMPLETED;
                }
                t.rounds[i].state = state;
            }
            t.isShowed = ti < shown.Count && shown[ti];
            offset += t.rounds.Length;
        }
    }

    /// <summary>The round (from 1) and tournament number for the knockout analytics event.</summary>
    public static (int round, int level) KnockoutRoundAndLevel()
    {
        var d = Instance;
        return (d.Round, d.Level);
    }

    /// <summary>The running tournament round, only in a tournament race.</summary>
    public static bool TryGetTournamentRaceRound(out TournamentRoundData? round)
    {
        round = null;
        return GamePlaying.instance.raceType == RaceType.Tournament && Instance.TryGetCurrentRound(out round);
    }
}
