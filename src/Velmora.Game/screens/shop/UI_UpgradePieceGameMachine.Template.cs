/*
 * Builds the object tree of the upgrade-piece machine in code and stores each control in the
 * screen field that the running machine reads. BuildTemplate makes one column per kind, then the
 * bet controls and the buttons, which all go through the Button helper. Clicks are not bound here;
 * the screen's Awake does that, and its Start sets which buttons show and which take presses.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

public sealed partial class UI_UpgradePieceGameMachine
{
    /// <summary>
    /// The order must match the split: Grant pays index 0 to speed, 1 to torque, 2 to curve and 3
    /// to brake, so reordering would put counts under the wrong kind.
    /// </summary>
    static readonly string[] KindNames = ["SPEED", "TORQUE", "CURVE", "BRAKE"];

    /// <summary>Four columns of 14 lights under their kind and count, the result's two buttons and the bet's hidden controls.</summary>
    public static GameObject BuildTemplate()
    {
        var atlas = GameAtlas.Atlas;
        var screen = UIScreenBuilder.NewScreen<UI_UpgradePieceGameMachine>();
        var panel = SettingsWidgets.Frame(screen, "UPGRADE PIECES", new Vector2(1300, 940));
        for (int k = 0; k < GROUP_COUNT; k++)
        {
            // Centres fall at -390, -130, 130 and 390, symmetric about the panel's middle.
            float x = -390 + k * 260;
            var column = UIScreenBuilder.Child(panel, "Group " + k).GetRectTransform();
            column.anchoredPosition = new Vector2(x, 0);
            UIScreenBuilder.Sprite(column, "Back", atlas, "Frame", new Vector2(200, 560), UIColors.FromBytes(24, 10, 14), new Vector2(0, -30), 3, UISprite.Type.Sliced);
            UIScreenBuilder.Label(column, "Kind", KindNames[k], 32, SettingsWidgets.Pale, new Vector2(0, 330), 5, FontStyle.Bold);
            var g = new UI_Group
            {
                label = UIScreenBuilder.Label(column, "Count", "0", 54, Color.white, new Vector2(0, 275), 5, FontStyle.Bold),
            };
            g.x2 = UIScreenBuilder.Label(column, "x2", "x2", 30, UIColors.FromBytes(255, 196, 40), new Vector2(70, 290), 6, FontStyle.Bold).gameObject;
            g.x2.SetActive(false);
            // Light 0 is the lowest, at y -290, and light 13 the highest, at 204, so a bar set
            // through lineOn grows upwards.
            for (int i = 0; i < LED_COUNT; i++)
                g.LEDs[i] = UIScreenBuilder.Sprite(column, "LED " + i, atlas, "Round", new Vector2(150, 28), LED_OFF_COLOR, new Vector2(0, -290 + i * 38), 4);
            screen.UI_groups[k] = g;
        }

        var bet = UIScreenBuilder.Child(panel, "x2 Bet").GetRectTransform();
        bet.anchoredPosition = new Vector2(0, -345);
        // UI_On2xClick moves only the x of this light within its parent: bet 1 puts it at -81, bet
        // 14 at 128.3.
        screen.UI_x2LED = UIScreenBuilder.Sprite(bet, "x2 LED", atlas, "Circle", new Vector2(14, 14), LED_ON_COLOR, default, 6).gameObject;
        screen.UI_x2Button = Button(panel, "x2 Button", "x2", new Vector2(520, -345), new Vector2(160, 70));
        screen.UI_x2Oil = UIScreenBuilder.Label(screen.UI_x2Button.transform, "Oil", "", 22, SettingsWidgets.Pale, new Vector2(0, -50), 12);
        screen.UI_stopButton = Button(panel, "Stop Button", "STOP", new Vector2(0, -400), new Vector2(300, 90));
        screen.UI_tryAgainButton = Button(panel, "Try Again Button", "TRY AGAIN", new Vector2(-200, -400), new Vector2(320, 90));
        screen.UI_quitButton = Button(panel, "Quit Button", "QUIT", new Vector2(200, -400), new Vector2(320, 90));
        // Shares its place with the other TRY AGAIN button, so only one of the two should be
        // active.
        screen.UI_simpleTryAgainButton = Button(panel, "Simple Try Again Button", "TRY AGAIN", new Vector2(-200, -400), new Vector2(320, 90));
        screen.UI_simpleOKButton = Button(panel, "Simple OK Button", "OK", new Vector2(200, -400), new Vector2(320, 90));
        foreach (var hidden in new[] { screen.UI_x2Button, screen.UI_stopButton, screen.UI_tryAgainButton, screen.UI_quitButton })
            hidden.SetActive(false);
        return UIScreenBuilder.Finish(screen);
    }

    // A framed button whose face greys out while it is disabled.
    static GameObject Button(Component parent, string name, string text, Vector2 position, Vector2 size)
    {
        var go = SettingsWidgets.Button(parent, name, text, position, size, out var face, out _);
        // The screen finds this component on the button's root object to enable it or test it;
        // without it okEnabled stays false and OK never closes the machine.
        var b = go.AddComponent<UIButton>();
        b.tweenTarget = face.gameObject;
        b.disabledColor = UIColors.FromBytes(60, 60, 70);
        return go;
    }
}
