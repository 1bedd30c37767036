/*
 * Checks how lap times become text and come back: the display formats, the signed difference, the
 * saved form of one record and the saved table that GameData holds. A record writes its race
 * times, an ampersand and its best laps; the table puts a key and a colon before that, one record
 * to a line. The formatting tests need no world, while the table test fills the preferences before
 * Load, because that is when the text is parsed.
 */
using System.Globalization;

namespace Velmora.Game.Tests.Profile;

public class LapTimeTests
{
    /// <summary>
    /// Rounding to milliseconds comes before the split into minutes, so 59.9996 carries over to
    /// 01:00.000 instead of showing sixty seconds. NaN is written as zero.
    /// </summary>
    [Theory]
    [InlineData(75.5f, "01:15.500")]
    [InlineData(3725.004f, "01:02:05.004")]
    [InlineData(0f, "00:00.000")]
    [InlineData(59.9996f, "01:00.000")]
    [InlineData(float.NaN, "00:00.000")]
    public void FormatLapTime_writes_minutes_seconds_and_milliseconds_with_hours_only_from_one_hour(float seconds, string text)
        => Assert.Equal(text, LapTime.FormatLapTime(seconds));

    /// <summary>
    /// The sign is taken off first and the rest split as usual: -65.25 is a minus, one minute and
    /// 5.25 seconds. Zero counts as positive.
    /// </summary>
    [Theory]
    [InlineData(1.5f, "+01.500")]
    [InlineData(-65.25f, "-01:05.250")]
    [InlineData(0f, "+00.000")]
    public void LapDiffTime_is_signed_with_minutes_only_when_there_are_some(float seconds, string text)
    {
        var diff = new LapDiffTime(seconds);
        Assert.Equal(text, diff.sTime);
        Assert.True(diff.record);
        diff.Reset();
        // After a reset the text has no sign, which sets it apart from a measured difference of
        // zero, "+00.000".
        Assert.Equal("00.000", diff.sTime);
    }

    [Fact]
    public void Lap_time_records_hold_seconds_and_text_and_the_minutes_form_drops_hours()
    {
        var t = new LapTime();
        Assert.Equal("00:00.000", t.sTime);
        Assert.False(t.record);
        // Assigning time also renews the text and marks the entry as a record, which the copy
        // below must carry over.
        t.time = 83.4567f;
        Assert.Equal("01:23.457", t.sTime);
        Assert.Equal("01:23.457", SocialPlatform.FormatRecordTime(83.4567f));
        var copy = new LapTime().CopyFrom(t);
        Assert.Equal((t.time, t.sTime, true), (copy.time, copy.sTime, copy.record));
        Assert.Equal("02:05", LapTime.FormatMinutesSeconds(125f));
        // 3605 seconds are one hour and five seconds; this form drops the hour and keeps 00:05.
        Assert.Equal("00:05", LapTime.FormatMinutesSeconds(3605f));
    }

    [Fact]
    public void A_record_text_lists_race_times_then_best_laps_with_a_full_stop_in_any_culture()
    {
        var before = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so text made with the current culture would give 71,5
        // here. The finally block restores the culture even when an assertion fails.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var record = new LapTimeRecord();
            record.totalLapTimes.Add(new LapTime(71.5f));
            record.totalLapTimes.Add(new LapTime(72.25f));
            record.bestLapTimes.Add(new LapTime(35f));

            string text = record.ToSaveText();

            Assert.Equal("71.5 72.25&35", text);
            var back = new LapTimeRecord();
            Assert.True(back.LoadSaveText(text));
            Assert.Equal([71.5f, 72.25f], back.totalLapTimes.Select(x => x.time));
            Assert.Equal([35f], back.bestLapTimes.Select(x => x.time));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// One bad part rejects the whole text: a word among numbers, a decimal comma, a missing
    /// ampersand, empty text or NaN.
    /// </summary>
    [Theory]
    [InlineData("71.5 abc&35")]
    [InlineData("71.5&3,5")]
    [InlineData("71.5 72")]
    [InlineData("")]
    [InlineData("NaN&1")]
    public void A_record_text_that_does_not_read_as_numbers_leaves_both_lists_empty(string text)
    {
        var record = new LapTimeRecord();
        // An entry from before the call shows that a failed load also clears old contents.
        record.totalLapTimes.Add(new LapTime(1f));

        Assert.False(record.LoadSaveText(text));

        Assert.Empty(record.totalLapTimes);
        Assert.Empty(record.bestLapTimes);
    }

    [Fact]
    public void The_saved_lap_times_keep_good_records_beside_a_bad_one_and_ask_by_race_kind()
    {
        using var w = new ProfileWorld();
        // Two good records surround an empty line, a line without a colon, one with an empty key
        // and one with an unreadable number. A tournament key is the bare track name; the other
        // kinds put theirs in front.
        PlayerPrefsFile.SetString("[GameData] lapTimeDatas",
            "Campaign - Dust Raceway:71.5 72.25&35\n\nbroken line\n:1&2\nPractice - Major Speedway:oops&1\nLombardy Loop:90&44.5 45\n");
        var d = w.Data;

        d.Load();

        Assert.Equal([71.5f, 72.25f], d.GetLapTimeData(RaceType.Campaign, "Dust Raceway").totalLapTimes.Select(t => t.time));
        var practice = d.GetLapTimeData(RaceType.Practice, "Major Speedway");
        Assert.Empty(practice.totalLapTimes);
        Assert.Same(practice, d.GetLapTimeRecord("Practice - Major Speedway"));
        Assert.Equal([44.5f, 45f], d.GetLapTimeData(RaceType.Tournament, "Lombardy Loop").bestLapTimes.Select(t => t.time));
        Assert.Empty(d.GetLapTimeData(RaceType.WorldRecord, "Lombardy Loop").bestLapTimes);
        // Asking for a record that does not exist adds an empty one under its key.
        Assert.Contains("WorldRecord - Lombardy Loop", d.lapTimeDatas.Keys);
        Assert.Contains(w.Warnings, m => m.Contains("lap-time", StringComparison.Ordinal));

        d.SaveLapTimeDatas();
        // Saving leaves out records without times, so neither the unreadable practice entry nor
        // the one just added by asking is written.
        Assert.Equal("Campaign - Dust Raceway:71.5 72.25&35\nLombardy Loop:90&44.5 45", PlayerPrefsFile.GetString("[GameData] lapTimeDatas"));
    }
}
