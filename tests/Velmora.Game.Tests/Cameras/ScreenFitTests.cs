/*
 * Checks how CameraController turns a design resolution into a camera viewport, scale and
 * orthographic size, and how LetterboxController fills or removes the band on tall screens.
 * ScreenRig supplies a headless host and a fixed screen size for one test, and Box builds a
 * letterbox scene on top of it. Both assemble their object while it is inactive and then activate
 * it, because the controllers do their work on waking and need their settings by then. The screen
 * size is static state, so each test holds its rig in a using declaration and disposes it at the
 * end.
 */
using System.Numerics;
using Velmora.Engine;
using static Velmora.Game.CameraController;

namespace Velmora.Game.Tests.Cameras;

/// <summary>A fresh world on a screen of a given size; the default size comes back afterwards.</summary>
internal sealed class ScreenRig : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so the host already exists when the
    /// screen size is set.
    /// </summary>
    public readonly HeadlessHost Host = new();

    /// <summary>
    /// Screen and reference metrics get the same size here, before a camera exists, since a
    /// controller reads the screen as soon as it wakes.
    /// </summary>
    public ScreenRig(int width, int height)
    {
        Screen.SetSize(width, height);
        ScreenMetrics.SetReferenceSize(width, height);
    }

    /// <summary>A camera whose controller is configured before it wakes.</summary>
    public CameraController Fitted(Action<CameraController> configure, string name = "Camera")
    {
        var go = new GameObject(name);
        // Adding a component to an active object would wake it at once, before configure has run;
        // staying inactive puts that off until the last SetActive.
        go.SetActive(false);
        go.AddComponent<Camera>().orthographic = true;
        var c = go.AddComponent<CameraController>();
        configure(c);
        // Waking happens inside this call, so callers can read the fitted viewport straight away
        // without stepping a frame.
        go.SetActive(true);
        return c;
    }

    /// <summary>
    /// The ScaleMode goes into autoScale and the anchor into fitMode, despite the latter's name.
    /// Each call makes a new Resolution, so a test may change its own without touching another.
    /// </summary>
    public static Resolution Design(int w, int h, ScaleMode mode = ScaleMode.FitVisible, Anchor anchor = Anchor.MiddleCenter)
        => new() { width = w, height = h, autoScale = mode, fitMode = anchor };

    public void Dispose()
    {
        Host.Dispose();
        // Screen is static and outlives the rig; without this a later test that sets no size of
        // its own would run on this one's.
        Screen.SetSize(1280, 720);
    }
}

public class ScreenFitTests
{
    static void AssertRect(Rect expected, Rect actual)
    {
        // Viewports are fractions of the screen computed in floats, hence the tolerance of 0.0001.
        // A NaN in any part makes its comparison false, so it fails instead of slipping through.
        Assert.True(MathF.Abs(expected.x - actual.x) < 1e-4f && MathF.Abs(expected.y - actual.y) < 1e-4f
            && MathF.Abs(expected.width - actual.width) < 1e-4f && MathF.Abs(expected.height - actual.height) < 1e-4f,
            $"expected {expected}, got {actual}");
    }

    [Theory]
    // screen, mode, anchor -> viewport, scale (design 1280 x 720)
    [InlineData(2400, 1080, ScaleMode.FitVisible, Anchor.MiddleCenter, 0.1f, 0f, 0.8f, 1f, 1f, 1f)]  // wider: full height, b/a wide
    [InlineData(2400, 1080, ScaleMode.FitVisible, Anchor.MiddleRight, 0.2f, 0f, 0.8f, 1f, 1f, 1f)]
    [InlineData(2400, 1080, ScaleMode.FitVisible, Anchor.TopLeft, 0f, 0f, 0.8f, 1f, 1f, 1f)]
    [InlineData(1280, 960, ScaleMode.FitVisible, Anchor.MiddleCenter, 0f, 0.125f, 1f, 0.75f, 1f, 1f)] // taller: full width
    [InlineData(1280, 960, ScaleMode.FitVisible, Anchor.TopCenter, 0f, 0.25f, 1f, 0.75f, 1f, 1f)]
    [InlineData(1280, 960, ScaleMode.FitVisible, Anchor.BottomRight, 0f, 0f, 1f, 0.75f, 1f, 1f)]
    [InlineData(1280, 720, ScaleMode.FitVisible, Anchor.MiddleCenter, 0f, 0f, 1f, 1f, 1f, 1f)]
    [InlineData(2400, 1080, ScaleMode.FitWidth, Anchor.MiddleCenter, 0f, 0f, 1f, 1f, 1.25f, 1.25f)]   // too wide for the width: scaled up
    [InlineData(1280, 960, ScaleMode.FitWidth, Anchor.MiddleCenter, 0f, 0.125f, 1f, 0.75f, 1f, 1f)]
    [InlineData(2400, 1080, ScaleMode.FitHeight, Anchor.MiddleCenter, 0.1f, 0f, 0.8f, 1f, 1f, 1f)]
    [InlineData(1280, 960, ScaleMode.FitHeight, Anchor.MiddleCenter, 0f, 0f, 1f, 1f, 4f / 3f, 4f / 3f)]
    [InlineData(2400, 1080, ScaleMode.StretchToFit, Anchor.MiddleCenter, 0f, 0f, 1f, 1f, 1.25f, 1f)]
    public void The_viewport_and_scale_follow_the_scale_mode_and_the_anchor(int sw, int sh, ScaleMode mode, Anchor anchor,
        float x, float y, float w, float h, float scaleX, float scaleY)
    {
        // Worked case: 1280 x 720 is 1.778 wide per unit of height and 2400 x 1080 is 2.222, so
        // FitVisible takes 1.778 / 2.222 = 0.8 of the width. The spare 0.2 goes half to the left
        // when centred (x = 0.1) and wholly to the left when anchored right (x = 0.2). FitWidth
        // keeps the full viewport there and scales by the inverse, 1.25.
        using var rig = new ScreenRig(sw, sh);
        var c = rig.Fitted(c => c.nativeResolution = ScreenRig.Design(1280, 720, mode, anchor));
        var cam = c.GetComponent<Camera>()!;
        AssertRect(new Rect(x, y, w, h), cam.rect);
        Assert.Equal(scaleX, c.transform.localScale.X, 4);
        Assert.Equal(scaleY, c.transform.localScale.Y, 4);
        // Half the design height, 720 / 2, in all the modes: the world view stays in design units
        // and only viewport and scale answer to the screen.
        Assert.Equal(360f, cam.orthographicSize);
    }

    [Fact]
    public void Scale_mode_none_resets_the_camera_and_reports_no_resolution()
    {
        using var rig = new ScreenRig(2400, 1080);
        var c = rig.Fitted(c => c.nativeResolution = ScreenRig.Design(1280, 720));
        // Waking has already narrowed the viewport to 0.8 of the width, so the full rect below can
        // only come from an actual reset, not from untouched defaults.
        c.nativeResolution.autoScale = ScaleMode.None;

        Assert.Null(c.ApplyResolution());
        AssertRect(new Rect(0f, 0f, 1f, 1f), c.GetComponent<Camera>()!.rect);
        Assert.Equal(Vector3.One, c.transform.localScale);
    }

    [Theory]
    [InlineData(1080, 2340, true)]
    [InlineData(1440, 3120, true)]   // 46.15
    [InlineData(1080, 2310, true)]   // 46.75, truncated to 46
    [InlineData(1080, 2400, false)]  // 45
    [InlineData(1080, 1920, false)]
    public void An_override_by_ratio_matches_every_screen_with_the_same_truncated_aspect(int sw, int sh, bool matches)
    {
        using var rig = new ScreenRig(sw, sh);
        // The parent is there only to see whether a chosen override takes it over from the native
        // resolution.
        var parent = rig.Fitted(c => c.nativeResolution = ScreenRig.Design(1080, 2340), "Parent");
        // The ratio is width over height in whole percent: 1080 / 2340 is 46.15, cut to 46. A 1080
        // x 2310 screen gives 46.75 and still matches, while 1080 x 2400 gives 45 and does not.
        var over = new Resolution { width = 1080, height = 2340, matchRatio = true, autoScale = ScaleMode.FitWidth };
        var c = rig.Fitted(c =>
        {
            c.nativeResolution = ScreenRig.Design(720, 1280);
            c.nativeResolution.parent = parent;
            c.nativeResolution.positionOffset = new Vector2(5f, 7f);
            // Neither the size of the screen nor flagged for a ratio match, so the search has to
            // pass over this first entry and reach the second.
            c.overrideResolutions.Add(new Resolution { width = 1, height = 1 });
            c.overrideResolutions.Add(over);
        });

        var chosen = c.ChooseResolution();
        // Compared by reference: the result must be the very object from the list, or the native
        // one when nothing matches.
        Assert.Same(matches ? over : c.nativeResolution, chosen);
        if (matches)
        {
            // The override was created without parent or offset; it receives both from the native
            // resolution, so an override only has to state what differs in size and mode.
            Assert.Same(parent, over.parent);
            Assert.Equal(new Vector2(5f, 7f), over.positionOffset);
        }
    }

    [Fact]
    public void An_override_of_the_exact_screen_size_wins_without_a_ratio_match()
    {
        using var rig = new ScreenRig(2400, 1080);
        var c = rig.Fitted(c =>
        {
            c.nativeResolution = ScreenRig.Design(1280, 720);
            // matchRatio is left unset, so only the equality of width and height can select this
            // entry.
            c.overrideResolutions.Add(ScreenRig.Design(2400, 1080, ScaleMode.FitVisible));
        });
        Assert.Same(c.overrideResolutions[0], c.ApplyResolution());
        AssertRect(new Rect(0f, 0f, 1f, 1f), c.GetComponent<Camera>()!.rect);
        // 1080 / 2 shows that the override's height is in use; the native design would have given
        // 360.
        Assert.Equal(540f, c.GetComponent<Camera>()!.orthographicSize);
    }

    [Theory]
    [InlineData(0f, 0f, Anchor.BottomLeft, 0.1f, 0f)]
    [InlineData(320f, 180f, Anchor.BottomLeft, 0.3f, 0.25f)]
    [InlineData(0f, 0f, Anchor.TopRight, 0.5f, 0.5f)]
    public void A_child_takes_its_share_of_the_parents_viewport_in_the_parents_design_units(float offX, float offY, Anchor anchor, float x, float y)
    {
        using var rig = new ScreenRig(2400, 1080);
        // The parent wakes first and so already holds its viewport, x 0.1 and width 0.8, when the
        // child is fitted.
        var parent = rig.Fitted(c => c.nativeResolution = ScreenRig.Design(1280, 720), "Parent");
        var child = rig.Fitted(c =>
        {
            c.nativeResolution = ScreenRig.Design(640, 360, ScaleMode.FitVisible, anchor);
            c.nativeResolution.parent = parent;
            c.nativeResolution.positionOffset = new Vector2(offX, offY);
        }, "Child");

        // The child's 640 of the parent's 1280 units is half of 0.8, so 0.4 wide; 360 of 720 is
        // 0.5 high. An offset of 320 adds 320 / 1280 * 0.8 = 0.2 to the parent's 0.1, giving x =
        // 0.3. Anchored top right, x is 0.1 + 0.8 - 0.4 = 0.5.
        AssertRect(new Rect(x, y, 0.4f, 0.5f), child.GetComponent<Camera>()!.rect);
        Assert.Equal(180f, child.GetComponent<Camera>()!.orthographicSize);
    }

    [Fact]
    public void A_child_takes_the_scale_of_its_stretched_parent()
    {
        using var rig = new ScreenRig(2400, 1080);
        var parent = rig.Fitted(c => c.nativeResolution = ScreenRig.Design(1280, 720, ScaleMode.StretchToFit), "Parent");
        var child = rig.Fitted(c =>
        {
            c.nativeResolution = ScreenRig.Design(640, 360, ScaleMode.FitVisible, Anchor.BottomLeft);
            c.nativeResolution.parent = parent;
        }, "Child");
        // A stretched parent fills the screen and carries the distortion in its scale, 2.222 /
        // 1.778 = 1.25 across. The child has to take over that scale, or it would be drawn in
        // different proportions from its parent.
        Assert.Equal(new Vector3(1.25f, 1f, 1f), child.transform.localScale);
        AssertRect(new Rect(0f, 0f, 0.5f, 0.5f), child.GetComponent<Camera>()!.rect);
    }

    [Fact]
    public void A_child_of_a_parent_that_only_resets_is_reset_too()
    {
        using var rig = new ScreenRig(2400, 1080);
        var parent = rig.Fitted(c => c.nativeResolution = ScreenRig.Design(1280, 720, ScaleMode.None), "Parent");
        var child = rig.Fitted(c =>
        {
            c.nativeResolution = ScreenRig.Design(640, 360);
            c.nativeResolution.parent = parent;
        }, "Child");
        // With no resolution in force on the parent there are no design units to place the child
        // in, so the child reports null as well.
        Assert.Null(child.ApplyResolution());
        AssertRect(new Rect(0f, 0f, 1f, 1f), child.GetComponent<Camera>()!.rect);
    }

    [Theory]
    [InlineData(false, false, 0f, 0f, 0.5f, 1f)]
    [InlineData(true, false, 0.5f, 0f, 0.5f, 1f)]
    [InlineData(true, true, 0.5f, 0.25f, 0.5f, 0.5f)]
    public void A_split_screen_takes_one_half(bool right, bool keepScale, float x, float y, float w, float h)
    {
        using var rig = new ScreenRig(1280, 720);
        var c = rig.Fitted(c =>
        {
            c.nativeResolution = ScreenRig.Design(1280, 720);
            c.displayVR = new DisplayVR { use = true, right = right, keepScale = keepScale };
        });
        // The design matches the screen, so the full view is what gets halved. keepScale halves
        // the height along with the width to keep the proportions, and the half-height view is
        // centred, at y = (1 - 0.5) / 2 = 0.25.
        AssertRect(new Rect(x, y, w, h), c.GetComponent<Camera>()!.rect);
    }

    [Fact]
    public void Parents_that_loop_or_a_design_without_size_reset_the_view_with_a_log_line_instead_of_failing()
    {
        using var rig = new ScreenRig(2400, 1080);
        var a = rig.Fitted(c => c.nativeResolution = ScreenRig.Design(1280, 720), "A");
        var b = rig.Fitted(c => c.nativeResolution = ScreenRig.Design(1280, 720), "B");
        // The loop is closed only after both cameras have woken, so the explicit ApplyResolution
        // below is the call that meets it.
        a.nativeResolution.parent = b;
        b.nativeResolution.parent = a;

        Assert.Null(a.ApplyResolution());
        AssertRect(new Rect(0f, 0f, 1f, 1f), a.GetComponent<Camera>()!.rect);
        Assert.Contains(rig.Host.Log, e => e.Level == LogLevel.Error && e.Message.Contains("loop"));

        // A height of zero leaves no aspect ratio to compute. The fit on waking must fall back to
        // the full view and name the object in its warning.
        var flat = rig.Fitted(c => c.nativeResolution = ScreenRig.Design(1280, 0), "Flat");
        AssertRect(new Rect(0f, 0f, 1f, 1f), flat.GetComponent<Camera>()!.rect);
        Assert.Contains(rig.Host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("Flat"));
    }

    [Fact]
    public void Lens_field_of_view_is_twice_the_angle_of_half_the_diagonal()
    {
        // A 36 x 24 frame has a diagonal of 43.27; half of that over 50 is 0.4327, whose
        // arctangent is 23.40 degrees, doubled to 46.79.
        Assert.Equal(46.793f, LensToFOVof35mmFilm(50f), 2);
        Assert.Equal(LensToFOVof35mmFilm(35f), LensToFOV(36f, 24f, 35f), 3);
        // Sides of 6 and 8 give a diagonal of 10; half of it equals the focal length of 5, so the
        // angle is 45 degrees, doubled to 90.
        Assert.Equal(90f, LensToFOV(6f, 8f, 5f), 3);
    }
}

public class LetterboxTests
{
    /// <summary>
    /// Told apart by reference only: band and logo belong to the Android entry, and the third
    /// texture marks an entry that should not have been chosen.
    /// </summary>
    static readonly Texture2D s_band = new(4, 4), s_logo = new(4, 4), s_other = new(4, 4);

    /// <summary>
    /// A camera with a band and a logo as children, wired to a LetterboxController that wakes once
    /// everything is assigned.
    /// </summary>
    sealed class Box : IDisposable
    {
        public readonly ScreenRig Rig;
        public readonly Camera Camera;
        public readonly GameObject Background, Logo;

        public Box(int w, int h, params LetterboxController.ShowPlatform[] platforms)
        {
            Rig = new ScreenRig(w, h);
            var go = new GameObject("Letterbox");
            go.SetActive(false);
            Camera = go.AddComponent<Camera>();
            Camera.orthographic = true;
            Camera.orthographicSize = 5f;
            Background = Piece(go, "Band");
            // Starts hidden, so finding it active later proves that the controller switched it on.
            Background.SetActive(false);
            Logo = Piece(go, "Logo");
            // A starting scale other than one shows that the controller multiplies the existing
            // scale instead of overwriting it.
            Logo.transform.localScale = new Vector3(2f, 2f, 1f);
            var lb = go.AddComponent<LetterboxController>();
            lb.cullingMask = 1 << 6;
            lb.background = Background;
            lb.CI = Logo;
            foreach (var p in platforms)
                lb.shows.Add(new LetterboxController.Show
                {
                    name = p.ToString(),
                    platform = p,
                    background = p == LetterboxController.ShowPlatform.Android ? s_band : s_other,
                    CI = p == LetterboxController.ShowPlatform.Android ? s_logo : s_other,
                });
            go.SetActive(true);
        }

        static GameObject Piece(GameObject parent, string name)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent.transform, false);
            // Each piece has a material of its own; with a shared one, the logo's texture would
            // replace the band's.
            go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Unlit/Texture"));
            return go;
        }

        public Texture? TextureOf(GameObject go) => go.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture;

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// The All entry comes first on purpose: picking the Android one cannot be the result of taking
    /// the first in the list.
    /// </summary>
    static readonly LetterboxController.ShowPlatform[] Both = { LetterboxController.ShowPlatform.All, LetterboxController.ShowPlatform.Android };

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2400, 1080)]
    public void Screens_no_taller_than_16_9_remove_the_band_and_logo(int w, int h)
    {
        using var box = new Box(w, h, Both);
        Assert.False(LetterboxController.letterboxNeeded);
        box.Rig.Host.Step();
        // The field itself still holds a reference, so this relies on the engine's own equality,
        // which treats a destroyed object as null. Assert.Null would look at the bare reference
        // and fail.
        Assert.True(box.Background == null);
        Assert.True(box.Logo == null);
        // All bits set: the camera keeps drawing every layer when no letterbox is needed.
        Assert.Equal(-1, box.Camera.cullingMask);
    }

    [Theory]
    [InlineData(1280, 960, 0.875f, 1f)]     // 4:3 is 960 target pixels high: a 240 band, the logo at full size
    [InlineData(1024, 768, 0.875f, 1f)]
    [InlineData(1280, 840, 780f / 840f, 0.5f)] // a 120 band: half size
    public void Taller_screens_show_the_phone_entry_with_the_logo_in_the_middle_of_the_upper_band(int w, int h, float heightShare, float scaleShare)
    {
        using var box = new Box(w, h, Both);
        box.Rig.Host.Step();

        Assert.True(box.Background.activeSelf);
        Assert.Equal(1 << 6, box.Camera.cullingMask);
        Assert.Same(s_band, box.TextureOf(box.Background));
        Assert.Same(s_logo, box.TextureOf(box.Logo));
        // At 960 target pixels the 240 spare ones split into 120 above and 120 below. The middle
        // of the upper band lies 60 under the top edge, (480 - 60) / 480 = 0.875 of the half
        // height, which is the orthographic size of 5.
        Assert.Equal(heightShare * 5f, box.Logo.transform.localPosition.Y, 4);
        // The logo shrinks with the band: 120 spare pixels against 240 for full size gives 0.5, so
        // its starting scale of 2 becomes 1.
        Assert.Equal(2f * scaleShare, box.Logo.transform.localScale.X, 4);
        Assert.Equal(1f * scaleShare, box.Logo.transform.localScale.Z, 4);
    }

    [Fact]
    public void Without_an_entry_for_the_phone_build_even_a_tall_screen_removes_the_pieces()
    {
        // The All entry does not serve as a fallback for a missing Android one, although the
        // screen is tall enough for a band.
        using var box = new Box(1280, 960, LetterboxController.ShowPlatform.All, LetterboxController.ShowPlatform.iOS);
        box.Rig.Host.Step();
        Assert.True(box.Background == null);
        Assert.True(box.Logo == null);
    }
}
