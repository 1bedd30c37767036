/*
 * Checks how a RectTransform turns anchors, pivot, size delta and anchored position into a
 * rectangle, and how CanvasScaler derives a canvas scale from the screen size. The tests build a
 * small hierarchy inside a HeadlessHost, set properties, and compare corners, offsets or canvas
 * size with fixed numbers. Those that change the screen do so before making the canvas and put
 * 1280 x 720 back afterwards, because the offsets test computes with that size.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.UI;

public class RectTransformTests : CanvasTest
{
    // Parent: 400 x 200 with its pivot at the centre, at the origin. Expected: the child's rectangle
    // in world space (x min, y min, x max, y max).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, -50f, -25f, 50f, 25f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, -190f, -80f, -90f, -30f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 90f, 40f, 190f, 90f)]
    [InlineData(1f, 0f, 1f, 0f, 0.5f, 0.5f, -60f, 40f, 80f, 60f, 100f, -90f, 180f, -30f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, -190f, -80f, 190f, 80f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 5f, 0f, 30f, -200f, -95f, 200f, -65f)]
    [InlineData(0.5f, 0f, 0.5f, 1f, 0f, 1f, 20f, -10f, 60f, -20f, 20f, -90f, 80f, 90f)]
    [InlineData(0.25f, 0.25f, 0.75f, 0.75f, 0f, 0f, 0f, 0f, 0f, 0f, -100f, -50f, 100f, 50f)]
    public void Anchors_pivot_position_and_size_place_the_rectangle(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float px, float py, float ax, float ay, float sx, float sy,
        float xMin, float yMin, float xMax, float yMax)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").AddComponent<RectTransform>();
        parent.sizeDelta = new Vector2(400, 200);
        var child = new GameObject("child").AddComponent<RectTransform>();
        child.transform.SetParent(parent.transform, false);
        child.anchorMin = new Vector2(aMinX, aMinY);
        child.anchorMax = new Vector2(aMaxX, aMaxY);
        child.pivot = new Vector2(px, py);
        // The size delta is added to the gap between the anchors, so it is a plain size only where
        // they coincide. In the fifth row the anchors span the parent and (-20, -40) gives 380 x
        // 160, hence -190 to 190 and -80 to 80.
        child.sizeDelta = new Vector2(sx, sy);
        child.anchoredPosition = new Vector2(ax, ay);
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // Corner 0 is the bottom left and corner 2 the top right, which together fix an unrotated
        // rectangle.
        Assert.Equal(xMin, corners[0].X, 3);
        Assert.Equal(yMin, corners[0].Y, 3);
        Assert.Equal(xMax, corners[2].X, 3);
        Assert.Equal(yMax, corners[2].Y, 3);
        Assert.Equal(new Vector2(ax, ay), child.anchoredPosition);
    }

    [Fact]
    public void A_parent_resize_moves_anchored_children_and_keeps_their_anchored_position()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").AddComponent<RectTransform>();
        parent.sizeDelta = new Vector2(400, 200);
        var child = new GameObject("child").AddComponent<RectTransform>();
        child.transform.SetParent(parent.transform, false);
        child.anchorMin = child.anchorMax = new Vector2(1, 0);
        child.anchoredPosition = new Vector2(-10, 10);
        parent.sizeDelta = new Vector2(600, 400);
        // The parent's bottom right corner goes from (200, -100) to (300, -200), and adding (-10,
        // 10) gives (290, -190). No frame runs in this test, so the update is forced before the
        // position is read.
        child.ForceUpdateRectTransforms();
        Assert.Equal(new Vector3(290, -190, 0), child.transform.localPosition);
        Assert.Equal(new Vector2(-10, 10), child.anchoredPosition);
        // Moving the transform directly moves the anchored position with it.
        child.transform.localPosition += new Vector3(5, 0, 0);
        Assert.Equal(new Vector2(-5, 10), child.anchoredPosition);
    }

    [Fact]
    public void Offsets_edges_and_conversions()
    {
        using var host = new HeadlessHost();
        var canvas = UiTest.MakeCanvas();
        host.Step();
        var rt = UiTest.Rect(canvas, "panel", Vector2.Zero, new Vector2(200, 100));
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        host.Step();
        var r = rt.GetWorldRect();
        // The offsets are measured from the matching canvas corners: the left and right insets 10
        // and 30 take 40 off the width, the bottom and top insets 20 and 40 take 60 off the
        // height.
        Assert.Equal(new Rect(10, 20, 1280 - 40, 720 - 60), r);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);

        // Each call fixes one axis and leaves the other, so both are needed. Left 5 with size 50
        // spans x 5 to 55; top 15 with size 30 spans y 675 to 705, as y grows upwards.
        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 5, 50);
        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 15, 30);
        host.Step();
        Assert.Equal(new Rect(5, 720 - 45, 50, 30), rt.GetWorldRect());

        // The point (30, 690) is the centre of that rectangle, where the pivot sits, so it maps to
        // local zero. The last assertion goes the other way: 25 to the right of the pivot is x 55.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(30, 720 - 30), null, out var local));
        Assert.Equal(new Vector2(0, 0), local);
        Assert.True(rt.ContainsScreenPoint(new Vector2(6, 700)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(60, 700)));
        Assert.Equal(new Vector2(55, 690), rt.LocalToScreenPoint(new Vector2(25, 0)));
    }

    [Theory]
    [InlineData(1920, 1080, 0f, 1f)]
    [InlineData(960, 540, 0.5f, 0.5f)]
    [InlineData(1280, 1080, 0f, 0.6666667f)]
    [InlineData(1280, 1080, 1f, 1f)]
    [InlineData(1024, 768, 0.5f, 0.6158403f)]
    public void The_scaler_matches_width_or_height_in_log_space(int w, int h, float match, float expected)
    {
        using var host = new HeadlessHost();
        Screen.SetSize(w, h);
        var canvas = UiTest.MakeCanvas();
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        // The match value blends the logarithms of the width and height ratios to 1920 x 1080. For
        // 1024 x 768 at 0.5 this is the geometric mean of 0.5333 and 0.7111, about 0.6158, where a
        // plain average would give 0.6222.
        scaler.matchWidthOrHeight = match;
        host.Step();
        Assert.Equal(expected, canvas.scaleFactor, 4);
        var size = canvas.rectTransform.rect.size;
        Assert.Equal(w / expected, size.X, 2);
        Assert.Equal(h / expected, size.Y, 2);
        // The size is set through a static call and is not tied to this host, so it is restored
        // for the tests that follow.
        Screen.SetSize(1280, 720);
    }

    [Theory]
    // reference 1920 x 1080: expand never shows less than the reference, shrink never more
    [InlineData(1024, 768, CanvasScaler.ScreenMatchMode.Expand, 1920f, 1440f)]
    [InlineData(2560, 1080, CanvasScaler.ScreenMatchMode.Expand, 2560f, 1080f)]
    [InlineData(1280, 720, CanvasScaler.ScreenMatchMode.Expand, 1920f, 1080f)]
    [InlineData(1024, 768, CanvasScaler.ScreenMatchMode.Shrink, 1440f, 1080f)]
    [InlineData(2560, 1080, CanvasScaler.ScreenMatchMode.Shrink, 1920f, 810f)]
    public void Expand_and_shrink_fit_the_reference_inside_or_around_the_canvas(int w, int h, CanvasScaler.ScreenMatchMode mode, float width, float height)
    {
        using var host = new HeadlessHost();
        Screen.SetSize(w, h);
        var canvas = UiTest.MakeCanvas();
        canvas.gameObject.AddComponent<CanvasScaler>().screenMatchMode = mode;
        host.Step();
        // Expand takes the smaller of the two ratios and shrink the larger. At 1024 x 768 they are
        // 0.5333 and 0.7111, so expand gives 1920 x 1440 and shrink 1440 x 1080.
        var size = canvas.rectTransform.rect.size;
        Assert.Equal(width, size.X, 1);
        Assert.Equal(height, size.Y, 1);
        Screen.SetSize(1280, 720);
    }
}
