using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// A recycling list of 500 rows (a sprite and a label each) in a 500-high view: a frame that
/// scrolls one row (down the list and back, refilling the row that wraps around) and a frame
/// where the list stands still, both drawn into a painter that does nothing. The goal is no
/// allocation while scrolling once the list is warmed up.
/// </summary>
[MemoryDiagnoser]
public class ScrollListBench
{
    sealed class NullPainter : ICanvasPainter
    {
        public void DrawTriangles(Texture? texture, ReadOnlySpan<UIVertex> vertices) { }
        public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 origin, float size, Color color, FontStyle style = FontStyle.Normal) { }
        public void SetClip(Rect? screenRect) { }
    }

    public sealed class Row : UIScrollViewHelperUILinker
    {
        public UILabel? label;
    }

    HeadlessHost _host = null!;
    UIScrollViewHelper _list = null!;
    string[] _names = null!;
    readonly NullPainter _painter = new();
    int _direction = 1;
    int _steps;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Screen.SetSize(1280, 720);
        _names = Enumerable.Range(0, 500).Select(i => "Race " + (i + 1)).ToArray();

        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        var panelGo = new GameObject("List");
        panelGo.transform.SetParent(root.transform, false);
        var panel = panelGo.AddComponent<UIPanel>();
        panel.clipping = UIPanel.Clipping.SoftClip;
        panel.baseClipRegion = new Vector4(0f, -250f, 400f, 500f);
        var view = panelGo.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Vertical;
        view.dragEffect = UIScrollView.DragEffect.None;

        var row = new GameObject("Row");
        row.transform.SetParent(panelGo.transform, false);
        row.transform.localPosition = new Vector3(0f, -50f, 0f);
        row.AddComponent<UISprite>().SetDimensions(400, 100);
        var labelGo = new GameObject("Label");
        labelGo.transform.SetParent(row.transform, false);
        var linker = row.AddComponent<Row>();
        linker.label = labelGo.AddComponent<UILabel>();
        linker.label.fontSize = 30;

        _list = new GameObject("Helper").AddComponent<UIScrollViewHelper>();
        _list.uiPanel = panel;
        _list.uiScrollView = view;
        _list.itemBase = row.transform;
        _list.itemHeight = 100f;
        _list.Initialize(_names.Length, Fill);
        for (int i = 0; i < 1200; i++) ScrollFrame();
    }

    void Fill(UIScrollViewHelperUILinker l)
    {
        var r = (Row)l;
        if (r.label != null) r.label.text = _names[l.itemIndex];
    }

    [Benchmark]
    public void ScrollFrame()
    {
        // Down to the end and back up.
        if (++_steps % 520 == 0) _direction = -_direction;
        _list.ScrollRows(_direction);
        _host.Step();
        _host.Runtime.DrawOverlays(_painter);
    }

    [Benchmark]
    public void IdleFrame()
    {
        _host.Step();
        _host.Runtime.DrawOverlays(_painter);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// ScrollListBench: {_list.slotCount} rows built for {_list.itemCount} items; top item now {_list.firstIndex}");
        _host.Dispose();
    }
}
