/*
 * Checks the colour constants, the colour arithmetic and the named colour table against exact
 * values. No engine host is needed, because the methods are called directly and their results
 * compared at once.
 */
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Game.Tests.Screens;

public sealed class UIColorsTests
{
    [Fact]
    public void The_table_holds_its_named_colours_and_the_look_alikes_compare_equal()
    {
        Assert.Equal(UIColors.ZERO, UIColors.CLEAR);
        Assert.Equal(UIColors.ONE, UIColors.WHITE);
        Assert.Equal(UIColors.GRAY, UIColors.GREY);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), UIColors.ZERO);
        Assert.Equal(new Color(1f, 0.92156863f, 0.015686275f, 1f), UIColors.YELLOW);
        Assert.Equal(new Color(1f, 0f, 1f, 1f), UIColors.MAGENTA);
        Assert.Equal(new Color(0f, 1f, 1f, 1f), UIColors.CYAN);
    }

    [Fact]
    public void FromBytes_divides_by_255_without_clamping()
    {
        // Without a fourth argument alpha becomes 1, which is why three times 255 equals white.
        Assert.Equal(UIColors.WHITE, UIColors.FromBytes(255, 255, 255));
        Assert.Equal(new Color(0.27450982f, 0f, 0f, 1f), UIColors.FromBytes(70, 0, 0));
        // 510 / 255 gives 2 and -1 gives a small negative channel; values outside 0 to 1 are kept
        // as they are.
        Assert.Equal(new Color(2f, -1f / 255f, 0f, 127f / 255f), UIColors.FromBytes(510, -1, 0, 127));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Lerp_clamps_t_and_keeps_its_last_result(float t, float channel)
    {
        var c = UIColors.Lerp(UIColors.ZERO, UIColors.WHITE, t);
        Assert.Equal(new Color(channel, channel, channel, channel), c);
        Assert.Equal(c, UIColors.lerpResult);
        var fromBlack = UIColors.Lerp(UIColors.BLACK, UIColors.WHITE, t);
        // Black and white both have alpha 1, so alpha stays 1 for every t while the other channels
        // follow it.
        Assert.Equal(new Color(channel, channel, channel, 1f), fromBlack);
    }

    [Fact]
    public void Text_clamp_and_steps_toward_a_colour()
    {
        // Channels are printed unscaled and cut toward zero: 128.9 becomes 128, and -0.5 becomes 0
        // rather than -1.
        Assert.Equal("RGBA(255, 128, 0, 255)", UIColors.ToText(new Color(255f, 128.9f, 0f, 255f)));
        Assert.Equal("RGBA(1, 1, 1, 1)", UIColors.ToText(UIColors.WHITE));
        Assert.Equal("RGBA(0, 0, 0, 0)", UIColors.ToText(new Color(0.99f, -0.5f, 0f, 0f)));

        Assert.Equal(new Color(0.2f, 0.5f, 0.8f, 1f), UIColors.Clamp(new Color(0f, 0.5f, 1f, 1f), new Color(0.2f, 0.2f, 0.2f, 0f), new Color(0.8f, 0.8f, 0.8f, 1f)));
        Assert.Equal(new Color(0.25f, 0.75f, 0.5f, 1f), UIColors.MoveTowards(new Color(0f, 1f, 0.5f, 1f), new Color(1f, 0f, 0.5f, 1f), 0.25f));
        Assert.Equal(new Color(1f, 0f, 0.5f, 1f), UIColors.MoveTowards(new Color(0.9f, 0.1f, 0.5f, 1f), new Color(1f, 0f, 0.5f, 1f), 0.25f));

        var random = UIColors.RandomColor();
        Assert.Equal(1f, random.a);
        Assert.InRange(random.r, 0f, 1f);
    }

    [Fact]
    public void A_colour_table_looks_up_by_name_and_position()
    {
        var table = ColorTable.FromBytes(("C", 90, 200, 90), ("S", 255, 80, 40));
        Assert.Equal(2, table.Count);
        Assert.Equal(UIColors.FromBytes(255, 80, 40), table.Get("S", UIColors.WHITE));
        // An unknown name gives the caller's fallback, and a null name is reported as not found
        // instead of throwing.
        Assert.Equal(UIColors.WHITE, table.Get("X", UIColors.WHITE));
        Assert.Equal(UIColors.FromBytes(90, 200, 90), table[0]);
        Assert.False(table.TryGet(null, out _));
        Assert.Equal("S", table.NameAt(1));
    }
}
