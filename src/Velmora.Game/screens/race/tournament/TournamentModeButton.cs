/*
 * Runs the lobby's entry to the tournament as a small state machine whose state is the face being
 * shown. Refresh, run on each enable, hides everything and then picks a face from the unlocked
 * race count and the unlock time. Update counts the time down and swaps in the progress face when
 * it runs out. A press reads the visible face: progress leads through the connection check to
 * StartTournamentRace, which fills GamePlaying and dispatches the upgrade event, while other faces
 * only report the click. Build assembles the same pieces in code.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The lobby's tournament button with its three faces: locked (too few campaign races), counting
/// down to the next tournament, or ready with its round markers; a press when ready starts the
/// current round through the upgrade panel.
/// </summary>
public sealed class TournamentModeButton : Behaviour
{
    public const string LOCK_PREFIX = "战役 Lv";
    public const string NAME_PREFIX = "锦标赛 ";
    /// <summary>
    /// Also shown by TournamentNewModePanel, so a new wording changes both places.
    /// </summary>
    public const string NO_CONNECTION_TEXT = "Please connect to the internet to join the knockout challenge!";
    public const string NO_ROUND_ERROR = "There is no race data for this tournament!!";

    [Serializable]
    public class TournamentChildFrame
    {
        public GameObject? root;

        public void Show(bool on)
        {
            if (root != null) root.SetActive(on);
        }

        /// <summary>
        /// Reads the frame's own active flag, not its parents'. A frame without a root counts as
        /// hidden, and OnButtonClick and Update branch on that.
        /// </summary>
        public bool visible => root != null && root.activeSelf;
    }

    [Serializable]
    public sealed class TournamentProgressFrame : TournamentChildFrame
    {
        public GameObject? round1, round2;

        public void ShowProgress(TournamentData? t)
        {
            // Only the first round's state decides: once it is COMPLETED the second marker shows.
            // A missing tournament or an empty round list falls back to the first marker.
            bool first = t is null || t.rounds.Length == 0 || t.rounds[0].state != RoundState.COMPLETED;
            if (round1 != null) round1.SetActive(first);
            if (round2 != null) round2.SetActive(!first);
        }
    }

    [Serializable]
    public sealed class CountDownFrame : TournamentChildFrame
    {
        public Text? countDownText;
        [NonSerialized] readonly char[] _buffer = new char[5];
        /// <summary>
        /// Starts at -1, which the clamp in SetSeconds can't produce, so the first call writes even
        /// for 0 seconds.
        /// </summary>
        [NonSerialized] int _shown = -1;

        /// <summary>"mm:ss" of the seconds left, written only when the whole second changes.</summary>
        public void SetSeconds(float seconds)
        {
            // Fractions are cut and negatives become 0, so the last part of a second reads 00:00.
            int whole = Math.Max(0, (int)seconds);
            if (whole == _shown || countDownText == null) return;
            _shown = whole;
            // 125 seconds gives m = 2 and s = 5, written as 02:05. The % 100 holds minutes to two
            // digits, since each buffer slot takes one digit; 6000 seconds would read 00:00.
            int m = whole / 60 % 100, s = whole % 60;
            _buffer[0] = (char)('0' + m / 10);
            _buffer[1] = (char)('0' + m % 10);
            _buffer[2] = ':';
            _buffer[3] = (char)('0' + s / 10);
            _buffer[4] = (char)('0' + s % 10);
            countDownText.SetText(_buffer);
        }
    }

    [Serializable]
    public sealed class LockedFrame : TournamentChildFrame
    {
        public Text? unlockAt;

        public void SetRequiredLevel(int level)
        {
            if (unlockAt != null) unlockAt.text = Localization.Get(LOCK_PREFIX) + level.ToString(CultureInfo.InvariantCulture);
        }
    }

    public TournamentProgressFrame tournamentProgress = new();
    public CountDownFrame countDown = new();
    public LockedFrame locker = new();
    public Button? button;
    public GameObject? raceGO;
    public Text? tournamentName;

    static readonly RunLocal<bool> s_lockClickLogged = new();

    /// <summary>The click on a locked button was already reported in this run.</summary>
    public static bool lockClickLogged { get => s_lockClickLogged.Value; set => s_lockClickLogged.Value = value; }

    public override void Awake()
    {
        if (button != null) button.onClick.AddListener(OnButtonClick);
    }

    public override void OnEnable() => Refresh();

    /// <summary>Picks the face from the tournament's state, as each showing of the button does.</summary>
    public void Refresh()
    {
        // All faces go off first, so a face left from an earlier showing can't stay beside the new
        // one. With no active tournament they remain off and only the name is written.
        tournamentProgress.Show(false);
        countDown.Show(false);
        locker.Show(false);
        if (raceGO != null) raceGO.SetActive(false);
        var data = TournamentGameData.Instance;
        if (data.TryGetActiveTournament(out var t) && t is not null)
        {
            int unlocked = UnlockedRaces();
            Debug.Log("[TournamentModeButton] unlocked campaign races " + unlocked.ToString(CultureInfo.InvariantCulture));
            // The level is tested before the clock, so a player short of races sees the lock even
            // while a countdown runs. With 5 required, 4 unlocked is locked and 5 passes.
            if (unlocked < t.minLevelRequired)
            {
                locker.SetRequiredLevel(t.minLevelRequired);
                locker.Show(true);
            }
            else if (SaveClock.now < data.timeToUnlock) countDown.Show(true);
            else
            {
                tournamentProgress.Show(true);
                tournamentProgress.ShowProgress(t);
                if (raceGO != null) raceGO.SetActive(true);
            }
        }
        // The table's key has no trailing space; the space stays between the word and the number.
        if (tournamentName != null) tournamentName.text = Localization.Get(NAME_PREFIX.TrimEnd()) + " " + RomanNumeral.ToRoman(data.Level);
    }

    public override void Update()
    {
        // The countdown face doubles as the switch: Update does nothing unless Refresh chose it,
        // and hiding it below ends the polling.
        if (!countDown.visible) return;
        var data = TournamentGameData.Instance;
        var left = data.timeToUnlock - SaveClock.now;
        // Zero left counts as finished, in step with Refresh, which shows the countdown only while
        // now is before timeToUnlock.
        if (left > TimeSpan.Zero)
        {
            countDown.SetSeconds((float)left.TotalSeconds);
            return;
        }
        countDown.Show(false);
        tournamentProgress.Show(true);
        tournamentProgress.ShowProgress(data.CurrentTournament);
    }

    public void OnButtonClick()
    {
        if (tournamentProgress.visible)
        {
            AnalyticsLogger.LogButtonClick("select_mode", "knock_out");
            var connection = ZuroManager.Instance != null ? ZuroManager.Instance.internetRequire : null;
            // Without a manager or a connection object the race starts unchecked. When offline,
            // the retry handler is set before the notice opens, so a retry can go straight to the
            // race.
            if (connection == null || connection.HasInternetConnection()) StartTournamentRace();
            else
            {
                connection.onRetry = StartTournamentRace;
                connection.Show(true, NO_CONNECTION_TEXT);
            }
            return;
        }
        // Reached from any face but progress, so a press during the countdown is also reported as
        // knock_out_lock. The flag holds this to one report per run.
        if (lockClickLogged) return;
        AnalyticsLogger.LogButtonClick("select_mode", "knock_out_lock");
        lockClickLogged = true;
    }

    /// <summary>Sets the current round up as the race to run and asks the hub to upgrade first.</summary>
    public void StartTournamentRace()
    {
        // Leaves before GamePlaying is touched, so a failed lookup keeps the earlier race setup
        // intact.
        if (!TournamentGameData.Instance.TryGetCurrentRound(out var round) || round is null)
        {
            Debug.LogError(NO_ROUND_ERROR);
            return;
        }
        var playing = GamePlaying.instance;
        playing.raceType = RaceType.Tournament;
        playing.raceData.CopyRaceData(round);
        // Refers to the round object itself, beside the raceData filled from it;
        // TournamentGiveUpPanel reads the race mode here first.
        playing.realRaceData = round;
        // Comes last, so listeners find the race already set up.
        this.DispatchEvent(ui_lobby_processor.EVENT_UPGRADE_BEFORE_RACE);
    }

    /// <summary>
    /// The manager's count wins; the number in GameData is used only when there is no manager.
    /// </summary>
    static int UnlockedRaces() => ZuroManager.Instance is { } zuro ? zuro.GetNumLevelMapUnlocked() : GameData.instance.numLevelUnlock;

    // ---- the canvas pieces ----

    /// <summary>The button on a page of the hub: title, the three faces and the ready mark.</summary>
    public static TournamentModeButton Build(GameObject parent, Vector2 position)
    {
        var go = HubWidgets.Box(parent, "Tournament Mode Button", position, new Vector2(440, 300));
        var image = HubWidgets.Img(go, HubWidgets.Card);
        var b = go.AddComponent<TournamentModeButton>();
        b.button = go.AddComponent<Button>();
        b.button.targetGraphic = image;
        b.tournamentName = HubWidgets.Label(go, "Name", "", 34, HubWidgets.Gold, new Vector2(0, 110), new Vector2(420, 50));

        // The three faces share this position and size, as only one is meant to be on at a time;
        // the two round labels overlap for the same reason.
        var progress = HubWidgets.Box(go, "Progress", new Vector2(0, 10), new Vector2(420, 120));
        b.tournamentProgress.root = progress;
        b.tournamentProgress.round1 = HubWidgets.Label(progress, "Round 1", "ROUND 1 / 2", 30, Color.white, Vector2.Zero, new Vector2(420, 50)).gameObject;
        b.tournamentProgress.round2 = HubWidgets.Label(progress, "Round 2", "ROUND 2 / 2", 30, Color.white, Vector2.Zero, new Vector2(420, 50)).gameObject;

        var count = HubWidgets.Box(go, "Count Down", new Vector2(0, 10), new Vector2(420, 120));
        b.countDown.root = count;
        HubWidgets.Label(count, "Caption", "NEXT TOURNAMENT IN", 24, HubWidgets.Muted, new Vector2(0, 30), new Vector2(420, 40));
        // The text is a placeholder until SetSeconds first writes.
        b.countDown.countDownText = HubWidgets.Label(count, "Time", "02:00", 44, Color.white, new Vector2(0, -20), new Vector2(420, 60));

        var locked = HubWidgets.Box(go, "Locked", new Vector2(0, 10), new Vector2(420, 120));
        b.locker.root = locked;
        HubWidgets.Label(locked, "Caption", "LOCKED", 30, HubWidgets.Warning, new Vector2(0, 30), new Vector2(420, 44));
        b.locker.unlockAt = HubWidgets.Label(locked, "Unlock At", "", 28, Color.white, new Vector2(0, -20), new Vector2(420, 44));

        // Carries no Button of its own; the one on the whole card takes the press.
        var race = HubWidgets.Box(go, "Race", new Vector2(0, -100), new Vector2(260, 70));
        HubWidgets.Img(race, HubWidgets.Accent);
        HubWidgets.Label(race, "Label", "RACE", 32, Color.white, Vector2.Zero, new Vector2(260, 70));
        b.raceGO = race;
        return b;
    }
}
