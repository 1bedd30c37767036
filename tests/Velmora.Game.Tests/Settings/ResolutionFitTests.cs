/*
 * Checks how a screen size is fitted to a target size and what ApplyGraphics does with the result.
 * FitSize is tested alone with plain numbers; the other tests set a Screen size, load the
 * settings, choose a level and call ApplyGraphics. They then read the outcome from the
 * FakeGraphics recorder, or from the engine's own settings when no seam is installed, and from the
 * shared RenderSize, ScreenMetrics and Screen values.
 */
using Velmora.Engine;
using static Velmora.Game.GameSetting;

namespace Velmora.Game.Tests.Settings;

public class ResolutionFitTests
{
    /// <summary>
    /// For 2400x1080 into 1280x720 the width is 1120 over and the height 360, so the height becomes
    /// 720 and the width 2400 * 720 / 1080 = 1600. For 1600x1200 the width is nearer its target,
    /// which gives 1280 and 1200 * 1280 / 1600 = 960.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 1280, 720, 1600, 720)]
    [InlineData(2560, 1440, 1280, 720, 1280, 720)]
    [InlineData(1366, 768, 1280, 720, 1280, 720)]   // 1280.625 cut to whole pixels
    [InlineData(3000, 1000, 1280, 720, 2160, 720)]
    [InlineData(1600, 1200, 1280, 720, 1280, 960)]  // the width has the smaller surplus
    [InlineData(1280, 720, 1280, 720, 1280, 720)]   // equal sizes stay
    [InlineData(1920, 1080, 1920, 1080, 1920, 1080)]
    [InlineData(2400, 1080, 1920, 1080, 2400, 1080)] // one side not larger: the screen's size
    [InlineData(1280, 800, 1280, 720, 1280, 800)]
    [InlineData(1024, 600, 1280, 720, 1024, 600)]
    public void The_fit_gives_the_target_to_the_side_with_the_smaller_surplus(int W, int H, int w, int h, int fitW, int fitH)
        => Assert.Equal((fitW, fitH), FitSize(W, H, w, h));

    [Theory]
    [InlineData(GraphicsLevel.VeryLow, 6, 0, 1600, 720)]
    [InlineData(GraphicsLevel.Low, 7, 0, 1600, 720)]
    [InlineData(GraphicsLevel.Medium, 8, 0, 1600, 720)]
    [InlineData(GraphicsLevel.High, 8, 4, 2400, 1080)]
    public void Applying_graphics_sets_quality_antialiasing_render_size_touch_reference_and_frame_rate(GraphicsLevel level, int quality, int samples, int renderW, int renderH)
    {
        using var w = new SettingsWorld();
        Screen.SetSize(2400, 1080);
        var s = w.Settings;
        s.LoadSettings();
        s.graphics = level;

        s.ApplyGraphics();

        Assert.Equal(quality, w.Graphics.Quality);
        Assert.Equal(samples, w.Graphics.AntiAliasing);
        // The fake starts at -1, so a 0 here and for vertical sync proves that the value was
        // really set.
        Assert.Equal(0, w.Graphics.LodBegin);
        Assert.Equal(0, w.Graphics.VSync);
        Assert.Equal((renderW, renderH), (RenderSize.width, RenderSize.height));
        Assert.Equal((renderW, renderH), (ScreenMetrics.width, ScreenMetrics.height));
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(15f, CTime.instance.frameRateLimit, 3);
        // The engine draws at the render size; the player's window and display mode are never touched.
        Assert.Equal((renderW, renderH), (Screen.width, Screen.height));
        Assert.Equal((2400, 1080, false), (Screen.windowWidth, Screen.windowHeight, Screen.fullScreen));
    }

    [Fact]
    public void The_screen_size_is_recorded_at_the_first_fit_and_a_screen_no_larger_than_the_target_keeps_its_size()
    {
        using var w = new SettingsWorld();
        Screen.SetSize(1280, 720);
        var s = w.Settings;
        s.LoadSettings();
        // Loading alone fits nothing; the render size is set by the first ApplyGraphics.
        Assert.False(RenderSize.isSet);

        s.graphics = GraphicsLevel.Low;
        s.ApplyGraphics();
        Assert.Equal(7, w.Graphics.Quality);
        Assert.Equal((1280, 720), (RenderSize.width, RenderSize.height));

        // A later window change does not move the recorded screen size.
        Screen.SetSize(2400, 1080);
        // If the window were measured again, Low would now give 1600x720, as in the test above.
        s.ApplyGraphics();
        Assert.Equal((1280, 720), (s.deviceResolutionWidth, s.deviceResolutionHeight));
        Assert.Equal((1280, 720), (RenderSize.width, RenderSize.height));
    }

    [Fact]
    public void Without_an_installed_seam_the_engine_quality_settings_are_driven()
    {
        using var w = new SettingsWorld();
        // Must follow the SettingsWorld constructor, which installs the fake.
        SettingsSeams.graphics = null!; // back to the default
        QualitySettings.vSyncCount = 1;
        var s = w.Settings;
        s.LoadSettings();
        s.graphics = GraphicsLevel.Low;

        // Starts away from 0, like vSyncCount above, so that the zeros below show a write.
        DistanceLOD.beginLevel = 3;
        s.ApplyGraphics();

        Assert.Equal(7, QualitySettings.GetQualityLevel());
        Assert.Equal(0, QualitySettings.vSyncCount);
        Assert.Equal(0, DistanceLOD.beginLevel);
    }
}
