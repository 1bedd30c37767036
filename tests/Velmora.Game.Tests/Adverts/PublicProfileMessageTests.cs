/*
 * Checks that the public profile message stores the day in `setWorldRecordPublicProfileMessages`
 * when it closes with the "do not show again" choice ticked. The setting has one entry per
 * message, and the message's index selects the entry. `Open` clears both entries and shows the
 * screen; the tests then work it by clicks, by keys or by direct calls.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Manager;
using Velmora.Game.Tests.Screens;

namespace Velmora.Game.Tests.Adverts;

public sealed class PublicProfileMessageTests
{
    /// <summary>
    /// The entries are cleared before the screen opens, so a 10 found later was written by closing
    /// it.
    /// </summary>
    static UI_SetWorldRecordPublicProfileMessage Open(ManagerWorld w, int index)
    {
        w.Alone();
        GameSetting.instance.setWorldRecordPublicProfileMessages = [0, 0];
        var s = UI_SetWorldRecordPublicProfileMessage.Show(index)!;
        w.Host.Step();
        w.Host.Step();
        return s;
    }

    [Theory]
    [InlineData(0, true, new[] { 10, 0 })]
    [InlineData(1, true, new[] { 0, 10 })]
    [InlineData(1, false, new[] { 0, 0 })]
    public void Closing_keeps_today_for_the_message_only_when_asked(int index, bool dontShow, int[] days)
    {
        using var w = new ManagerWorld();
        var s = Open(w, index);
        Assert.Equal(UI_SetWorldRecordPublicProfileMessage.MESSAGES[index], s.UI_message!.text);
        if (dontShow) PopupDriver.Click(w.Host, s.UI_doNotShowThisMessageAgainForDay!.gameObject);
        // The button is the parent of its highlight, so the click goes there.
        PopupDriver.Click(w.Host, s.UI_okHighlight!.transform.parent!.gameObject);
        Assert.True(s.isClose);
        // The profile world's date is the 10th.
        Assert.Equal(days, GameSetting.instance.setWorldRecordPublicProfileMessages);
    }

    [Fact]
    public void Keys_reach_the_choice_the_help_and_the_close()
    {
        using var w = new ManagerWorld();
        var s = Open(w, 0);
        // From the initial selection two steps up reach the choice, and Return ticks it. One step
        // down from there is the help link.
        ScreenFixtures.Press(w.Host, KeyCode.UpArrow);
        ScreenFixtures.Press(w.Host, KeyCode.UpArrow);
        ScreenFixtures.Press(w.Host, KeyCode.Return);
        Assert.True(s.UI_doNotShowThisMessageAgainForDay!.value);
        ScreenFixtures.Press(w.Host, KeyCode.DownArrow);
        ScreenFixtures.Press(w.Host, KeyCode.Return);
        // The null backend records addresses, so the test can look them up. The trailing slash is
        // trimmed to let both spellings match.
        Assert.Contains(((NullBackend)EngineRuntime.Current.Backend).OpenedUrls, u => u.ToString().TrimEnd('/') == UI_SetWorldRecordPublicProfileMessage.HELP_URL);
        Assert.False(s.isClose);
        ScreenFixtures.Press(w.Host, KeyCode.Escape);
        Assert.True(s.isClose);
        // Leaving by Escape keeps the ticked choice just as the ok button does.
        Assert.Equal([10, 0], GameSetting.instance.setWorldRecordPublicProfileMessages);
    }

    [Fact]
    public void An_unknown_message_keeps_nothing_and_does_not_fail()
    {
        using var w = new ManagerWorld();
        // Index 5 lies outside the two entries. Closing with the choice ticked must neither throw
        // nor write, and leaves a warning instead.
        var s = Open(w, 5);
        s.UI_doNotShowThisMessageAgainForDay!.value = true;
        s.OnBack();
        Assert.True(s.isClose);
        Assert.Equal([0, 0], GameSetting.instance.setWorldRecordPublicProfileMessages);
        Assert.Contains(w.Warnings, m => m.Contains("no message 5", StringComparison.Ordinal));
    }
}
