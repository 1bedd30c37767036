/*
 * Edits one line of text from the keyboard and shows it through a text component. A click, a
 * submit event or a direct call starts editing; from then on OnUpdateSelected passes the typed
 * input to TextEditing.Apply, which changes the buffer, and copies the result into the field's
 * text. Enter, Escape, deselection and disabling all end in DeactivateInputField, which reports
 * the final text. The buffer and the text must hold the same characters between updates, so code
 * that sets one also sets the other.
 */
using System.Globalization;
using System.Text;

namespace Velmora.Engine;

/// <summary>Rules for what may be typed into a text field.</summary>
public enum InputContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Name, Password }

/// <summary>
/// Shared editing of a single-line text: typing, backspace, limits, content rules. Text is edited a
/// whole character as the player sees it at a time, so an emoji, a surrogate pair or a letter with
/// its marks is never split by a backspace or the length limit.
/// </summary>
internal static class TextEditing
{
    /// <summary>Applies this frame's typed characters to <paramref name="text"/>; true when Enter was typed.</summary>
    public static bool Apply(StringBuilder text, int characterLimit, InputContentType type, out bool changed)
    {
        changed = false;
        bool submit = false;
        var typed = WithoutLoneSurrogates(Input.inputString);
        for (int i = 0; i < typed.Length;)
        {
            int n = StringInfo.GetNextTextElementLength(typed, i);
            var element = typed.AsSpan(i, n);
            i += n;
            char c = element[0];
            // Tested before the control character check below, which would otherwise drop
            // backspace and Enter.
            if (c == '\b')
            {
                changed |= RemoveLast(text);
                continue;
            }
            if (c == '\n' || c == '\r') { submit = true; continue; }
            if (Rune.DecodeFromUtf16(element, out var rune, out _) != System.Buffers.OperationStatus.Done || Rune.IsControl(rune)) continue;
            // Length counts UTF-16 units. With a limit of 5 and 4 units present, a two-unit emoji
            // is skipped whole, yet a plain letter typed after it still fits.
            if (characterLimit > 0 && text.Length + element.Length > characterLimit) continue;
            if (!Allowed(type, text, rune, element.Length)) continue;
            text.Append(element);
            changed = true;
        }
        // The key counts only when the typed text carried no backspace; otherwise one press would
        // delete two characters.
        if (Input.GetKeyDown(KeyCode.Backspace) && typed.IndexOf('\b') < 0) changed |= RemoveLast(text);
        if (Input.GetKeyDown(KeyCode.Return)) submit = true;
        return submit;
    }

    // Half a surrogate pair is no character at all: it never reaches the text.
    static string WithoutLoneSurrogates(string typed)
    {
        // Stays null until the first lone half turns up, so ordinary input is returned as it came,
        // without a copy.
        StringBuilder? clean = null;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]);
            if (pair)
            {
                clean?.Append(c).Append(typed[i + 1]);
                i++;
                continue;
            }
            if (char.IsSurrogate(c))
            {
                // Copies the i characters already passed; from here on each kept character is
                // appended.
                clean ??= new StringBuilder(typed, 0, i, typed.Length);
                continue;
            }
            clean?.Append(c);
        }
        return clean?.ToString() ?? typed;
    }

    /// <summary>Takes off the last character as the player sees it.</summary>
    static bool RemoveLast(StringBuilder text)
    {
        if (text.Length == 0) return false;
        text.Length = LastElementStart(text.ToString());
        return true;
    }

    static int LastElementStart(string s)
    {
        int last = 0;
        // Element borders can only be found going forward, so the scan starts at 0. For "ab" it
        // visits 0 and 1 and returns 1, which leaves "a".
        for (int i = 0; i < s.Length; i += StringInfo.GetNextTextElementLength(s, i)) last = i;
        return last;
    }

    /// <summary>The longest start of <paramref name="value"/> within <paramref name="limit"/> characters that splits no character.</summary>
    public static string Cut(string value, int limit)
    {
        // A limit of 0 or less means no limit.
        if (limit <= 0 || value.Length <= limit) return value;
        int end = 0;
        for (int i = 0; i < value.Length;)
        {
            int n = StringInfo.GetNextTextElementLength(value, i);
            // Stops at the first element that doesn't fit: "ab" plus a two-unit emoji with limit 3
            // gives "ab". If even the first is too long, the result is empty.
            if (i + n > limit) break;
            i += n;
            end = i;
        }
        return value[..end];
    }

    /// <summary>
    /// Judges the element by its first rune, given the text so far. Where length must be 1, a
    /// letter or digit with combining marks is refused; names accept it. Only typing passes through
    /// here: text set from code is cut to the limit but not checked against the content type.
    /// </summary>
    static bool Allowed(InputContentType type, StringBuilder text, Rune r, int length) => type switch
    {
        InputContentType.IntegerNumber => length == 1 && (Rune.IsDigit(r) && r.IsAscii || (r.Value == '-' && text.Length == 0)),
        InputContentType.DecimalNumber => length == 1 && (Rune.IsDigit(r) && r.IsAscii || (r.Value == '-' && text.Length == 0) || (r.Value == '.' && text.ToString().IndexOf('.') < 0)),
        InputContentType.Alphanumeric => length == 1 && r.IsAscii && Rune.IsLetterOrDigit(r),
        InputContentType.Name => Rune.IsLetter(r) || r.Value == ' ' || r.Value == '-' || r.Value == '\'',
        _ => true,
    };
}

/// <summary>A one-line text box: click or select and press Enter to edit, type, Enter to finish, Escape to cancel.</summary>
public class InputField : Selectable, IPointerClickHandler, ISubmitHandler, IUpdateSelectedHandler, ICancelHandler
{
    readonly StringBuilder _buffer = new();
    string _text = "";
    [NonSerialized] bool _focused;
    /// <summary>
    /// The text when editing began, which OnCancel puts back.
    /// </summary>
    [NonSerialized] string _before = "";
    [NonSerialized] bool _caretShown;

    public Text? textComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;
    public int characterLimit;
    public InputContentType contentType;
    public char asteriskChar = '*';
    public UIEvent<string> onValueChanged = new();
    public UIEvent<string> onEndEdit = new();
    public UIEvent<string> onSubmit = new();

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    void SetText(string? value, bool notify)
    {
        value ??= "";
        value = TextEditing.Cut(value, characterLimit);
        if (_text == value) return;
        _text = value;
        // Keeps typing in step when code sets the text during an edit; otherwise the next key
        // would bring the old text back.
        _buffer.Clear().Append(value);
        Refresh();
        if (notify) onValueChanged.Invoke(_text);
    }

    public bool isFocused => _focused;

    public override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    public override void OnDisable()
    {
        if (_focused) DeactivateInputField();
        base.OnDisable();
    }

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        // Typing is read in OnUpdateSelected, so the field has to be the selected object.
        if (EventSystem.current.currentSelectedGameObject != gameObject) Select();
        _focused = true;
        _before = _text;
        _buffer.Clear().Append(_text);
        Refresh();
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        // Cleared before the listeners run, so a nested call returns at the check above and
        // onEndEdit fires once per edit.
        _focused = false;
        Refresh();
        onEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData e) => ActivateInputField();

    public void OnSubmit(BaseEventData e)
    {
        if (!_focused) ActivateInputField();
    }

    public void OnCancel(BaseEventData e)
    {
        if (!_focused) return;
        // Raises onValueChanged only if the text differs from the start; onEndEdit then reports
        // the restored text. Deselecting, in contrast, keeps what was typed.
        SetText(_before, true);
        DeactivateInputField();
    }

    public override void OnDeselect(BaseEventData e)
    {
        DeactivateInputField();
        base.OnDeselect(e);
    }

    public void OnUpdateSelected(BaseEventData e)
    {
        if (!_focused) return;
        bool submit = TextEditing.Apply(_buffer, characterLimit, contentType, out bool changed);
        if (changed)
        {
            _text = _buffer.ToString();
            // Runs before Refresh, so text replaced by a listener is what gets shown.
            onValueChanged.Invoke(_text);
        }
        // The caret changes every half second of unscaled time: at 1.3 s, 2.6 truncates to 2,
        // which is even, so it shows; at 1.6 s, 3 hides it. The display is refreshed only on such
        // a change or an edit.
        bool caret = ((int)(Time.unscaledTime * 2f) & 1) == 0;
        if (changed || caret != _caretShown) { _caretShown = caret; Refresh(); }
        if (submit)
        {
            DeactivateInputField();
            // Comes after onEndEdit and reads the text again, so it passes on any correction made
            // there.
            onSubmit.Invoke(_text);
        }
        e.Use();
    }

    void Refresh()
    {
        if (placeholder is not null) placeholder.enabled = _text.Length == 0 && !_focused;
        if (textComponent is null) return;
        // One mask character per UTF-16 unit, so an emoji made of a surrogate pair shows as two.
        string shown = contentType == InputContentType.Password ? new string(asteriskChar, _text.Length) : _text;
        // The caret is added to the displayed string only and never enters the text itself.
        if (_focused && _caretShown) shown += "|";
        textComponent.text = shown;
    }
}
