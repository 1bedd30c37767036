using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Keyboard and gamepad steering of a screen whose controls are not navigable widgets: arrows or
/// the pad's d-pad move a highlight between rows (up and down) and change the row's value (left
/// and right); Enter or the pad's A presses the row. Escape and B stay with the back key.
/// </summary>
public sealed class KeyCursor
{
    public sealed class Row
    {
        public GameObject? highlight;
        public Action? left, right, submit;
    }

    readonly List<Row> _rows = new();

    public int index { get; private set; }

    public int count => _rows.Count;

    public Row Add(GameObject? highlight, Action? submit = null, Action? left = null, Action? right = null)
    {
        var row = new Row { highlight = highlight, submit = submit, left = left, right = right };
        _rows.Add(row);
        Show();
        return row;
    }

    /// <summary>Puts the highlight on row i (clamped).</summary>
    public void MoveTo(int i)
    {
        if (_rows.Count == 0) return;
        index = Math.Clamp(i, 0, _rows.Count - 1);
        Show();
    }

    void Show()
    {
        for (int i = 0; i < _rows.Count; i++)
        {
            var h = _rows[i].highlight;
            if (h != null) h.SetActive(i == index);
        }
    }

    /// <summary>Reads this frame's presses; call it from the screen's focused update.</summary>
    public void Update()
    {
        if (_rows.Count == 0) return;
        if (Down(KeyCode.UpArrow, GamepadButton.DpadUp)) MoveTo(index - 1);
        else if (Down(KeyCode.DownArrow, GamepadButton.DpadDown)) MoveTo(index + 1);
        else if (Down(KeyCode.LeftArrow, GamepadButton.DpadLeft)) Run(_rows[index].left);
        else if (Down(KeyCode.RightArrow, GamepadButton.DpadRight)) Run(_rows[index].right);
        else if (Down(KeyCode.Return, GamepadButton.A) || Input.GetKeyDown(KeyCode.KeypadEnter)) Run(_rows[index].submit);
    }

    static bool Down(KeyCode key, GamepadButton pad) => Input.GetKeyDown(key) || Input.AnyGamepadButtonDown(pad);

    static void Run(Action? a)
    {
        if (a is null) return;
        try { a(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
