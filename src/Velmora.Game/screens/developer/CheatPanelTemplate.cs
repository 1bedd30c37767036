/*
 * Builds the code panel's object tree, ready to be copied. Build makes the root with its
 * CheatManager, lays backdrop, frame, entry, keypad and bottom buttons on it, and returns it
 * inactive. Digit keys reach the panel through a NumpadController that calls Type, while the other
 * buttons call a CheatManager method bound by name. Face and Label make the images and texts that
 * keys and buttons share.
 */
using System.Numerics;
using Velmora.Engine;
using Color = Velmora.Engine.Color;

namespace Velmora.Game;

/// <summary>The code panel's template: the entry, a keypad of ten digits with backspace and OK, and the ways out.</summary>
internal static class CheatPanelTemplate
{
    /// <summary>
    /// Side of a square key and the space between keys: one step is 166 units, and three keys with
    /// two gaps give the entry box its width of 482.
    /// </summary>
    const float KEY = 150f, GAP = 16f;

    public static GameObject Build()
    {
        var go = UIScreenBuilder.NewRoot(nameof(CheatManager), CheatManager.SORTING_ORDER);
        var cheat = go.AddComponent<CheatManager>();
        var canvas = go.GetComponent<Canvas>()!;

        var dim = UIScreenBuilder.Child(canvas, "Backdrop").AddComponent<Image>();
        dim.rectTransform.Stretch();
        dim.color = new Color(0f, 0f, 0f, 0.7f);
        var panel = UIScreenBuilder.Child(canvas, "Panel").AddComponent<Image>();
        panel.sprite = GameAtlas.Atlas.GetSprite("Frame");
        panel.type = Image.Type.Sliced;
        panel.color = UIColors.FromBytes(24, 30, 52);
        panel.rectTransform.sizeDelta = new Vector2(760f, 1000f);
        var rt = panel.rectTransform;

        Label(rt, "Title", "DEVELOPER", 44, new Vector2(0f, 450f), new Vector2(700f, 60f));
        var box = UIScreenBuilder.Child(rt, "Entry").AddComponent<Image>();
        box.color = new Color(0f, 0f, 0f, 0.5f);
        box.rectTransform.sizeDelta = new Vector2(3 * KEY + 2 * GAP, 100f);
        box.rectTransform.anchoredPosition = new Vector2(0f, 360f);
        // The typed code is held in this text alone: typing, backspace and OK all read it back
        // through CheatManager.entry, so it has to start empty.
        cheat.textPass = Label(box.rectTransform, "Text", "", 64, Vector2.Zero, box.rectTransform.sizeDelta);

        // 1 2 3 / 4 5 6 / 7 8 9 / backspace 0 OK
        for (int d = 1; d <= 9; d++)
        {
            // Counting from zero fills the rows left to right: 6 gives 5 / 3 = 1 and 5 % 3 = 2,
            // the right end of the second row.
            int row = (d - 1) / 3, col = (d - 1) % 3;
            Digit(rt, cheat, d.ToString(System.Globalization.CultureInfo.InvariantCulture), KeyAt(col, row));
        }
        Digit(rt, cheat, "0", KeyAt(1, 3));
        Button(rt, "Backspace", "<", KeyAt(0, 3), new Vector2(KEY, KEY), cheat, nameof(CheatManager.OnClickBackspace), UIColors.FromBytes(70, 80, 110));
        Button(rt, "OK", "OK", KeyAt(2, 3), new Vector2(KEY, KEY), cheat, nameof(CheatManager.OnClickOK), UIColors.FromBytes(255, 150, 30));

        float y = -430f;
        Button(rt, "Sounds", "SOUNDS", new Vector2(-230f, y), new Vector2(210f, 84f), cheat, nameof(CheatManager.OnClickAudio), UIColors.FromBytes(60, 120, 220));
        Button(rt, "Bikes", "BIKES", new Vector2(0f, y), new Vector2(210f, 84f), cheat, nameof(CheatManager.OnClickMotorbike), UIColors.FromBytes(60, 120, 220));
        Button(rt, "Close", "CLOSE", new Vector2(230f, y), new Vector2(210f, 84f), cheat, nameof(CheatManager.OnClickClose), UIColors.FromBytes(70, 80, 110));
        // CheatManager.Open switches on the copy it makes.
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Column 1 is at x 0 with its neighbours 166 to either side; rows go down from 215, so row 3
    /// sits at 215 - 498 = -283.
    /// </summary>
    static Vector2 KeyAt(int col, int row) => new((col - 1) * (KEY + GAP), 215f - row * (KEY + GAP));

    static void Digit(RectTransform parent, CheatManager cheat, string key, Vector2 at)
    {
        // The key's object is named after the character it types; its first child shows it.
        var face = Face(parent, key, at, new Vector2(KEY, KEY), UIColors.FromBytes(44, 54, 90));
        face.gameObject.AddComponent<Button>().targetGraphic = face;
        // Blank because NumpadController.Start writes the object's name into it. It must stay
        // child 0, where that method looks for the text.
        Label(face.rectTransform, "Label", "", 56, Vector2.Zero, new Vector2(KEY, KEY));
        face.gameObject.AddComponent<NumpadController>().cheat = cheat;
    }

    static void Button(RectTransform parent, string name, string text, Vector2 at, Vector2 size, CheatManager cheat, string method, Color color)
    {
        var face = Face(parent, name, at, size, color);
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        // The name must be that of a CheatManager method; callers pass nameof so that a rename
        // carries over.
        button.onClick.AddPersistentListener(cheat, method);
        Label(face.rectTransform, "Label", text, 36, Vector2.Zero, size);
    }

    static Image Face(RectTransform parent, string name, Vector2 at, Vector2 size, Color color)
    {
        var face = UIScreenBuilder.Child(parent, name).AddComponent<Image>();
        face.sprite = GameAtlas.Atlas.GetSprite("Frame");
        face.type = Image.Type.Sliced;
        face.color = color;
        face.rectTransform.sizeDelta = size;
        face.rectTransform.anchoredPosition = at;
        return face;
    }

    static Text Label(RectTransform parent, string name, string text, int size, Vector2 at, Vector2 box)
    {
        var label = UIScreenBuilder.Child(parent, name).AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.fontStyle = FontStyle.Bold;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.white;
        // Keeps the text out of pointer hit tests, so the face under it is what gets pressed.
        label.raycastTarget = false;
        label.rectTransform.sizeDelta = box;
        label.rectTransform.anchoredPosition = at;
        return label;
    }
}
