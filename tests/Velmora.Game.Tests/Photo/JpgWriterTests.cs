/*
 * Checks the JPG writer by encoding pixel arrays and reading the bytes back through a separate
 * decoder, the image loader of Raylib. Pattern and a seeded noise picture supply the input, and
 * Decode returns the size and RGBA rows for comparison. Texture rows run from the bottom up and
 * decoded rows from the top down, so a comparison has to flip y.
 */
using Raylib = Raylib_cs.Raylib;
using PixelFormat = Raylib_cs.PixelFormat;
using Velmora.Engine;

namespace Velmora.Game.Tests.Photo;

public sealed class JpgWriterTests
{
    // Reads a JPG back through the window library's image loader: size and RGBA rows, top row first.
    static unsafe (int w, int h, byte[] rgba) Decode(byte[] jpg)
    {
        var image = Raylib.LoadImageFromMemory(".jpg", jpg);
        Assert.True(image.Data != null, "the JPG did not decode");
        // The loader hands out native memory. ToArray copies the pixels before the finally block
        // frees it, and the block also runs if the conversion throws.
        try
        {
            // Converts in place to four bytes a pixel, which the length of the span read next
            // relies on.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return (image.Width, image.Height, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray());
        }
        finally { Raylib.UnloadImage(image); }
    }

    // Smooth gradients with a saturated corner, so every colour channel and the edges are exercised.
    static Color32[] Pattern(int w, int h)
    {
        // Math.Max keeps a side of one pixel from dividing by zero. The remainder keeps its sign,
        // so blue stays between 65 and 191 and the cast does not wrap. Row 0 is the bottom one,
        // which puts the white corner at the bottom left, where an upside-down result shows up.
        var px = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                px[y * w + x] = x < 3 && y < 3
                    ? new Color32(255, 255, 255, 255)
                    : new Color32((byte)(x * 255 / Math.Max(1, w - 1)), (byte)(y * 255 / Math.Max(1, h - 1)), (byte)(128 + (x - y) % 64), 255);
        return px;
    }

    /// <summary>
    /// Sizes such as 13 by 9 are not multiples of the 8 by 8 JPEG block, so the blocks at the edges
    /// are partly filled. The allowed error grows as the quality falls.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 75, 12)]
    [InlineData(8, 8, 75, 20)]
    [InlineData(13, 9, 75, 20)]
    [InlineData(40, 17, 100, 6)]
    [InlineData(33, 24, 10, 60)]
    public void Pictures_read_back_close_to_the_texture_and_the_right_way_up(int w, int h, int quality, int tolerance)
    {
        var px = Pattern(w, h);
        var (dw, dh, rgba) = Decode(JpgWriter.Encode(px, w, h, quality));
        Assert.Equal((w, h), (dw, dh));
        double total = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = px[y * w + x];
                // With a height of 9, texture row 0 is compared with decoded row 8.
                int i = ((h - 1 - y) * w + x) * 4;   // the texture's bottom row is the file's last
                total += Math.Abs(rgba[i] - p.r) + Math.Abs(rgba[i + 1] - p.g) + Math.Abs(rgba[i + 2] - p.b);
            }
        // The mean difference per colour channel, so single pixels may be further off than the
        // tolerance.
        Assert.InRange(total / (w * h * 3), 0, tolerance);
    }

    [Fact]
    public void A_busy_picture_with_0xFF_bytes_in_its_data_decodes()
    {
        // Noise makes long codes of all ones, so the data holds bytes that need stuffing.
        var rnd = new System.Random(7);
        // The fixed seed gives the same noise on each run with the same runtime.
        var px = new Color32[64 * 48];
        for (int i = 0; i < px.Length; i++) px[i] = new Color32((byte)rnd.Next(256), (byte)rnd.Next(256), (byte)rnd.Next(256), 255);
        var jpg = JpgWriter.Encode(px, 64, 48, 75);
        Assert.Equal((64, 48), (Decode(jpg).w, Decode(jpg).h));
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, jpg[..2]);
        // 0xFF 0xD9 is the marker that ends a JPEG stream.
        Assert.Equal(new byte[] { 0xFF, 0xD9 }, jpg[^2..]);
    }

    [Fact]
    public void Lower_quality_makes_a_smaller_file()
    {
        var px = Pattern(64, 64);
        Assert.True(JpgWriter.Encode(px, 64, 64, 20).Length < JpgWriter.Encode(px, 64, 64, 95).Length);
    }

    [Fact]
    public void Write_puts_the_whole_file_at_the_path()
    {
        using var host = new HeadlessHost();
        var tex = new Texture2D(16, 8);
        tex.SetPixels32(Pattern(16, 8));
        var path = Path.Combine(host.DataPath, "shot.jpg");
        JpgWriter.WriteJpg(tex, path, 75);
        // Byte equality with Encode shows that WriteJpg passes on the texture's own rows and
        // quality and leaves nothing off the end.
        Assert.Equal(JpgWriter.Encode(tex.PixelsBuffer, 16, 8, 75), File.ReadAllBytes(path));
    }
}
