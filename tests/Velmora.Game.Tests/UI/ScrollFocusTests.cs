/*
 * Checks the arithmetic and the timing of ScrollRectFocus, which scrolls a ScrollRect until a row
 * or point sits in the middle of the view. Fixture builds a view of known size with ten rows, so
 * each expected position can be worked out by hand as (centre from the bottom - half the view) /
 * (content - view), clamped to 0..1. The smooth variants are coroutines: Runner starts them, Track
 * reports their end, and the host's steps drive them. A step comes after building the fixture and
 * before the first reading.
 */
using System.Collections;
using System.Numerics;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Game.Tests.Screens;

public sealed class ScrollFocusTests
{
    /// <summary>Runs the routines the tests start.</summary>
    public sealed class Runner : Behaviour { }

    /// <summary>A 200 x 200 scroll rectangle over a content of ten 100-high rows hung from its top.</summary>
    sealed class Fixture
    {
        public readonly ScrollRect scroll;
        public readonly RectTransform content;
        public readonly RectTransform[] rows = new RectTransform[10];

        public Fixture(float contentWidth = 200f, bool horizontal = false)
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var view = new GameObject("Scroll");
            view.transform.SetParent(canvas.transform, false);
            view.AddComponent<RectTransform>().sizeDelta = new Vector2(200f, 200f);
            scroll = view.AddComponent<ScrollRect>();
            scroll.horizontal = horizontal;
            // Clamped and without inertia, so a position read after a step comes from the focus
            // code and not from a drift or spring-back.
            scroll.movementType = ScrollRect.MovementType.Clamped;
            scroll.inertia = false;
            var c = new GameObject("Content");
            c.transform.SetParent(view.transform, false);
            content = c.AddComponent<RectTransform>();
            // Anchor and pivot at the top centre make an anchored position of zero show the first
            // row, which is a normalized y of 1.
            content.anchorMin = content.anchorMax = new Vector2(0.5f, 1f);
            content.pivot = new Vector2(0.5f, 1f);
            content.sizeDelta = new Vector2(contentWidth, 1000f);
            content.anchoredPosition = Vector2.Zero;
            scroll.content = content;
            for (int i = 0; i < rows.Length; i++)
            {
                var r = new GameObject("Row " + i);
                r.transform.SetParent(c.transform, false);
                var rt = rows[i] = r.AddComponent<RectTransform>();
                rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
                rt.pivot = new Vector2(0.5f, 1f);
                rt.sizeDelta = new Vector2(100f, 100f);
                // Row i has its centre 100 * i + 50 below the top, or 950 - 100 * i above the
                // bottom: 550 for row 4.
                rt.anchoredPosition = new Vector2(0f, -100f * i);
            }
        }
    }

    [Theory]
    [InlineData(0, 1f)]        // the first row clamps to the top rather than centring
    [InlineData(4, 0.5625f)]   // centre 550 from the bottom: (550 - 100) / (1000 - 200)
    [InlineData(9, 0f)]        // the last row clamps to the bottom
    public void An_item_is_centred_or_clamped_to_the_ends(int row, float expectedY)
    {
        using var host = new HeadlessHost();
        var f = new Fixture();
        host.Step();
        // Unclamped, row 0 would give (950 - 100) / 800 = 1.0625 and row 9 (50 - 100) / 800 =
        // -0.0625.
        ScrollRectFocus.FocusOnItem(f.scroll, f.rows[row]);
        Assert.Equal(expectedY, f.scroll.normalizedPosition.Y, 3);
        // Asked again after the content has moved, the answer must be the same: it may not depend
        // on the current scroll position.
        Assert.Equal(expectedY, ScrollRectFocus.NormalizedPositionFor(f.scroll, f.rows[row]).Y, 3);
    }

    [Fact]
    public void Axes_that_do_not_scroll_or_fit_keep_their_value_and_scale_counts()
    {
        using var host = new HeadlessHost();
        // Wider than the view but vertical only: x is never touched.
        var f = new Fixture(contentWidth: 600f);
        host.Step();
        var before = f.scroll.normalizedPosition;
        // The point is measured from the bottom of the content: (500 - 100) / (1000 - 200) = 0.5.
        var p = ScrollRectFocus.NormalizedPositionFor(f.scroll, new Vector2(580f, 500f));
        Assert.Equal(before.X, p.X, 4);
        Assert.Equal(0.5f, p.Y, 4);

        // Scrolling both ways with a content as wide as the view: x stays too.
        f.scroll.horizontal = true;
        // Content minus view is now 0 across, so there is no range to divide by and the old x has
        // to be kept.
        f.content.sizeDelta = new Vector2(200f, 1000f);
        p = ScrollRectFocus.NormalizedPositionFor(f.scroll, new Vector2(190f, 500f));
        Assert.Equal(f.scroll.normalizedPosition.X, p.X, 4);

        // A content no taller than the view keeps y.
        f.content.sizeDelta = new Vector2(200f, 150f);
        p = ScrollRectFocus.NormalizedPositionFor(f.scroll, new Vector2(0f, 10f));
        Assert.Equal(f.scroll.normalizedPosition.Y, p.Y, 4);

        // Scale 2 centres by the scaled sizes: (500 · 2 − 100) / (1000 · 2 − 200).
        f.content.sizeDelta = new Vector2(200f, 1000f);
        f.content.transform.localScale = new Vector3(1f, 2f, 1f);
        p = ScrollRectFocus.NormalizedPositionFor(f.scroll, new Vector2(0f, 500f));
        Assert.Equal(0.5f, p.Y, 4);
        // This point tells scaled from unscaled sizes: (300 * 2 - 100) / 1800 is about 0.278,
        // while without the scale it would be 200 / 800 = 0.25. The point at 500 gives 0.5 either
        // way.
        p = ScrollRectFocus.NormalizedPositionFor(f.scroll, new Vector2(0f, 300f));
        Assert.Equal(500f / 1800f, p.Y, 4);
    }

    [Fact]
    public void The_smooth_focus_eases_out_on_real_time_and_lands_exactly_during_a_pause()
    {
        // Speed 2.5 means 1 / 2.5 = 0.4 s for the whole move, or eight frames of this length.
        using var host = new HeadlessHost(frameTime: 0.05f);
        var f = new Fixture();
        var runner = new GameObject("Runner").AddComponent<Runner>();
        host.Step();
        // Scaled time stands still from here, so the coroutine can advance only on unscaled time.
        Time.timeScale = 0f;
        Assert.Equal(1f, f.scroll.normalizedPosition.Y, 3);
        bool done = false;
        runner.StartCoroutine(Track(ScrollRectFocus.FocusOnItemSmooth(f.scroll, f.rows[9], 2.5f), () => done = true));

        var seen = new List<float>();
        for (int i = 0; i < 7; i++) { host.Step(); seen.Add(f.scroll.normalizedPosition.Y); }
        Assert.False(done);
        // Ease-out: falling, each step smaller than the one before.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] < seen[i - 1]);
        // The loop above proves falling; this compares the first recorded drop with the last to
        // prove the slowing down.
        Assert.True(seen[0] - seen[1] > seen[^2] - seen[^1]);
        // 0.4 s of 0.05 s frames: the eighth step lands on the target.
        host.Step();
        Assert.True(done);
        // Compared without a tolerance, because the last step must set the target itself and not a
        // value near it.
        Assert.Equal(0f, f.scroll.normalizedPosition.Y);
        // The time scale is static, so it is put back for whatever runs next.
        Time.timeScale = 1f;
    }

    [Fact]
    public void A_speed_of_zero_jumps_to_the_target_instead_of_never_finishing()
    {
        using var host = new HeadlessHost();
        var f = new Fixture();
        var runner = new GameObject("Runner").AddComponent<Runner>();
        host.Step();
        bool done = false;
        // A duration of 1 / speed would be endless at zero, so the routine has to jump and finish
        // within one step.
        runner.StartCoroutine(Track(ScrollRectFocus.FocusOnPointSmooth(f.scroll, new Vector2(0f, 500f), 0f), () => done = true));
        host.Step();
        Assert.True(done);
        Assert.Equal(0.5f, f.scroll.normalizedPosition.Y, 3);
    }

    /// <summary>
    /// Yielding the inner routine makes the runner finish it first, so onDone runs after the last
    /// change to the scroll position.
    /// </summary>
    static IEnumerator Track(IEnumerator inner, Action onDone)
    {
        yield return inner;
        onDone();
    }
}
