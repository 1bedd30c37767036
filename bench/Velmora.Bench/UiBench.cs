/*
 * Times steps of a headless engine under two separate loads, a canvas full of widgets or a crowd
 * of tweens, and the set-up chosen by the benchmark's name decides which is built. The canvas
 * set-up warms itself up by running the label benchmark, then records the rebuild count as a
 * baseline. Label frames count themselves from there, so that the clean-up can print the average
 * number of rebuilds per frame. Drawing goes to a painter that only counts calls, which keeps GPU
 * work out of the figures.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;

namespace Velmora.Bench;

/// <summary>
/// A canvas of 300 widgets (150 canvas images with texts, 150 toolkit sprites with labels): a
/// frame where one label changes, a frame where nothing does, and 500 running tweens. The goal
/// is no allocation in a steady frame and one rebuild per changed label.
/// </summary>
[MemoryDiagnoser]
public class UiBench
{
    HeadlessHost _host = null!;
    readonly List<Text> _labels = new();
    string[] _values = null!;
    /// <summary>
    /// Runs on through the warm-up without a reset, unlike _framesRun, which counts only the frames
    /// after the baseline.
    /// </summary>
    int _frame;
    long _rebuildsAtStart;
    int _framesRun;
    readonly NullPainter _painter = new();

    sealed class NullPainter : ICanvasPainter
    {
        public int calls;
        public void DrawTriangles(Texture? texture, ReadOnlySpan<UIVertex> vertices) => calls++;
        public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 origin, float size, Color color, FontStyle style = FontStyle.Normal) => calls++;
        public void SetClip(Rect? screenRect) { }
    }

    [GlobalSetup(Targets = new[] { nameof(OneLabelChangesFrame), nameof(IdleFrame) })]
    public void SetupCanvas()
    {
        _host = new HeadlessHost();
        BuildCanvas();
        // The strings are made up front so that a measured frame formats nothing. Stepping by 7919
        // keeps neighbours different, and D5 keeps them all five digits long: 1 gives "07919", and
        // 13 gives 102947, cut to "02947".
        _values = Enumerable.Range(0, 1024).Select(i => (i * 7919 % 100000).ToString("D5")).ToArray();
        // Two passes over the 75 labels, 150 frames, so each one has changed twice before the
        // baseline is taken.
        for (int i = 0; i < _labels.Count * 2; i++) OneLabelChangesFrame();
        _rebuildsAtStart = Graphic.rebuildCount;
        _framesRun = 0;
    }

    [GlobalSetup(Target = nameof(TweensFrame))]
    public void SetupTweens()
    {
        _host = new HeadlessHost();
        for (int i = 0; i < 250; i++)
        {
            var t = new GameObject("t" + i).transform;
            // The huge duration keeps both tweens of each object running through the measurement;
            // the scale tween has no loop to restart it.
            t.TweenLocalMove(new Vector3(100, 0, 0), 1e6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            t.TweenScale(2f, 1e6f).SetEase(Ease.OutBack);
        }
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Idle and tween runs leave the count at zero, so they print nothing and the division
        // never sees a zero.
        if (_framesRun > 0)
            Console.WriteLine($"// UiBench: {(Graphic.rebuildCount - _rebuildsAtStart) / (double)_framesRun:F2} geometry rebuilds per frame over {_framesRun} frames; {CanvasSystem.Ensure().lastDrawCalls} triangle batches, {CanvasSystem.Ensure().lastTextCalls} text runs per draw");
        _host.Dispose();
    }

    void BuildCanvas()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var atlas = UIAtlasBuilder.Default;
        var panel = new GameObject("panel").AddComponent<UIPanel>();
        panel.transform.SetParent(canvas.transform, false);
        for (int i = 0; i < 150; i++)
        {
            // Ten columns by fifteen rows: index 23 is column 3, row 2, at (-180, 220). With an
            // even column count, images and sprites fall in alternate columns.
            int col = i % 10, row = i / 10;
            var pos = new Vector2(-540 + col * 120, 300 - row * 40);
            if (i % 2 == 0)
            {
                var go = new GameObject("img" + i);
                go.transform.SetParent(canvas.transform, false);
                var img = go.AddComponent<Image>();
                img.rectTransform.sizeDelta = new Vector2(110, 36);
                img.rectTransform.anchoredPosition = pos;
                img.sprite = atlas.GetSprite("Frame");
                img.type = Image.Type.Sliced;
                var tgo = new GameObject("label");
                tgo.transform.SetParent(go.transform, false);
                var t = tgo.AddComponent<Text>();
                t.rectTransform.sizeDelta = new Vector2(100, 30);
                t.fontSize = 20;
                t.text = "00000";
                // Only the canvas texts are collected; the sprite labels keep their first text.
                _labels.Add(t);
            }
            else
            {
                var s = new GameObject("sprite" + i).AddComponent<UISprite>();
                s.transform.SetParent(panel.transform, false);
                s.atlas = atlas;
                s.spriteName = "Frame";
                s.type = UISprite.Type.Sliced;
                s.SetDimensions(110, 36);
                s.transform.localPosition = new Vector3(pos, 0);
                var l = new GameObject("l" + i).AddComponent<UILabel>();
                l.transform.SetParent(s.transform, false);
                l.depth = 1;
                l.SetDimensions(100, 30);
                l.text = "[FFAE00]" + i + "[-] pts";
            }
        }
    }

    /// <summary>One label's text changes, then the frame runs and the canvas is drawn.</summary>
    [Benchmark]
    public void OneLabelChangesFrame()
    {
        // A label's turn comes every 75 frames, when the value index has moved on by 75 of 1024,
        // so the new text differs from the old and the assignment is a real change.
        _labels[_frame % _labels.Count].text = _values[_frame % _values.Length];
        _frame++;
        _framesRun++;
        _host.Step();
        _host.Runtime.DrawOverlays(_painter);
    }

    /// <summary>Nothing changes: the frame runs and the canvas is drawn.</summary>
    [Benchmark]
    public void IdleFrame()
    {
        _host.Step();
        _host.Runtime.DrawOverlays(_painter);
    }

    /// <summary>500 tweens step.</summary>
    [Benchmark]
    public void TweensFrame() => _host.Step();
}
