using Velmora.Engine;
using Color = Velmora.Engine.Color;

namespace Velmora.Game;

/// <summary>One stat row of the upgrade panel: its value, its level pips and the mark of a stat that can still go up.</summary>
public sealed class MotorUpgradeStats : Behaviour
{
    public Button? button;
    public GameObject? activeFrameGO, upgradeableGO;
    public Text? statsText;
    public Image?[] progression = Array.Empty<Image?>();
    public Color unActiveColor = Color.white, currentLevelColor = Color.white, extraLevelColor = Color.white;
    public ParticleSystem? upgradeGO;

    [NonSerialized] public int currentLevel;
    [NonSerialized] public Action? onSelect;
    [NonSerialized] readonly char[] _text = new char[12];

    public override void Awake()
    {
        if (button != null) button.onClick.AddListener(Select);
    }

    public void Select()
    {
        if (activeFrameGO != null) activeFrameGO.SetActive(true);
        onSelect?.Invoke();
    }

    public void Deselect()
    {
        if (activeFrameGO != null) activeFrameGO.SetActive(false);
        ColourPips();
    }

    /// <summary>The value to the nearest integer (halves to the even one), the level, and whether it can go higher.</summary>
    public void UpdateInfo(float value, int level, bool maxed)
    {
        if (statsText != null)
        {
            MathF.Round(value).TryFormat(_text, out int n, "F0", System.Globalization.CultureInfo.InvariantCulture);
            statsText.SetText(_text.AsSpan(0, n));
        }
        currentLevel = level;
        ColourPips();
        if (upgradeableGO != null) upgradeableGO.SetActive(!maxed);
        if (upgradeGO != null) upgradeGO.Play(true);
    }

    void ColourPips()
    {
        for (int i = 0; i < progression.Length; i++)
            if (progression[i] != null) progression[i]!.color = i < currentLevel ? currentLevelColor : unActiveColor;
    }
}

/// <summary>The look of a stat's highlight: its normal parts, or its maxed parts with their burst.</summary>
public sealed class VfxGO : Behaviour
{
    public GameObject? normal, normalRI, max, maxRI;
    public ParticleSystem? maxVfx;

    public void SetMax(bool maxed)
    {
        Show(normal, !maxed);
        Show(normalRI, !maxed);
        Show(max, maxed);
        Show(maxRI, maxed);
    }

    static void Show(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }
}
