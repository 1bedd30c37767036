using System.Collections;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The standings shown during a race: one row per racer, re-sorted by progress every tenth of a
/// second or so with the player's row kept in view; under knockout rules the last racer's row
/// counts down (pinned below the list while it is scrolled away) and knocked-out racers fade.
/// It also puts a name tag over every rival.
/// </summary>
public sealed partial class LeaderboardController : Behaviour
{
    public const float ROW_HEIGHT = 52f;
    public const float SHOW_TIME = 1f;
    public const float COLLAPSE_TIME = 1f;

    /// <summary>How long the list jumps straight to the player's row after processing starts (engine seconds).</summary>
    public const float FOCUS_AT_ONCE_TIME = 2f;
    public const float FOCUS_SPEED = 2.5f;
    public const float REFRESH_PERIOD = 0.1f;

    /// <summary>What the player's row is called.</summary>
    public const string PLAYER_NAME = "你";

    /// <summary>The name bots get once the bot-name list is used up.</summary>
    public const string DEFAULT_BOT_NAME = "Alex";

    public float expandedHeight = 5f * ROW_HEIGHT;
    public float collapsedHeight = 3f * ROW_HEIGHT;
    public ScrollRect? leaderboardView;
    public LeaderboardInGameTag? extraLastPlacerTag;
    public CanvasGroup? canvasGroup;
    public GameObject? playerTagPrefab, botTagPrefab, botInfoTag;

    [NonSerialized] public List<LeaderboardInGameTag> tags = new();
    [NonSerialized] public List<NewBotInfoController> nameTags = new();
    [NonSerialized] public LeaderboardInGameTag? playerTag;
    [NonSerialized] public bool processing;

    [NonSerialized] IEnumerator? _loop;
    [NonSerialized] readonly Velmora.Engine.WaitForSeconds _refreshWait = new(REFRESH_PERIOD);
    [NonSerialized] readonly Velmora.Engine.WaitForEndOfFrame _frameEnd = new();
    [NonSerialized] static readonly Comparison<LeaderboardInGameTag> s_byProgress = static (a, b) => a.CompareTo(b);

    // The smooth scroll to a row: from, to, elapsed and length in engine seconds.
    [NonSerialized] bool _focusing;
    [NonSerialized] float _focusFrom, _focusTo, _focusTime, _focusLength;

    public int RacerCount => tags.Count;

    public MotorbikeLeaderboardInfo GetRacerInfo(int index) => tags[index].Info;

    RectTransform? Viewport => leaderboardView != null ? leaderboardView.viewport ?? leaderboardView.gameObject.GetRectTransform() : null;

    RectTransform? Content => leaderboardView != null ? leaderboardView.content : null;

    static KnockoutGame? Knockout
    {
        get
        {
            var manager = InGameManager.instance;
            var k = manager != null ? manager.knockoutMode : null;
            return k == null ? null : k;
        }
    }

    // ---- building ----

    /// <summary>Builds the player's row and one row and name tag per AI racer (one a frame); the player starts last.</summary>
    public IEnumerator CreateLeaderboard(MotorbikeController playerBike, RacerLink?[]? AILinks)
    {
        var sponsors = new List<Sprite>(Sponsors());
        var content = Content;

        playerTag = NewRow(playerTagPrefab, content, "Player");
        var playerInfo = new MotorbikeLeaderboardInfo();
        var playerLogo = RandomUtil.PopFirst(sponsors);
        playerInfo.Setup(Localization.Get(PLAYER_NAME), playerLogo, playerBike);
        playerTag?.SetupTag(playerInfo, false);

        var names = BotNames();
        bool warnedLogo = false;
        var links = AILinks ?? [];
        for (int i = 0; i < links.Length; i++)
        {
            var bike = links[i]?.motorbike;
            if (bike == null) continue;
            string name = names.Count > 0 ? RandomUtil.PopFirst(names)! : DEFAULT_BOT_NAME;
            Sprite? logo;
            if (sponsors.Count >= 2) logo = RandomUtil.PopFirst(sponsors);
            else if (sponsors.Count == 1) logo = sponsors[0];
            else
            {
                // Too few logos for the race: the bots wear the player's rather than none.
                if (!warnedLogo) Debug.LogWarning("[LeaderboardController] fewer than two sponsor logos: the bots share the player's");
                warnedLogo = true;
                logo = playerLogo;
            }
            var info = new MotorbikeLeaderboardInfo();
            info.Setup(name, logo, bike);
            var row = NewRow(botTagPrefab, content, name);
            if (row != null)
            {
                row.SetupTag(info, false);
                row.SetPosition(i);
                tags.Add(row);
            }
            var render = bike.model != null ? bike.model.render : null;
            if (botInfoTag != null && render != null)
            {
                var tagGo = Instantiate(botInfoTag, render);
                tagGo.SetActive(true);
                if (tagGo.GetComponent<NewBotInfoController>() is { } nameTag)
                {
                    nameTag.SetInfo(info);
                    nameTags.Add(nameTag);
                }
            }
            yield return _frameEnd;
        }
        if (playerTag != null)
        {
            playerTag.SetPosition(tags.Count);
            tags.Add(playerTag);
        }
        SizeContent();
        Expand();
    }

    IReadOnlyList<Sprite> Sponsors()
    {
        var own = GameData.instance.sponsorSprites;
        return own is { Length: > 0 } ? own : SponsorLogos.Sprites;
    }

    static List<string> BotNames()
    {
        var names = new List<string>();
        if (ZuroManager.Instance is { } zuro)
            foreach (var n in zuro.listBotNames)
                if (!string.IsNullOrWhiteSpace(n)) names.Add(n.Trim());
        // Fisher-Yates on the engine's generator, so a seeded race names its bots the same way.
        for (int i = names.Count - 1; i > 0; i--)
        {
            int j = Velmora.Engine.Random.Range(0, i + 1);
            (names[i], names[j]) = (names[j], names[i]);
        }
        return names;
    }

    LeaderboardInGameTag? NewRow(GameObject? template, RectTransform? parent, string name)
    {
        if (template == null || parent == null) return null;
        var go = Instantiate(template, parent.transform);
        go.name = "Row " + name;
        go.SetActive(true);
        var row = go.GetComponent<LeaderboardInGameTag>();
        if (row == null) return null;
        row.inList = true;
        return row;
    }

    void SizeContent()
    {
        if (Content is { } content) content.sizeDelta = new Vector2(content.sizeDelta.X, tags.Count * ROW_HEIGHT);
    }

    // ---- showing ----

    public void Show()
    {
        if (canvasGroup == null) return;
        Tweens.Kill(canvasGroup);
        canvasGroup.TweenFade(1f, SHOW_TIME);
    }

    public void Hide()
    {
        if (canvasGroup == null) return;
        Tweens.Kill(canvasGroup);
        canvasGroup.alpha = 0f;
    }

    public void Expand()
    {
        if (Viewport is not { } view) return;
        Tweens.Kill(view);
        view.sizeDelta = new Vector2(view.sizeDelta.X, expandedHeight);
    }

    /// <summary>Shrinks the list to its racing size and shows the rivals' name tags.</summary>
    public void Collaspe()
    {
        if (Viewport is { } view)
        {
            Tweens.Kill(view);
            view.TweenSizeDelta(new Vector2(view.sizeDelta.X, collapsedHeight), COLLAPSE_TIME);
        }
        foreach (var tag in nameTags)
            if (tag != null) tag.Show();
    }

    // ---- processing ----

    public void StartProcessing()
    {
        processing = true;
        if (_loop is not null) StopCoroutine(_loop);
        _loop = ProcessingLoop();
        StartCoroutine(_loop);
    }

    public void StopProcess() => processing = false;

    IEnumerator ProcessingLoop()
    {
        yield return _frameEnd;
        for (float t = 0f; t < FOCUS_AT_ONCE_TIME; t += Time.deltaTime)
        {
            FocusOnItem(playerTag);
            yield return null;
        }
        while (processing)
        {
            RefreshOrder();
            FocusOnItemSmooth(playerTag, FOCUS_SPEED);
            while (_focusing) yield return null;
            yield return _refreshWait;
        }
        _loop = null;
    }

    /// <summary>Sorts the rows by progress and gives each its place; under knockout rules shows the countdown on the last racer.</summary>
    public void RefreshOrder()
    {
        tags.Sort(s_byProgress);
        var knockout = Knockout;
        var loser = knockout != null ? knockout.currentLoser : null;
        float viewHeight = Viewport is { } v ? v.rect.height : 0f;
        float contentY = Content is { } c ? c.anchoredPosition.Y : 0f;
        for (int a = 0; a < tags.Count; a++)
        {
            var row = tags[a];
            row.SetPosition(a);
            if (knockout == null) continue;
            if (loser != null && row.Info.motorbike == loser)
            {
                if (row.Rt.anchoredPosition.Y + contentY > -viewHeight)
                {
                    SetExtraShown(false);
                    row.ShowEliminateCountDown();
                }
                else if (extraLastPlacerTag != null)
                {
                    SetExtraShown(true);
                    extraLastPlacerTag.SetupTag(row.Info, true);
                    extraLastPlacerTag.SetPosition(a);
                }
            }
            else row.HideEliminateCountDown();
        }
    }

    void SetExtraShown(bool on)
    {
        if (extraLastPlacerTag != null && extraLastPlacerTag.gameObject.activeSelf != on) extraLastPlacerTag.gameObject.SetActive(on);
    }

    /// <summary>Sorts once more for the result; after a developer shortcut ended the race, puts the player at the place the race gave.</summary>
    public void ManualProcessing()
    {
        RefreshOrder();
        var manager = InGameManager.instance;
        if (manager == null || !manager.isCheat) return;
        int j = -1;
        for (int i = 0; i < tags.Count; i++)
            if (tags[i].Info.motorbike is { } bike && bike != null && bike.user) { j = i; break; }
        int target = manager.lapPosition - 1;
        if (j < 0 || target < 0 || target >= tags.Count || target == j) return;
        var row = tags[j];
        tags.RemoveAt(j);
        tags.Insert(target, row);
        for (int i = Math.Min(j, target); i < tags.Count; i++) tags[i].SetPosition(i);
    }

    // ---- keeping the player's row in view ----

    float FocusY(LeaderboardInGameTag row)
    {
        float viewHeight = Viewport is { } v ? v.rect.height : 0f;
        float contentHeight = tags.Count * ROW_HEIGHT;
        float centre = -row.Rt.anchoredPosition.Y + ROW_HEIGHT * 0.5f;
        return Math.Clamp(centre - viewHeight * 0.5f, 0f, MathF.Max(0f, contentHeight - viewHeight));
    }

    /// <summary>Scrolls the list at once so the row sits in the middle of the view (as far as the list allows).</summary>
    public void FocusOnItem(LeaderboardInGameTag? row)
    {
        _focusing = false;
        if (row == null || Content is not { } content) return;
        SetContentY(content, FocusY(row));
    }

    /// <summary>Scrolls there with an ease-out over 1/speed seconds.</summary>
    public void FocusOnItemSmooth(LeaderboardInGameTag? row, float speed)
    {
        if (row == null || Content is not { } content || speed <= 0f)
        {
            FocusOnItem(row);
            return;
        }
        _focusFrom = content.anchoredPosition.Y;
        _focusTo = FocusY(row);
        _focusTime = 0f;
        _focusLength = 1f / speed;
        _focusing = true;
    }

    static void SetContentY(RectTransform content, float y)
    {
        var p = content.anchoredPosition;
        if (p.Y != y) content.anchoredPosition = new Vector2(p.X, y);
    }

    public override void Update()
    {
        if (_focusing && Content is { } content)
        {
            _focusTime += Time.deltaTime;
            float k = Math.Clamp(_focusTime / _focusLength, 0f, 1f);
            float e = 1f - (1f - k) * (1f - k);
            SetContentY(content, _focusFrom + (_focusTo - _focusFrom) * e);
            if (k >= 1f) _focusing = false;
        }
        // The pinned row hangs just below the list, whatever its height.
        if (extraLastPlacerTag != null && extraLastPlacerTag.gameObject.activeSelf && Viewport is { } view)
        {
            var p = new Vector2(view.anchoredPosition.X, view.anchoredPosition.Y - view.sizeDelta.Y - 6f);
            if (extraLastPlacerTag.Rt is { } rt && rt.anchoredPosition != p) rt.anchoredPosition = p;
        }
    }

    public override void OnDestroy()
    {
        if (InGameManager.instance is { } manager && manager.leaderboardController == this) manager.leaderboardController = null;
    }
}

/// <summary>Scene references of a result row that nothing fills in; kept for scenes that carry one.</summary>
public sealed class AILeaderboardController : Component
{
    public Text? textPosition, textAIName, textTime, textReward;
    public GameObject? outMarker;
    public CanvasGroup? canvasGroup;
}

/// <summary>The three podium places of a scene; nothing reads them.</summary>
public sealed class PodiumController : Component
{
    public Transform? first, second, third;
}
