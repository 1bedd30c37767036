/*
 * Builds a small popup with a toolkit sprite button, a label and a toggle, clones it with
 * EngineObject.Instantiate, and checks that the clone works on its own. Its listeners are
 * registered as a target and a method name, so the test passes only if the target and the passed
 * object both become the clone's own. The nested Screen records the calls it receives, which tells
 * the template's screen from the clone's.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.UI;

public class CloneTests : CanvasTest
{
    public sealed class Screen : Behaviour
    {
        public readonly List<string> pressed = new();
        public void UI_OnButtonClick(GameObject pressedObject) => pressed.Add(pressedObject.name + " of " + gameObject.name);
        public void OnToggle(bool on) => pressed.Add("toggle " + on);
    }

    [Fact]
    public void A_copied_screen_keeps_its_widgets_and_calls_the_copies()
    {
        using var host = new HeadlessHost();
        var canvas = UiTest.MakeCanvas();
        var template = new GameObject("UI_Popup");
        template.transform.SetParent(canvas.transform, false);
        var screen = template.AddComponent<Screen>();
        var panel = template.AddComponent<UIPanel>();
        panel.depth = 3;
        var sprite = HitTestTests.NewSprite(panel, "1", 2);
        sprite.color = Color.red;
        var button = sprite.gameObject.AddComponent<UIButton>();
        button.onClick.AddPersistentListener(screen, nameof(Screen.UI_OnButtonClick), sprite.gameObject);
        var label = new GameObject("label").AddComponent<UILabel>();
        label.transform.SetParent(sprite.transform, false);
        label.overflowMethod = UILabel.Overflow.ResizeFreely;
        label.text = "[FFAE00]OK[-]";
        var toggle = UiTest.Add<Toggle>(canvas, "toggle", new Vector2(0, 300), new Vector2(40, 40));
        toggle.gameObject.AddComponent<Image>();
        toggle.transform.SetParent(template.transform, true);
        toggle.onValueChanged.AddPersistentListener(screen, nameof(Screen.OnToggle));
        // Hidden before cloning, so the copy needs its own SetActive(true) and the template cannot
        // take the taps below.
        template.SetActive(false);

        var copy = EngineObject.Instantiate(template, canvas.transform);
        copy.SetActive(true);
        // The template sits at the canvas origin, so this shift puts the copy's button at (300, 0)
        // and its toggle, placed at (0, 300), at (300, 300), the two points tapped below.
        copy.transform.localPosition = new Vector3(300, 0, 0);
        host.Step();
        var copyScreen = copy.GetComponent<Screen>()!;
        var copyLabel = copy.GetComponentInChildren<UILabel>()!;
        Assert.Equal("[FFAE00]OK[-]", copyLabel.text);
        Assert.Equal(label.width, copyLabel.width);
        Assert.Equal(3, copy.GetComponent<UIPanel>()!.depth);
        Assert.Equal(2, copy.GetComponentInChildren<UISprite>()!.depth);
        // The copy's characters are its own: writing the template's label leaves the copy's alone.
        copyLabel.SetText("GO".AsSpan());
        label.SetText("NO".AsSpan());
        Assert.Equal(("GO", "NO"), (copyLabel.text, label.text));

        UiTest.Tap(host, UiTest.Screen(300, 0));
        Assert.Equal(new[] { "1 of UI_Popup(Clone)" }, copyScreen.pressed);
        Assert.Empty(screen.pressed);
        UiTest.Tap(host, UiTest.Screen(300, 300));
        Assert.Equal("toggle True", copyScreen.pressed[^1]);
    }
}
