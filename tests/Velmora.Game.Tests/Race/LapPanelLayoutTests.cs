using Velmora.Engine;

namespace Velmora.Game.Tests.Race;

/// <summary>The lap panel's caption and count, as drawn, in windows of two shapes.</summary>
public class LapPanelLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_lap_caption_stands_clear_of_the_count_inside_the_panel(int width, int height)
    {
        using var windowSize = new WindowSize(width, height);
        using var w = new HudWorld(2, laps: 2);
        var hud = w.Started();
        w.Host.RunFrames(2);
        var caption = hud.lapGO!.transform.Find("Title")!.GetComponent<Text>()!;
        var count = hud.UI_Default_lap!;
        Assert.Equal("1/2", count.text);
        var (captionLeft, captionRight) = Drawn(caption);
        var (countLeft, countRight) = Drawn(count);
        var panel = hud.lapGO!.transform.Find("Back")!.GetRectTransform().GetWorldRect();
        float unit = panel.width / 320f;
        // A clear gap of at least a third of the caption's height between "LAP" and the count.
        Assert.True(countLeft - captionRight >= 26f / 3f * unit, $"the caption ends at {captionRight:F1}, the count starts at {countLeft:F1}");
        Assert.True(captionLeft > panel.xMin && countRight < panel.xMax, $"{captionLeft:F1}..{countRight:F1} in the panel {panel}");
    }

    /// <summary>Left and right screen x of a one-line text's printed glyphs.</summary>
    static (float left, float right) Drawn(Text text)
    {
        var r = text.rectTransform.GetWorldRect();
        var size = text.rectTransform.rect.size;
        var layout = text.GenerateFor(size);
        Assert.Equal(1, layout.Lines.Length);
        float x = layout.Runs[0].origin.X, scale = r.width / size.X;
        return (r.xMin + x * scale, r.xMin + (x + layout.Lines[0].width) * scale);
    }
}
