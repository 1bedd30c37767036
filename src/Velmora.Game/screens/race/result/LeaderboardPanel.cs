/*
 * Builds the result's standings from the live race and drives its buttons. One of the two InitData
 * forms has to run first: each takes standings, time and sorted rivals from Race, copies the
 * player's row for the rivals, then orders the rows and lays them out. Only the campaign form arms
 * the climb, which OnEnable starts, so the data must be filled in before the panel is shown. The
 * form also picks nextAction, which OnNextClick later carries out, and the _leaving flag lets one
 * exit through at a time.
 */
using System.Collections;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The result's standings table. A campaign race builds it with the player's row at the bottom and
/// lets it climb to the finishing place when the panel shows; a tournament round builds it in
/// final order with the qualification title and stamps every row that is out. Rivals' times are
/// made up around the player's own so the table reads plausibly.
/// </summary>
public sealed class LeaderboardPanel : Behaviour
{
    public const string PLAYER_NAME = LeaderboardController.PLAYER_NAME;
    public const string REPLAY_TEXT = "重玩", NEXT_MAP_TEXT = "下张地图", CONTINUE_TEXT = "继续", GARAGE_TEXT = "GARAGE";
    public const string QUALIFIED_TEXT = "YOU QUALIFIED", NOT_QUALIFIED_TEXT = "NOT QUALIFIED";

    /// <summary>Index of the last campaign race in the list.</summary>
    public const int LAST_CAMPAIGN_TRACK = 48;

    public const float ROW_HEIGHT = 62f;

    public enum NextAction { NextLevel, Restart, Garage }

    public UI_InGame_Result? result;
    /// <summary>
    /// The player's own row, and also the template that NewRivalRow copies; without it no rival
    /// rows are made and nothing climbs.
    /// </summary>
    public LeaderboardTag? playerTag;
    public Image? tagFlag;
    public Sprite? loseFlag;
    public Text? playerFinishPositionText, titleText, nextBtnText;
    public RectTransform? content;
    public GameObject? homeBtn, nextBtn;

    /// <summary>The frame colour of the rivals' rows (the player's row keeps its own).</summary>
    public Color rivalColor = new(0.16f, 0.18f, 0.25f, 0.95f);

    /// <summary>A new motorbike became available: the campaign's next button leads to the garage.</summary>
    public bool isNewMoto;

    [NonSerialized] public NextAction nextAction;
    /// <summary>
    /// _climbReady is set by the campaign form and cleared when the climb ends; _climbing keeps a
    /// second enable from starting another climb; _leaving blocks the buttons once an exit has
    /// begun.
    /// </summary>
    [NonSerialized] bool _climbReady, _climbing, _leaving;
    [NonSerialized] int _playerPosition;
    /// <summary>
    /// The rival rows from top to bottom, without the player's. The climb relies on entry i - 1
    /// standing in slot i while the player is still below it.
    /// </summary>
    [NonSerialized] public readonly List<LeaderboardTag> aiTags = new();

    public static string PositionFromInt(int n) => n switch
    {
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        _ => n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "th",
    };

    public bool climbing => _climbing;

    /// <summary>The campaign (and practice) form: the player last, climbing to <paramref name="position"/> when shown.</summary>
    public void InitData(int position, int reward)
    {
        Set(playerFinishPositionText, PositionFromInt(position));
        var zuro = ZuroManager.Instance;
        // The first match wins: a place below third offers a replay even when a new motorbike is
        // waiting. isNewMoto is read here, so it has to be set before this call.
        if (position > 3)
        {
            Next(NextAction.Restart, Localization.Get(REPLAY_TEXT));
            if (tagFlag != null && loseFlag != null) tagFlag.sprite = loseFlag;
        }
        else if (isNewMoto) Next(NextAction.Garage, GARAGE_TEXT);
        else if (zuro != null && zuro.currentTrackID > LAST_CAMPAIGN_TRACK) Next(NextAction.Restart, Localization.Get(REPLAY_TEXT));
        else Next(NextAction.NextLevel, Localization.Get(NEXT_MAP_TEXT));

        var playing = GamePlaying.instance;
        // Stays null for races that are not campaign ones, and the rivals' coins then read 0.
        var campaign = playing.raceType == RaceType.Campaign ? playing.realRaceData as CampaignData : null;
        // In a knockout the sign flips, so rivals ahead of the player get longer times than the
        // player's and those behind get shorter ones.
        int k = playing.raceData.raceMode == RaceMode.KNOCKOUT ? -1 : 1;
        var (standings, player, t, rivals) = Race();
        // Capped by what the standings hold, so GetRacerInfo is not asked for an index past their
        // end; with no standings n is 0 and the loop, with its null-forgiving access, does not
        // run.
        int n = Math.Min(RacerCount(zuro, playing), standings?.RacerCount ?? 0);
        aiTags.Clear();
        for (int c = 0; c < n; c++)
        {
            var info = standings!.GetRacerInfo(c);
            if (info.motorbike == player)
            {
                // The player's row starts with place n, the bottom one; the climb counts it down
                // to the real place.
                if (playerTag != null) playerTag.Init(n, Localization.Get(PLAYER_NAME), info.sponsorLogo, t, PlayerRating(player), reward, false);
                continue;
            }
            var row = NewRivalRow();
            if (row == null) continue;
            int coins = campaign is null ? 0 : RaceResultPayout.CampaignCoins(campaign, c + 1, playing.isReplay);
            float r = Velmora.Engine.Random.value;
            // With position 3, t = 100 and k = 1, the racers at index 0 and 1 get 97 + r and 98 +
            // r, and the one at index 3 gets 103 + r. The random r varies the gaps while the whole
            // steps keep the times in order.
            float time = c < position - 1 ? t - k * (position - c - r) : t + k * (r + c);
            int rating = (int)RivalRating(rivals, c == 0 ? 0 : c - 1);
            // Places are numbered without the player, while coins go by the true place c + 1. For
            // a player finishing second of four, the rivals read 1, 2, 3 at first, and the climb
            // turns the last two into 3 and 4.
            row.Init(aiTags.Count + 1, info.racerName, info.sponsorLogo, time, rating, coins, true);
            aiTags.Add(row);
        }
        // The rival copies were added after the player's row, so it is moved to the end before
        // LayRows turns sibling order into positions.
        if (playerTag != null) playerTag.transform.SetAsLastSibling();
        LayRows();
        _playerPosition = position;
        _climbReady = true;
    }

    /// <summary>The tournament form: final order at once, the qualification title and the stamps of those out.</summary>
    public void InitData(int position, int reward, TournamentRoundData round, bool noExtraItem)
    {
        Next(NextAction.NextLevel, Localization.Get(CONTINUE_TEXT));
        var (standings, player, t, rivals) = Race();
        // Comes before the count and the racer infos are read, so the rows are built from the
        // standings it leaves.
        if (standings != null) standings.ManualProcessing();
        int n = standings?.RacerCount ?? 0;
        int k = GamePlaying.instance.raceData.raceMode == RaceMode.KNOCKOUT ? -1 : 1;
        int advance = round.minPositionToAdvance;
        var table = noExtraItem ? round.rewardCoinPositionNoExtra : round.rewardCoinPosition;
        aiTags.Clear();
        for (int b = 0; b < n; b++)
        {
            var info = standings!.GetRacerInfo(b);
            if (info.motorbike == player)
            {
                Set(playerFinishPositionText, PositionFromInt(position));
                if (playerTag != null) playerTag.Init(position, Localization.Get(PLAYER_NAME), info.sponsorLogo, t, PlayerRating(player), reward, false);
                continue;
            }
            var row = NewRivalRow();
            if (row == null) continue;
            float r = Velmora.Engine.Random.value;
            // With position 3, t = 100 and k = 1, index 0 gets 98 + r, index 1 gets 99 + r and
            // index 3 gets 104 + r.
            float time = b < position - 1 ? t - k * (position - b - 1 - r) : t + k * (r + b + 1);
            row.Init(b + 1, info.racerName, info.sponsorLogo, time, (int)RivalRating(rivals, b), RaceResultPayout.CoinAt(table, b), true);
            // An advance below 1 means nobody is stamped. Otherwise the delay grows with the
            // place, so stamps fall one after another: with advance 4, place 5 waits 3 steps and
            // place 6 waits 4.
            if (advance >= 1 && advance < b + 1) row.Out(b + 1 - advance + 2);
            aiTags.Add(row);
        }
        // The rivals already stand in order, so inserting the player at position - 1 pushes the
        // later ones down by one. This must precede LayRows.
        if (playerTag != null) playerTag.transform.SetSiblingIndex(Math.Max(0, position - 1));
        LayRows();
        if (advance >= 1)
        {
            if (position <= advance) Set(titleText, QUALIFIED_TEXT);
            else
            {
                Set(titleText, NOT_QUALIFIED_TEXT);
                if (playerTag != null) playerTag.Out(position - advance + 2);
                if (tagFlag != null && loseFlag != null) tagFlag.sprite = loseFlag;
            }
        }
    }

    /// <summary>
    /// Changes the coins shown in the player's row only and pays nothing; RewardPanel calls it with
    /// the multiplied total.
    /// </summary>
    public void UpdateReward(int coins)
    {
        if (playerTag != null) playerTag.UpdateReward(coins);
    }

    public override void OnEnable()
    {
        if (nextBtn != null) EventSystem.current.SetSelectedGameObject(nextBtn);
        if (_climbReady && !_climbing) StartCoroutine(ClimbToPosition());
    }

    /// <summary>
    /// Swaps the player with the rival directly above, one step at a time, until the finishing
    /// place is reached. Only anchored positions and place numbers change; the sibling order stays
    /// as built.
    /// </summary>
    IEnumerator ClimbToPosition()
    {
        _climbing = true;
        yield return Yielder.WaitForEndOfFrame;
        var rows = content;
        var player = playerTag;
        if (rows == null || player == null)
        {
            // _climbReady stays set here, so a later enable tries again.
            _climbing = false;
            yield break;
        }
        int count = rows.transform.childCount;
        // Slots count from 1 like places, so slots[i] is where place i stands. They are recorded
        // before any tween moves a row.
        var slots = new Vector2[count + 1];
        for (int i = 0; i < count; i++) slots[i + 1] = rows.transform.GetChild(i).gameObject.GetRectTransform().anchoredPosition;
        yield return Yielder.WaitForSeconds(0.5f);
        var playerRect = player.gameObject.GetRectTransform();
        // With 4 rows and place 2, i runs 3, 2: the rival in slot 3 drops to 4 and the player
        // takes 3, then the rival in slot 2 drops to 3 and the player takes 2. A player who really
        // is last gets no step.
        for (int i = count - 1; i >= _playerPosition && i >= 1; i--)
        {
            if (i - 1 >= aiTags.Count) continue;
            var rival = aiTags[i - 1];
            if (rival == null) continue;
            rival.gameObject.GetRectTransform().TweenAnchorPos(slots[i + 1], 0.1f);
            playerRect.TweenAnchorPos(new Vector2(MathF.Round(slots[i].X), MathF.Round(slots[i].Y)), 0.15f);
            yield return Yielder.WaitForSeconds(0.15f);
            // Numbers change once the player's 0.15 s move is over; passing false leaves both
            // frames as they are.
            rival.UpdatePosition(i + 1, false);
            player.UpdatePosition(i, false);
            yield return Yielder.WaitForSeconds(0.1f);
        }
        _climbReady = false;
        _climbing = false;
    }

    // ---- buttons ----

    public void OnNextClick()
    {
        if (_leaving || result == null) return;
        switch (nextAction)
        {
            case NextAction.NextLevel: StartCoroutine(NextLevel()); break;
            case NextAction.Restart: _leaving = true; result.OnClickRestart(); break;
            case NextAction.Garage: _leaving = true; result.OnClickGarage(); break;
        }
    }

    IEnumerator NextLevel()
    {
        _leaving = true;
        // A refused next level releases _leaving, so the buttons work again; restart and garage
        // keep it set.
        if (result != null && !result.OnClickNextLevel())
        {
            _leaving = false;
            yield break;
        }
        yield return null;
        AnalyticsLogger.LogButtonClick("result_" + GamePlaying.instance.raceType, "next_level");
    }

    public void OnHomeClick()
    {
        if (_leaving) return;
        _leaving = true;
        AnalyticsLogger.LogButtonClick("result_" + GamePlaying.instance.raceType, "back_lobby");
        SceneManager.LoadScene(GameSetup.LobbyScene);
    }

    // ---- helpers ----

    void Next(NextAction action, string label)
    {
        nextAction = action;
        Set(nextBtnText, label);
    }

    static (LeaderboardController? standings, MotorbikeController? player, float time, List<MotorbikeController> rivals) Race()
    {
        var race = InGameManager.instance;
        var standings = race?.leaderboardController;
        var player = race?.userLink?.motorbike;
        float t = player != null ? player.resultBoard.GetNowLapTime().time : 0f;
        var rivals = new List<MotorbikeController>();
        // Links without a live motorbike are left out, since the sort below reads each one's
        // result board.
        if (race != null)
            foreach (var link in race.AILinks)
                if (link?.motorbike is { } bike && bike) rivals.Add(bike);
        rivals.Sort(static (a, b) => a.resultBoard.totalLapTime.time.CompareTo(b.resultBoard.totalLapTime.time));
        // Callers test the standings with ?., which looks only at the reference; handing out a
        // plain null whenever == null holds keeps both tests in agreement.
        return (standings == null ? null : standings, player, t, rivals);
    }

    static int RacerCount(ZuroManager? zuro, GamePlaying playing)
        => zuro != null && zuro.BUILD_CREATIVE_VERSION ? zuro.numRiders : playing.raceData.playerCount;

    /// <summary>
    /// Rounds to the nearest whole number, halves to even, so 84.5 gives 84; the rivals' ratings
    /// are cut down by an int cast instead.
    /// </summary>
    static int PlayerRating(MotorbikeController? bike) => bike == null ? 0 : (int)Math.Round(PerformanceRating.RatingOf(bike), MidpointRounding.ToEven);

    /// <summary>
    /// The index counts in the rivals sorted by total time, and one past the end takes the last
    /// rival's rating.
    /// </summary>
    static float RivalRating(List<MotorbikeController> rivals, int index)
        => rivals.Count == 0 ? 0f : PerformanceRating.RatingOf(rivals[Math.Min(index, rivals.Count - 1)]);

    LeaderboardTag? NewRivalRow()
    {
        if (playerTag == null || content == null) return null;
        // Made in place: a copy made at the root would carry the canvas's scale along.
        var row = Instantiate(playerTag, content.transform, false);
        row.name = "Rival";
        if (row.frame != null) row.frame.color = rivalColor;
        return row;
    }

    // Rows stand one under another in their order in the list.
    void LayRows()
    {
        if (content == null) return;
        var rows = content.transform;
        for (int i = 0; i < rows.childCount; i++)
        {
            var rt = rows.GetChild(i).gameObject.GetRectTransform();
            // Rows hang downward from y = 0, so the third one stands at -124. Every child of
            // content counts as a row.
            rt.anchoredPosition = new Vector2(0f, -i * ROW_HEIGHT);
        }
    }

    static void Set(Text? label, string text)
    {
        if (label != null) label.text = text;
    }
}
