using System.Text;

namespace Velmora.Engine;

/// <summary>Rules for what may be typed into a text field.</summary>
public enum InputContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Name, Password }

/// <summary>Shared editing of a single-line text: typing, backspace, limits, content rules.</summary>
internal static class TextEditing
{
    /// <summary>Applies this frame's typed characters to <paramref name="text"/>; true when Enter was typed.</summary>
    public static bool Apply(StringBuilder text, int characterLimit, InputContentType type, out bool changed)
    {
        changed = false;
        bool submit = false;
        var typed = Input.inputString;
        foreach (char c in typed)
        {
            if (c == '\b')
            {
                if (text.Length > 0) { text.Length--; changed = true; }
                continue;
            }
            if (c == '\n' || c == '\r') { submit = true; continue; }
            if (char.IsControl(c)) continue;
            if (characterLimit > 0 && text.Length >= characterLimit) continue;
            if (!Allowed(type, text, c)) continue;
            text.Append(c);
            changed = true;
        }
        if (Input.GetKeyDown(KeyCode.Backspace) && typed.IndexOf('\b') < 0 && text.Length > 0)
        {
            text.Length--;
            changed = true;
        }
        if (Input.GetKeyDown(KeyCode.Return)) submit = true;
        return submit;
    }

    static bool Allowed(InputContentType type, StringBuilder text, char c) => type switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && text.Length == 0),
        InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && text.Length == 0) || (c == '.' && text.ToString().IndexOf('.') < 0),
        InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        InputContentType.Name => char.IsLetter(c) || c == ' ' || c == '-' || c == '\'',
        _ => true,
    };
}

/// <summary>A one-line text box: click or select and press Enter to edit, type, Enter to finish, Escape to cancel.</summary>
public class InputField : Selectable, IPointerClickHandler, ISubmitHandler, IUpdateSelectedHandler, ICancelHandler
{
    readonly StringBuilder _buffer = new();
    string _text = "";
    [NonSerialized] bool _focused;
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
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (_text == value) return;
        _text = value;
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
        if (EventSystem.current.currentSelectedGameObject != gameObject) Select();
        _focused = true;
        _before = _text;
        _buffer.Clear().Append(_text);
        Refresh();
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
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
            onValueChanged.Invoke(_text);
        }
        bool caret = ((int)(Time.unscaledTime * 2f) & 1) == 0;
        if (changed || caret != _caretShown) { _caretShown = caret; Refresh(); }
        if (submit)
        {
            DeactivateInputField();
            onSubmit.Invoke(_text);
        }
        e.Use();
    }

    void Refresh()
    {
        if (placeholder is not null) placeholder.enabled = _text.Length == 0 && !_focused;
        if (textComponent is null) return;
        string shown = contentType == InputContentType.Password ? new string(asteriskChar, _text.Length) : _text;
        if (_focused && _caretShown) shown += "|";
        textComponent.text = shown;
    }
}
