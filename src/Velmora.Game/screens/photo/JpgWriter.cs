/*
 * Turns a texture's pixels into a complete baseline JPG byte stream and saves it. Encode writes
 * the headers and tables through Output, then walks the image in 8×8 blocks, converting each to
 * one brightness and two colour planes. EncodeBlock transforms, quantises and Huffman-codes each
 * plane, carrying that plane's previous DC value from block to block. The quantisation and Huffman
 * tables written to the header are the same ones used for coding, so a change to one must reach
 * both. Output holds unfinished bits between calls, which have to be flushed before the closing
 * marker.
 */
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Writes a texture as a baseline JPG (full-resolution colour, the standard quantisation and
/// Huffman tables). The file is encoded in memory and written in one go.
/// </summary>
public static class JpgWriter
{
    /// <summary>Encodes the texture and writes it to <paramref name="path"/>; file errors go to the caller.</summary>
    public static void WriteJpg(Texture2D texture, string path, int quality)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentException.ThrowIfNullOrEmpty(path);
        // Encode finishes before the file is opened, so a rejected size or buffer leaves an
        // existing file untouched; on success that file is overwritten.
        File.WriteAllBytes(path, Encode(texture.PixelsBuffer, texture.width, texture.height, quality));
    }

    /// <summary>The JPG bytes of pixels stored row by row from the bottom row up.</summary>
    public static byte[] Encode(ReadOnlySpan<Color32> pixels, int width, int height, int quality)
    {
        // The frame header stores each side in a 16-bit word, hence the upper limit.
        if (width <= 0 || height <= 0 || width > 65535 || height > 65535) throw new ArgumentOutOfRangeException(nameof(width), "a JPG side is 1 to 65535 pixels");
        // A longer buffer is accepted and its extra pixels are ignored.
        if (pixels.Length < width * height) throw new ArgumentException("fewer pixels than the size needs", nameof(pixels));
        // Both tables come back in zigzag order, which WriteQuant and EncodeBlock rely on.
        var lumQ = ScaleTable(s_lumQuant, quality);
        var chromQ = ScaleTable(s_chromQuant, quality);

        // The capacity is only a starting size, a quarter byte per pixel plus 1024: 1920×1080
        // reserves 519,424 bytes. The stream grows if more is needed.
        var o = new Output(width * height / 4 + 1024);
        o.Marker(0xD8);
        // JFIF header: version 1.1, no density units, 1:1.
        o.Marker(0xE0);
        // Segment lengths count their own two bytes but not the marker: 2 + 5 for the name + 9 for
        // the fields = 16.
        o.Word(16);
        o.Bytes("JFIF\0"u8);
        o.Byte(1); o.Byte(1); o.Byte(0); o.Word(1); o.Word(1); o.Byte(0); o.Byte(0);
        WriteQuant(o, 0, lumQ);
        WriteQuant(o, 1, chromQ);
        // Frame: 8-bit samples, three components without subsampling.
        o.Marker(0xC0);
        // 2 + 1 + 2 + 2 + 1, plus 3 bytes for each of three components, makes 17. Height comes
        // before width.
        o.Word(17);
        o.Byte(8);
        o.Word(height);
        o.Word(width);
        o.Byte(3);
        // Each component gives its ID, its sampling factors (0x11 is 1×1) and its quantisation
        // table: 0 for brightness, 1 for both colour planes.
        o.Byte(1); o.Byte(0x11); o.Byte(0);
        o.Byte(2); o.Byte(0x11); o.Byte(1);
        o.Byte(3); o.Byte(0x11); o.Byte(1);
        // The high digit of the second argument is the class, 0 for DC and 1 for AC; the low digit
        // is the table number.
        WriteHuffman(o, 0x00, s_dcLumBits, s_dcLumVals);
        WriteHuffman(o, 0x10, s_acLumBits, s_acLumVals);
        WriteHuffman(o, 0x01, s_dcChromBits, s_dcChromVals);
        WriteHuffman(o, 0x11, s_acChromBits, s_acChromVals);
        o.Marker(0xDA);
        o.Word(12);
        o.Byte(3);
        // Here the high digit picks the component's DC table and the low digit its AC table, so
        // 0x11 uses table 1 for both. These choices must agree with the code tables passed to
        // EncodeBlock.
        o.Byte(1); o.Byte(0x00);
        o.Byte(2); o.Byte(0x11);
        o.Byte(3); o.Byte(0x11);
        // Coefficients 0 to 63 in a single pass with no successive approximation, as baseline
        // requires.
        o.Byte(0); o.Byte(63); o.Byte(0);

        Span<float> y = stackalloc float[64], cb = stackalloc float[64], cr = stackalloc float[64];
        Span<float> tmp = stackalloc float[64];
        Span<int> coef = stackalloc int[64];
        // One running DC value per component, kept across the whole image because no restart
        // intervals are written.
        int dcY = 0, dcCb = 0, dcCr = 0;
        // A side that is not a multiple of 8 still gets a full last block: at width 10 the second
        // block reads columns 8 and 9, then column 9 six more times.
        for (int by = 0; by < height; by += 8)
        {
            for (int bx = 0; bx < width; bx += 8)
            {
                for (int r = 0; r < 8; r++)
                {
                    // JPG rows run top down; the texture's run bottom up. Edge blocks repeat the last pixel.
                    int sy = height - 1 - Math.Min(by + r, height - 1);
                    for (int c = 0; c < 8; c++)
                    {
                        int sx = Math.Min(bx + c, width - 1);
                        var p = pixels[sy * width + sx];
                        float R = p.r, G = p.g, B = p.b;
                        int i = r * 8 + c;
                        // Brightness is shifted by 128 to centre it on zero. The colour formulas
                        // omit their usual +128 and are centred already: white gives y = 127 and
                        // cb and cr about 0. Alpha is not used.
                        y[i] = 0.299f * R + 0.587f * G + 0.114f * B - 128f;
                        cb[i] = -0.168736f * R - 0.331264f * G + 0.5f * B;
                        cr[i] = 0.5f * R - 0.418688f * G - 0.081312f * B;
                    }
                }
                // The three blocks are interleaved in the order the scan header lists the
                // components; another order would decode as wrong colours.
                EncodeBlock(o, y, tmp, coef, lumQ, ref dcY, s_dcLum, s_acLum);
                EncodeBlock(o, cb, tmp, coef, chromQ, ref dcCb, s_dcChrom, s_acChrom);
                EncodeBlock(o, cr, tmp, coef, chromQ, ref dcCr, s_dcChrom, s_acChrom);
            }
        }
        // Markers start on a byte boundary, so pending bits must go out first. Pending 101 becomes
        // 10111111.
        o.FlushBits();
        o.Marker(0xD9);
        return o.ToArray();
    }

    /// <summary>
    /// Overwrites block with its transform, so the caller refills it each time, and updates prevDc
    /// for the component's next block.
    /// </summary>
    static void EncodeBlock(Output o, Span<float> block, Span<float> tmp, Span<int> coef, int[] quant, ref int prevDc, Code[] dc, Code[] ac)
    {
        Fdct(block, tmp);
        for (int k = 0; k < 64; k++)
        {
            int n = s_zigzag[k];
            // The table is already in zigzag order and takes k, while the transformed block is
            // row-major and takes n.
            coef[k] = (int)MathF.Round(block[n] / quant[k]);
        }
        // Only the change from the component's previous block is coded: 50 followed by 53 stores
        // 3.
        int diff = coef[0] - prevDc;
        prevDc = coef[0];
        // With samples centred on zero the change stays under 2048 either way, so categories 0 to
        // 11 in the DC tables cover it.
        int cat = BitLength(diff);
        o.Bits(dc[cat]);
        // Negative values are sent as the low bits of the value minus one, so their first bit is
        // 0: 3 goes out as 11, -3 as 00 and -2 as 01. A zero change needs no extra bits.
        if (cat > 0) o.Bits(diff < 0 ? diff - 1 : diff, cat);

        int run = 0;
        for (int k = 1; k < 64; k++)
        {
            int v = coef[k];
            if (v == 0)
            {
                run++;
                continue;
            }
            // A symbol has four bits for the run, so longer runs are split with 0xF0, which stands
            // for 16 zeros. With 20 zeros before a value of 3, one 0xF0 is written, then symbol
            // 0x42: run 4, size 2.
            while (run > 15)
            {
                o.Bits(ac[0xF0]);
                run -= 16;
            }
            int size = BitLength(v);
            o.Bits(ac[(run << 4) | size]);
            o.Bits(v < 0 ? v - 1 : v, size);
            run = 0;
        }
        // Trailing zeros collapse into one end-of-block symbol. When coefficient 63 is nonzero the
        // run is 0 and the symbol must be left out, as the block is already full.
        if (run > 0) o.Bits(ac[0x00]);
    }

    /// <summary>
    /// Number of bits in the magnitude: 0 gives 0, 1 gives 1, and both 5 and -5 give 3.
    /// </summary>
    static int BitLength(int v)
    {
        v = Math.Abs(v);
        int n = 0;
        while (v > 0) { n++; v >>= 1; }
        return n;
    }

    // Separable forward DCT; the result replaces the block, in natural (row-major) order.
    static void Fdct(Span<float> block, Span<float> tmp)
    {
        var cos = s_cos;
        // First pass: each row's eight samples become eight horizontal frequencies in tmp.
        for (int r = 0; r < 8; r++)
            for (int u = 0; u < 8; u++)
            {
                float s = 0f;
                for (int x = 0; x < 8; x++) s += block[r * 8 + x] * cos[u * 8 + x];
                tmp[r * 8 + u] = s * (u == 0 ? InvSqrt2 : 1f) * 0.5f;
            }
        // Second pass: the same along the columns, back into block. Together the scale factors
        // make the DC term eight times the block's mean, so a flat block of 100 gives about 800
        // and zeros elsewhere, apart from float rounding.
        for (int u = 0; u < 8; u++)
            for (int v = 0; v < 8; v++)
            {
                float s = 0f;
                for (int y = 0; y < 8; y++) s += tmp[y * 8 + u] * cos[v * 8 + y];
                block[v * 8 + u] = s * (v == 0 ? InvSqrt2 : 1f) * 0.5f;
            }
    }

    const float InvSqrt2 = 0.70710678f;

    /// <summary>
    /// Row u holds the cosine of frequency u at the eight sample positions, so both passes index it
    /// as frequency * 8 + position.
    /// </summary>
    static readonly float[] s_cos = BuildCos();

    static float[] BuildCos()
    {
        var t = new float[64];
        for (int u = 0; u < 8; u++)
            for (int x = 0; x < 8; x++)
                t[u * 8 + x] = MathF.Cos((2 * x + 1) * u * MathF.PI / 16f);
        return t;
    }

    /// <summary>The base table scaled for a quality of 1 … 100, in zigzag order.</summary>
    static int[] ScaleTable(byte[] natural, int quality)
    {
        quality = Math.Clamp(quality, 1, 100);
        // A percentage applied to the base table: quality 25 gives 200, 50 gives 100, 75 gives 50
        // and 100 gives 0.
        int scale = quality < 50 ? 5000 / quality : 200 - quality * 2;
        var t = new int[64];
        for (int k = 0; k < 64; k++)
            t[k] = Math.Clamp((natural[s_zigzag[k]] * scale + 50) / 100, 1, 255);
        return t;
    }

    static void WriteQuant(Output o, int id, int[] zigzagTable)
    {
        o.Marker(0xDB);
        // 2 length bytes + 1 ID byte + 64 entries. The ID's high digit stays 0, which declares
        // 8-bit entries.
        o.Word(67);
        o.Byte(id);
        foreach (var q in zigzagTable) o.Byte(q);
    }

    static void WriteHuffman(Output o, int classAndId, byte[] bits, byte[] vals)
    {
        o.Marker(0xC4);
        // Length field, class byte, 16 counts and the symbols: 31 for a DC table, 181 for an AC
        // table.
        o.Word(2 + 1 + 16 + vals.Length);
        o.Byte(classAndId);
        o.Bytes(bits);
        o.Bytes(vals);
    }

    /// <summary>
    /// A Huffman code held in the low bits, with its length kept apart because leading zeros count.
    /// </summary>
    readonly struct Code(int bits, int length)
    {
        public readonly int bits = bits;
        public readonly int length = length;
    }

    /// <summary>
    /// Builds canonical codes indexed by symbol: consecutive numbers within a length, then a shift
    /// for the next. For s_dcLumBits, symbol 0 gets 00, symbols 1 to 5 get 010 to 110, and symbol 6
    /// gets 1110. The counts must add up to the number of symbols; a symbol not listed keeps length
    /// 0 and would write nothing.
    /// </summary>
    static Code[] BuildCodes(byte[] bits, byte[] vals)
    {
        var codes = new Code[256];
        int code = 0, k = 0;
        for (int len = 1; len <= 16; len++)
        {
            for (int i = 0; i < bits[len - 1]; i++) codes[vals[k++]] = new Code(code++, len);
            code <<= 1;
        }
        return codes;
    }

    /// <summary>
    /// Byte, Bytes, Word and Marker go straight to the stream past the bit accumulator, so they may
    /// be used only while no bits are pending.
    /// </summary>
    sealed class Output(int capacity)
    {
        readonly MemoryStream _s = new(capacity);
        int _acc, _count;

        public void Byte(int b) => _s.WriteByte((byte)b);

        public void Bytes(ReadOnlySpan<byte> b) => _s.Write(b);

        /// <summary>
        /// High byte first, as JPG requires: 1080 is written as 04 38.
        /// </summary>
        public void Word(int w)
        {
            _s.WriteByte((byte)(w >> 8));
            _s.WriteByte((byte)w);
        }

        public void Marker(int m)
        {
            _s.WriteByte(0xFF);
            _s.WriteByte((byte)m);
        }

        public void Bits(Code c) => Bits(c.bits, c.length);

        // Entropy-coded bits, most significant first; a 0xFF byte is followed by a stuffed 0.
        public void Bits(int value, int length)
        {
            for (int i = length - 1; i >= 0; i--)
            {
                // Reads only the low bits asked for, so a negative value from EncodeBlock needs no
                // masking.
                _acc = (_acc << 1) | ((value >> i) & 1);
                if (++_count == 8) Emit();
            }
        }

        void Emit()
        {
            _s.WriteByte((byte)_acc);
            if ((_acc & 0xFF) == 0xFF) _s.WriteByte(0);
            _acc = 0;
            _count = 0;
        }

        // The last byte is padded with ones.
        public void FlushBits()
        {
            while (_count != 0) Bits(1, 1);
        }

        public byte[] ToArray() => _s.ToArray();
    }

    /// <summary>
    /// Maps zigzag position to row-major index: position 2 is index 8, the first column of the
    /// second row.
    /// </summary>
    static readonly int[] s_zigzag =
    {
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5,
        12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21, 28,
        35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51,
        58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61, 54, 47, 55, 62, 63,
    };

    /// <summary>
    /// Stored row-major, unlike the scaled copies; ScaleTable reorders it. Quality 50 uses the
    /// values unchanged.
    /// </summary>
    static readonly byte[] s_lumQuant =
    {
        16, 11, 10, 16, 24, 40, 51, 61, 12, 12, 14, 19, 26, 58, 60, 55,
        14, 13, 16, 24, 40, 57, 69, 56, 14, 17, 22, 29, 51, 87, 80, 62,
        18, 22, 37, 56, 68, 109, 103, 77, 24, 35, 55, 64, 81, 104, 113, 92,
        49, 64, 78, 87, 103, 121, 120, 101, 72, 92, 95, 98, 112, 100, 103, 99,
    };

    static readonly byte[] s_chromQuant =
    {
        17, 18, 24, 47, 99, 99, 99, 99, 18, 21, 26, 66, 99, 99, 99, 99,
        24, 26, 56, 99, 99, 99, 99, 99, 47, 66, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99,
    };

    /// <summary>
    /// Entry i counts the codes of length i + 1, and the matching value array lists the symbols in
    /// that order, shortest codes first.
    /// </summary>
    static readonly byte[] s_dcLumBits = { 0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0 };
    static readonly byte[] s_dcLumVals = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 };
    static readonly byte[] s_dcChromBits = { 0, 3, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0 };
    static readonly byte[] s_dcChromVals = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 };

    static readonly byte[] s_acLumBits = { 0, 2, 1, 3, 3, 2, 4, 3, 5, 5, 4, 4, 0, 0, 1, 0x7d };
    /// <summary>
    /// Each symbol packs the zero run in its high digit and the value's size in its low digit; 0x00
    /// ends a block and 0xf0 skips 16 zeros.
    /// </summary>
    static readonly byte[] s_acLumVals =
    {
        0x01, 0x02, 0x03, 0x00, 0x04, 0x11, 0x05, 0x12, 0x21, 0x31, 0x41, 0x06, 0x13, 0x51, 0x61, 0x07,
        0x22, 0x71, 0x14, 0x32, 0x81, 0x91, 0xa1, 0x08, 0x23, 0x42, 0xb1, 0xc1, 0x15, 0x52, 0xd1, 0xf0,
        0x24, 0x33, 0x62, 0x72, 0x82, 0x09, 0x0a, 0x16, 0x17, 0x18, 0x19, 0x1a, 0x25, 0x26, 0x27, 0x28,
        0x29, 0x2a, 0x34, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49,
        0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69,
        0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x83, 0x84, 0x85, 0x86, 0x87, 0x88, 0x89,
        0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7,
        0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5,
        0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda, 0xe1, 0xe2,
        0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf1, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8,
        0xf9, 0xfa,
    };

    static readonly byte[] s_acChromBits = { 0, 2, 1, 2, 4, 4, 3, 4, 7, 5, 4, 4, 0, 1, 2, 0x77 };
    static readonly byte[] s_acChromVals =
    {
        0x00, 0x01, 0x02, 0x03, 0x11, 0x04, 0x05, 0x21, 0x31, 0x06, 0x12, 0x41, 0x51, 0x07, 0x61, 0x71,
        0x13, 0x22, 0x32, 0x81, 0x08, 0x14, 0x42, 0x91, 0xa1, 0xb1, 0xc1, 0x09, 0x23, 0x33, 0x52, 0xf0,
        0x15, 0x62, 0x72, 0xd1, 0x0a, 0x16, 0x24, 0x34, 0xe1, 0x25, 0xf1, 0x17, 0x18, 0x19, 0x1a, 0x26,
        0x27, 0x28, 0x29, 0x2a, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48,
        0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68,
        0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x82, 0x83, 0x84, 0x85, 0x86, 0x87,
        0x88, 0x89, 0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5,
        0xa6, 0xa7, 0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3,
        0xc4, 0xc5, 0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda,
        0xe2, 0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8,
        0xf9, 0xfa,
    };

    /// <summary>
    /// Static initialisers run in textual order, so these four must stay below the count and symbol
    /// arrays; placed above them, BuildCodes would receive null.
    /// </summary>
    static readonly Code[] s_dcLum = BuildCodes(s_dcLumBits, s_dcLumVals);
    static readonly Code[] s_acLum = BuildCodes(s_acLumBits, s_acLumVals);
    static readonly Code[] s_dcChrom = BuildCodes(s_dcChromBits, s_dcChromVals);
    static readonly Code[] s_acChrom = BuildCodes(s_acChromBits, s_acChromVals);
}
