/*
 * Checks how the touch pad gives fingers to its left and right areas, turns drags into values and
 * lets a lifted area spring back. The nested Pad wraps a controller, feeds it touches and records
 * what its listener is told, so a test can compare the reports with the state of the areas. A
 * finger owns an area from Began to Ended. UpdateReturn stands for one frame of spring-back and is
 * called by hand.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Controls;

/// <summary>The two touch areas fed by hand, in screen pixels, with every report recorded.</summary>
public class TouchPadTests
{
    sealed class Pad
    {
        public readonly InGamePointController c = new();
        public readonly List<(bool left, TouchPhase phase, Vector2 value)> reports = new();

        public Pad()
        {
            // The fields are copied out at the moment of the report, so later changes to the area
            // do not alter what was recorded.
            c.Initialize(p => reports.Add((p.isLeftArea, p.phase, p.value)));
        }

        /// <summary>
        /// Positions are given as fractions of the screen and turned into pixels here, which keeps
        /// the tests independent of the screen size.
        /// </summary>
        public void Touch(int finger, float x, float y, TouchPhase phase) => c.HandleTouch(finger, x * Screen.width, y * Screen.height, phase);
    }

    [Fact]
    public void A_touch_beginning_in_the_top_band_is_ignored_for_its_whole_life()
    {
        using var host = new HeadlessHost();
        var pad = new Pad();
        pad.Touch(1, 0.2f, 0.87f, TouchPhase.Began);
        // The finger is now well below the band but still owns no area, because ownership is
        // decided at Began.
        pad.Touch(1, 0.3f, 0.5f, TouchPhase.Moved);
        pad.Touch(1, 0.3f, 0.5f, TouchPhase.Ended);
        Assert.Empty(pad.reports);
        Assert.Equal(TouchPhase.Ended, pad.c.leftArea.phase);

        // Just under the band is the game's.
        pad.Touch(2, 0.2f, 0.86f, TouchPhase.Began);
        Assert.Single(pad.reports);
    }

    [Fact]
    public void Areas_are_taken_by_side_then_by_what_is_free_and_a_third_finger_is_ignored()
    {
        using var host = new HeadlessHost();
        var pad = new Pad();
        pad.Touch(1, 0.2f, 0.3f, TouchPhase.Began);
        // The left part again while the left area is owned: the right area, marked right.
        pad.Touch(2, 0.1f, 0.3f, TouchPhase.Began);
        // Reports carry the side of the area that took the finger, not the side of the screen that
        // was touched: finger 2 at x 0.1 reports as right.
        Assert.Equal(new[] { true, false }, pad.reports.Select(r => r.left));
        Assert.Equal((2, false), (pad.c.rightArea.fingerId, pad.c.rightArea.isLeftArea));

        pad.Touch(3, 0.9f, 0.3f, TouchPhase.Began);
        pad.Touch(3, 0.95f, 0.4f, TouchPhase.Moved);
        pad.Touch(3, 0.95f, 0.4f, TouchPhase.Ended);
        Assert.Equal(2, pad.reports.Count);

        // The right part while only the left area is free takes the left one.
        pad.Touch(1, 0.2f, 0.3f, TouchPhase.Ended);
        pad.Touch(4, 0.9f, 0.3f, TouchPhase.Began);
        Assert.Equal((4, true), (pad.c.leftArea.fingerId, pad.c.leftArea.isLeftArea));
    }

    [Fact]
    public void Drags_accumulate_scaled_and_clamped()
    {
        using var host = new HeadlessHost();
        var pad = new Pad();
        pad.c.x_Sensitivity = 3f;
        pad.c.y_Sensitivity = 2f;
        pad.Touch(1, 0.1f, 0.1f, TouchPhase.Began);
        pad.Touch(1, 0.2f, 0.15f, TouchPhase.Moved);
        // The drag is a fraction of the screen times the sensitivity: 0.1 * 3 = 0.3 in x and 0.05
        // * 2 = 0.1 in y.
        Assert.Equal(new Vector2(0.3f, 0.1f), pad.c.leftArea.value, new Vector2Comparer(1e-4f));
        pad.Touch(1, 0.4f, 0.45f, TouchPhase.Moved);
        pad.Touch(1, 0.6f, 0.75f, TouchPhase.Moved);
        // 0.3 + 0.6 + 0.6 in x and 0.1 + 0.6 + 0.6 in y: both clamped, not 1.5 and 1.3.
        Assert.Equal(new Vector2(1f, 1f), pad.c.leftArea.value);
        // Dragging back by 0.3 takes off 0.9 from the clamped 1, leaving 0.1. Had the sum been
        // kept unclamped at 1.5, it would be 0.6 here.
        pad.Touch(1, 0.3f, 0.75f, TouchPhase.Moved);
        Assert.Equal(0.1f, pad.c.leftArea.value.X, 4);
    }

    [Fact]
    public void Without_return_rates_a_lifted_area_keeps_its_value_and_the_next_touch_continues_from_it()
    {
        using var host = new HeadlessHost();
        var pad = new Pad();
        pad.Touch(1, 0.1f, 0.1f, TouchPhase.Began);
        pad.Touch(1, 0.5f, 0.1f, TouchPhase.Moved);
        pad.Touch(1, 0.5f, 0.1f, TouchPhase.Ended);
        int reports = pad.reports.Count;
        for (int i = 0; i < 30; i++) pad.c.UpdateReturn();
        Assert.Equal(reports, pad.reports.Count);
        // The new finger lands at a different x, yet Began reports the kept 0.4: the position sets
        // the start of the drag, not the value.
        pad.Touch(2, 0.3f, 0.1f, TouchPhase.Began);
        Assert.Equal(0.4f, pad.reports[^1].value.X, 4);
        pad.Touch(2, 0.2f, 0.1f, TouchPhase.Moved);
        Assert.Equal(0.3f, pad.c.leftArea.value.X, 4);
    }

    [Fact]
    public void A_free_area_springs_back_at_its_rates_reporting_until_it_rests()
    {
        using var host = new HeadlessHost();
        // Spring-back moves by rate times frame time, so a frame has to pass before
        // CTime.frameTime is read below.
        host.Step();
        var pad = new Pad();
        // The rates are per second and chosen by axis and sign: this one lowers an x above zero,
        // the next raises a y below zero.
        pad.c.x_PlusReturn = 1f;
        pad.c.y_MinusReturn = 2f;
        pad.Touch(1, 0.1f, 0.5f, TouchPhase.Began);
        pad.Touch(1, 0.4f, 0.3f, TouchPhase.Moved);
        // Held areas stay where the finger put them.
        for (int i = 0; i < 10; i++) pad.c.UpdateReturn();
        Assert.Equal(new Vector2(0.3f, -0.2f), pad.c.leftArea.value, new Vector2Comparer(1e-4f));
        pad.Touch(1, 0.4f, 0.3f, TouchPhase.Ended);
        pad.reports.Clear();

        float dt = CTime.frameTime;
        Assert.True(dt > 0f);
        pad.c.UpdateReturn();
        Assert.Equal(new Vector2(0.3f - dt, -0.2f + 2f * dt), pad.c.leftArea.value, new Vector2Comparer(1e-4f));
        for (int i = 0; i < 100; i++) pad.c.UpdateReturn();
        // Exactly zero, with no tolerance: the last step stops at rest and does not overshoot to
        // the other sign.
        Assert.Equal(Vector2.Zero, pad.c.leftArea.value);
        // One report per step while a component still moved: 0.3 at 1/s takes the longest.
        Assert.InRange(pad.reports.Count, (int)(0.3f / dt), (int)(0.3f / dt) + 1);
        Assert.All(pad.reports, r => Assert.True(r.left && r.phase == TouchPhase.Ended));
    }

    [Fact]
    public void Nothing_is_handled_without_a_listener()
    {
        using var host = new HeadlessHost();
        var c = new InGamePointController();
        // Initialize was not called, so there is no listener and the touch leaves the area free,
        // which a fingerId of -1 marks.
        c.HandleTouch(1, 10f, 10f, TouchPhase.Began);
        Assert.Equal(-1, c.leftArea.fingerId);
    }

    sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to ensure that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
