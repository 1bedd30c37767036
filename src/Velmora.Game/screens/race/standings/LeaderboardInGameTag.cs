using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// One row of the standings: place, sponsor logo and name, dimmed once the racer is knocked out,
/// with the knockout countdown when the racer is last.
/// </summary>
public sealed class LeaderboardInGameTag : Behaviour, IComparable<LeaderboardInGameTag>
{
    public const float ELIMINATED_ALPHA = 0.2f;

    public CanvasGroup? canvasGroup;
    public Image? sponsor;
    public Text? positionText, nameText;
    public GameObject? lastPlacerCountDownGO;
    public Text? countDownText;

    [NonSerialized] public RectTransform Rt = null!;
    [NonSerialized] public MotorbikeLeaderboardInfo Info = new();

    /// <summary>Rows of the scrolling list are laid out by their place; the pinned extra row stays where it is.</summary>
    [NonSerialized] public bool inList;

    /// <summary>Row height in the list, in canvas units.</summary>
    [NonSerialized] public float rowHeight = LeaderboardController.ROW_HEIGHT;

    [NonSerialized] MotorbikeModel? _subscribed;
    [NonSerialized] string? _shownName;
    [NonSerialized] Action? _onEliminated;

    public override void Awake() => Rt = gameObject.GetRectTransform();

    public override void OnDestroy() => Unsubscribe();

    public int CompareTo(LeaderboardInGameTag? other) => MotorbikeLeaderboardInfo.CompareByProgress(Info, other?.Info);

    public void SetupTag(MotorbikeLeaderboardInfo info, bool isExtraTag)
    {
        Info = info;
        if (sponsor != null) sponsor.sprite = info.sponsorLogo;
        // Cut once per name: the pinned row is set up again every frame.
        if (nameText != null && !ReferenceEquals(_shownName, info.racerName))
        {
            _shownName = info.racerName;
            TextFit.SetEllipsized(nameText, info.racerName);
        }
        if (isExtraTag) return;
        Unsubscribe();
        if (info.motorbike != null && info.motorbike.model is { } model && model)
        {
            _onEliminated ??= Elinimated;
            model.onEliminated += _onEliminated;
            _subscribed = model;
        }
    }

    void Unsubscribe()
    {
        if (_subscribed is { } model && _onEliminated is not null) model.onEliminated -= _onEliminated;
        _subscribed = null;
    }

    /// <summary>Shows the place (index + 1) and, in the list, moves the row there.</summary>
    public void SetPosition(int index)
    {
        Info.currentPosition = index + 1;
        if (positionText != null) positionText.text = StandingsText.Number(index + 1);
        if (!inList) return;
        if (Rt is null) Rt = gameObject.GetRectTransform();
        var t = transform;
        if (t.GetSiblingIndex() != index) t.SetSiblingIndex(index);
        var p = new Vector2(0f, -index * rowHeight);
        if (Rt.anchoredPosition != p) Rt.anchoredPosition = p;
    }

    public void ShowEliminateCountDown()
    {
        if (lastPlacerCountDownGO != null && !lastPlacerCountDownGO.activeSelf) lastPlacerCountDownGO.SetActive(true);
    }

    public void HideEliminateCountDown()
    {
        if (lastPlacerCountDownGO != null && lastPlacerCountDownGO.activeSelf) lastPlacerCountDownGO.SetActive(false);
    }

    /// <summary>The racer is out: the row stays, faded.</summary>
    public void Elinimated()
    {
        if (canvasGroup != null) canvasGroup.alpha = ELIMINATED_ALPHA;
    }

    public override void Update()
    {
        if (lastPlacerCountDownGO == null || countDownText == null) return;
        var manager = InGameManager.instance;
        var knockout = manager != null ? manager.knockoutMode : null;
        if (knockout == null) return;
        countDownText.text = StandingsText.Seconds((int)MathF.Ceiling(knockout.currentTime));
    }
}

/// <summary>The standings' number texts, made once so the race frames write them without allocating.</summary>
public static class StandingsText
{
    const int CACHED = 64;
    static readonly string[] s_numbers = Make(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture));
    static readonly string[] s_seconds = Make(n => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}S", n));

    static string[] Make(Func<int, string> text)
    {
        var a = new string[CACHED];
        for (int i = 0; i < CACHED; i++) a[i] = text(i);
        return a;
    }

    public static string Number(int n) => n >= 0 && n < CACHED ? s_numbers[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"{0}S": the seconds before the last racer is out.</summary>
    public static string Seconds(int n) => n >= 0 && n < CACHED ? s_seconds[n] : string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}S", n);
}
