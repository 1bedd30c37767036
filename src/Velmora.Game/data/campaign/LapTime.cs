using System.Globalization;
using System.Text;

namespace Velmora.Game;

/// <summary>A time in seconds with its display text "mm:ss.fff" (hours in front from one hour).</summary>
public sealed class LapTime
{
    public const string EMPTY_TEXT = "00:00.000";

    float _time;
    string? _text = EMPTY_TEXT;

    /// <summary>The display text of <see cref="time"/>, written when first read: a time set every frame makes no string.</summary>
    public string sTime => _text ??= FormatLapTime(_time);

    /// <summary>The time has been set.</summary>
    public bool record;

    public LapTime() { }

    public LapTime(float seconds) => time = seconds;

    /// <summary>Seconds; setting them also sets the text and marks the time as recorded.</summary>
    public float time
    {
        get => _time;
        set
        {
            _time = value;
            _text = null;
            record = true;
        }
    }

    public void Reset()
    {
        _time = 0f;
        _text = EMPTY_TEXT;
        record = false;
    }

    /// <summary>Takes the other's seconds and text; this time counts as recorded.</summary>
    public LapTime CopyFrom(LapTime other)
    {
        _time = other._time;
        _text = other._text;
        record = true;
        return this;
    }

    public override string ToString() => sTime;

    /// <summary>The seconds to the nearest millisecond as "mm:ss.fff", with "hh:" in front when the hours part is above 0.</summary>
    public static string FormatLapTime(float seconds)
    {
        // A buffer of our own: the text is written lazily, maybe while a caller holds the shared builder.
        Span<char> buf = stackalloc char[MaxLength];
        return new string(buf[..Write(buf, seconds)]);
    }

    /// <summary>The longest text of <see cref="Write"/>: "hh:mm:ss.fff".</summary>
    public const int MaxLength = 12;

    /// <summary>Writes the text of <see cref="FormatLapTime"/> into <paramref name="buf"/> (at least <see cref="MaxLength"/> long); the characters written.</summary>
    public static int Write(Span<char> buf, float seconds)
    {
        var span = Span.Of(seconds);
        int n = 0;
        if (span.hours > 0) { Two(buf, ref n, span.hours); buf[n++] = ':'; }
        Two(buf, ref n, span.minutes);
        buf[n++] = ':';
        Two(buf, ref n, span.seconds);
        buf[n++] = '.';
        Three(buf, ref n, span.milliseconds);
        return n;
    }

    /// <summary>"mm:ss": the minutes and seconds parts, hours dropped.</summary>
    public static string FormatMinutesSeconds(float seconds)
    {
        Span<char> buf = stackalloc char[8];
        var span = Span.Of(seconds);
        int n = 0;
        Two(buf, ref n, span.minutes);
        buf[n++] = ':';
        Two(buf, ref n, span.seconds);
        return new string(buf[..n]);
    }

    internal static void Two(Span<char> buf, ref int n, int v)
    {
        buf[n++] = (char)('0' + v / 10 % 10);
        buf[n++] = (char)('0' + v % 10);
    }

    internal static void Three(Span<char> buf, ref int n, int v)
    {
        buf[n++] = (char)('0' + v / 100 % 10);
        Two(buf, ref n, v % 100);
    }

    /// <summary>The parts of a time taken to the nearest millisecond, halves away from zero.</summary>
    internal readonly struct Span
    {
        public readonly bool negative;
        public readonly int hours, minutes, seconds, milliseconds;

        Span(long totalMs)
        {
            negative = totalMs < 0;
            long ms = Math.Abs(totalMs);
            milliseconds = (int)(ms % 1000);
            seconds = (int)(ms / 1000 % 60);
            minutes = (int)(ms / 60000 % 60);
            hours = (int)(ms / 3600000 % 24);
        }

        public static Span Of(float value)
        {
            // A time that is not a number reads as zero rather than as nonsense digits.
            if (!float.IsFinite(value)) return new Span(0);
            double ms = Math.Round((double)value * 1000.0, MidpointRounding.AwayFromZero);
            ms = Math.Clamp(ms, -long.MaxValue / 2, long.MaxValue / 2);
            return new Span((long)ms);
        }
    }
}

/// <summary>A signed difference of times with its text "+ss.fff" (minutes and hours in front when above 0).</summary>
public sealed class LapDiffTime
{
    public const string EMPTY_TEXT = "00.000";

    float _time;
    string? _text = EMPTY_TEXT;
    public bool record;

    /// <summary>The display text of <see cref="time"/>, written when first read.</summary>
    public string sTime => _text ??= Format(_time);

    public LapDiffTime() { }

    public LapDiffTime(float seconds) => time = seconds;

    public float time
    {
        get => _time;
        set
        {
            _time = value;
            _text = null;
            record = true;
        }
    }

    static string Format(float value)
    {
        Span<char> buf = stackalloc char[MaxLength];
        return new string(buf[..Write(buf, value)]);
    }

    /// <summary>The longest text of <see cref="Write"/>: "+hh:mm:ss.fff".</summary>
    public const int MaxLength = 13;

    /// <summary>Writes the text of <see cref="sTime"/> for <paramref name="value"/> into <paramref name="buf"/> (at least <see cref="MaxLength"/> long); the characters written.</summary>
    public static int Write(Span<char> buf, float value)
    {
        var span = LapTime.Span.Of(Math.Abs(value));
        int n = 0;
        buf[n++] = value >= 0f ? '+' : '-';
        if (span.hours > 0) { LapTime.Two(buf, ref n, span.hours); buf[n++] = ':'; }
        if (span.minutes > 0) { LapTime.Two(buf, ref n, span.minutes); buf[n++] = ':'; }
        LapTime.Two(buf, ref n, span.seconds);
        buf[n++] = '.';
        LapTime.Three(buf, ref n, span.milliseconds);
        return n;
    }

    public void Reset()
    {
        _time = 0f;
        _text = EMPTY_TEXT;
        record = false;
    }

    public override string ToString() => _time.ToString(CultureInfo.InvariantCulture) + "\n" + sTime;
}

/// <summary>The race times and best laps kept for one track key.</summary>
public sealed class LapTimeRecord
{
    /// <summary>Race times, at most <see cref="GameData.LAP_TIME_MAX_COUNT"/>.</summary>
    public readonly List<LapTime> totalLapTimes = new();

    /// <summary>Best single laps, at most <see cref="GameData.LAP_TIME_MAX_COUNT"/>.</summary>
    public readonly List<LapTime> bestLapTimes = new();

    /// <summary>
    /// Reads "t1 t2&amp;b1 b2" (full stop as decimal separator). A text without "&amp;", or with a time
    /// that does not read as a number, leaves both lists empty and answers false.
    /// </summary>
    public bool LoadSaveText(string? text)
    {
        totalLapTimes.Clear();
        bestLapTimes.Clear();
        if (string.IsNullOrEmpty(text)) return false;
        string[] parts = text.Split('&');
        if (parts.Length < 2) return false;
        if (ReadTimes(parts[0], totalLapTimes) && ReadTimes(parts[1], bestLapTimes)) return true;
        totalLapTimes.Clear();
        bestLapTimes.Clear();
        return false;
    }

    static bool ReadTimes(string text, List<LapTime> into)
    {
        foreach (var piece in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!float.TryParse(piece, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v)) return false;
            into.Add(new LapTime(v));
        }
        return true;
    }

    /// <summary>The record's text: the race times, "&amp;", the best laps, each list space-separated.</summary>
    public string ToSaveText()
    {
        var sb = new StringBuilder(64);
        AppendTo(sb);
        return sb.ToString();
    }

    internal void AppendTo(StringBuilder sb)
    {
        AppendTimes(sb, totalLapTimes);
        sb.Append('&');
        AppendTimes(sb, bestLapTimes);
    }

    static void AppendTimes(StringBuilder sb, List<LapTime> times)
    {
        for (int i = 0; i < times.Count; i++)
        {
            if (i > 0) sb.Append(' ');
            sb.Append(times[i].time.ToString(CultureInfo.InvariantCulture));
        }
    }
}
