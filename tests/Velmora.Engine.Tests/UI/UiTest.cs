using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.UI;

/// <summary>Building blocks for canvas tests: objects with rectangles, and a finger or mouse to press with.</summary>
public static class UiTest
{
    /// <summary>A root canvas at scale 1 over the 1280 x 720 screen: world units are screen pixels.</summary>
    public static Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    public static RectTransform Rect(Component parent, string name, Vector2 anchoredPosition, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    public static T Add<T>(Component parent, string name, Vector2 anchoredPosition, Vector2 size) where T : Component, new()
    {
        var rt = Rect(parent, name, anchoredPosition, size);
        return rt.gameObject.AddComponent<T>();
    }

    /// <summary>Centre of the screen plus an offset (canvas children at the default centre anchors sit here).</summary>
    public static Vector2 Screen(float x, float y) => new(640f + x, 360f + y);

    public static void Press(Vector2 at, int finger = 0)
    {
        var s = InputState.Current;
        s.touches[0] = new Touch { fingerId = finger, position = at, phase = TouchPhase.Began };
        s.touchCount = 1;
    }

    public static void MoveTo(Vector2 at, int finger = 0)
    {
        var s = InputState.Current;
        var old = s.touches[0];
        s.touches[0] = new Touch { fingerId = finger, position = at, deltaPosition = at - old.position, phase = TouchPhase.Moved };
        s.touchCount = 1;
    }

    public static void Release(int finger = 0)
    {
        var s = InputState.Current;
        var t = s.touches[0];
        t.phase = TouchPhase.Ended;
        s.touches[0] = t;
        s.touchCount = 1;
    }

    public static void NoTouch() => InputState.Current.touchCount = 0;

    /// <summary>Press, then release on the next frame, at a point.</summary>
    public static void Tap(HeadlessHost host, Vector2 at, int finger = 0)
    {
        Press(at, finger);
        host.Step();
        Release(finger);
        host.Step();
        NoTouch();
        host.Step();
    }

    /// <summary>Drags from one point to another over a number of frames, then lifts.</summary>
    public static void Drag(HeadlessHost host, Vector2 from, Vector2 to, int frames, bool lift = true)
    {
        Press(from);
        host.Step();
        for (int i = 1; i <= frames; i++)
        {
            MoveTo(Vector2.Lerp(from, to, i / (float)frames));
            host.Step();
        }
        if (!lift) return;
        Release();
        host.Step();
        NoTouch();
    }

    public static void Key(HeadlessHost host, KeyCode key)
    {
        InputState.Current.SetKey(key, true);
        host.Step();
        InputState.Current.SetKey(key, false);
        host.Step();
    }
}

/// <summary>Remembers every call the canvas makes of the painter.</summary>
public sealed class RecordingPainter : ICanvasPainter
{
    public record struct TriangleCall(Texture? texture, UIVertex[] vertices, Rect? clip);
    public record struct TextCall(string text, Vector2 origin, float size, Color color, FontStyle style, Rect? clip);

    public readonly List<object> calls = new();
    public readonly List<TriangleCall> triangles = new();
    public readonly List<TextCall> texts = new();
    public Rect? clip;
    public bool record = true;
    public int count;

    public void DrawTriangles(Texture? texture, ReadOnlySpan<UIVertex> vertices)
    {
        count++;
        if (!record) return;
        var t = new TriangleCall(texture, vertices.ToArray(), clip);
        triangles.Add(t);
        calls.Add(t);
    }

    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 origin, float size, Color color, FontStyle style = FontStyle.Normal)
    {
        count++;
        if (!record) return;
        var t = new TextCall(new string(text), origin, size, color, style, clip);
        texts.Add(t);
        calls.Add(t);
    }

    public void SetClip(Rect? screenRect) => clip = screenRect;

    public void Clear()
    {
        calls.Clear();
        triangles.Clear();
        texts.Clear();
        count = 0;
    }

    /// <summary>The topmost colour drawn at a screen point by the triangles (texture ignored: vertex colours only).</summary>
    public Color32? ColourAt(Vector2 p)
    {
        Color32? found = null;
        foreach (var call in triangles)
        {
            if (call.clip is { } c && !c.Contains(p)) continue;
            var v = call.vertices;
            for (int i = 0; i + 2 < v.Length; i += 3)
                if (InTriangle(p, v[i].position, v[i + 1].position, v[i + 2].position)) found = v[i].color;
        }
        return found;
    }

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    static float Cross(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
}

/// <summary>
/// These tests measure text with the engine's fixed fallback metrics on a 1280 x 720 screen;
/// other tests may have installed the system fonts' metrics or opened a window of another size
/// process-wide, so each test sets both and puts them back afterwards.
/// </summary>
public abstract class CanvasTest : IDisposable
{
    readonly ITextService _previous = TextService.Current;
    readonly int _w = Screen.width, _h = Screen.height;

    protected CanvasTest()
    {
        TextService.Current = null!;
        Screen.SetSize(1280, 720);
    }

    public void Dispose()
    {
        TextService.Current = _previous;
        Screen.SetSize(_w, _h);
        GC.SuppressFinalize(this);
    }
}
