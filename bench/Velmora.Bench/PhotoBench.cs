using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// Cost of one photo save: encoding a 1280 × 720 picture as a JPG at the screen's quality, and the
/// alpha pass of a screen grab over the same pixels. Both run once per button press, not per frame.
/// </summary>
[MemoryDiagnoser]
public class PhotoBench
{
    const int W = 1280, H = 720;
    readonly Color32[] _pixels = new Color32[W * H];

    [GlobalSetup]
    public void Setup()
    {
        var rnd = new System.Random(3);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                _pixels[y * W + x] = new Color32((byte)(x * 255 / W), (byte)(y * 255 / H), (byte)rnd.Next(96, 160), 255);
    }

    [Benchmark]
    public int EncodeJpg() => JpgWriter.Encode(_pixels, W, H, UI_Capture.JPG_QUALITY).Length;

    [Benchmark]
    public void OpaquePass() => ScreenGrabber.KeyPixels(_pixels, null, false);
}
