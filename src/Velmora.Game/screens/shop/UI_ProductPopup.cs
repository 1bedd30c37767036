/*
 * Shows what a purchase gained as a picture, a line of text and a sound. Both public Show
 * overloads end in the private one, which creates the screen and then copies the values into its
 * fields. Start draws from those fields once, so they have to be filled before it runs; a later
 * change to them does not reach the widgets. The OK button, Enter and the gamepad's A button lead
 * to OnBack, which closes the popup.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>What a purchase gained: its picture and "+amount" (or the item's name), with a sound.</summary>
public sealed class UI_ProductPopup : UI_BasicMonitor
{
    public const string ASSET = ASSET_PATH + nameof(UI_ProductPopup);
    public const string SHOW_AUDIO_ID = "efx_ui_buy_get_05";
    public const int IMAGE_HEIGHT = 100;

    static readonly RunLocal<UI_ProductPopup?> s_instance = new();

    /// <summary>The popup last made.</summary>
    public static UI_ProductPopup? instance => s_instance.Value == null ? null : s_instance.Value;

    public UISprite? UI_image;
    public UILabel? UI_contents;
    public GameObject? okButton;
    [NonSerialized] public string spriteName = "";
    [NonSerialized] public int amount;
    [NonSerialized] public string? textKey;

    /// <summary>The popup with a gained amount.</summary>
    public static UI_ProductPopup? Show(string spriteName, int amount) => Show(spriteName, amount, null);

    /// <summary>The popup with a gained item, named by its text key.</summary>
    public static UI_ProductPopup? Show(string spriteName, string textKey) => Show(spriteName, 0, textKey);

    /// <summary>
    /// Returns null when the screen could not be made, so callers must allow for that. The amount
    /// is ignored whenever textKey is not empty.
    /// </summary>
    static UI_ProductPopup? Show(string spriteName, int amount, string? textKey)
    {
        var p = Show<UI_ProductPopup>();
        if (p == null) return null;
        p.spriteName = spriteName ?? "";
        p.amount = amount;
        p.textKey = textKey;
        return p;
    }

    public override void Awake()
    {
        base.Awake();
        s_instance.Value = this;
        SettingsWidgets.OnClick(okButton, OnBack);
    }

    public override void Start()
    {
        base.Start();
        if (UI_image != null)
        {
            ShopPictures.Set(UI_image, ShopPictures.Of(spriteName), 3);
            // Comes after the picture is set, so this fixed square is the last size written here.
            UI_image.SetDimensions(IMAGE_HEIGHT, IMAGE_HEIGHT);
        }
        if (UI_contents != null) UI_contents.text = ContentsText(amount, textKey);
        if (AudioController.exists) AudioController.instance.Play(SHOW_AUDIO_ID, null);
    }

    /// <summary>The text key's entry when there is one, else "+" (or "-") and the amount in "N0".</summary>
    public static string ContentsText(int amount, string? textKey)
    {
        if (!string.IsNullOrEmpty(textKey)) return Localization.Get(textKey);
        // Widened to long because Math.Abs throws on int.MinValue. The sign is added separately:
        // -1500 gives "-1,500", and 0 gives "+0".
        string magnitude = Math.Abs((long)amount).ToString("N0", CultureInfo.InvariantCulture);
        return (amount < 0 ? "-" : "+") + magnitude;
    }

    public override void OnFocusUpdate()
    {
        base.OnFocusUpdate();
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.AnyGamepadButtonDown(GamepadButton.A)) OnBack();
    }

    public override void OnBack()
    {
        base.OnBack();
        Close();
    }

    public override void OnDestroy()
    {
        // Clears the shared reference only if it still points here, so destroying an older popup
        // does not wipe out a newer one that registered in the meantime.
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
        base.OnDestroy();
    }

    public static GameObject BuildTemplate()
    {
        var screen = UIScreenBuilder.NewScreen<UI_ProductPopup>();
        var panel = SettingsWidgets.Frame(screen, "PURCHASED", new Vector2(800, 560));
        screen.UI_image = ShopPictures.Build(panel, "Image", new Vector2(0, 60), 6);
        screen.UI_contents = UIScreenBuilder.Label(panel, "Contents", "", 52, Color.white, new Vector2(0, -60), 6, FontStyle.Bold);
        screen.okButton = SettingsWidgets.Button(panel, "OK Button", "OK", new Vector2(0, -190), new Vector2(300, 90), out _, out _);
        return UIScreenBuilder.Finish(screen);
    }
}
