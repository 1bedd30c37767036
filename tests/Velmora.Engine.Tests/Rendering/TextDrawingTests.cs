/*
 * Checks that text in several scripts is drawn with real glyphs and ends where its measured width
 * says. TextOverlay holds a list of runs and paints them whenever the overlay is drawn, so the
 * test fills the list, steps one frame and then studies the captured pixels. Ink turns a rectangle
 * of the frame into a mask, and Differ counts where two masks disagree, which tells distinct
 * letters from identical boxes.
 */
using System.Numerics;
using Velmora.Engine.Raylib;

namespace Velmora.Engine.Tests.Rendering;

/// <summary>Draws text runs on the canvas, as the UI does.</summary>
internal sealed class TextOverlay : EngineSystem
{
    /// <summary>
    /// Runs stay in the list and are painted again on each overlay draw until a caller removes
    /// them.
    /// </summary>
    public readonly List<(string text, Vector2 at, float size)> runs = new();

    protected internal override void DrawOverlay(ICanvasPainter painter)
    {
        foreach (var (text, at, size) in runs) painter.DrawText(Font.Default, text, at, size, Color.white);
    }
}

public sealed class TextDrawingTests
{
    /// <summary>Each script with two different letters: boxes would all look alike, real glyphs do not.</summary>
    public static readonly (string script, string line, string a, string b)[] Scripts =
    {
        ("Latin", "Velmora Race", "A", "g"),
        ("Cyrillic", "Гонка начинается", "Ж", "я"),
        ("Vietnamese", "Cuộc đua bắt đầu", "ệ", "ở"),
        ("Chinese", "比赛开始", "中", "国"),
        ("Japanese", "レースが始まる", "あ", "カ"),
        ("Korean", "레이스 시작", "한", "글"),
        ("Thai", "การแข่งขันเริ่มต้น", "ก", "ษ"),
    };

    /// <summary>
    /// A pixel counts as ink when its channels add up to more than 300 of 765, so faint edge pixels
    /// of the white text on black are left out.
    /// </summary>
    static bool[] Ink(RaylibBackend b, int x0, int y0, int w, int h)
    {
        var mask = new bool[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = b.CapturedPixel(x0 + x, y0 + y);
                mask[y * w + x] = p.r + p.g + p.b > 300;
            }
        return mask;
    }

    /// <summary>
    /// Zip pairs the masks by index and stops at the shorter, so both must come from rectangles of
    /// the same size.
    /// </summary>
    static int Differ(bool[] a, bool[] b) => a.Zip(b).Count(p => p.First != p.Second);

    [GpuFact]
    public void Every_script_draws_its_own_glyphs_and_measures_as_drawn()
    {
        var svc = SystemTextService.Shared;
        Assert.NotNull(svc);
        bool ci = Environment.GetEnvironmentVariable("CI") == "true";
        GpuThread.Run((host, b) =>
        {
            TestScene.MainCamera(Color.black);
            var overlay = host.Runtime.GetSystem<TextOverlay>();
            // Rows lie 36 apart going down from 440, so the seventh is at 224, clear of the runs
            // at 140 and 60. The sample letters have columns of their own at 420 and 480.
            for (int i = 0; i < Scripts.Length; i++)
            {
                overlay.runs.Add((Scripts[i].line, new Vector2(20, 440 - i * 36), 24));
                overlay.runs.Add((Scripts[i].a, new Vector2(420, 440 - i * 36), 28));
                overlay.runs.Add((Scripts[i].b, new Vector2(480, 440 - i * 36), 28));
            }
            // Two codepoints no font has: both come out as the same box.
            overlay.runs.Add(("\uE000", new Vector2(420, 140), 28));
            overlay.runs.Add(("\uE001", new Vector2(480, 140), 28));
            const string measured = "Velmora";
            overlay.runs.Add((measured, new Vector2(100, 60), 40));

            TestScene.Keep("text");
            TestScene.Step(host, b);

            for (int i = 0; i < Scripts.Length; i++)
            {
                var (script, _, a, c) = Scripts[i];
                // Goes through whole codepoints rather than chars, and needs a font for each one
                // in both letters before the script is judged.
                bool present = a.EnumerateRunes().Concat(c.EnumerateRunes()).All(r => !svc!.Resolve(Font.Default, r.Value, FontStyle.Normal).Missing);
                if (!present && !ci) continue; // this machine lacks the font; CI installs every one
                Assert.True(present, $"{script}: no font (see .ci/run for the packages)");
                int baseline = 440 - i * 36;
                // The window starts 5 left of the pen and 10 below the baseline, to catch overhang
                // and descenders. It ends at 465, before the second letter's window begins at 475.
                var inkA = Ink(b, 415, baseline - 10, 50, 40);
                var inkB = Ink(b, 475, baseline - 10, 50, 40);
                Assert.True(inkA.Count(x => x) > 15 && inkB.Count(x => x) > 15, $"{script}: glyphs have ink");
                Assert.True(Differ(inkA, inkB) > 20, $"{script}: '{a}' and '{c}' look alike (boxes?)");
                var line = Ink(b, 20, baseline - 10, 380, 36);
                Assert.True(line.Count(x => x) > 60, $"{script}: the line is drawn");
            }

            // Applies only if both codepoints truly lack a glyph, since a font may define
            // private-use characters of its own.
            if (svc!.Resolve(Font.Default, 0xE000, FontStyle.Normal).Missing && svc.Resolve(Font.Default, 0xE001, FontStyle.Normal).Missing)
                Assert.True(Differ(Ink(b, 415, 130, 50, 40), Ink(b, 475, 130, 50, 40)) <= 2, "missing glyphs are the same box");

            // The ink ends where the measured width says.
            float width = TextService.MeasureWidth(Font.Default, measured, 40);
            // Becomes the rightmost column holding ink. If nothing was drawn it stays at -1 and
            // fails the range check below.
            int right = -1;
            for (int x = 100; x < 400; x++)
                for (int y = 50; y < 100; y++)
                    if (b.CapturedPixel(x, y).r > 128) right = System.Math.Max(right, x);
            // Ink may stop up to 8 pixels short, because the width also counts the blank space
            // after the last letter, but may pass it by only 1.
            Assert.InRange(right, 100 + width - 8, 100 + width + 1);
        });
    }
}
