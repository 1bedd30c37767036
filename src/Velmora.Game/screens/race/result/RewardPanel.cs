using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The first panel of the result: the race's coins in four parts and their total, and the bar of
/// fortune. The plain claim takes the coins as paid; the advert button stops the bar and, once
/// the advert is watched, pays the multiplied total on top. A multiplier pays once, and never
/// takes coins away. Closing hands over to the standings table and may offer the rating prompt.
/// </summary>
public sealed class RewardPanel : Behaviour
{
    public const string PLACEMENT_PREFIX = "get_multi_result_reward_";
    public const string COMPLETED_TEXT = "完成", FAILED_TEXT = "失败";

    /// <summary>The claim row's total, filled with the multiplier.</summary>
    public const string TOTAL_EARNING_FORMAT = "总收入 X{0}";

    public const float FLAG_WAIT = 1.25f;

    public GameObject? leaderboardPanel;
    public Text? isWinText, launchText, crashText, resultText, positionText, totalRewardText, multiplierClaimText, totalEarningStupidText;
    public BarOfFortune? barOfFortune;
    public GameObject? claimbtn, claimRewardBtn, claimCloseBtn;
    public GameObject? newMotorGO, flagGO;
    public CanvasGroup? fadeIn;
    public RectTransform? flagAnimation, rewardTableAnimation;

    public GameObject? normalBottomGO, claimRewardBottomGO;

    /// <summary>Set by the result before the panel is filled: a tournament item reward follows the claim.</summary>
    public bool showTournamentReward;

    /// <summary>A new motorbike became available (nothing in the game sets it).</summary>
    public bool isNewProductAvailable;

    [NonSerialized] int _reward;
    [NonSerialized] bool _isWin, _multiplied, _advertPending, _closing;
    [NonSerialized] string[] _claimTexts = [];
    [NonSerialized] int _shownSegment = -1;

    public int reward => _reward;

    /// <summary>The multiplier has been paid.</summary>
    public bool multiplied => _multiplied;

    /// <summary>The coins the bar's multiplier <paramref name="m"/> makes of <paramref name="reward"/>, halves to even.</summary>
    public static int MultipliedTotal(float m, int reward) => (int)Math.Round((double)m * reward, MidpointRounding.ToEven);

    public override void Start() => StartCoroutine(PlayIntro());

    IEnumerator PlayIntro()
    {
        if (flagGO != null) flagGO.SetActive(false);
        var table = rewardTableAnimation != null ? rewardTableAnimation.anchoredPosition : Vector2.Zero;
        if (rewardTableAnimation != null) rewardTableAnimation.anchoredPosition = table + new Vector2(0f, -120f);
        if (fadeIn != null)
        {
            fadeIn.alpha = 0f;
            fadeIn.TweenFade(1f, 0.3f);
        }
        SelectDefault();
        yield return Yielder.WaitForSeconds(0.3f);
        if (rewardTableAnimation != null) rewardTableAnimation.TweenAnchorPos(table, 0.3f).SetEase(Ease.OutQuad);
        yield return Yielder.WaitForSeconds(FLAG_WAIT);
        if (flagGO != null) flagGO.SetActive(true);
        if (flagAnimation != null)
        {
            flagAnimation.transform.localScale = new Vector3(0.2f, 0.2f, 1f);
            flagAnimation.transform.TweenScale(1f, 0.3f).SetEase(Ease.OutBack);
        }
        if (newMotorGO != null) newMotorGO.SetActive(isNewProductAvailable);
    }

    public void InitPlayerReward(int reward, bool isWin)
    {
        _reward = reward;
        _isWin = isWin;
        float r = reward;
        Set(launchText, ((int)MathF.Floor(r * 0.1f)).ToString(CultureInfo.InvariantCulture));
        Set(crashText, ((int)MathF.Floor(r * 0.1f)).ToString(CultureInfo.InvariantCulture));
        Set(resultText, ((int)MathF.Floor(r * 0.3f)).ToString(CultureInfo.InvariantCulture));
        Set(positionText, ((int)MathF.Floor(r * 0.5f)).ToString(CultureInfo.InvariantCulture));
        Set(totalRewardText, reward.ToString("N0", CultureInfo.InvariantCulture));
        Set(isWinText, Localization.Get(isWin ? COMPLETED_TEXT : FAILED_TEXT));
        // What each segment would pay, made once so the sweeping pointer writes no new text.
        var fortunes = barOfFortune != null ? barOfFortune.fortunes : [];
        _claimTexts = new string[fortunes.Length];
        for (int i = 0; i < fortunes.Length; i++)
            _claimTexts[i] = Math.Max(reward, MultipliedTotal(fortunes[i].Y, reward)).ToString("N0", CultureInfo.InvariantCulture);
        _shownSegment = -1;
    }

    public override void Update()
    {
        var bar = barOfFortune;
        if (bar == null || multiplierClaimText == null || bar.MultiplierValue == 0f) return;
        int segment = bar.segmentIndex;
        if (segment == _shownSegment || segment < 0 || segment >= _claimTexts.Length) return;
        _shownSegment = segment;
        multiplierClaimText.text = _claimTexts[segment];
    }

    /// <summary>The advert button: the bar stops and a rewarded advert is asked for; no advert lets the bar run again.</summary>
    public void ClaimMultiplier()
    {
        if (_multiplied || _advertPending || _closing) return;
        _advertPending = true;
        if (barOfFortune != null) barOfFortune.Stop();
        AdManager.Instance.ShowRewardedAd(ApplyMultiplier, PLACEMENT_PREFIX + GamePlaying.instance.raceType, OnAdvertFailed);
        AnalyticsLogger.LogButtonClick("finish_reward", "ads_reward_xn");
    }

    void OnAdvertFailed()
    {
        _advertPending = false;
        if (!_multiplied && barOfFortune != null) barOfFortune.Continue();
    }

    /// <summary>The watched advert's reward: pays the multiplied total once, on top of the coins already paid.</summary>
    public void ApplyMultiplier()
    {
        if (_multiplied || _closing) return;
        _multiplied = true;
        _advertPending = false;
        float m = barOfFortune != null ? barOfFortune.MultiplierValue : 1f;
        if (normalBottomGO != null) normalBottomGO.SetActive(false);
        if (claimRewardBottomGO != null) claimRewardBottomGO.SetActive(true);
        string shown = m == MathF.Floor(m) ? ((int)m).ToString(CultureInfo.InvariantCulture) : m.ToString("F1", CultureInfo.InvariantCulture);
        Set(totalEarningStupidText, string.Format(CultureInfo.InvariantCulture, Localization.Get(TOTAL_EARNING_FORMAT), shown));
        if (barOfFortune != null) barOfFortune.GrayOut();
        int total = Math.Max(_reward, MultipliedTotal(m, _reward));
        int extra = total - _reward;
        if (extra > 0)
        {
            var game = GameData.instance;
            SecurePrefs.RunAndSave(() =>
            {
                game.coin.value += extra;
                return true;
            });
        }
        CountUp(total);
        if (leaderboardPanel != null && leaderboardPanel.GetComponent<LeaderboardPanel>() is { } board) board.UpdateReward(total);
        if (claimCloseBtn != null) EventSystem.current.SetSelectedGameObject(claimCloseBtn);
    }

    void CountUp(int total)
    {
        var label = totalRewardText;
        if (label == null) return;
        var t = label.transform;
        t.localScale = new Vector3(1.05f, 1.05f, 1f);
        float from = _reward;
        Tweens.To(() => from, v =>
        {
            from = v;
            label.text = ((int)MathF.Round(v)).ToString("N0", CultureInfo.InvariantCulture);
        }, total, 1f).SetDelay(0.3f).OnComplete(() => t.localScale = Vector3.One);
    }

    /// <summary>The plain claim before any advert.</summary>
    public void MissOut()
    {
        if (_multiplied) return;
        AnalyticsLogger.LogButtonClick("finish_reward", "miss_out");
        Close();
    }

    /// <summary>The claim after the multiplier.</summary>
    public void Claim()
    {
        AnalyticsLogger.LogButtonClick("finish_reward", "claim_reward_xn");
        Close();
    }

    void Close()
    {
        if (_closing) return;
        _closing = true;
        StartCoroutine(CloseSequence());
    }

    IEnumerator CloseSequence()
    {
        if (GamePlaying.instance.raceType == RaceType.Tournament && !showTournamentReward && !_isWin)
        {
            // A lost round: give up or race it again for an advert, before the standings.
            var position = InGameManager.instance != null ? InGameManager.instance.lapPosition : -1;
            var panel = TournamentGiveUpPanel.Show(position);
            while (panel != null && !panel.isClose) yield return Yielder.WaitForEndOfFrame;
        }
        else if (showTournamentReward)
        {
            // A won round's item, offered for an advert, before the standings.
            bool done = false;
            TournamentItemRewardPopup.Show(() => done = true);
            while (!done) yield return Yielder.WaitForEndOfFrame;
        }
        gameObject.SetActive(false);
        if (leaderboardPanel != null) leaderboardPanel.SetActive(true);
        TournamentNewModePanel.ShowPending();
        RateGamePopup.TryOffer();
    }

    void SelectDefault()
    {
        if (claimbtn != null && claimbtn.activeInHierarchy) EventSystem.current.SetSelectedGameObject(claimbtn);
    }

    static void Set(Text? label, string text)
    {
        if (label != null) label.text = text;
    }
}
