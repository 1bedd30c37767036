/*
 * Checks UI animations by stepping a headless host with a fixed frame time and reading the
 * animated values after a known number of frames. The first group covers tweens that are played,
 * stopped and replayed by a call or on enable; then come the full-screen fade, the effects that
 * run by themselves, and a check that running animations allocate nothing. Expected values are the
 * frame count times the frame time, put through the curve, so a change to a duration, a delay or
 * the host's frame time moves them. Many tests run one frame past the end, so that a rounding
 * error in the summed time cannot leave a tween unfinished.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game;
using Color = Velmora.Engine.Color;

namespace Velmora.Game.Tests.Screens;

public sealed class AnimationTests
{
    /// <summary>
    /// With this curve the value is in proportion to the time, so a midpoint can be worked out
    /// exactly. Tests that keep the default curve check the end points or a loose range.
    /// </summary>
    static readonly AnimationCurve Linear = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>A host stepping <paramref name="frame"/> seconds a frame and a canvas to put elements on.</summary>
    static (HeadlessHost host, Canvas canvas) World(float frame = 0.1f)
    {
        // The caller must dispose the host. It comes back in a tuple, which cannot be declared
        // with using, so the tests take a second variable for that.
        var host = new HeadlessHost(frame);
        var canvas = UIScreenBuilder.NewRoot("Canvas", 0).GetComponent<Canvas>()!;
        return (host, canvas);
    }

    /// <summary>
    /// The position is set before an animation is added, so it is the place the animation later
    /// records as its origin.
    /// </summary>
    static RectTransform Element(Canvas canvas, Vector2 at)
    {
        var rt = UIScreenBuilder.Child(canvas, "Element").GetRectTransform();
        rt.anchoredPosition = at;
        return rt;
    }

    /// <summary>
    /// Compares to three decimals, since positions built from summed frame times are seldom exact.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    // ---- the tweened members ----

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_canvas_group_fades_dead_to_touch_and_gets_back_the_flag_it_had(bool interactable)
    {
        var (host, canvas) = World();
        using var _ = host;
        var group = UIScreenBuilder.Child(canvas, "Popup").AddComponent<CanvasGroup>();
        group.interactable = interactable;
        var anim = group.gameObject.AddComponent<UIAnimationCanvasGroup>();
        anim.canvasGroup = group;
        anim.curve = Linear;
        anim.duration = 1f;
        anim.startValue = 0.2f;
        anim.endValue = 0.8f;

        // The start value and the dead controls apply inside PlayTween, before a frame has run, so
        // there is no moment at which the old alpha shows or a click gets in.
        var tween = anim.PlayTween();
        Assert.Same(tween, anim.tween);
        Assert.Equal(0.2f, group.alpha);
        Assert.False(group.interactable);
        host.RunFrames(5);
        // Five frames of 0.1 s are half of the 1 s: 0.2 + 0.5 × 0.6 = 0.5.
        Assert.Equal(0.5f, group.alpha, 3);
        Assert.False(group.interactable);
        host.RunFrames(6);
        Assert.Equal(0.8f, group.alpha, 3);
        // The flag goes back to what it was before the fade, not simply to true; the false case
        // would catch that.
        Assert.Equal(interactable, group.interactable);
    }

    /// <summary>
    /// A replay finds the group already not interactable because of the first show. If it
    /// remembered that as the flag to restore, StopTween would leave the controls dead for good.
    /// With disableTouch off, the flag is not touched at all.
    /// </summary>
    [Fact]
    public void A_canvas_group_show_cut_short_or_played_twice_does_not_leave_dead_controls()
    {
        var (host, canvas) = World();
        using var _ = host;
        var group = UIScreenBuilder.Child(canvas, "Popup").AddComponent<CanvasGroup>();
        var anim = group.gameObject.AddComponent<UIAnimationCanvasGroup>();
        anim.canvasGroup = group;

        anim.PlayTween();
        host.RunFrames(3);
        // Played again while the first show runs: the first one's "not interactable" must not be remembered.
        var second = anim.PlayTween()!;
        host.RunFrames(3);
        anim.StopTween();
        Assert.Null(anim.tween);
        Assert.False(second.IsActive());
        Assert.True(group.interactable);

        anim.disableTouch = false;
        anim.PlayTween();
        Assert.True(group.interactable);
    }

    /// <summary>
    /// The offset position is the origin plus the offset: 50 - 300 = -250. Five frames use up the
    /// 0.5 s delay with the element held at its start, five more bring it halfway to y -100, and
    /// six finish the slide.
    /// </summary>
    [Theory]
    // inverse: slide in from the offset to the origin; cleared: from the origin out by the offset.
    [InlineData(true, 100f, -250f, 100f, 50f)]
    [InlineData(false, 100f, 50f, 100f, -250f)]
    public void A_slide_goes_between_its_place_and_the_offset(bool inverse, float startX, float startY, float endX, float endY)
    {
        var (host, canvas) = World();
        using var _ = host;
        var rt = Element(canvas, new Vector2(100f, 50f));
        var anim = rt.gameObject.AddComponent<UIAnimationAnchoredPos>();
        anim.rectTransform = rt;
        anim.offset = new Vector2(0f, -300f);
        anim.inverse = inverse;
        anim.curve = Linear;
        anim.delay = 0.5f;
        // Initialize records the current position as the origin, so the element must be in place
        // and the offset set before this call.
        anim.Initialize();
        Assert.True(anim.initialized);
        Near(new Vector2(100f, 50f), anim.originPosition);
        Near(new Vector2(100f, -250f), anim.offsetPosition);

        anim.PlayTween();
        Near(new Vector2(startX, startY), rt.anchoredPosition);
        host.RunFrames(5);
        Near(new Vector2(startX, startY), rt.anchoredPosition);
        host.RunFrames(5);
        Near(new Vector2(startX, (startY + endY) / 2f), rt.anchoredPosition);
        host.RunFrames(6);
        Near(new Vector2(endX, endY), rt.anchoredPosition);
        Assert.False(anim.tween!.IsActive());
    }

    /// <summary>
    /// The element is moved to 200 after Initialize, so the origin stays 0. With a reset the slide
    /// would start at 400; without one it runs from 200 to 0 and is at 100 after half a second.
    /// Stopping neither jumps to the end nor goes back.
    /// </summary>
    [Fact]
    public void A_slide_without_reset_starts_where_the_element_is_and_stop_leaves_it_there()
    {
        var (host, canvas) = World();
        using var _ = host;
        var rt = Element(canvas, new Vector2(0f, 0f));
        var anim = rt.gameObject.AddComponent<UIAnimationAnchoredPos>();
        anim.rectTransform = rt;
        anim.offset = new Vector2(400f, 0f);
        anim.curve = Linear;
        anim.Initialize();
        anim.resetOnStart = false;
        rt.anchoredPosition = new Vector2(200f, 0f);

        anim.PlayTween();
        Near(new Vector2(200f, 0f), rt.anchoredPosition);
        host.RunFrames(5);
        Near(new Vector2(100f, 0f), rt.anchoredPosition);
        anim.StopTween();
        host.RunFrames(10);
        Near(new Vector2(100f, 0f), rt.anchoredPosition);
    }

    [Fact]
    public void A_slide_that_plays_on_enable_records_its_place_once_and_slides_in_at_each_enable()
    {
        var (host, canvas) = World();
        using var _ = host;
        var rt = Element(canvas, new Vector2(10f, 20f));
        // Switched off first, because with playOnEnable the slide starts on activation and would
        // otherwise begin before its fields are set.
        rt.gameObject.SetActive(false);
        var anim = rt.gameObject.AddComponent<UIAnimationAnchoredPos>();
        anim.rectTransform = rt;
        anim.offset = new Vector2(-500f, 0f);
        anim.duration = 0.5f;
        anim.playOnEnable = true;

        rt.gameObject.SetActive(true);
        // The slide starts at once on enable, at 10 - 500 = -490, so the element is not seen at
        // its final place for a frame.
        Near(new Vector2(-490f, 20f), rt.anchoredPosition);
        host.RunFrames(6);
        Near(new Vector2(10f, 20f), rt.anchoredPosition);

        rt.gameObject.SetActive(false);
        rt.gameObject.SetActive(true);
        Near(new Vector2(-490f, 20f), rt.anchoredPosition);
        host.RunFrames(6);
        // The second enable slides from the same start and keeps the origin. Recording anew while
        // the element was out of place would shift its home a little further at each opening.
        Near(new Vector2(10f, 20f), anim.originPosition);
        Near(new Vector2(10f, 20f), rt.anchoredPosition);
    }

    /// <summary>
    /// Open runs from origin plus offset, 300 + 600 = 900, to the origin, and Close runs the other
    /// way. CheckInit must come before either of them, since it records the origin.
    /// </summary>
    [Fact]
    public void A_two_way_slide_opens_from_the_offset_closes_back_and_initialises_once()
    {
        var (host, canvas) = World();
        using var _ = host;
        var rt = Element(canvas, new Vector2(300f, 0f));
        var anim = rt.gameObject.AddComponent<UIAnimationAnchoredPosTwoWay>();
        anim.rectTransform = rt;
        anim.offset = new Vector2(600f, 0f);
        anim.duration = 0.5f;

        anim.CheckInit();
        Assert.True(anim.initDone);
        anim.Open();
        Near(new Vector2(900f, 0f), rt.anchoredPosition);
        host.RunFrames(6);
        Near(new Vector2(300f, 0f), rt.anchoredPosition);

        anim.Close();
        Near(new Vector2(300f, 0f), rt.anchoredPosition);
        host.RunFrames(6);
        Near(new Vector2(900f, 0f), rt.anchoredPosition);

        // Called again with the panel away from its place: the place first recorded stays.
        anim.CheckInit();
        // Recording again here would have taken 900 as the origin and put the closed place at
        // 1500.
        Near(new Vector2(300f, 0f), anim.originPosition);
        var reopened = anim.Open();
        Assert.Same(reopened, anim.tween);
        Near(new Vector2(900f, 0f), rt.anchoredPosition);
    }

    /// <summary>
    /// Close has to end the running open. The close is over 0.3 s after it starts, but the open
    /// would go on writing until its full second was up and would pull the panel back to the
    /// origin.
    /// </summary>
    [Fact]
    public void A_two_way_slide_closed_while_still_opening_ends_closed()
    {
        var (host, canvas) = World();
        using var _ = host;
        var rt = Element(canvas, new Vector2(0f, 0f));
        var anim = rt.gameObject.AddComponent<UIAnimationAnchoredPosTwoWay>();
        anim.rectTransform = rt;
        anim.offset = new Vector2(0f, 500f);
        anim.duration = 1f;
        anim.CheckInit();
        anim.Open();
        host.RunFrames(2);
        // A quick close: shorter, so the open would otherwise still be writing after it.
        anim.duration = 0.3f;
        anim.resetOnStart = false;
        anim.Close();
        // 1.5 s outlasts both slides, so a surviving open would have had the last word.
        host.RunFrames(15);
        Near(new Vector2(0f, 500f), rt.anchoredPosition);
    }

    // ---- the full-screen fade ----

    [Fact]
    public void The_fade_out_restarts_a_running_fade_in_from_clear_and_still_calls_back_after_0_3_s()
    {
        // At 0.05 s a frame the 0.3 s fade takes exactly six frames, which lets the test look just
        // before the callback and just after it.
        using var host = new HeadlessHost(0.05f);
        var canvas = UIScreenBuilder.NewRoot("Canvas", 0).GetComponent<Canvas>()!;
        var go = UIScreenBuilder.Child(canvas, "Fade");
        var image = go.AddComponent<Image>();
        var fade = go.AddComponent<Fade>();
        // Fade takes the Image from its own object, so the Image is added first.
        Assert.Same(image, fade.image);

        fade.FadeIn();
        Assert.Equal(new Color(0f, 0f, 0f, 1f), image.color);
        host.RunFrames(4);
        float mid = image.color.a;
        Assert.InRange(mid, 0.05f, 0.95f);

        int calls = 0;
        fade.FadeOut(() => calls++);
        // The fade out starts from clear even though the fade in had left the alpha partway, so
        // its length does not depend on when it was called.
        Assert.Equal(0f, image.color.a);
        host.RunFrames(5);
        Assert.Equal(0, calls);
        Assert.InRange(image.color.a, 0.05f, 0.99f);
        host.RunFrames(1);
        Assert.Equal(1, calls);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), image.color);

        fade.FadeIn();
        host.RunFrames(10);
        Assert.Equal(0f, image.color.a, 4);
        // A later fade in must not run the old callback again, or a scene change passed to FadeOut
        // would be repeated.
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The scene is loaded inside the callback, when the image is already fully black, so the
    /// change itself is not seen. The alpha must still be 1 once the new scene is active, and it is
    /// the later FadeIn that clears it.
    /// </summary>
    [Fact]
    public void The_central_manager_fades_to_black_before_a_scene_change_and_back_after_it()
    {
        GameSetup.Register();
        using var host = new HeadlessHost();
        host.LoadScene(PreInitialize.NEXT_LOAD_LEVEL_NAME);
        host.Step();
        var fade = ZuroManager.Instance!.fade!;
        var image = fade.gameObject.GetComponent<Image>()!;
        fade.FadeOut(() => SceneManager.LoadScene(GameSetup.EmptyScene));
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == GameSetup.EmptyScene, 1f));
        Assert.Equal(1f, image.color.a);
        fade.FadeIn();
        host.RunSeconds(0.6f);
        Assert.Equal(0f, image.color.a);
        Assert.True(fade != null, "the fade lives with the manager across scenes");
    }

    // ---- the self-running effects ----

    [Fact]
    public void A_colour_loop_waits_its_start_delay_then_cycles_once_per_duration_and_pauses_in_place()
    {
        // Delay and duration are both 2 s, and the checks fall 0.1 s either side of the moment the
        // delay ends.
        using var host = new HeadlessHost(1f / 60f);
        var c = new GameObject("Badge").AddComponent<UITweenColor>();
        c.from = UIColors.RED;
        c.to = UIColors.BLUE;
        c.duration = 2f;
        c.startDelay = 2f;
        host.Step();
        Assert.False(c.play);

        c.play = true;
        host.RunSeconds(1.9f);
        // During the delay the colour is still white, not the from colour, so an object waiting
        // for its first cycle keeps its normal look.
        Assert.Equal(UIColors.WHITE, c.now);
        Assert.True(c.startScheduled && !c.started);
        host.RunSeconds(0.2f);
        Assert.True(c.started);
        host.RunSeconds(1f);
        // About 1.1 s of the 2 s have run, so red has fallen to around 0.45. Red and blue add up
        // to 1 because the colour is a straight mix of the two ends.
        Assert.InRange(c.now.r, 0.4f, 0.6f);
        Assert.Equal(1f, c.now.r + c.now.b, 4);

        c.play = false;
        var held = c.now;
        host.RunSeconds(0.5f);
        Assert.Equal(held, c.now);
        // Resuming goes on at once, without the start delay.
        c.play = true;
        host.Step();
        Assert.NotEqual(held, c.now);
        // Less one frame, as the Step above already ran it. The time since the start is then a
        // little over 2 s, so the colour has jumped back to red; it does not run back through the
        // mix.
        host.RunSeconds(1f - 1f / 60f);
        // Back round to the start of the cycle.
        Assert.True(c.now.r > 0.95f, c.now.ToString());
    }

    /// <summary>
    /// The second loop has no duration set, and dividing the time by zero would give a value that
    /// is not finite. It has to rest on its from colour instead, while the first is halfway after
    /// 0.5 s of its 1 s.
    /// </summary>
    [Fact]
    public void A_colour_loop_that_plays_by_itself_and_one_without_a_duration_stay_finite()
    {
        using var host = new HeadlessHost(1f / 60f);
        var auto = new GameObject("Auto").AddComponent<UITweenColor>();
        auto.autoPlay = true;
        auto.from = UIColors.BLACK;
        auto.duration = 1f;
        var still = new GameObject("Still").AddComponent<UITweenColor>();
        still.autoPlay = true;
        still.from = UIColors.BLACK;
        host.RunSeconds(0.5f);
        Assert.True(auto.play && auto.started);
        Assert.InRange(auto.now.r, 0.4f, 0.6f);
        Assert.True(float.IsFinite(still.now.r));
        Assert.Equal(UIColors.BLACK, still.now);
    }

    [Fact]
    public void A_pulse_swings_between_the_scale_and_its_end_value_0_4_s_each_way()
    {
        using var host = new HeadlessHost(0.1f);
        var go = new GameObject("Badge");
        go.transform.localScale = new Vector3(1f);
        var pulse = go.AddComponent<PulseAnimation>();
        pulse.curve = Linear;
        // This first frame counts as well: with the three below it makes the 0.4 s of one swing,
        // from 1 down to 0.7. Four more frames lead back to 1, and two more give the midpoint
        // 0.85.
        host.Step();
        Assert.Same(go.transform, pulse.target);
        host.RunFrames(3);
        Assert.Equal(0.7f, go.transform.localScale.X, 3);
        host.RunFrames(4);
        Assert.Equal(1f, go.transform.localScale.X, 3);
        host.RunFrames(2);
        Assert.Equal(0.85f, go.transform.localScale.Y, 3);

        pulse.StopAnimation();
        Assert.Null(pulse.pulseTween);
        float stopped = go.transform.localScale.X;
        // Stopping does not freeze the scale at 0.85 but takes it to one end of the swing. Either
        // end is accepted.
        Assert.True(stopped is > 0.699f and < 0.701f or > 0.999f and < 1.001f, stopped.ToString());
        host.RunFrames(5);
        Assert.Equal(stopped, go.transform.localScale.X);
    }

    [Fact]
    public void A_flash_blinks_its_image_while_enabled_and_stops_where_it_is_when_disabled()
    {
        using var host = new HeadlessHost(0.1f);
        var canvas = UIScreenBuilder.NewRoot("Canvas", 0).GetComponent<Canvas>()!;
        var go = UIScreenBuilder.Child(canvas, "Light");
        var image = go.AddComponent<Image>();
        image.color = UIColors.RED;
        go.AddComponent<ImageFlash>();
        // Enabling replaces the image's own colour at once, so the red set above is lost.
        Assert.Equal(ImageFlash.BRIGHT, image.color);
        host.RunFrames(5);
        // The alpha falls from 1 to 0.2 in one second and then climbs at the same rate: 0.6 after
        // 0.5 s, 0.2 after 1 s, and 0.2 + 0.3 × 0.8 = 0.44 after 1.3 s.
        Assert.Equal(0.6f, image.color.a, 3);
        host.RunFrames(5);
        Assert.Equal(0.2f, image.color.a, 3);
        host.RunFrames(3);
        Assert.Equal(0.44f, image.color.a, 3);
        go.SetActive(false);
        host.RunFrames(3);
        Assert.Equal(0.44f, image.color.a, 3);
        // The tween itself must be gone too, not just without effect, or it would go on running
        // against a hidden image.
        Assert.False(Tweens.IsTweening(image));
    }

    /// <summary>
    /// One round is the delay plus the sweep, 0.5 + 1 = 1.5 s, and a sweep runs from -posX to posX.
    /// The delay is part of the loop, so at 1.5 s the shine is back at -100 and waits again until 2
    /// s.
    /// </summary>
    [Fact]
    public void A_button_shine_sweeps_across_and_waits_its_delay_before_every_sweep()
    {
        using var host = new HeadlessHost(0.1f);
        var shine = new GameObject("Shine");
        var effect = shine.AddComponent<ButtonEffect>();
        effect.posX = 100f;
        effect.time = 1f;
        effect.delay = 0.5f;
        host.Step();
        host.RunFrames(4);
        Assert.Equal(-100f, shine.transform.localPosition.X, 3);
        host.RunFrames(5);
        Assert.Equal(0f, shine.transform.localPosition.X, 3);
        host.RunFrames(5);
        // The sweep ended and the next one waits at the start.
        Assert.Equal(-100f, shine.transform.localPosition.X, 3);
        host.RunFrames(5);
        Assert.Equal(-100f, shine.transform.localPosition.X, 3);
        host.RunFrames(5);
        Assert.Equal(0f, shine.transform.localPosition.X, 3);

        // A changed width is picked up by the next sweep.
        effect.posX = 50f;
        // The sweep already under way ends in these five frames, and the next wait starts from the
        // new width, at -50.
        host.RunFrames(5);
        Assert.Equal(-50f, shine.transform.localPosition.X, 3);
        host.RunFrames(10);
        Assert.Equal(0f, shine.transform.localPosition.X, 3);
    }

    [Fact]
    public void A_lighting_band_writes_its_shader_values_every_step_and_stops_when_disabled()
    {
        using var host = new HeadlessHost(0.1f);
        var material = new Material(Shader.Find("Unlit/Color"));
        var go = new GameObject("Button");
        // Kept inactive while the fields are set, since the loop starts on enable.
        go.SetActive(false);
        var light = go.AddComponent<ButtonLightingEffect>();
        light.material = material;
        light.angle = 90;
        light.brightness = 2f;
        light.scaleX = 3f;
        light.scaleY = 4f;
        light.startOffset = new Vector2(-1f, 0f);
        light.endOffset = new Vector2(1f, 2f);
        go.SetActive(true);

        host.RunFrames(5);
        // Halfway through a loop of 1 s. The 90 degree angle gives cosine 0 and sine 1, the
        // brightness of 2 reaches the shader as 1, and the vector holds the scale (3, 4) followed
        // by the midpoint of the two offsets, (0, 1).
        Assert.Equal(0.5f, light.t, 3);
        Assert.Equal(0f, material.GetFloat("_CosAngle"), 5);
        Assert.Equal(1f, material.GetFloat("_SinAngle"), 5);
        Assert.Equal(1f, material.GetFloat("_Brightness"), 3);
        var tiling = material.GetVector("_LightTilingOffset");
        Assert.Equal(new Vector4(3f, 4f, 0f, 1f), tiling);

        // Each loop starts again at 0.
        host.RunFrames(7);
        // Twelve frames make 1.2 s, which leaves 0.2 s in the second loop.
        Assert.Equal(0.2f, light.t, 3);

        go.SetActive(false);
        // The material is written by the tween, so ending it on disable is what stops the writes;
        // t keeps its last value.
        Assert.False(light.lightTween!.IsActive());
        float t = light.t;
        host.RunFrames(3);
        Assert.Equal(t, light.t);
    }

    [Fact]
    public void A_curve_driven_element_follows_the_game_time_and_a_turner_spins_by_its_velocity()
    {
        using var host = new HeadlessHost(0.1f);
        var canvas = UIScreenBuilder.NewRoot("Canvas", 0).GetComponent<Canvas>()!;
        var rt = Element(canvas, new Vector2(0f, 10f));
        // Asleep while its fields are set: it records its start when it wakes.
        rt.gameObject.SetActive(false);
        var dumb = rt.gameObject.AddComponent<DumbUIAnimationAnchord>();
        dumb.rt = rt;
        dumb.offset = new Vector2(200f, 0f);
        dumb.duration = 4f;
        dumb.curve = Linear;
        rt.gameObject.SetActive(true);

        var wheel = new GameObject("Wheel").AddComponent<AutoRound>();
        wheel.isRound = true;
        wheel.speed = 90f;

        host.RunFrames(10);
        float x = rt.anchoredPosition.X;
        // The position depends on the time since the game began, not since the element was
        // enabled, so one enabled late would appear partway along.
        Assert.Equal(200f * Time.time / 4f, x, 2);
        Assert.Equal(10f, rt.anchoredPosition.Y);
        host.RunSeconds(4f);
        // The clock stands at 5 s, past the 4 s duration, so the element rests at its full offset
        // and does not start over.
        Near(new Vector2(200f, 10f), rt.anchoredPosition);
        // (0, −1, 0) × 90 degrees a second for 5 s: 450 degrees the negative way round.
        Assert.Equal(270f, wheel.transform.localEulerAngles.Y, 1);
    }

    /// <summary>
    /// Sets up one or more of nearly every animation above and measures the managed memory taken by
    /// 240 frames. An allocation per frame, such as a closure or a boxed value, would show here as
    /// garbage to be collected during play.
    /// </summary>
    [Fact]
    public void Running_animations_allocate_nothing_per_frame()
    {
        using var host = new HeadlessHost(1f / 60f);
        var canvas = UIScreenBuilder.NewRoot("Canvas", 0).GetComponent<Canvas>()!;
        var slides = new List<UIAnimationAnchoredPosTwoWay>();
        for (int i = 0; i < 8; i++)
        {
            var rt = Element(canvas, new Vector2(i * 10f, 0f));
            var slide = rt.gameObject.AddComponent<UIAnimationAnchoredPosTwoWay>();
            slide.rectTransform = rt;
            slide.offset = new Vector2(0f, 300f);
            // Far longer than the 6 s the test runs, so these tweens are still playing when it
            // ends. The short loops below restart inside the measured frames, so their restarts
            // are measured too.
            slide.duration = 100f;
            slide.CheckInit();
            slide.Open();
            slides.Add(slide);
        }
        var group = UIScreenBuilder.Child(canvas, "Group").AddComponent<CanvasGroup>();
        var fadeIn = group.gameObject.AddComponent<UIAnimationCanvasGroup>();
        fadeIn.canvasGroup = group;
        fadeIn.duration = 100f;
        fadeIn.PlayTween();
        var colour = new GameObject("Colour").AddComponent<UITweenColor>();
        colour.autoPlay = true;
        colour.to = UIColors.RED;
        colour.duration = 1f;
        new GameObject("Pulse").AddComponent<PulseAnimation>();
        var flash = UIScreenBuilder.Child(canvas, "Flash");
        flash.AddComponent<Image>();
        flash.AddComponent<ImageFlash>();
        var shine = new GameObject("Shine").AddComponent<ButtonEffect>();
        shine.time = 0.5f;
        var band = new GameObject("Band").AddComponent<ButtonLightingEffect>();
        band.material = new Material(Shader.Find("Unlit/Color"));
        var dumb = Element(canvas, default);
        dumb.gameObject.AddComponent<DumbUIAnimationAnchord>().rt = dumb;
        new GameObject("Turner").AddComponent<AutoRound>().isRotate = true;
        // Two seconds of warm-up let the start-up code, the first compilation of methods and the
        // first loops allocate before the count begins.
        host.RunFrames(120);

        // The counter covers the current thread only, so memory taken on another thread would not
        // be seen.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // These checks come after the reading because they may allocate themselves. They show that
        // the animations were really running, as idle ones would also allocate nothing.
        Assert.True(colour.started);
        Assert.All(slides, s => Assert.True(s.tween!.IsPlaying()));
        Assert.Equal(0, allocated);
    }
}
