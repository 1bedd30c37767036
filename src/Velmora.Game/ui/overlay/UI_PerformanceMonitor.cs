using System.Globalization;
using System.Text;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A developer overlay: one label rewritten every frame with the process's memory, the frame
/// counter's rates and the frame times. Placed in a scene by hand; not a screen of the stack.
/// </summary>
public sealed class UI_PerformanceMonitor : Behaviour
{
    public const int FRAME_SAMPLES = 20;
    const long MB = 1048576L;

    public UILabel? UI_label;

    [NonSerialized] float _lastTime;
    [NonSerialized] bool _started;
    [NonSerialized] public MovingAverage frameTimes = new(FRAME_SAMPLES);
    [NonSerialized] readonly StringBuilder _sb = new(256);
    [NonSerialized] char[] _chars = new char[256];

    /// <summary>Memory sizes in bytes (virtual, private); tests give their own.</summary>
    [NonSerialized] public Func<long> virtualMemory = ProcessMemoryProbe.GetVirtualMemorySize;
    [NonSerialized] public Func<long> privateMemory = ProcessMemoryProbe.GetPrivateMemorySize;

    public override void Start()
    {
        _lastTime = Time.realtimeSinceStartup;
        _started = true;
    }

    public override void Update()
    {
        if (!_started) Start();
        float now = Time.realtimeSinceStartup;
        frameTimes.Push(now - _lastTime);
        _lastTime = now;
        if (UI_label == null) return;
        Compose(_sb);
        if (_chars.Length < _sb.Length) _chars = new char[_sb.Length * 2];
        _sb.CopyTo(0, _chars, _sb.Length);
        UI_label.SetText(_chars.AsSpan(0, _sb.Length));
    }

    /// <summary>The overlay's text, lines joined by line feeds.</summary>
    public void Compose(StringBuilder sb)
    {
        var inv = CultureInfo.InvariantCulture;
        var fps = FPS.instance;
        sb.Clear();
        sb.Append(inv, $"Total memory: {virtualMemory() / MB:N0}MB\n");
        sb.Append(inv, $"Used memory: {privateMemory() / MB:N0}MB\n");
        sb.Append(inv, $"FPS: {(fps != null ? fps.value : 0)}/{(fps != null ? fps.averageValue : 0)}\n");
        sb.Append(inv, $"Update: {frameTimes.average * 1000f:F2}ms\n");
        sb.Append(inv, $"Time.deltaTime: {Time.deltaTime * 1000f:F2}ms\n");
        sb.Append(inv, $"CTime.deltaTime: {CTime.frameTime * 1000f:F2}ms");
    }
}
