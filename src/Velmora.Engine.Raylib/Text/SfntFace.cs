/*
 * Reads a font's big-endian tables in place and answers glyph and width queries straight from the
 * file's bytes. TryLoad finds the face's table directory, and Parse then locates the tables, reads
 * the metrics and picks one character map; a face is handed out only when both succeed, so the
 * queries rely on the offsets stored there. GlyphIndex turns a codepoint into the glyph number
 * that AdvanceUnits takes. StandaloneFile repacks a collection member for a reader that knows only
 * single fonts.
 */
using System.Buffers.Binary;

namespace Velmora.Engine.Raylib;

/// <summary>
/// The parts of a TrueType/OpenType face that layout needs: which codepoints it has (cmap), advance
/// widths (hmtx) and line metrics (hhea). Read from the file's bytes; works without a window.
/// </summary>
internal sealed class SfntFace
{
    readonly byte[] _data;
    /// <summary>
    /// Byte offset of this face's table directory, 0 for a plain font. Table offsets inside the
    /// directory count from the start of the file, not from here.
    /// </summary>
    readonly int _dir;
    int _cmap = -1;
    int _cmapFormat;
    int _hmtx;
    int _numHMetrics;

    public string Path { get; }
    public int Index { get; }
    public int UnitsPerEm { get; private set; } = 1000;
    public int Ascender { get; private set; }
    public int Descender { get; private set; }
    public int LineGap { get; private set; }
    public int GlyphCount { get; private set; }

    SfntFace(byte[] data, int dir, string path, int index)
    {
        _data = data;
        _dir = dir;
        Path = path;
        Index = index;
    }

    /// <summary>Reads face <paramref name="index"/> of a font file or collection; null (with a reason) when it is not a usable face.</summary>
    public static SfntFace? TryLoad(byte[] data, string path, int index, out string error)
    {
        error = "";
        try
        {
            int dir = 0;
            if (data.Length >= 12 && U32(data, 0) == 0x74746366) // 'ttcf'
            {
                int count = (int)U32(data, 8);
                if (index < 0 || index >= count) { error = $"collection has {count} faces, not {index + 1}"; return null; }
                // The directory offsets are four bytes each from byte 12 on, so index 2 is read at
                // byte 20.
                dir = (int)U32(data, 12 + 4 * index);
            }
            var f = new SfntFace(data, dir, path, index);
            if (!f.Parse(out error)) return null;
            return f;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            // Parse does few bounds checks of its own: a read past the end throws from AsSpan and
            // ends up here.
            error = "the file is cut short or damaged";
            return null;
        }
    }

    static uint U32(byte[] d, int o) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(o, 4));
    static ushort U16(byte[] d, int o) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(o, 2));
    static short S16(byte[] d, int o) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(o, 2));

    /// <summary>
    /// Directory records are 16 bytes long after a 12-byte header: tag at 0, offset at 8, length at
    /// 12. Returns -1 both for an absent table and for one that reaches past the end of the file.
    /// </summary>
    int Table(uint tag, out int length)
    {
        int n = U16(_data, _dir + 4);
        for (int i = 0; i < n; i++)
        {
            int rec = _dir + 12 + 16 * i;
            if (U32(_data, rec) == tag)
            {
                int off = (int)U32(_data, rec + 8);
                length = (int)U32(_data, rec + 12);
                // Summed as long, because two large int values could wrap round and pass the test.
                if (off < 0 || length < 0 || (long)off + length > _data.Length) break;
                return off;
            }
        }
        length = 0;
        return -1;
    }

    const uint Head = 0x68656164, Hhea = 0x68686561, Hmtx = 0x686d7478, Maxp = 0x6d617870, Cmap = 0x636d6170;

    bool Parse(out string error)
    {
        error = "";
        int head = Table(Head, out _), hhea = Table(Hhea, out _), maxp = Table(Maxp, out _), cmap = Table(Cmap, out _);
        _hmtx = Table(Hmtx, out _);
        if (head < 0 || hhea < 0 || maxp < 0 || cmap < 0 || _hmtx < 0) { error = "a table the text needs is missing"; return false; }
        // The floor keeps this usable as a divisor when the file holds 0.
        UnitsPerEm = Math.Max(16, (int)U16(_data, head + 18));
        Ascender = S16(_data, hhea + 4);
        Descender = S16(_data, hhea + 6);
        LineGap = S16(_data, hhea + 8);
        // At least 1, so the last record's index in AdvanceUnits cannot go below 0.
        _numHMetrics = Math.Max(1, (int)U16(_data, hhea + 34));
        GlyphCount = U16(_data, maxp + 4);
        // Glyph baking divides by ascender minus descender, so the span must be positive. With
        // 1000 units per em this gives 800 and -200.
        if (Ascender <= Descender) { Ascender = UnitsPerEm * 8 / 10; Descender = -UnitsPerEm / 5; }

        // Prefer the full Unicode map (format 12), then the basic plane (format 4).
        int n = U16(_data, cmap + 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(_data, rec), encoding = U16(_data, rec + 2);
            int sub = cmap + (int)U32(_data, rec + 4);
            int format = U16(_data, sub);
            int rank = format == 12 && (platform == 3 && encoding == 10 || platform == 0) ? 3
                : format == 4 && (platform == 3 && (encoding == 1 || encoding == 0) || platform == 0) ? 2
                : 0;
            // Strictly greater, so the first of equally ranked maps is kept and a map of rank 0 is
            // not chosen.
            if (rank > bestRank) { bestRank = rank; best = sub; }
        }
        if (best < 0) { error = "no Unicode character map"; return false; }
        _cmap = best;
        _cmapFormat = U16(_data, best);
        return true;
    }

    /// <summary>The glyph of a codepoint, 0 when the face has none.</summary>
    public int GlyphIndex(int cp)
    {
        if (cp < 0) return 0;
        var d = _data;
        if (_cmapFormat == 4)
        {
            if (cp > 0xFFFF) return 0;
            // Twice the segment count, which is also the byte length of each of the four parallel
            // arrays. The extra 2 skips a padding word after the end codes: with three segments
            // the arrays start at 14, 22, 28 and 34 from the map.
            int segX2 = U16(d, _cmap + 6);
            int ends = _cmap + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
            // The search depends on segments being sorted by end code: it looks for the first end
            // not below cp, then checks the start.
            int lo = 0, hi = segX2 / 2 - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1;
                int end = U16(d, ends + mid * 2);
                if (end < cp) { lo = mid + 1; continue; }
                int start = U16(d, starts + mid * 2);
                if (start > cp) { hi = mid - 1; continue; }
                int delta = S16(d, deltas + mid * 2);
                int rangeAt = ranges + mid * 2;
                int range = U16(d, rangeAt);
                // The sum wraps at 16 bits: codepoint 65 with delta -36 gives glyph 29.
                if (range == 0) return (cp + delta) & 0xFFFF;
                // The range value counts bytes from its own position in the file. With range 4 and
                // a codepoint two past the start, the glyph is read 8 bytes after rangeAt.
                int at = rangeAt + range + (cp - start) * 2;
                if (at + 2 > d.Length) return 0;
                int g = U16(d, at);
                // A stored 0 means no glyph, so the delta must not be added to it.
                return g == 0 ? 0 : (g + delta) & 0xFFFF;
            }
            return 0;
        }
        if (_cmapFormat == 12)
        {
            int groups = (int)U32(d, _cmap + 12);
            int lo = 0, hi = groups - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1;
                // Groups are 12 bytes: first codepoint, last codepoint, first glyph. A group
                // starting at 0x4E00 with glyph 100 maps 0x4E02 to 102.
                int g = _cmap + 16 + mid * 12;
                uint start = U32(d, g), end = U32(d, g + 4);
                if (end < (uint)cp) lo = mid + 1;
                else if (start > (uint)cp) hi = mid - 1;
                else return (int)(U32(d, g + 8) + ((uint)cp - start));
            }
        }
        return 0;
    }

    public bool Has(int cp) => GlyphIndex(cp) != 0;

    /// <summary>Advance width of a glyph in font units.</summary>
    public int AdvanceUnits(int glyph)
    {
        // Glyphs beyond the last full record share its advance: with three records, glyph 10 reads
        // record 2.
        int i = Math.Min(glyph, _numHMetrics - 1);
        return U16(_data, _hmtx + 4 * Math.Max(0, i));
    }

    /// <summary>
    /// The face as a standalone font file for the rasteriser, which reads only the first face of a
    /// collection: a fresh table directory with the face's tables copied behind it.
    /// </summary>
    public byte[] StandaloneFile()
    {
        // Returns the face's own array, not a copy, so callers must not write to it.
        if (_dir == 0) return _data;
        int n = U16(_data, _dir + 4);
        int header = 12 + 16 * n;
        long total = header;
        // Each table is padded to a multiple of four, 5 bytes taking 8. The copy loop below must
        // round the same way, or the tables would not fit the buffer.
        for (int i = 0; i < n; i++) total += (U32(_data, _dir + 12 + 16 * i + 12) + 3) & ~3u;
        var outp = new byte[total];
        Array.Copy(_data, _dir, outp, 0, header);
        int at = header;
        for (int i = 0; i < n; i++)
        {
            int rec = 12 + 16 * i;
            int off = (int)U32(_data, _dir + rec + 8), len = (int)U32(_data, _dir + rec + 12);
            Array.Copy(_data, off, outp, at, len);
            // The copied directory still holds offsets into the collection; each is replaced by
            // the table's new place.
            BinaryPrimitives.WriteUInt32BigEndian(outp.AsSpan(rec + 8, 4), (uint)at);
            at += (len + 3) & ~3;
        }
        return outp;
    }
}
