using System.Numerics;
using Velmora.Engine;
using Color = Velmora.Engine.Color;

namespace Velmora.Game;

/// <summary>
/// The desktop's advert: a full-screen card promoting the game that plays for five seconds of real
/// time. A rewarded one earns its reward only when it runs to the end; closing it early (the close
/// button or the back key, then a confirmation) skips it. An interstitial can be closed after two
/// seconds. Either ends by itself at the end and reports to the network that showed it.
/// </summary>
public sealed class UI_AdvertCard : UI_BasicMonitor
{
    public const string ASSET = ASSET_PATH + nameof(UI_AdvertCard);

    /// <summary>Seconds of real time an advert plays.</summary>
    public const float DURATION = 5f;

    /// <summary>Seconds of real time before an interstitial may be closed.</summary>
    public const float INTERSTITIAL_CLOSABLE_AFTER = 2f;

    /// <summary>Above every canvas of the game, the loading cover included.</summary>
    public const int SORTING_ORDER = 2000;

    public const string TAG_TEXT = "ADVERT";
    public const string TAGLINE_TEXT = "Ride the whole campaign. New bikes are waiting in the shop.";
    public const string REWARD_HINT_TEXT = "You should watch your ad to the end to get the reward.";
    public const string CONFIRM_TEXT = "Close the advert?";
    public const string KEEP_WATCHING_TEXT = "KEEP WATCHING";
    public const string CLOSE_TEXT = "CLOSE ADVERT";

    static readonly string[] s_seconds = ["0", "1", "2", "3", "4", "5"];

    public Image? progressFill;
    public Text? countdown;
    public Text? hint;
    public GameObject? closeButton;
    public GameObject? confirmPanel;

    [NonSerialized] DesktopAdNetwork? _network;
    [NonSerialized] bool _rewarded, _started, _finished, _completed;
    [NonSerialized] float _elapsed;
    [NonSerialized] int _shownSeconds = -1;

    /// <summary>A rewarded advert (else an interstitial).</summary>
    public bool rewarded => _rewarded;

    /// <summary>Seconds of real time the advert has played (not while the confirmation is open).</summary>
    public float elapsed => _elapsed;

    public bool confirming => confirmPanel != null && confirmPanel.activeSelf;

    /// <summary>The close control is there: always for a rewarded advert, after two seconds for an interstitial.</summary>
    public bool closable => _rewarded || _elapsed >= INTERSTITIAL_CLOSABLE_AFTER;

    /// <summary>Puts a card on the stack for <paramref name="network"/>; none when the screen cannot be made.</summary>
    public static UI_AdvertCard? Play(DesktopAdNetwork network, bool rewarded)
    {
        var card = UI.Show<UI_AdvertCard>();
        if (card == null) return null;
        card.Begin(network, rewarded);
        return card;
    }

    void Begin(DesktopAdNetwork network, bool rewarded)
    {
        _network = network;
        _rewarded = rewarded;
        _elapsed = 0f;
        _shownSeconds = -1;
        if (confirmPanel != null) confirmPanel.SetActive(false);
        if (closeButton != null) closeButton.SetActive(rewarded);
        if (hint != null) hint.text = rewarded ? Localization.Get(REWARD_HINT_TEXT) : "";
        if (progressFill != null) progressFill.fillAmount = 0f;
        ShowSecondsLeft();
    }

    public override void Update()
    {
        base.Update();
        if (_finished || _network is null) return;
        if (!_started)
        {
            // On screen from this frame: the network reports the impression now.
            _started = true;
            _network.OnCardShown(this);
        }
        // Real time: a paused game does not stretch the advert, and the confirmation holds it.
        if (confirming) return;
        _elapsed = MathF.Min(DURATION, _elapsed + Time.unscaledDeltaTime);
        if (progressFill != null) progressFill.fillAmount = _elapsed / DURATION;
        ShowSecondsLeft();
        if (!_rewarded && closeButton != null && !closeButton.activeSelf && closable) closeButton.SetActive(true);
        if (_elapsed >= DURATION) End(completed: true);
    }

    void ShowSecondsLeft()
    {
        int left = Math.Clamp((int)MathF.Ceiling(DURATION - _elapsed), 0, s_seconds.Length - 1);
        if (left == _shownSeconds || countdown == null) return;
        _shownSeconds = left;
        countdown.text = s_seconds[left];
    }

    /// <summary>The back key: asks before a rewarded advert is given up (a second press confirms); closes a closable interstitial.</summary>
    public override void OnBack()
    {
        if (_finished) return;
        if (_rewarded)
        {
            if (confirming) End(completed: false);
            else OpenConfirm();
            return;
        }
        if (closable) End(completed: false);
    }

    public void OnClickClose()
    {
        if (_finished || !closable) return;
        if (_rewarded) OpenConfirm();
        else End(completed: false);
    }

    public void OnClickKeepWatching()
    {
        if (confirmPanel != null) confirmPanel.SetActive(false);
    }

    public void OnClickConfirmClose()
    {
        if (!_finished) End(completed: false);
    }

    void OpenConfirm()
    {
        if (confirmPanel == null) return;
        confirmPanel.SetActive(true);
        var keep = confirmPanel.transform.Find("Keep Watching");
        if (keep != null) EventSystem.current.SetSelectedGameObject(keep.gameObject);
    }

    void End(bool completed)
    {
        _finished = true;
        _completed = completed;
        var network = _network;
        _network = null;
        if (completed && _rewarded) network?.OnCardCompleted(this);
        Close();
        network?.OnCardClosed(this, completed);
    }

    // A scene change that takes the card with it still ends the advert, so the game's sound returns.
    public override void OnDestroy()
    {
        base.OnDestroy();
        if (_finished || _network is null) return;
        _finished = true;
        var network = _network;
        _network = null;
        network.OnCardClosed(this, _completed);
    }

    /// <summary>The card: the promotion's picture and title, a progress bar, the seconds left, a close control and its confirmation.</summary>
    public static GameObject BuildTemplate() => AdvertCardTemplate.Build();
}
