/*
 * Shows one racer in the standings and plays the stamp of an eliminated one. LeaderboardPanel
 * fills a row through Init and later changes only its place or coins. Out arms the stamp, which
 * plays at once on an active row and otherwise waits for OnEnable, so a table built while hidden
 * still shows its stamps when it opens.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>One row of the result's standings: place, name, sponsor, race time, rating and coins, and the eliminated stamp.</summary>
public sealed class LeaderboardTag : Behaviour
{
    public Image? frame;
    public Sprite? evenSprite, unevenSprite;
    public Text? positionText, nameText, timeText, powerText, cashText;
    public Image? sponsorLogo;
    public GameObject? outGO;
    public RectTransform? outRT;
    public CanvasGroup? canvasGroup;

    [NonSerialized] int _shownPosition;
    /// <summary>
    /// In seconds; a negative value means the row is not out, which isOut and OnEnable both test.
    /// </summary>
    [NonSerialized] float _outDelay = -1f;
    [NonSerialized] bool _outPlayed;

    public int shownPosition => _shownPosition;

    public void Init(int position, string name, Sprite? logo, float seconds, int rating, int coins, bool alternateFrames)
    {
        UpdatePosition(position, alternateFrames);
        if (nameText != null) nameText.text = name;
        if (powerText != null) powerText.text = "PR " + rating.ToString(CultureInfo.InvariantCulture);
        if (timeText != null) timeText.text = TimeToString(seconds);
        UpdateReward(coins);
        if (sponsorLogo != null)
        {
            sponsorLogo.sprite = logo;
            // Without a logo the image is switched off, so no empty picture is drawn.
            sponsorLogo.enabled = logo != null;
        }
    }

    public void UpdatePosition(int position, bool alternateFrames)
    {
        _shownPosition = position;
        // Odd places take unevenSprite and even ones evenSprite; with alternateFrames false the
        // frame keeps its sprite, as the player's row does.
        if (alternateFrames && frame != null) frame.sprite = position % 2 == 1 ? unevenSprite : evenSprite;
        if (positionText != null) positionText.text = position.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateReward(int coins)
    {
        if (cashText != null) cashText.text = coins.ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>Stamps the row out after <paramref name="delaySteps"/> × 0.3 s, played when the row is shown.</summary>
    public void Out(int delaySteps)
    {
        // Three steps give 0.9 s. Setting the delay also marks the row as out, even before the
        // stamp has played.
        _outDelay = delaySteps * 0.3f;
        _outPlayed = false;
        if (outGO != null) outGO.SetActive(false);
        if (isActiveAndEnabled) PlayOut();
    }

    public bool isOut => _outDelay >= 0f;

    public override void OnEnable()
    {
        if (_outDelay >= 0f && !_outPlayed) PlayOut();
    }

    void PlayOut()
    {
        // Set before the null check and before the sequence runs, so enabling the row again does
        // not replay the stamp.
        _outPlayed = true;
        var stamp = outRT;
        if (outGO == null || stamp == null) return;
        // Read before the callback below moves the stamp 2000 units to the left, because this is
        // where the slide has to end.
        var place = stamp.anchoredPosition;
        var row = transform;
        var seq = Tweens.Sequence();
        seq.AppendInterval(_outDelay);
        seq.AppendCallback(() =>
        {
            outGO.SetActive(true);
            stamp.transform.localScale = new Vector3(10f, 10f, 1f);
            stamp.anchoredPosition = place - new Vector2(2000f, 0f);
        });
        seq.Append(stamp.transform.TweenScale(1f, 0.3f).SetEase(Ease.InQuad));
        // Join runs the slide alongside the shrink from 10 to 1, so the stamp lands as it reaches
        // full size. The row then dips to 0.9 and back, and fades last: with a 0.9 s delay that is
        // at 1.6 s.
        seq.Join(stamp.TweenAnchorPos(place, 0.3f).SetEase(Ease.InQuad));
        seq.Append(row.TweenScale(0.9f, 0.2f).SetEase(Ease.OutQuad));
        seq.Append(row.TweenScale(1f, 0.2f).SetEase(Ease.InQuad));
        seq.AppendCallback(() =>
        {
            if (canvasGroup != null) canvasGroup.alpha = 0.7f;
        });
    }

    /// <summary>"mm:ss.ff" with "hh:" in front from an hour; the milliseconds with at least two digits (5 ms reads 05).</summary>
    public static string TimeToString(float seconds)
    {
        // Negative and non-finite times read as zero; the panel's made-up times can fall below
        // zero when the player's own is short. Rounding to whole milliseconds before splitting
        // carries over properly: 59.9996 s becomes 01:00.00, and 83.456 s reads 01:23.456.
        var span = TimeSpan.FromMilliseconds(Math.Round(float.IsFinite(seconds) ? Math.Max(0.0, seconds) * 1000.0 : 0.0));
        var sb = StringBuilderCache.GetClearedBuilder();
        if (span.Hours > 0) sb.Append(span.Hours.ToString("00", CultureInfo.InvariantCulture)).Append(':');
        sb.Append(span.Minutes.ToString("00", CultureInfo.InvariantCulture)).Append(':');
        sb.Append(span.Seconds.ToString("00", CultureInfo.InvariantCulture)).Append('.');
        sb.Append(span.Milliseconds.ToString("00", CultureInfo.InvariantCulture));
        return sb.ToString();
    }
}
