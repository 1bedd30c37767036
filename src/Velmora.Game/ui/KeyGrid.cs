using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Keyboard and gamepad steering of a screen laid out in rows of buttons: the arrows or the pad's
/// d-pad and left stick move a frame between the rows (up and down) and along a row (left and
/// right); Enter or the pad's A presses the framed control. The screen lists its rows again on
/// every press (only what is shown), so the grid follows pages, panels and lists as they change.
/// The lists are reused: a press allocates nothing once each row has been seen.
/// </summary>
public sealed class KeyGrid
{
    readonly List<List<Selectable>> _rows = new();
    int _used;
    readonly Action<KeyGrid> _build;

    /// <summary>The frame drawn round the chosen control; it is moved onto it every frame.</summary>
    public UISprite? highlight;

    public Selectable? selected { get; private set; }
    public int row { get; private set; }
    public int column { get; private set; }

    public KeyGrid(Action<KeyGrid> build) => _build = build;

    public int rowCount => _used;

    /// <summary>Starts a new row; the controls added after it belong to it.</summary>
    public void NewRow()
    {
        if (_used == _rows.Count) _rows.Add(new List<Selectable>());
        _rows[_used++].Clear();
    }

    /// <summary>Adds a control to the current row when it is shown and can be pressed.</summary>
    public void Add(Selectable? s)
    {
        if (_used == 0) NewRow();
        if (s != null && s.gameObject.activeInHierarchy && s.IsInteractable()) _rows[_used - 1].Add(s);
    }

    public IReadOnlyList<Selectable> Row(int i) => _rows[i];

    /// <summary>Lists the rows again and frames <paramref name="s"/> when it is among them.</summary>
    public void Select(Selectable? s)
    {
        Rebuild();
        for (int r = 0; r < _used; r++)
        {
            int c = _rows[r].IndexOf(s!);
            if (c < 0) continue;
            (row, column, selected) = (r, c, s);
            return;
        }
    }

    void Rebuild()
    {
        _used = 0;
        _build(this);
        // Empty rows would stop the frame on nothing.
        for (int r = _used - 1; r >= 0; r--)
        {
            if (_rows[r].Count > 0) continue;
            var empty = _rows[r];
            _rows.RemoveAt(r);
            _rows.Add(empty);
            _used--;
        }
    }

    /// <summary>Reads this frame's presses; call it from the screen's focused update.</summary>
    public void Update()
    {
        int dx = 0, dy = 0;
        if (Down(KeyCode.UpArrow, GamepadButton.DpadUp)) dy = -1;
        else if (Down(KeyCode.DownArrow, GamepadButton.DpadDown)) dy = 1;
        else if (Down(KeyCode.LeftArrow, GamepadButton.DpadLeft)) dx = -1;
        else if (Down(KeyCode.RightArrow, GamepadButton.DpadRight)) dx = 1;
        bool submit = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.AnyGamepadButtonDown(GamepadButton.A);
        if (dx != 0 || dy != 0 || submit) Press(dx, dy, submit);
        Follow();
    }

    void Press(int dx, int dy, bool submit)
    {
        var was = selected;
        Rebuild();
        if (_used == 0)
        {
            selected = null;
            return;
        }
        // Find the framed control again: the rows may have changed since the last press.
        bool found = false;
        if (was != null)
            for (int r = 0; r < _used && !found; r++)
            {
                int c = _rows[r].IndexOf(was);
                if (c >= 0) (row, column, found) = (r, c, true);
            }
        if (!found)
        {
            // Nothing framed yet (or it went away): the first press only shows the frame.
            row = Math.Clamp(row, 0, _used - 1);
            column = Math.Clamp(column, 0, _rows[row].Count - 1);
            selected = _rows[row][column];
            return;
        }
        if (dy != 0)
        {
            float x = ScreenX(_rows[row][column]);
            row = Math.Clamp(row + dy, 0, _used - 1);
            column = Nearest(_rows[row], x);
        }
        else if (dx != 0) column = Math.Clamp(column + dx, 0, _rows[row].Count - 1);
        selected = _rows[row][column];
        if (submit && dx == 0 && dy == 0 && selected is ISubmitHandler h)
        {
            try { h.OnSubmit(null!); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    static float ScreenX(Selectable s) => s.transform.position.X;

    static int Nearest(List<Selectable> row, float x)
    {
        int best = 0;
        float d = float.PositiveInfinity;
        for (int i = 0; i < row.Count; i++)
        {
            float e = MathF.Abs(ScreenX(row[i]) - x);
            if (e < d) (d, best) = (e, i);
        }
        return best;
    }

    /// <summary>Keeps the frame on the chosen control, or hides it when that control is not shown.</summary>
    void Follow()
    {
        var h = highlight;
        if (h == null) return;
        var s = selected;
        bool on = s != null && s.gameObject.activeInHierarchy;
        if (h.gameObject.activeSelf != on) h.gameObject.SetActive(on);
        if (!on) return;
        var t = s!.transform;
        h.transform.position = t.position;
        var rt = s.gameObject.GetComponent<RectTransform>();
        var size = rt != null ? rt.rect.size : Vector2.Zero;
        var scale = t.lossyScale;
        var own = h.transform.parent != null ? h.transform.parent.lossyScale : Vector3.One;
        int w = (int)(size.X * scale.X / NonZero(own.X)) + 18, hh = (int)(size.Y * scale.Y / NonZero(own.Y)) + 18;
        if (h.width != w || h.height != hh) h.SetDimensions(w, hh);
    }

    static float NonZero(float f) => MathF.Abs(f) < 1e-6f ? 1f : f;

    static bool Down(KeyCode key, GamepadButton pad) => Input.GetKeyDown(key) || Input.AnyGamepadButtonDown(pad);
}
