/*
 * Shows the pending gains of the profile and animates them from the state before the gain to the
 * state after it. Show copies the gains into the screen, clears them in the profile and draws the
 * starting state. Start then launches the count-up coroutines, which work from the copied fields
 * because the profile's differences are gone by then. The level bar and the tyre wear are worked
 * out by static methods, used for both the first drawing and the animation. A gain of zero is
 * tinted and left out of the counting.
 */
using System.Collections;
using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Reports what the profile gained since its pending changes were last cleared: the caller's
/// title and text, the level bar counting up to the new experience, the gained experience, coins,
/// oil, helmets and upgrade pieces counting up from 0, the distance ridden and the condition of
/// the selected bike's engine oil and tyres. Opening it consumes the pending changes.
/// </summary>
public sealed partial class UI_RewardMessage : UI_BasicMonitor
{
    public const string ASSET = ASSET_PATH + nameof(UI_RewardMessage);
    /// <summary>
    /// Both count-ups wait ITEM_SHOW_DELAY, then advance by frame time divided by their own show
    /// time, so a smaller show time counts faster.
    /// </summary>
    public const float ITEM_SHOW_DELAY = 0.5f, ITEM_LEVEL_VALUE_SHOW_TIME = 0.25f, ITEM_TWEENER_DURATION = 0.5f, ITEM_VALUE_SHOW_TIME = 0.25f;
    public const string LEVEL_UP_AUDIO_ID = "Best Beep";
    /// <summary>
    /// Tint reads only the alpha, 40/255 or about 0.16; the white has no effect there.
    /// </summary>
    public static readonly Color DISABLE_COLOR = new(1f, 1f, 1f, 40f / 255f);

    /// <summary>One counted item: its root (tinted when it did not change), its pulse and its value.</summary>
    [Serializable]
    public sealed class Item
    {
        public CanvasGroup? root;
        public Text? value;
        /// <summary>
        /// Set by Capture. Zero means the item is tinted and its text is left as the template wrote
        /// it.
        /// </summary>
        [NonSerialized] public int gain;
    }

    /// <summary>
    /// The widgets are nullable, and the code that writes to them checks for null, so a layout may
    /// leave some out.
    /// </summary>
    public Text? UI_title, UI_contents;
    public CanvasGroup? UI_levelRoot;
    public Text? UI_fromLevel, UI_levelExperienceValue, UI_toLevel;
    public Image? UI_level;
    public GameObject? UI_maximumLevel, UI_levelBar;
    /// <summary>
    /// The items must exist before the template is built, because BuildTemplate writes root and
    /// value into these objects.
    /// </summary>
    public Item UI_experience = new(), UI_coin = new(), UI_oil = new(), UI_helmet = new();
    public Item UI_upgradeSpeedPiece = new(), UI_upgradeTorquePiece = new(), UI_upgradeCurvePiece = new(), UI_upgradeBrakePiece = new();
    public CanvasGroup? UI_mileageRoot, UI_motorbikeEngineOilRoot, UI_motorbikeTireRoot, UI_motorbikeStatusRoot;
    public Text? UI_mileage, UI_motorbikeEngineOilConditionValue, UI_motorbikeTireConditionValue;
    public Image? UI_motorbikeEngineOilConditionSlider, UI_motorbikeTireConditionSlider;
    public GameObject? UI_motorbikeEngineOilRepairButton, UI_motorbikeTireRepairButton, UI_restartButton, UI_OKButton;

    /// <summary>
    /// level and experience are the totals after the gain, so the starting point is the total minus
    /// its gain.
    /// </summary>
    [NonSerialized] public int level, experience, levelGain, experienceGain, mileageGain;
    [NonSerialized] public bool isMaximumLevel;

    /// <summary>
    /// Makes a new array on each call, but with the same Item objects, so changes made through it
    /// persist. A new counted item must be added here to be tinted and counted.
    /// </summary>
    Item[] Items => [UI_experience, UI_coin, UI_oil, UI_helmet, UI_upgradeSpeedPiece, UI_upgradeTorquePiece, UI_upgradeCurvePiece, UI_upgradeBrakePiece];

    /// <summary>The screen with the pending gains, which it clears; none when nothing changed.</summary>
    public static UI_RewardMessage? Show(string title, string contents)
    {
        var game = GameData.instance;
        if (!game.isDifferent) return null;
        var screen = UI.Show<UI_RewardMessage>();
        // Returning before the clear keeps the gains pending when no screen could be shown.
        if (screen == null) return null;
        // Capture must come before ClearItemDifferences, or the copied gains would be lost; Fill
        // comes last because it reads the copies.
        screen.Capture(game);
        game.ClearItemDifferences();
        screen.Fill(title, contents);
        return screen;
    }

    void Capture(GameData game)
    {
        level = game.level.value;
        experience = game.experience.value;
        levelGain = game.level.different;
        experienceGain = game.experience.different;
        mileageGain = game.mileage.different;
        UI_experience.gain = experienceGain;
        UI_coin.gain = game.coin.different;
        UI_oil.gain = game.oil.different;
        UI_helmet.gain = game.helmet.different;
        UI_upgradeSpeedPiece.gain = game.upgradeSpeedPiece.different;
        UI_upgradeTorquePiece.gain = game.upgradeTorquePiece.different;
        UI_upgradeCurvePiece.gain = game.upgradeCurvePiece.different;
        UI_upgradeBrakePiece.gain = game.upgradeBrakePiece.different;
    }

    void Fill(string title, string contents)
    {
        Set(UI_title, Localization.Get(title));
        Set(UI_contents, Localization.Get(contents));
        var table = GameData.instance.levelExperienceDatas;
        // The table has one threshold per level that can still be left. With three entries, levels
        // 0 to 2 show the bar and level 3 shows the maximum text.
        if (level < table.Length)
        {
            // Starts the bar where the player stood before the gain: level 3 with 250 experience,
            // after gaining 1 level and 100 experience, starts at level 2 with 150. Without an
            // experience gain the current totals are drawn and stay.
            int fromLevel = experienceGain != 0 ? level - levelGain : level;
            int fromExperience = experienceGain != 0 ? experience - experienceGain : experience;
            if (experienceGain == 0) Tint(UI_levelRoot);
            ShowLevel(fromExperience, fromLevel);
        }
        else
        {
            isMaximumLevel = true;
            if (UI_levelBar != null) UI_levelBar.SetActive(false);
            if (UI_maximumLevel != null) UI_maximumLevel.SetActive(true);
        }
        foreach (var item in Items)
            if (item.gain == 0) Tint(item.root);
        ShowDistance(0);
        if (mileageGain != 0)
        {
            // The bike's mileage already includes this ride, so the negative offset gives the
            // condition before it, from which CountItems moves on.
            ShowCondition(UI_motorbikeEngineOilConditionSlider, UI_motorbikeEngineOilConditionValue, GetEngineOilConditionRatio(-mileageGain));
            ShowCondition(UI_motorbikeTireConditionSlider, UI_motorbikeTireConditionValue, GetTireConditionRatio(-mileageGain));
        }
        else
        {
            Tint(UI_mileageRoot);
            Tint(UI_motorbikeEngineOilRoot);
            Tint(UI_motorbikeTireRoot);
            Tint(UI_motorbikeStatusRoot);
            // Without a ride the bike's current condition is shown, or 100% when no bike is
            // selected.
            var bike = GameData.instance.selectPurchaseMotorbike;
            ShowCondition(UI_motorbikeEngineOilConditionSlider, UI_motorbikeEngineOilConditionValue, bike?.engineOilConditionRatio ?? 1f);
            ShowCondition(UI_motorbikeTireConditionSlider, UI_motorbikeTireConditionValue, bike?.tireConditionRatio ?? 1f);
        }
        // An empty map name means there is no race to restart, so OK is left alone and centred;
        // only its x changes.
        if (string.IsNullOrEmpty(GamePlaying.instance.raceData.mapName))
        {
            if (UI_restartButton != null) UI_restartButton.SetActive(false);
            if (UI_OKButton != null) UI_OKButton.GetRectTransform().anchoredPosition = new System.Numerics.Vector2(0f, UI_OKButton.GetRectTransform().anchoredPosition.Y);
        }
    }

    public override void Start()
    {
        base.Start();
        UI_OnShowFinished();
    }

    /// <summary>The count-ups start once the screen is shown.</summary>
    public void UI_OnShowFinished()
    {
        // Prevents two sets of count-ups from writing the same labels if this is called again. The
        // gains must be captured by now, since they decide whether CountLevel starts.
        StopAllCoroutines();
        StartCoroutine(CountItems());
        if (experienceGain != 0 && !isMaximumLevel) StartCoroutine(CountLevel());
    }

    IEnumerator CountItems()
    {
        yield return Yielder.WaitForSeconds(ITEM_SHOW_DELAY);
        float t = 0f;
        while (t < 1f)
        {
            // Capping t at 1 ends the loop on a pass that writes the full gain, however long the
            // frame was. The cast drops fractions: a gain of 7 reads 3 at t = 0.5 and 7 at the
            // end.
            t = MathF.Min(1f, t + CTime.frameTime / ITEM_VALUE_SHOW_TIME);
            foreach (var item in Items)
                if (item.gain != 0) Set(item.value, ((int)(t * item.gain)).ToString("N0", CultureInfo.InvariantCulture));
            if (mileageGain != 0)
            {
                ShowDistance((int)(t * mileageGain));
                ShowCondition(UI_motorbikeEngineOilConditionSlider, UI_motorbikeEngineOilConditionValue, GetEngineOilConditionRatio(0));
                // The offset runs from minus the ride's distance up to 0, continuing from what
                // Fill drew: for 100 metres at t = 0.25 it is -75.
                ShowCondition(UI_motorbikeTireConditionSlider, UI_motorbikeTireConditionValue, GetTireConditionRatio((int)((t - 1f) * mileageGain)));
            }
            yield return null;
        }
    }

    IEnumerator CountLevel()
    {
        int fromExperience = experience - experienceGain, fromLevel = level - levelGain;
        yield return Yielder.WaitForSeconds(ITEM_SHOW_DELAY);
        float t = 0f;
        // Starting from the old level keeps the sound silent until the bar passes a threshold.
        int shown = fromLevel;
        while (t < 1f)
        {
            t = MathF.Min(1f, t + CTime.frameTime / ITEM_LEVEL_VALUE_SHOW_TIME);
            // Each pass searches again from the old level, so a gain may cross several levels.
            // Crossing two in one frame plays the sound once.
            int reached = ShowLevel((int)(t * experienceGain) + fromExperience, fromLevel);
            if (reached != shown)
            {
                shown = reached;
                if (AudioController.exists) AudioController.instance.Play(LEVEL_UP_AUDIO_ID, null);
            }
            yield return null;
        }
    }

    /// <summary>Writes the level bar for an experience value from a level; returns the level shown.</summary>
    int ShowLevel(int exp, int fromLevel)
    {
        // These defaults stay if the lookup changes nothing, which gives an empty bar and a 0
        // after the slash.
        int shownLevel = fromLevel;
        float ratio = 0f;
        int next = 0;
        GetExperienceInformation(exp, ref shownLevel, ref ratio, ref next);
        Set(UI_fromLevel, "Lv" + shownLevel.ToString(CultureInfo.InvariantCulture));
        if (UI_level != null) UI_level.fillAmount = ratio;
        Set(UI_levelExperienceValue, exp.ToString("N0", CultureInfo.InvariantCulture) + "/" + next.ToString("N0", CultureInfo.InvariantCulture));
        Set(UI_toLevel, "Lv" + (shownLevel + 1).ToString(CultureInfo.InvariantCulture));
        return shownLevel;
    }

    void ShowDistance(int metres) => Set(UI_mileage, GameEnvironment.instance.GetDistanceText(metres, 1000f, true));

    static void ShowCondition(Image? bar, Text? label, float ratio)
    {
        // Only the bar is clamped; the label prints the ratio as given.
        if (bar != null) bar.fillAmount = Mathf.Clamp01(ratio);
        Set(label, ConditionText(ratio));
    }

    /// <summary>A condition as a percentage with one decimal, ".0" dropped: 0.875 reads 87.5%, 1 reads 100%.</summary>
    public static string ConditionText(float ratio) => (ratio * 100f).ToString("0.0", CultureInfo.InvariantCulture).Replace(".0", "", StringComparison.Ordinal) + "%";

    /// <summary>
    /// The level an experience value reaches from <paramref name="level"/>, the bar's fill ratio and
    /// the next level's experience; nothing changes past the table or beyond its last level.
    /// </summary>
    public static void GetExperienceInformation(int exp, ref int level, ref float ratio, ref int next)
    {
        // Thresholds are total experience in rising order. With 100, 250, 450 and exp 180 from
        // level 0, the first is passed, so level is 1, next is 250 and ratio is (180 - 100) / 150,
        // about 0.53.
        var table = GameData.instance.levelExperienceDatas;
        if (level < 0 || level >= table.Length) return;
        for (int k = level; k < table.Length; k++)
        {
            // Reaching a threshold exactly counts as the next level, with an empty bar. The search
            // only goes upwards, so the level passed in must not lie above the one exp belongs to.
            if (exp >= table[k]) continue;
            level = k;
            next = table[k];
            // Level 0 has no threshold below it: the bar starts from nothing.
            int below = k > 0 ? table[k - 1] : 0;
            // The check avoids dividing by zero when two thresholds are equal, and the cast avoids
            // integer division.
            ratio = table[k] > below ? (float)(exp - below) / (table[k] - below) : 1f;
            return;
        }
    }

    /// <summary>The tyres' condition after <paramref name="offset"/> metres more than the bike has ridden on them.</summary>
    public static float GetTireConditionRatio(int offset)
    {
        var bike = GameData.instance.selectPurchaseMotorbike;
        // With a life of 1000 and 300 metres ridden, offset -100 gives 0.8 and offset 0 gives 0.7.
        int m = offset + (bike?.mileageAfterTireChange ?? 0);
        if (m < 1) return 1f;
        int life = bike?.tireData?.mileage ?? 0;
        // Having no bike, no tyre data or no life counts as full condition, which also avoids
        // dividing by zero.
        if (life <= 0) return 1f;
        float x = (float)m / life;
        // Tyres ridden past their life stay at 0 instead of going negative.
        return x > 1f ? 0f : 1f - x;
    }

    public static float GetEngineOilConditionRatio(int offset) => 1f;

    // ---- buttons ----

    public void UI_OnMotorbikeEngineOilRepairClick() => UI_PurchaseEngineOil.Show();

    public void UI_OnMotorbikeTireRepairClick() => UI_PurchaseTire.Show();

    public void UI_OnRestartClick() => GamePlaying.instance.StartRace(true);

    /// <summary>
    /// Goes through OnBack so that the button and the back action close the screen the same way.
    /// </summary>
    public void UI_OnOKClick() => OnBack();

    public override void OnBack()
    {
        base.OnBack();
        Close();
    }

    static void Tint(CanvasGroup? group)
    {
        // The group's alpha fades its children too. Nothing here sets it back, so a tinted part
        // stays tinted.
        if (group != null) group.alpha = DISABLE_COLOR.a;
    }

    static void Set(Text? label, string text)
    {
        if (label != null) label.text = text;
    }
}
