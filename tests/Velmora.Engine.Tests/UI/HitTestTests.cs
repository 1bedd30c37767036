/*
 * Covers the way from a screen point to the object that receives the input. HitTestTests asks
 * CanvasSystem.Raycast directly which object lies under a point, given draw order, masks, canvas
 * groups and toolkit panels. PointerEventTests writes touches, mouse, keys, gamepads and typed
 * text into the shared InputState.Current and checks which events and callbacks the following
 * host.Step delivers. A press and its release need separate steps, because the state is looked at
 * once per step. UiTest.Screen turns canvas coordinates, with the origin in the centre, into the
 * screen points used throughout.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.UI;

public class HitTestTests : CanvasTest
{
    [Fact]
    public void The_topmost_graphic_in_draw_order_is_hit()
    {
        using var host = new HeadlessHost();
        var canvas = UiTest.MakeCanvas();
        var back = UiTest.Add<Image>(canvas, "back", Vector2.Zero, new Vector2(400, 400));
        // Spans x from 0 to 100 inside the back image's -200 to 200, so (50, 0) lies on both
        // images and (-50, 0) only on the back one.
        var front = UiTest.Add<Image>(canvas, "front", new Vector2(50, 0), new Vector2(100, 100));
        // The higher order puts this whole canvas above the first one, so its image wins at (-150,
        // 0), where the back image lies too.
        var overlay = UiTest.MakeCanvas("overlay", 5);
        var top = UiTest.Add<Image>(overlay, "top", new Vector2(-150, 0), new Vector2(50, 50));
        host.Step();
        var sys = CanvasSystem.Ensure();
        Assert.Equal(front.gameObject, sys.Raycast(UiTest.Screen(50, 0)));
        Assert.Equal(back.gameObject, sys.Raycast(UiTest.Screen(-50, 0)));
        Assert.Equal(top.gameObject, sys.Raycast(UiTest.Screen(-150, 0)));
        Assert.Null(sys.Raycast(UiTest.Screen(300, 0)));
        var all = new List<RaycastResult>();
        sys.RaycastAll(UiTest.Screen(50, 0), all);
        // RaycastAll lists the hits from front to back, the topmost first.
        Assert.Equal(new[] { front.gameObject, back.gameObject }, all.Select(r => r.gameObject));

        // Sibling order is draw order: the back image moved last now covers the other.
        back.transform.SetAsLastSibling();
        host.Step();
        Assert.Equal(back.gameObject, sys.Raycast(UiTest.Screen(50, 0)));
        // Two ways of leaving the hit test: the front image is still drawn but ignores the
        // pointer, while the back one is switched off altogether.
        front.raycastTarget = false;
        back.enabled = false;
        host.Step();
        Assert.Null(sys.Raycast(UiTest.Screen(50, 0)));
    }

    [Fact]
    public void Masks_and_clipping_rectangles_cut_hits_outside_them()
    {
        using var host = new HeadlessHost();
        var canvas = UiTest.MakeCanvas();
        var view = UiTest.Add<RectMask2D>(canvas, "view", Vector2.Zero, new Vector2(100, 100));
        // The row spans y from 30 to 130 and the view from -50 to 50. Only the strip from 30 to 50
        // can be hit, so 40 succeeds and 110 fails.
        var inside = UiTest.Add<Image>(view, "row", new Vector2(0, 80), new Vector2(100, 100));
        var masked = UiTest.Add<Image>(canvas, "masked", new Vector2(300, 0), new Vector2(100, 100));
        masked.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        // The child spans x from 150 to 450 but its mask only 250 to 350, so 420 is on the child
        // and still misses. It is only 40 high, so at y = 40 the mask's own image is hit instead.
        var child = UiTest.Add<Image>(masked, "child", new Vector2(0, 0), new Vector2(300, 40));
        host.Step();
        var sys = CanvasSystem.Ensure();
        Assert.Equal(inside.gameObject, sys.Raycast(UiTest.Screen(0, 40)));
        Assert.Null(sys.Raycast(UiTest.Screen(0, 110)));     // the row's top half is clipped away
        Assert.Equal(child.gameObject, sys.Raycast(UiTest.Screen(300, 0)));
        Assert.Equal(masked.gameObject, sys.Raycast(UiTest.Screen(300, 40))); // the hidden mask graphic still takes the pointer
        Assert.Null(sys.Raycast(UiTest.Screen(420, 0)));     // the child beyond the mask
    }

    [Fact]
    public void Canvas_groups_let_the_pointer_through_or_disable_controls()
    {
        using var host = new HeadlessHost();
        var canvas = UiTest.MakeCanvas();
        var under = UiTest.Add<Button>(canvas, "under", Vector2.Zero, new Vector2(200, 200));
        under.targetGraphic = under.gameObject.AddComponent<Image>();
        // Created after the button, so its image lies on top and takes the pointer until the group
        // lets it through.
        var group = UiTest.Rect(canvas, "group", Vector2.Zero, new Vector2(200, 200)).gameObject.AddComponent<CanvasGroup>();
        var overImg = UiTest.Add<Image>(group, "over", Vector2.Zero, new Vector2(100, 100));
        int clicks = 0;
        under.onClick.AddListener(() => clicks++);
        host.Step();
        var sys = CanvasSystem.Ensure();
        Assert.Equal(overImg.gameObject, sys.Raycast(UiTest.Screen(0, 0)));
        // No step follows, so the hit test has to read the group's setting at the moment of the
        // call.
        group.blocksRaycasts = false;
        Assert.Equal(under.gameObject, sys.Raycast(UiTest.Screen(0, 0)));
        UiTest.Tap(host, UiTest.Screen(0, 0));
        Assert.Equal(1, clicks);

        // A group on the button's own object counts for that button too: the tap leaves the click
        // count at 1.
        var outer = under.gameObject.AddComponent<CanvasGroup>();
        outer.interactable = false;
        UiTest.Tap(host, UiTest.Screen(0, 0));
        Assert.Equal(1, clicks);
        Assert.False(under.IsInteractable());
        var inner = UiTest.Add<Button>(under, "inner", new Vector2(50, 50), new Vector2(50, 50));
        // The inner button sits below the disabled group, and ignoring parent groups is what keeps
        // it usable.
        inner.gameObject.AddComponent<CanvasGroup>().ignoreParentGroups = true;
        Assert.True(inner.IsInteractable());
    }

    [Fact]
    public void Toolkit_panels_sort_by_depth_and_hit_boxes_differ_from_sprites()
    {
        using var host = new HeadlessHost();
        var root = UiTest.MakeCanvas("UI Root (2D)");
        var high = new GameObject("high").AddComponent<UIPanel>();
        high.transform.SetParent(root.transform, false);
        high.depth = 5;
        var low = new GameObject("low").AddComponent<UIPanel>();
        low.transform.SetParent(root.transform, false);
        low.depth = 1;

        var a = NewSprite(high, "a", 0);
        // Widget depth 10 on panel depth 1 against depth 0 on panel depth 5: the panel depth is
        // compared first, and widget depth matters only within a panel.
        var b = NewSprite(low, "b", 10);
        a.gameObject.AddComponent<UIHitBox>().size = new Vector3(100, 100, 0);
        var box = b.gameObject.AddComponent<UIHitBox>();
        box.size = new Vector3(300, 50, 0); // wider than the sprite
        host.Step();
        var sys = CanvasSystem.Ensure();
        Assert.Equal(a.gameObject, sys.Raycast(UiTest.Screen(0, 0)));   // higher panel wins over widget depth
        // The box reaches 150 to either side and the sprite only 50, so x = 140 can be hit only
        // through the box.
        Assert.Equal(b.gameObject, sys.Raycast(UiTest.Screen(140, 0))); // outside the sprite, inside its box
        Assert.Null(sys.Raycast(UiTest.Screen(0, 80)));                 // sprites without a box do not block

        var order = new List<Graphic>();
        sys.GetDrawOrder(order);
        // Draw order runs from back to front, the reverse of RaycastAll.
        Assert.Equal(new Graphic[] { b, a }, order);
        low.depth = 9;
        // The same list is passed again without a step, so the call must replace its contents and
        // notice the new panel depth by itself.
        sys.GetDrawOrder(order);
        Assert.Equal(new Graphic[] { a, b }, order);
    }

    [Fact]
    public void A_clipping_panel_clips_with_its_offset()
    {
        using var host = new HeadlessHost();
        var root = UiTest.MakeCanvas();
        var panel = new GameObject("panel").AddComponent<UIPanel>();
        panel.transform.SetParent(root.transform, false);
        panel.clipping = UIPanel.Clipping.SoftClip;
        // Centre x and y, then width and height: the region spans x from -100 to 100. An offset of
        // 100 moves it to 0 to 200, so 190 becomes reachable and -10 drops out.
        panel.baseClipRegion = new Vector4(0, 0, 200, 100);
        var s = NewSprite(panel, "row", 0);
        s.width = 400; s.height = 400;
        // The box follows the 400 by 400 sprite, which contains the tested points, so a miss can
        // only come from the panel's clipping.
        s.gameObject.AddComponent<UIHitBox>().fitTo = s;
        host.Step();
        var sys = CanvasSystem.Ensure();
        Assert.NotNull(sys.Raycast(UiTest.Screen(90, 0)));
        Assert.Null(sys.Raycast(UiTest.Screen(110, 0)));
        panel.clipOffset = new Vector2(100, 0);
        Assert.NotNull(sys.Raycast(UiTest.Screen(190, 0)));
        Assert.Null(sys.Raycast(UiTest.Screen(-10, 0)));
    }

    /// <summary>
    /// Makes a 100 by 100 white sprite centred on its parent. No hit box is added, so a caller that
    /// tests toolkit hits adds one. CloneTests uses it too.
    /// </summary>
    internal static UISprite NewSprite(Component parent, string name, int depth)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var s = go.AddComponent<UISprite>();
        s.atlas = UIAtlasBuilder.Default;
        s.spriteName = "White";
        s.depth = depth;
        s.SetDimensions(100, 100);
        return s;
    }
}

/// <summary>
/// Feeds input through InputState.Current and checks the resulting events, clicks, selection and
/// text. Touch helpers such as UiTest.Tap and UiTest.Drag step the host themselves; where a test
/// sets the state by hand, it has to call host.Step before checking.
/// </summary>
public class PointerEventTests : CanvasTest
{
    /// <summary>
    /// Writes the events it receives into one list, so a test can compare their exact order across
    /// the different handler interfaces.
    /// </summary>
    sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public readonly List<string> log = new();
        public void OnPointerEnter(PointerEventData e) => log.Add("enter");
        public void OnPointerExit(PointerEventData e) => log.Add("exit");
        public void OnPointerDown(PointerEventData e) => log.Add("down");
        public void OnPointerUp(PointerEventData e) => log.Add("up");
        public void OnPointerClick(PointerEventData e) => log.Add("click");
        public void OnBeginDrag(PointerEventData e) => log.Add("begin");
        public void OnDrag(PointerEventData e) => log.Add("drag");
        public void OnEndDrag(PointerEventData e) => log.Add("end");
        public void OnScroll(PointerEventData e) => log.Add("scroll " + e.scrollDelta.Y);
    }

    [Fact]
    public void A_tap_a_drag_and_the_wheel_send_their_events_in_order()
    {
        using var host = new HeadlessHost();
        var canvas = UiTest.MakeCanvas();
        var img = UiTest.Add<Image>(canvas, "target", Vector2.Zero, new Vector2(200, 200));
        var child = UiTest.Add<Image>(img, "child", Vector2.Zero, new Vector2(50, 50));
        var rec = img.gameObject.AddComponent<Recorder>();
        host.Step();
        UiTest.Tap(host, UiTest.Screen(0, 0));            // on the child: events reach the handler above it
        // The exit comes last because a lifted finger no longer hovers over anything.
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, rec.log);

        rec.log.Clear();
        UiTest.Drag(host, UiTest.Screen(0, 0), UiTest.Screen(60, 0), 3);
        // Three moves give three drag entries after a single begin. The release at x = 60 is still
        // on the 200 wide target, so the click arrives as well, between up and end. The Take
        // leaves out whatever follows the end.
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "drag", "drag", "up", "click", "end" }, rec.log.Take(9));

        rec.log.Clear();
        UiTest.NoTouch();
        InputState.Current.mousePosition = UiTest.Screen(20, 20);
        host.Step();
        Assert.True(EventSystem.current.IsPointerOverGameObject());
        // The wheel goes to the object under the mouse, here the child, and again reaches the
        // handler on its parent.
        InputState.Current.mouseScroll = new Vector2(0, 2);
        host.Step();
        // Outside the target, which ends at x = 100, so this step must produce the exit.
        InputState.Current.mousePosition = UiTest.Screen(500, 0);
        host.Step();
        Assert.False(EventSystem.current.IsPointerOverGameObject());
        Assert.Equal(new[] { "scroll 2" }, rec.log.Where(s => s.StartsWith("scroll")));
        Assert.Equal("exit", rec.log[^1]);
        _ = child;
    }

    [Fact]
    public void Dragging_a_button_inside_a_scroll_list_cancels_its_click()
    {
        using var host = new HeadlessHost();
        var canvas = UiTest.MakeCanvas();
        var scroll = UiTest.Add<ScrollRect>(canvas, "scroll", Vector2.Zero, new Vector2(200, 200));
        scroll.gameObject.AddComponent<Image>();
        // Three times as tall as its 200 high viewport, so there is room to scroll vertically.
        var content = UiTest.Rect(scroll, "content", Vector2.Zero, new Vector2(200, 600));
        scroll.content = content;
        scroll.horizontal = false;
        var button = UiTest.Add<Button>(content, "row", Vector2.Zero, new Vector2(200, 80));
        button.targetGraphic = button.gameObject.AddComponent<Image>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step();
        UiTest.Tap(host, UiTest.Screen(0, 0));
        Assert.Equal(1, clicks);
        // The drag starts on the button, but the scroll list above it takes it over: the content
        // moves and the button's click is dropped. A plain target without a scroll list still gets
        // its click after a drag.
        UiTest.Drag(host, UiTest.Screen(0, 0), UiTest.Screen(0, 50), 5);
        Assert.Equal(1, clicks);
        Assert.NotEqual(0f, content.anchoredPosition.Y);
    }

    [Fact]
    public void Touches_and_the_mouse_are_separate_pointers()
    {
        using var host = new HeadlessHost();
        var canvas = UiTest.MakeCanvas();
        var left = UiTest.Add<Button>(canvas, "left", new Vector2(-200, 0), new Vector2(100, 100));
        left.gameObject.AddComponent<Image>();
        var right = UiTest.Add<Button>(canvas, "right", new Vector2(200, 0), new Vector2(100, 100));
        right.gameObject.AddComponent<Image>();
        int l = 0, r = 0;
        left.onClick.AddListener(() => l++);
        right.onClick.AddListener(() => r++);
        host.Step();
        // Finger 3 taps the right button while the mouse clicks the left one.
        var s = InputState.Current;
        s.mousePosition = UiTest.Screen(-200, 0);
        s.SetKey(KeyCode.Mouse0, true);
        // The finger id differs from the array slot, so a pointer has to be followed by its id and
        // not by its index.
        s.touches[0] = new Touch { fingerId = 3, position = UiTest.Screen(200, 0), phase = TouchPhase.Began };
        s.touchCount = 1;
        host.Step();
        s.SetKey(KeyCode.Mouse0, false);
        // The touch stays counted for one more step in its Ended phase, so that the release is
        // seen; only afterwards does touchCount go back to 0.
        s.touches[0].phase = TouchPhase.Ended;
        host.Step();
        s.touchCount = 0;
        host.Step();
        // One click each: neither pointer may cancel the other's press or repeat it.
        Assert.Equal((1, 1), (l, r));
    }

    [Fact]
    public void Keyboard_and_gamepad_move_the_selection_and_press_it()
    {
        using var host = new HeadlessHost();
        var canvas = UiTest.MakeCanvas();
        var a = UiTest.Add<Button>(canvas, "a", new Vector2(-200, 100), new Vector2(100, 50));
        var b = UiTest.Add<Button>(canvas, "b", new Vector2(200, 100), new Vector2(100, 50));
        var c = UiTest.Add<Button>(canvas, "c", new Vector2(-200, -100), new Vector2(100, 50));
        foreach (var x in new[] { a, b, c }) x.gameObject.AddComponent<Image>();
        var pressed = new List<string>();
        a.onClick.AddListener(() => pressed.Add("a"));
        b.onClick.AddListener(() => pressed.Add("b"));
        c.onClick.AddListener(() => pressed.Add("c"));
        host.Step();
        var es = EventSystem.current;
        Assert.Null(es.currentSelectedGameObject);
        UiTest.Key(host, KeyCode.DownArrow);            // nothing selected: the top-left control is
        Assert.Equal(a.gameObject, es.currentSelectedGameObject);
        UiTest.Key(host, KeyCode.RightArrow);
        Assert.Equal(b.gameObject, es.currentSelectedGameObject);
        // Presses the selected button, which is b at this point.
        UiTest.Key(host, KeyCode.Return);
        var pad = InputState.Current.pads[0];
        pad.connected = true;
        pad.buttons[(int)GamepadButton.DpadLeft] = true;
        host.Step();
        // Releasing takes its own step, so that holding the button is not mistaken for further
        // presses.
        pad.buttons[(int)GamepadButton.DpadLeft] = false;
        host.Step();
        Assert.Equal(a.gameObject, es.currentSelectedGameObject);
        // A negative Y is down, which leads from a at y = 100 to c at y = -100 in the same column.
        pad.axes[(int)GamepadAxis.LeftY] = -1f;        // the stick down
        host.Step();
        pad.axes[(int)GamepadAxis.LeftY] = 0f;
        host.Step();
        Assert.Equal(c.gameObject, es.currentSelectedGameObject);
        pad.buttons[(int)GamepadButton.A] = true;
        host.Step();
        pad.buttons[(int)GamepadButton.A] = false;
        host.Step();
        // Moving the selection must not click anything; only Return and the A button do.
        Assert.Equal(new[] { "b", "c" }, pressed);
    }

    [Fact]
    public void Escape_gamepad_b_and_the_mouse_back_button_raise_the_back_event()
    {
        using var host = new HeadlessHost();
        UiTest.MakeCanvas();
        int backs = 0;
        EventSystem.current.backPressed += () => backs++;
        UiTest.Key(host, KeyCode.Escape);
        UiTest.Key(host, KeyCode.Mouse3);
        // The second gamepad is used on purpose: going back must work from a pad other than the
        // first.
        var pad = InputState.Current.pads[1];
        pad.connected = true;
        pad.buttons[(int)GamepadButton.B] = true;
        host.Step();
        // Checked after the step with the button down and before the release step, since the flag
        // holds for one frame.
        Assert.True(EventSystem.current.backPressedThisFrame);
        pad.buttons[(int)GamepadButton.B] = false;
        host.Step();
        // Three presses give three events, so releasing a key or button raises none.
        Assert.Equal(3, backs);
    }

    [Fact]
    public void An_input_field_takes_typed_text_and_escape_cancels_before_back()
    {
        using var host = new HeadlessHost();
        var canvas = UiTest.MakeCanvas();
        var field = UiTest.Add<InputField>(canvas, "name", Vector2.Zero, new Vector2(300, 40));
        field.gameObject.AddComponent<Image>();
        field.textComponent = UiTest.Add<Text>(field, "text", Vector2.Zero, new Vector2(300, 40));
        var placeholder = UiTest.Add<Text>(field, "placeholder", Vector2.Zero, new Vector2(300, 40));
        placeholder.text = "Enter a name";
        field.placeholder = placeholder;
        field.characterLimit = 5;
        string? ended = null;
        field.onEndEdit.AddListener(s => ended = s);
        int backs = 0;
        EventSystem.current.backPressed += () => backs++;
        host.Step();
        // The placeholder shows while the field is empty and is hidden once it holds text.
        Assert.True(placeholder.enabled);
        UiTest.Tap(host, UiTest.Screen(0, 0));
        Assert.True(field.isFocused);
        InputState.Current.typed.Append("Rider42");
        host.Step();
        // The limit of 5 cuts the seven typed characters down to the first five.
        Assert.Equal("Rider", field.text);
        // A backspace arrives as a typed character and removes the last letter.
        InputState.Current.typed.Append('\b');
        host.Step();
        Assert.Equal("Ride", field.text);
        UiTest.Key(host, KeyCode.Return);
        // Return ends the edit: the final text goes to onEndEdit and the focus is given up.
        Assert.Equal("Ride", ended);
        Assert.False(field.isFocused);
        Assert.False(placeholder.enabled);

        UiTest.Tap(host, UiTest.Screen(0, 0));
        InputState.Current.typed.Append("xy");
        host.Step();
        UiTest.Key(host, KeyCode.Escape);
        // Escape restores the text the field had when it gained focus, dropping what was typed
        // since.
        Assert.Equal("Ride", field.text);
        // The focused field uses up the Escape, so the same key press must not also raise the back
        // event.
        Assert.Equal(0, backs);
    }
}
