using System.Text;
using System.Text.Json.Serialization;

namespace Velmora.Game;

/// <summary>
/// A saved integer that charges by one every <see cref="chargeTime"/> seconds of wall-clock time up
/// to <see cref="maxCharge"/>, with an optional number of tries per calendar day.
/// </summary>
[Serializable]
public class TimeItemData : intItemData
{
    /// <summary>Tries per day; -1 means no daily limit.</summary>
    public int dayMaxTry = -1;

    /// <summary>Seconds per charge step.</summary>
    public int chargeTime;

    /// <summary>The charge stops when the value reaches this.</summary>
    public int maxCharge;

    int _dayTry;
    int _dayTryMasked;

    // Day of the month of the last refill (-1 at start), and its full date as yyyymmdd, so that the
    // same day of a later month still refills. Saves made before the date was kept have only the day.
    int _day = -1;
    int _date = -1;

    TickStamp _timeToCount = new();

    [NonSerialized] string? _viewText;
    [NonSerialized] long _viewSeconds;

    public TimeItemData()
    {
        _dayTryMasked = Mask(0);
    }

    /// <summary>Tries left today. Writes are ignored without a daily limit; below 0 becomes 0; a change is saved.</summary>
    [JsonIgnore]
    public int dayTry
    {
        get => Checked(ref _dayTry, _dayTryMasked, "the tries of the day");
        set
        {
            if (dayMaxTry == -1) return;
            if (value < 0) value = 0;
            if (value == dayTry) return;
            SetDayTryRaw(value);
            Save();
        }
    }

    [JsonIgnore]
    public bool isDayTry => dayMaxTry == -1 || dayTry > 0;

    /// <summary>Day of the month of the last daily refill; -1 when there is none.</summary>
    [JsonIgnore]
    public int day => _day;

    /// <summary>The charge countdown.</summary>
    [JsonIgnore]
    public TickStamp timeToCount => _timeToCount;

    void SetDayTryRaw(int v)
    {
        _dayTry = v;
        _dayTryMasked = Mask(v);
    }

    /// <summary>Reads the saved state, keeping the current values where nothing is saved. Saves nothing.</summary>
    public override void Load()
    {
        UseProfilePrefix();
        SetRaw(ReadSavedValue());
        if (dayMaxTry != -1)
        {
            SetDayTryRaw(SecurePrefs.GetProtectedInt(Name(DAY_TRY), dayTry));
            _day = SecurePrefs.GetProtectedInt(Name(DAY), _day);
            _date = SecurePrefs.GetProtectedInt(Name(DATE), -1);
            // A date that does not match the saved day was not written with it: trust the day.
            if (_date != -1 && _date % 100 != _day) _date = -1;
        }
        _timeToCount.anchor = SecurePrefs.GetProtectedLong(Name(TICKS), _timeToCount.anchor);
        _timeToCount.remaining = SecurePrefs.GetProtectedLong(Name(COUNT_TICKS), _timeToCount.remaining);
        if (_timeToCount.period <= 0) _timeToCount.period = chargeTime;
    }

    /// <summary>Default value, full tries for today and a stopped countdown. Saves nothing.</summary>
    public override void ResetToDefault()
    {
        SetRaw(default_);
        different = 0;
        SetDayTryRaw(dayMaxTry);
        if (dayMaxTry != -1)
        {
            var today = SaveClock.now;
            _day = today.Day;
            _date = SaveClock.DateNumber(today);
        }
        else
        {
            _day = -1;
            _date = -1;
        }
        _timeToCount.Reset(chargeTime);
        _timeToCount.anchor = -1;
    }

    public override bool Save()
    {
        UseProfilePrefix();
        SecurePrefs.SetProtectedInt(Name(VALUE), value);
        if (dayMaxTry != -1)
        {
            SecurePrefs.SetProtectedInt(Name(DAY_TRY), dayTry);
            SecurePrefs.SetProtectedInt(Name(DAY), _day);
            SecurePrefs.SetProtectedInt(Name(DATE), _date);
        }
        SecurePrefs.SetProtectedLong(Name(TICKS), _timeToCount.anchor);
        SecurePrefs.SetProtectedLong(Name(COUNT_TICKS), _timeToCount.remaining);
        return SecurePrefs.Flush();
    }

    /// <summary>On a new date, refills the tries of the day and saves.</summary>
    public void RefreshDayTry()
    {
        if (dayMaxTry == -1) return;
        var now = SaveClock.now;
        int today = SaveClock.DateNumber(now);
        bool newDay = _date != -1 ? _date != today : _day != now.Day;
        if (!newDay) return;
        SetDayTryRaw(dayMaxTry);
        _day = now.Day;
        _date = today;
        Save();
    }

    /// <summary>Adds the charge steps completed since the last update; true while still charging.</summary>
    public bool UpdateCharge()
    {
        if (value < maxCharge)
        {
            if (_timeToCount.anchor == -1)
            {
                _timeToCount.Restart();
                Save();
            }
            long n = _timeToCount.Step();
            if (n < 1) return true;
            long charged = value + n;
            if (charged < maxCharge)
            {
                SetRaw((int)charged);
                Save();
                return true;
            }
            SetRaw(maxCharge);
            // Stopping the countdown below saves the full value with it, in one write.
            if (_timeToCount.anchor == -1) Save();
        }
        StopCharge();
        return false;
    }

    public void StopCharge()
    {
        if (_timeToCount.anchor == -1) return;
        _timeToCount.anchor = -1;
        Save();
    }

    /// <summary>Refills the day's tries on a new date, then charges; true while still charging.</summary>
    public bool Refresh()
    {
        RefreshDayTry();
        return UpdateCharge();
    }

    /// <summary>The time to the next charge step: "mm:ss", or "hh:mm:ss" from one hour; whole days are dropped.</summary>
    [JsonIgnore]
    public string viewTime
    {
        get
        {
            long seconds = Math.Max(0, _timeToCount.remaining);
            if (_viewText is not null && seconds == _viewSeconds) return _viewText;
            Span<char> buf = stackalloc char[VIEW_TIME_MAX];
            int n = WriteViewTime(seconds, buf);
            _viewSeconds = seconds;
            return _viewText = new string(buf[..n]);
        }
    }

    /// <summary>Room <see cref="WriteViewTime"/> needs.</summary>
    public const int VIEW_TIME_MAX = 8;

    /// <summary>Writes a count of seconds the way <see cref="viewTime"/> shows it, into a buffer; answers its length.</summary>
    public static int WriteViewTime(long seconds, Span<char> into)
    {
        seconds = Math.Max(0, seconds);
        long h = seconds / 3600 % 24, m = seconds / 60 % 60, s = seconds % 60;
        int n = 0;
        if (h > 0)
        {
            Two(into, ref n, h);
            into[n++] = ':';
        }
        Two(into, ref n, m);
        into[n++] = ':';
        Two(into, ref n, s);
        return n;
    }

    static void Two(Span<char> into, ref int n, long v)
    {
        into[n++] = (char)('0' + v / 10);
        into[n++] = (char)('0' + v % 10);
    }

}
