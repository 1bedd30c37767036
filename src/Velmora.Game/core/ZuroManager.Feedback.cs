using System.Collections;
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Analytics;
using Color = Velmora.Engine.Color;

namespace Velmora.Game;

// The shared feedback effects: waiting overlay, floating text, toast, the coin burst that pays,
// and delayed calls.
public sealed partial class ZuroManager
{
    /// <summary>Seconds the coin burst flies before the coins are paid.</summary>
    public const float CASH_BLAST_DELAY = 1.8f;

    /// <summary>What the three-argument burst pays.</summary>
    public const int CASH_BLAST_DEFAULT_AMOUNT = 1000;

    const float WAIT_FADE = 0.5f;

    /// <summary>Coins promised by a burst that is still flying.</summary>
    sealed class CashPayment
    {
        public int amount;
        public string source = "";
        public bool paid;
    }

    [NonSerialized] readonly List<CashPayment> _pendingCash = new();

    /// <summary>Coin bursts still in flight (paid when they land, or at once on quit or scene change).</summary>
    public int pendingCashCount => _pendingCash.Count;

    // ---- waiting overlay ----

    public void ShowWaiting()
    {
        if (waitGO == null || waitCG == null) return;
        waitCG.alpha = 0f;
        waitGO.SetActive(true);
        waitCG.TweenFade(1f, WAIT_FADE);
    }

    public void HideWaiting()
    {
        if (waitGO == null || waitCG == null) return;
        var go = waitGO;
        waitCG.alpha = 1f;
        waitCG.TweenFade(0f, WAIT_FADE).OnComplete(() =>
        {
            if (go != null) go.SetActive(false);
        });
    }

    // ---- floating text ----

    /// <summary>A short confirmation that pops, stays readable 1.5 s and fades out; a new call restarts it.</summary>
    public void ShowText(string text)
    {
        if (tempText == null) return;
        var t = tempText.transform;
        var label = tempText.GetComponent<Text>();
        var outline = tempText.GetComponent<Outline>();
        Tweens.Kill(t);
        if (label != null) Tweens.Kill(label);
        if (outline != null) Tweens.Kill(outline);

        if (!tempText.activeSelf) tempText.SetActive(true);
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
        if (label != null)
        {
            label.color = new Color(1f, 1f, 1f, 1f);
            label.text = text ?? "";
        }
        if (outline != null) outline.effectColor = new Color(0f, 0f, 0f, 1f);

        t.TweenScale(new Vector3(1.1f, 1.1f, 1f), 0.05f).SetEase(Ease.InCubic)
            .OnComplete(() => t.TweenScale(Vector3.One, 0.2f));
        label?.TweenColor(new Color(1f, 1f, 1f, 0f), 0.5f).SetDelay(1.5f);
        outline?.TweenColor(new Color(1f, 1f, 1f, 0f), 0.5f).SetDelay(1.5f);
    }

    // ---- toast ----

    /// <summary>A short system message. The desktop has no system toast: the manager's own stands in.</summary>
    public void ShowMessage(string text)
    {
        if (toast != null) toast.Show(text);
        else Debug.Log("[ZuroManager] " + text);
    }

    // ---- coin burst ----

    /// <summary>The coin burst towards <paramref name="target"/>; 1000 coins are paid when it lands.</summary>
    public void PlayFxCashBlast(Transform? target, Vector3 position, string source)
        => PlayFxCashBlast(target, position, source, CASH_BLAST_DEFAULT_AMOUNT);

    /// <summary>
    /// The coin burst from <paramref name="position"/> towards <paramref name="target"/>; the coins
    /// are paid in one save transaction after 1.8 s, or at once if the game quits or the scene changes
    /// before, and never twice.
    /// </summary>
    public void PlayFxCashBlast(Transform? target, Vector3 position, string source, int amount)
    {
        if (fx_cash_blast != null)
        {
            var homing = fx_cash_blast.gameObject.GetComponent<CashBlastHoming>();
            if (homing != null && target != null) homing.target = target;
            fx_cash_blast.transform.position = position;
            fx_cash_blast.Play();
        }
        var payment = new CashPayment { amount = amount, source = source ?? "" };
        _pendingCash.Add(payment);
        StartCoroutine(DelayRoutine(CASH_BLAST_DELAY, () => Pay(payment)));
    }

    void Pay(CashPayment payment)
    {
        if (payment.paid) return;
        payment.paid = true;
        _pendingCash.Remove(payment);
        var data = GameData.instance;
        SecurePrefs.RunAndSave(() =>
        {
            data.coin.value += payment.amount;
            return true;
        });
        AnalyticsLogger.LogCash(Feature_CASH.TYPE._in, payment.amount, payment.source);
    }

    /// <summary>Pays every burst still in flight, all in one save transaction.</summary>
    public void PayPendingCash()
    {
        if (_pendingCash.Count == 0) return;
        var paying = _pendingCash.ToArray();
        _pendingCash.Clear();
        foreach (var p in paying) p.paid = true;
        var data = GameData.instance;
        SecurePrefs.RunAndSave(() =>
        {
            foreach (var p in paying) data.coin.value += p.amount;
            return true;
        });
        foreach (var p in paying) AnalyticsLogger.LogCash(Feature_CASH.TYPE._in, p.amount, p.source);
    }

    void OnActiveSceneChanged(Scene from, Scene to) => PayPendingCash();

    // ---- delayed calls ----

    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/> of game time.</summary>
    public void DelayDoFunction(float seconds, Action action) => StartCoroutine(DelayRoutine(seconds, action));

    static IEnumerator DelayRoutine(float seconds, Action action)
    {
        yield return Yielder.WaitSeconds(seconds);
        action?.Invoke();
    }

    // ---- the seams other parts call through ----

    void InstallSeams()
    {
        GameRealtimeManager.showWaiting = ShowWaitingSeam;
        RateGamePopup.showText = ShowTextSeam;
        AdManager.showMessage = ShowMessageSeam;
        LeaderboardController.InstallSeams();
        RaceScreens.InstallSeams();
    }

    static void ShowWaitingSeam() => Instance?.ShowWaiting();

    static void ShowTextSeam(string text) => Instance?.ShowText(text);

    static void ShowMessageSeam(string text) => Instance?.ShowMessage(text);
}
