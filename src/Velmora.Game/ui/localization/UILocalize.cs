using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Shows the entry of <see cref="key"/> in the current language on the label, canvas text or
/// sprite of its object, with optional per-language adjustments (layout, font, size, style). It
/// applies on its first frame, each time it is enabled again and whenever the language changes.
/// </summary>
public sealed class UILocalize : Behaviour
{
    /// <summary>Per-language adjustments of a label.</summary>
    [Serializable]
    public sealed class Custom
    {
        public string language = "";
        public bool useTransform;
        public TransformPRS transform = new();
        public bool useFont = true;

        /// <summary>None means the localisation's own font.</summary>
        public Font? font;

        /// <summary>0 or less leaves the size.</summary>
        public int fontSize;

        public bool useFontStyle;
        public FontStyle fontStyle;

        /// <summary>Also replace the text with the key's entry.</summary>
        public bool modifyValue = true;
    }

    /// <summary>Table key; when empty on a label, the label's text becomes the key.</summary>
    public string key = "";

    public Custom[] customs = Array.Empty<Custom>();

    [NonSerialized] public bool started;

    /// <summary>
    /// Makes a label built in code follow the language when its text is a key of the table; texts
    /// the table does not know (numbers, names, texts the screen writes itself) are left alone.
    /// </summary>
    public static void Follow(Component? label)
    {
        if (label == null) return;
        string text = label is UILabel l ? l.text : label is Text t ? t.text : "";
        if (!Localization.Exists(text) || label.GetComponent<UILocalize>() != null) return;
        label.gameObject.AddComponent<UILocalize>().key = text;
    }

    public override void Start()
    {
        started = true;
        OnLocalize();
    }

    public override void OnEnable()
    {
        if (started) OnLocalize();
    }

    /// <summary>Shows the entry of the key in the current language with the matching adjustments.</summary>
    public void OnLocalize()
    {
        var label = GetComponent<UILabel>();
        var text = label == null ? GetComponent<Text>() : null;
        if (label == null && text == null)
        {
            if (string.IsNullOrEmpty(key)) return;
            value = Localization.Get(key);
            return;
        }

        if (string.IsNullOrEmpty(key)) key = label != null ? label.text : text!.text;
        string current = Localization.language;
        foreach (var c in customs)
        {
            if (c is null || !string.Equals(c.language, current, StringComparison.Ordinal)) continue;
            if (c.useTransform && c.transform is not null) c.transform.ApplyToTransform(transform);
            if (c.useFont) SetFont(label, text, c.font ?? Localization.font);
            if (c.fontSize > 0)
            {
                if (label != null) label.fontSize = c.fontSize;
                else text!.fontSize = c.fontSize;
            }
            if (c.useFontStyle)
            {
                if (label != null) label.fontStyle = c.fontStyle;
                else text!.fontStyle = c.fontStyle;
            }
            if (!string.IsNullOrEmpty(key) && c.modifyValue) value = Localization.Get(key);
            return;
        }

        if (Localization.font is { } f) SetFont(label, text, f);
        if (string.IsNullOrEmpty(key)) return;
        value = Localization.Get(key);
    }

    static void SetFont(UILabel? label, Text? text, Font? font)
    {
        if (font is null) return;
        if (label != null) label.font = font;
        else if (text != null) text.font = font;
    }

    /// <summary>
    /// Shows a text or a sprite name on the widget of this object: a label shows the text (or, when
    /// it is the label of a text input above it, the input's placeholder); a sprite takes the name
    /// (and so does the normal sprite of a button above it that drives this sprite).
    /// </summary>
    public string value
    {
        set
        {
            if (string.IsNullOrEmpty(value)) return;
            var label = GetComponent<UILabel>();
            if (label != null)
            {
                var input = GetComponentInParent<UIInput>(true);
                if (input != null && ReferenceEquals(input.label, label)) input.defaultText = value;
                else label.text = value;
                return;
            }
            var text = GetComponent<Text>();
            if (text != null)
            {
                text.text = value;
                return;
            }
            var sprite = GetComponent<UISprite>();
            if (sprite != null)
            {
                var button = GetComponentInParent<UIButton>(true);
                if (button != null && ReferenceEquals(button.tweenTarget, gameObject)) button.normalSprite = value;
                sprite.spriteName = value;
                sprite.MakePixelPerfect();
            }
        }
    }
}
