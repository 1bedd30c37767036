using System.Globalization;
using System.Text;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Reveals the text of the element it sits on character by character, with longer pauses after
/// sentence ends and line breaks, optionally fading each new character in, and runs its finish
/// callbacks once the whole text shows. Starts by itself whenever it is enabled and runs on real
/// time, so it keeps typing while the game is paused. The text it writes uses the toolkit's
/// bracket codes ("[80]" = half alpha, "[00]" = hidden): a toolkit label draws them; on a canvas
/// text leave fading and <see cref="keepFullDimensions"/> off. Markup tags already in the text are
/// revealed whole.
/// </summary>
public class uUITypewriterEffect : Behaviour
{
    public struct FadeEntry
    {
        public int index;
        public string text;
        public float alpha;
    }

    /// <summary>The effect whose finish callbacks are running; none otherwise.</summary>
    public static uUITypewriterEffect? Instance { get; private set; }

    public int charsPerSecond = 20;
    public float fadeInTime;
    public float delayOnPeriod;
    public float delayOnNewLine;
    public bool keepFullDimensions;
    [NonSerialized] public List<Action> onFinished = new();

    /// <summary>The text element written to: a toolkit label or a canvas text on the same object.</summary>
    [NonSerialized] public Component? textComponent;
    [NonSerialized] public string fullText = "";
    [NonSerialized] public int currentOffset;
    [NonSerialized] public float nextCharTime;
    [NonSerialized] public bool resetPending = true;
    [NonSerialized] bool _active;
    [NonSerialized] public readonly List<FadeEntry> fadeEntries = new();
    [NonSerialized] readonly StringBuilder _sb = new();
    [NonSerialized] string? _lastOutput;

    public bool isActive => _active;

    public override void OnEnable()
    {
        resetPending = true;
        _active = true;
    }

    public override void Update() => FrameStep();

    /// <summary>Shows the whole text at once (when it was captured) and reports the end.</summary>
    public void Finish()
    {
        if (!_active) return;
        _active = false;
        if (!resetPending)
        {
            currentOffset = fullText.Length;
            fadeEntries.Clear();
            SetText(fullText);
        }
        ReportFinished();
    }

    /// <summary>Ends a running effect (reporting it) and starts again from the first character with a fresh clock.</summary>
    public void ResetToBeginning()
    {
        Finish();
        resetPending = true;
        _active = true;
        currentOffset = 0;
        nextCharTime = 0f;
        FrameStep();
    }

    void FrameStep()
    {
        if (!_active) return;
        float now = Time.realtimeSinceStartup;
        if (resetPending)
        {
            currentOffset = 0;
            resetPending = false;
            textComponent = FindText();
            // Re-enabled halfway: the element still shows our partial output, so the text to
            // restart is the one captured before, not that part of it.
            var current = GetText();
            if (_lastOutput is null || !string.Equals(current, _lastOutput, StringComparison.Ordinal)) fullText = current;
            _lastOutput = null;
            fadeEntries.Clear();
        }

        int length = fullText.Length;
        while (currentOffset < length && nextCharTime <= now)
        {
            int last = currentOffset;
            charsPerSecond = Math.Max(1, charsPerSecond);
            while (SkipTag(fullText, ref currentOffset)) { }
            currentOffset++;
            // The text ended in a tag.
            if (currentOffset > length) break;

            float delay = 1f / charsPerSecond;
            char ch = fullText[last];
            if (ch == '\n') delay += delayOnNewLine;
            else if ((last + 1 == length || fullText[last + 1] <= ' ') && ch is '.' or '!' or '?') delay += delayOnPeriod;
            nextCharTime = (nextCharTime == 0f ? now : nextCharTime) + delay;

            if (fadeInTime != 0f)
                fadeEntries.Add(new FadeEntry { index = last, text = fullText.Substring(last, currentOffset - last), alpha = 0f });
            else
                WriteRevealed();
        }

        if (fadeEntries.Count > 0)
        {
            float step = Time.unscaledDeltaTime / fadeInTime;
            for (int i = 0; i < fadeEntries.Count;)
            {
                var e = fadeEntries[i];
                e.alpha += step;
                if (e.alpha < 1f) { fadeEntries[i] = e; i++; }
                else fadeEntries.RemoveAt(i);
            }
            if (fadeEntries.Count > 0)
            {
                _sb.Clear();
                _sb.Append(fullText, 0, fadeEntries[0].index);
                foreach (var e in fadeEntries)
                {
                    int a = (int)Math.Clamp(MathF.Round(e.alpha * 255f, MidpointRounding.ToEven), 0f, 255f);
                    _sb.Append('[').Append(a.ToString("X2", CultureInfo.InvariantCulture)).Append(']').Append(e.text);
                }
                AppendHiddenRest();
                SetText(_sb);
            }
            else WriteRevealed();
        }
        else if (currentOffset >= length)
        {
            _active = false;
            ReportFinished();
        }
    }

    /// <summary>The revealed part, and the hidden rest behind "[00]" when the layout keeps its final size.</summary>
    void WriteRevealed()
    {
        _sb.Clear();
        _sb.Append(fullText, 0, Math.Min(currentOffset, fullText.Length));
        AppendHiddenRest();
        SetText(_sb);
    }

    void AppendHiddenRest()
    {
        if (!keepFullDimensions) return;
        _sb.Append("[00]");
        if (currentOffset < fullText.Length) _sb.Append(fullText, currentOffset, fullText.Length - currentOffset);
    }

    void ReportFinished()
    {
        var previous = Instance;
        Instance = this;
        try
        {
            // A copy: a callback may add or remove callbacks.
            var callbacks = onFinished.ToArray();
            foreach (var callback in callbacks)
            {
                try { callback(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        finally { Instance = previous; }
    }

    // ---- the text element ----

    Component? FindText() => (Component?)GetComponent<UILabel>() ?? GetComponent<Text>();

    string GetText() => textComponent switch
    {
        UILabel l => l.text ?? "",
        Text t => t.text ?? "",
        _ => "",
    };

    void SetText(string s)
    {
        if (textComponent is UILabel l) l.text = s;
        else if (textComponent is Text t) t.text = s;
        else return;
        _lastOutput = s;
    }

    void SetText(StringBuilder sb) => SetText(sb.ToString());

    // ---- the toolkit's bracket markup ----

    static readonly string[] s_styleTags = { "b", "/b", "i", "/i", "u", "/u", "s", "/s", "c", "/c", "sub", "/sub", "sup", "/sup", "/url", "-" };

    /// <summary>Steps over one markup tag at offset; false (offset kept) when there is none.</summary>
    public static bool SkipTag(string text, ref int offset)
    {
        if (offset >= text.Length || text[offset] != '[') return false;
        int close = text.IndexOf(']', offset + 1);
        if (close < 0) return false;
        var tag = text.AsSpan(offset + 1, close - offset - 1);
        bool known = tag.Length switch
        {
            2 or 6 or 8 => IsHex(tag),
            _ => false,
        };
        if (!known)
        {
            foreach (var s in s_styleTags) if (tag.Equals(s, StringComparison.OrdinalIgnoreCase)) { known = true; break; }
        }
        if (!known && tag.StartsWith("url=", StringComparison.OrdinalIgnoreCase)) known = true;
        if (!known) return false;
        offset = close + 1;
        return true;
    }

    static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (char c in s) if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}
