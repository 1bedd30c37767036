namespace Velmora.Engine;

/// <summary>
/// A text widget's characters, made into a string only when one is asked for, so a HUD can set its
/// numbers every frame without allocating. Kept in a field of its widget and used in place.
/// </summary>
[Serializable]
internal struct TextChars
{
    // Short texts (places, counts, times) fit the first buffer, so a number gaining a digit mid-race grows nothing.
    const int MinLength = 16;

    string? _text;
    char[] _chars;
    int _length;

    public TextChars()
    {
        _text = "";
        _chars = [];
    }

    public string text => _text ??= new string(_chars, 0, _length);

    public readonly ReadOnlySpan<char> chars => _chars.AsSpan(0, _length);

    /// <summary>Takes the string; false when it is the text already.</summary>
    public bool Set(string? value)
    {
        value ??= "";
        if (_text is not null && string.Equals(_text, value, StringComparison.Ordinal)) return false;
        _text = value;
        Copy(value);
        return true;
    }

    /// <summary>Takes the characters without making a string; false when they are the text already.</summary>
    public bool Set(ReadOnlySpan<char> value)
    {
        if (_text is null ? value.SequenceEqual(chars) : value.SequenceEqual(_text)) return false;
        _text = null;
        Copy(value);
        return true;
    }

    void Copy(ReadOnlySpan<char> value)
    {
        if (_chars.Length < value.Length) _chars = new char[Math.Max(Math.Max(value.Length, MinLength), _chars.Length * 2)];
        value.CopyTo(_chars);
        _length = value.Length;
    }
}
