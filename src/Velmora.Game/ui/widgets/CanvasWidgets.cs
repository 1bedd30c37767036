using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Makes the canvas scalers match width on squarish screens (height ÷ width ≥ 0.65) and height on wide ones.</summary>
public sealed class CanvasScalerMatch : Behaviour
{
    public const float SQUARISH = 0.65f;

    public CanvasScaler?[] arAanvasScaler = Array.Empty<CanvasScaler?>();

    public override void OnEnable()
    {
        float aspect = Screen.height / (float)Math.Max(1, Screen.width);
        float match = aspect >= SQUARISH ? 0f : 1f;
        foreach (var s in arAanvasScaler) if (s != null) s.matchWidthOrHeight = match;
    }
}

/// <summary>A picture frame drawn with a material: dark until a texture is given.</summary>
public sealed class Frame2D : Behaviour
{
    public Material? material;

    public override void Awake()
    {
        if (material != null) material.color = UIColors.BLACK;
    }

    public Texture? texture
    {
        get => material != null ? material.mainTexture : null;
        set
        {
            if (material == null) return;
            material.mainTexture = value;
            material.color = UIColors.WHITE;
        }
    }

    /// <summary>Grey level of the frame: the colour's red channel; writing b makes the colour (b, b, b, 1).</summary>
    public float bright
    {
        get => material != null ? material.color.r : 0f;
        set { if (material != null) material.color = new Color(value, value, value, 1f); }
    }

    public Color color
    {
        get => material != null ? material.color : UIColors.BLACK;
        set { if (material != null) material.color = value; }
    }
}

/// <summary>Shows one of two objects after the toggle on its own object: the menu while on, the panel while off.</summary>
public sealed class SwitchPanels : Behaviour
{
    public GameObject? Menu;
    public GameObject? Panel;

    [NonSerialized] Action<bool>? _listener;

    public override void Awake()
    {
        var toggle = GetComponent<Toggle>();
        if (toggle is null) return;
        _listener ??= OnToggleClick;
        toggle.onValueChanged.AddListener(_listener);
    }

    public void OnToggleClick(bool isOn)
    {
        if (Menu != null) Menu.SetActive(isOn);
        if (Panel != null) Panel.SetActive(!isOn);
    }
}

/// <summary>A canvas text that shortens itself with "..." when it is wider than its box.</summary>
public class TextEllipsis : Text
{
    public const string ELLIPSIS = "...";

    [NonSerialized] public string ellipsisText = "";

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        var size = rectTransform.rect.size;
        int generated = GenerateFor(size).characterCountVisible;
        float preferred = preferredWidth;
        if (preferred > 0f && size.X / preferred < 1f)
        {
            var current = text;
            int keep = Math.Min(generated - 4, current.Length);
            ellipsisText = keep > 0 ? string.Concat(current.AsSpan(0, keep), ELLIPSIS) : ELLIPSIS;
        }
        else if (ellipsisText.Length != 0) ellipsisText = "";
        base.OnPopulateMesh(mesh);
    }

    public override void Update()
    {
        if (ellipsisText.Length != 0 && !string.Equals(ellipsisText, text, StringComparison.Ordinal)) text = ellipsisText;
    }
}

/// <summary>
/// The time left until the day ends, refreshed once a second from the device's clock as "{0}H
/// {1:D2}M". The count runs to 1441 minutes, so at 23:59 it shows two minutes.
/// </summary>
public sealed class StupidTimer : Behaviour
{
    public Text? timeText;
    [NonSerialized] public float elapsed;

    /// <summary>The device's local time; tests give their own.</summary>
    [NonSerialized] public Func<DateTime> clock = static () => DateTime.Now;

    public override void Update()
    {
        elapsed += Time.deltaTime;
        if (elapsed < 1f) return;
        elapsed = 0f;
        var now = clock();
        int left = 1441 - 60 * now.Hour - now.Minute;
        if (timeText != null) timeText.text = Format(left);
    }

    public static string Format(int minutesLeft)
        => string.Format(CultureInfo.InvariantCulture, "{0}H {1:D2}M", minutesLeft / 60, minutesLeft % 60);
}

/// <summary>Writes a value 0..1 as a whole percentage ("56%") into a canvas text, without making strings.</summary>
internal static class PercentText
{
    public static void Write(Text text, float value)
    {
        // Widened before multiplying: 0.57f shows 56%.
        double scaled = (double)value * 100.0;
        long whole = double.IsFinite(scaled) ? (long)Math.Clamp(scaled, long.MinValue / 2, long.MaxValue / 2) : 0;
        Span<char> buffer = stackalloc char[24];
        whole.TryFormat(buffer, out int n, default, CultureInfo.InvariantCulture);
        buffer[n++] = '%';
        text.SetText(buffer[..n]);
    }
}

/// <summary>Shows a scrollbar's value as a percentage on the text of its own object.</summary>
public sealed class uUIGetScrollPercentageValue : Behaviour
{
    public Scrollbar? scrollBarObject;
    [NonSerialized] public Text? valueText;

    public override void Awake() => valueText = GetComponent<Text>();

    public override void Update()
    {
        if (valueText != null && scrollBarObject != null) PercentText.Write(valueText, scrollBarObject.value);
    }
}

/// <summary>Shows a slider's value as a percentage on the text of its own object.</summary>
public sealed class uUIGetSliderPercentageValue : Behaviour
{
    public Slider? sliderObject;
    [NonSerialized] public Text? valueText;

    public override void Awake() => valueText = GetComponent<Text>();

    public override void Update()
    {
        if (valueText != null && sliderObject != null) PercentText.Write(valueText, sliderObject.value);
    }
}

/// <summary>Colours a slider's fill along a row of colours after the value (red, yellow, green by default); alpha is kept.</summary>
public sealed class uUISliderColors : Behaviour
{
    public Image? theSpriteHolder;
    public Color[] colors = { new(1f, 0f, 0f, 1f), new(1f, 235f / 255f, 4f / 255f, 1f), new(0f, 1f, 0f, 1f) };

    [NonSerialized] public Slider? slider;
    [NonSerialized] public UISprite? fillSprite;

    public override void Awake()
    {
        slider = GetComponent<Slider>();
        if (slider is not null && slider.fillRect != null) theSpriteHolder = slider.fillRect.GetComponent<Image>();
    }

    public override void Start()
    {
        slider = GetComponent<Slider>();
        fillSprite = GetComponent<UISprite>();
        Apply();
    }

    public override void Update() => Apply();

    void Apply()
    {
        if (theSpriteHolder == null || colors is not { Length: > 0 }) return;
        float v;
        if (slider != null) v = slider.value;
        else if (fillSprite != null) v = fillSprite.fillAmount;
        else return;
        var c = ColorAt(colors, v);
        theSpriteHolder.color = new Color(c.r, c.g, c.b, theSpriteHolder.color.a);
    }

    /// <summary>The colour at v along the row: the colours sit evenly from 0 to 1.</summary>
    public static Color ColorAt(Color[] colors, float v)
    {
        int n = colors.Length;
        float x = v * (n - 1);
        int i = (int)MathF.Floor(x);
        if (i < 0) return colors[0];
        if (i + 1 < n)
        {
            float t = Mathf.Clamp01(x - i);
            var a = colors[i];
            var b = colors[i + 1];
            return new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a);
        }
        return colors[n - 1];
    }
}

/// <summary>Replaces every ":)" of its text by an inline picture while supported.</summary>
public sealed class uUIEmoticons : Behaviour
{
    public const string SMILEY = ":)";
    public const string QUAD = "<quad material=1 size=20 x=0.1 y=0.1 width=0.5 height=0.5 />";

    public bool isSupported;
    [NonSerialized] Text? _text;

    public override void Awake() => _text = GetComponent<Text>();

    public override void Update()
    {
        if (!isSupported || _text == null) return;
        var s = _text.text;
        if (s.Contains(SMILEY, StringComparison.Ordinal)) _text.text = s.Replace(SMILEY, QUAD, StringComparison.Ordinal);
    }
}

/// <summary>A row of toolkit sprites lit from the first: <see cref="value"/> of them take the on colour.</summary>
public sealed class UISectionSlider : Behaviour
{
    public UISprite?[] sections = Array.Empty<UISprite?>();
    public Color onColor = UIColors.WHITE;
    public Color offColor = UIColors.BLACK;

    /// <summary>Collect the sections from the children on the next wake (there is no editor pass).</summary>
    public bool updateSections;

    [NonSerialized] int _value;

    public override void Awake()
    {
        if (updateSections) CollectSections();
    }

    public int value
    {
        get => _value;
        set
        {
            int v = value < 0 ? 0 : Math.Min(value, sections.Length);
            if (v == _value) return;
            for (int i = 0; i < sections.Length; i++)
                if (sections[i] != null) sections[i]!.color = i < v ? onColor : offColor;
            _value = v;
        }
    }

    /// <summary>Takes the sprites whose direct parent is this object, sorted by name with the culture's comparison.</summary>
    public void CollectSections()
    {
        updateSections = false;
        var found = new List<UISprite>();
        foreach (var s in GetComponentsInChildren<UISprite>(true))
            if (ReferenceEquals(s.transform.parent, transform)) found.Add(s);
        found.Sort((a, b) => string.Compare(a.name, b.name, CultureInfo.CurrentCulture, CompareOptions.None));
        sections = found.ToArray();
    }
}
