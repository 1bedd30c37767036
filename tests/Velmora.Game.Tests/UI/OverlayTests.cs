/*
 * Runs the performance overlay in a headless host with a fixed frame time and faked memory
 * readers, then checks the six lines it writes to a label. A second test reads the real process
 * memory through the probe.
 */
using System.Text;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Game.Tests.Screens;

public sealed class OverlayTests
{
    [Fact]
    public void The_overlay_writes_memory_rates_and_frame_times_every_frame()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var label = new GameObject("Label").AddComponent<UILabel>();
        var go = new GameObject("Overlay");
        // Kept inactive until the label and both memory readers are assigned, so the overlay
        // starts with the fakes in place.
        go.SetActive(false);
        var overlay = go.AddComponent<UI_PerformanceMonitor>();
        overlay.UI_label = label;
        overlay.virtualMemory = () => 3L * 1024 * 1048576 + 5;  // 3072 MB and a bit
        overlay.privateMemory = () => 1048575;                  // under 1 MB shows 0
        go.SetActive(true);
        host.RunFrames(30);

        var lines = label.text.Split('\n');
        Assert.Equal(6, lines.Length);
        Assert.Equal("Total memory: 3,072MB", lines[0]);
        Assert.Equal("Used memory: 0MB", lines[1]);
        Assert.Matches(@"^FPS: \d+/\d+$", lines[2]);
        // One frame lasts 1/60 s = 16.666 ms, which two decimals round to 16.67.
        Assert.Equal("Update: 16.67ms", lines[3]);
        Assert.Equal("Time.deltaTime: 16.67ms", lines[4]);
        Assert.Matches(@"^CTime\.deltaTime: \d+\.\d\dms$", lines[5]);
        // 30 frames ran but 20 samples remain, so the history is capped.
        Assert.Equal(20, overlay.frameTimes.count);
    }

    [Fact]
    public void The_real_process_memory_is_read()
    {
        Assert.True(ProcessMemoryProbe.GetVirtualMemorySize() > 0);
        Assert.True(ProcessMemoryProbe.GetPrivateMemorySize() >= 0);
    }
}
