/*
 * Exercises two scrolling widgets with simulated input: ScrollRect, through drags, a scroll bar
 * and the wheel, and the toolkit's UIScrollView, which moves a panel and its clip. MakeList
 * supplies the ScrollRect tests with a 200 unit window over 1000 units of content, so the travel
 * is 800. Input takes effect as the host runs frames, so the tests drag, run more frames, and then
 * compare positions.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.UI;

public class ScrollTests : CanvasTest
{
    /// <summary>
    /// Returns the list after one frame, resting at the top. The content hangs from the top edge,
    /// so its anchored y is the distance scrolled: 0 at the top, 800 at the bottom, negative when
    /// pulled past the top.
    /// </summary>
    static (ScrollRect scroll, RectTransform content) MakeList(HeadlessHost host, ScrollRect.MovementType type)
    {
        var canvas = UiTest.MakeCanvas();
        var scroll = UiTest.Add<ScrollRect>(canvas, "scroll", Vector2.Zero, new Vector2(200, 200));
        scroll.gameObject.AddComponent<Image>();
        scroll.gameObject.AddComponent<RectMask2D>();
        var content = UiTest.Rect(scroll, "content", Vector2.Zero, new Vector2(200, 1000));
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        // The anchors now span the window's width, so the size delta has to be set again: the
        // earlier 200 would be added to the window's own 200 and make the content 400 wide.
        content.sizeDelta = new Vector2(0, 1000);
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = type;
        host.Step();
        return (scroll, content);
    }

    [Fact]
    public void A_fling_keeps_moving_slows_down_and_stops()
    {
        using var host = new HeadlessHost();
        var (scroll, content) = MakeList(host, ScrollRect.MovementType.Elastic);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        // The finger travels 120 units upwards in 4 steps, which scrolls down and leaves speed
        // behind for the fling.
        UiTest.Drag(host, UiTest.Screen(0, -80), UiTest.Screen(0, 40), 4);
        float atRelease = content.anchoredPosition.Y;
        Assert.True(atRelease > 100f);
        Assert.True(scroll.velocity.Y > 100f);
        host.RunFrames(5);
        float later = content.anchoredPosition.Y;
        Assert.True(later > atRelease);
        float v1 = scroll.velocity.Y;
        host.RunFrames(5);
        Assert.True(scroll.velocity.Y < v1);
        host.RunFrames(600);
        // Compared without a tolerance: the slowdown must end in a full stop, not in an ever
        // smaller drift.
        Assert.Equal(0f, scroll.velocity.Y);
        Assert.InRange(content.anchoredPosition.Y, 0f, 800f);
    }

    [Fact]
    public void Elastic_overshoots_under_the_finger_and_springs_back()
    {
        using var host = new HeadlessHost();
        var (scroll, content) = MakeList(host, ScrollRect.MovementType.Elastic);
        // The finger stays down, so the stretched position can be read before the spring starts
        // pulling it back.
        UiTest.Drag(host, UiTest.Screen(0, 0), UiTest.Screen(0, -90), 3, lift: false);
        float pulled = content.anchoredPosition.Y;
        Assert.InRange(pulled, -89f, -1f); // resisted: less than the finger moved
        // The release gets a frame of its own before the touch is removed, so the list sees the
        // drag end and can spring back.
        UiTest.Release();
        host.Step();
        UiTest.NoTouch();
        host.RunFrames(120);
        Assert.Equal(0f, content.anchoredPosition.Y, 1);
    }

    [Theory]
    [InlineData(ScrollRect.MovementType.Clamped, 0f, 800f)]
    [InlineData(ScrollRect.MovementType.Unrestricted, -150f, -150f)]
    public void Clamped_stops_at_the_ends_and_unrestricted_goes_anywhere(ScrollRect.MovementType type, float expectTop, float expectBottom)
    {
        using var host = new HeadlessHost();
        var (scroll, content) = MakeList(host, type);
        // Without inertia the result depends on the drag alone: 150 units down gives -150 when
        // unrestricted and 0 when clamped.
        scroll.inertia = false;
        UiTest.Drag(host, UiTest.Screen(0, 50), UiTest.Screen(0, -100), 5);
        host.RunFrames(30);
        Assert.Equal(expectTop, content.anchoredPosition.Y, 1);
        if (type == ScrollRect.MovementType.Clamped)
        {
            // Normalised 0 is the bottom, which is y 800. The upward drag of 130 that follows must
            // not move the content beyond it.
            scroll.verticalNormalizedPosition = 0f;
            Assert.Equal(expectBottom, content.anchoredPosition.Y, 1);
            UiTest.Drag(host, UiTest.Screen(0, -50), UiTest.Screen(0, 80), 5);
            host.RunFrames(10);
            Assert.Equal(expectBottom, content.anchoredPosition.Y, 1);
        }
    }

    [Fact]
    public void Normalised_position_scroll_bar_and_wheel_agree()
    {
        using var host = new HeadlessHost();
        var (scroll, content) = MakeList(host, ScrollRect.MovementType.Clamped);
        var bar = UiTest.Add<Scrollbar>(scroll, "bar", new Vector2(110, 0), new Vector2(20, 200));
        bar.direction = Scrollbar.Direction.BottomToTop;
        var handle = UiTest.Rect(bar, "handle", Vector2.Zero, Vector2.Zero);
        handle.gameObject.AddComponent<Image>();
        bar.handleRect = handle;
        scroll.verticalScrollbar = bar;
        scroll.verticalNormalizedPosition = 0.25f;
        // The normalised value counts from the bottom, so 0.25 gives (1 - 0.25) x 800 = 600. The
        // handle size is the visible share, 200 / 1000 = 0.2.
        Assert.Equal(600f, content.anchoredPosition.Y, 1);
        Assert.Equal(0.25f, bar.value, 3);
        Assert.Equal(0.2f, bar.size, 3);
        // Now the bar drives the list: 0.5 puts the content at 400. No frame runs between the
        // assignments and the checks, so both directions have to update at once.
        bar.value = 0.5f;
        Assert.Equal(400f, content.anchoredPosition.Y, 1);
        Assert.Equal(0.5f, scroll.normalizedPosition.Y, 3);

        InputState.Current.mousePosition = UiTest.Screen(0, 0);
        // A frame with the pointer over the list comes before the wheel moves. One notch then
        // takes the content from 400 to 380.
        host.Step();
        InputState.Current.mouseScroll = new Vector2(0, 1);
        host.Step();
        Assert.Equal(380f, content.anchoredPosition.Y, 1); // wheel up shows what is above
    }

    [Fact]
    public void A_toolkit_scroll_view_moves_the_panel_and_its_clip_and_springs_back_inside()
    {
        using var host = new HeadlessHost();
        var root = UiTest.MakeCanvas();
        var panelGo = new GameObject("list");
        panelGo.transform.SetParent(root.transform, false);
        var panel = panelGo.AddComponent<UIPanel>();
        panel.clipping = UIPanel.Clipping.SoftClip;
        // Centre x and y, then width and height: the clip covers y 150 down to -150, level with
        // the top of the first row.
        panel.baseClipRegion = new Vector4(0, 0, 200, 300);
        var view = panelGo.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Vertical;
        panelGo.AddComponent<UIHitBox>().size = new Vector3(200, 300, 0);
        for (int i = 0; i < 10; i++)
        {
            var row = HitTestTests.NewSprite(panel, "row" + i, 1);
            row.SetDimensions(200, 100);
            row.transform.localPosition = new Vector3(0, 100 - i * 100, 0); // rows from y = 150 down to -850
        }
        host.Step();
        Assert.Equal(new Vector2(0, 0), view.DragAmount());
        // The rows are 1000 high against a clip of 300, but exactly as wide as its 200, so only
        // the vertical axis has anything to scroll.
        Assert.True(view.shouldMoveVertically);
        Assert.False(view.shouldMoveHorizontally);

        view.SetDragAmount(0, 1, true);
        Assert.Equal(-850f + 150f, panel.clipOffset.Y, 1);  // the clip's bottom at the last row's bottom
        // The panel moves up by as much as its clip moves down, so the window stays in place on
        // screen while the rows pass through it.
        Assert.Equal(-panel.clipOffset.Y, panel.transform.localPosition.Y, 1);
        view.ResetPosition();
        Assert.Equal(0f, panel.clipOffset.Y, 1);

        // Pull down past the top: the content follows at half pace, then springs back.
        UiTest.Drag(host, UiTest.Screen(0, 0), UiTest.Screen(0, -100), 4);
        Assert.True(panel.transform.localPosition.Y < 0f);
        host.RunFrames(90);
        Assert.Equal(0f, panel.transform.localPosition.Y, 1);
        Assert.Equal(0f, panel.clipOffset.Y, 1);

        // A fling up carries on after release and stays inside.
        UiTest.Drag(host, UiTest.Screen(0, -100), UiTest.Screen(0, 100), 4);
        float atRelease = panel.transform.localPosition.Y;
        host.RunFrames(5);
        Assert.True(panel.transform.localPosition.Y > atRelease);
        host.RunFrames(200);
        // The rows exceed the clip by 700, which is the furthest the panel may travel; the extra
        // half unit is tolerance.
        Assert.InRange(panel.transform.localPosition.Y, 0f, 700.5f);
    }
}
