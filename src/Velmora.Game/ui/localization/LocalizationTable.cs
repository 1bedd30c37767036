using System.Text;

namespace Velmora.Game;

/// <summary>
/// Reads the records of the comma-separated string table. A record ends at a line feed or a
/// carriage return; empty lines and control characters before a record are skipped. A field that
/// begins with a double quote runs to the next quote that is not doubled, across commas and line
/// breaks (the record then goes on with the next line, taken whole and joined by one line feed).
/// "\n" written as two characters becomes a line feed before a line is split. A trailing comma
/// adds no empty field.
/// </summary>
internal sealed class LocalizationTable
{
    readonly string _text;
    int _pos;
    readonly StringBuilder _line = new();
    readonly StringBuilder _field = new();

    public LocalizationTable(string? text) => _text = text ?? "";

    public bool atEnd => _pos >= _text.Length;

    /// <summary>The next record's fields, or none at the end of the text.</summary>
    public List<string>? ReadRecord()
    {
        while (_pos < _text.Length && _text[_pos] < ' ') _pos++;
        if (_pos >= _text.Length) return null;

        var fields = new List<string>();
        _line.Clear();
        AppendLine();
        int i = 0;
        while (true)
        {
            // Start of a field at i.
            if (i < _line.Length && _line[i] == '"')
            {
                _field.Clear();
                int k = i + 1;
                bool closed = false;
                while (!closed)
                {
                    if (k >= _line.Length)
                    {
                        // The quote runs on into the next line; at the end of the text it just ends.
                        if (_pos >= _text.Length) break;
                        _line.Append('\n');
                        AppendLine();
                        continue;
                    }
                    char c = _line[k];
                    if (c == '"')
                    {
                        if (k + 1 < _line.Length && _line[k + 1] == '"')
                        {
                            _field.Append('"');
                            k += 2;
                            continue;
                        }
                        closed = true;
                        k++;
                        break;
                    }
                    _field.Append(c);
                    k++;
                }
                fields.Add(_field.ToString());
                // Whatever stands between the closing quote and the next comma is dropped.
                while (k < _line.Length && _line[k] != ',') k++;
                if (k >= _line.Length) break;
                i = k + 1;
                if (i >= _line.Length) break;
                continue;
            }
            int comma = IndexOf(_line, ',', i);
            if (comma < 0)
            {
                fields.Add(_line.ToString(i, _line.Length - i));
                break;
            }
            fields.Add(_line.ToString(i, comma - i));
            i = comma + 1;
            if (i >= _line.Length) break;
        }
        return fields;
    }

    // One line up to (not including) the next line feed or carriage return, which is consumed;
    // written "\n" pairs become line feeds.
    void AppendLine()
    {
        int start = _line.Length;
        while (_pos < _text.Length)
        {
            char c = _text[_pos++];
            if (c == '\n' || c == '\r') break;
            _line.Append(c);
        }
        for (int k = start; k + 1 < _line.Length; k++)
        {
            if (_line[k] == '\\' && _line[k + 1] == 'n')
            {
                _line.Remove(k, 2);
                _line.Insert(k, '\n');
            }
        }
    }

    static int IndexOf(StringBuilder sb, char c, int from)
    {
        for (int k = from; k < sb.Length; k++) if (sb[k] == c) return k;
        return -1;
    }
}
