/*
 * Covers the engine's dealings with the system around it: opening addresses and folders, stored
 * preferences, the log file, console output, pause and quit, and frame time. A null backend
 * records what would have been opened, so nothing is launched. Tests that need files use a
 * temporary folder and delete it in a finally block. Those that need a restart dispose one
 * headless host and create another on the same folder. The log and console switches are static and
 * outlive a host, so the tests that turn them on also put them back.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Core;

public class PlatformTests
{
    /// <summary>
    /// Only the http, https and mailto schemes pass. Text with another scheme or none is refused
    /// with false, and the count shows that the backend never saw it.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/page?x=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:someone@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org; rm -rf /", false)]
    [InlineData("", false)]
    public void Only_web_and_mail_addresses_open(string url, bool opens)
    {
        var backend = new NullBackend();
        using var host = new HeadlessHost(backend: backend);
        Assert.Equal(opens, Application.OpenURL(url));
        Assert.Equal(opens ? 1 : 0, backend.OpenedUrls.Count);
    }

    [Fact]
    public void Only_an_existing_folder_opens_in_the_file_manager()
    {
        var dir = Directory.CreateTempSubdirectory("velmora-open-");
        try
        {
            // The script exists on disk, so its refusal shows that the path must be a folder and
            // not merely be present.
            var file = Path.Combine(dir.FullName, "run me.sh");
            File.WriteAllText(file, "#!/bin/sh\n");
            var backend = new NullBackend();
            using var host = new HeadlessHost(backend: backend);
            Assert.False(Application.OpenFolder(file));
            Assert.False(Application.OpenFolder(Path.Combine(dir.FullName, "missing")));
            Assert.False(Application.OpenFolder(""));
            Assert.True(Application.OpenFolder(dir.FullName));
            // Four calls leave one entry, so the three refused paths never reached the backend.
            // The folder arrives as a file URI, whose LocalPath gives the plain path back.
            var opened = Assert.Single(backend.OpenedUrls);
            Assert.True(opened.IsFile);
            Assert.Equal(dir.FullName, opened.LocalPath);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Platform_prefs_persist_in_the_data_folder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "velmora-prefs-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // Disposed before the next host starts, so the values read below have to come from the
            // file.
            using (new HeadlessHost(dataPath: dir))
            {
                PlatformPrefs.SetInt("a", 3);
                PlatformPrefs.SetString("b", "x");
                PlatformPrefs.Save();
            }
            using (new HeadlessHost(dataPath: dir))
            {
                Assert.Equal(3, PlatformPrefs.GetInt("a"));
                Assert.Equal("x", PlatformPrefs.GetString("b"));
                Assert.Equal(7, PlatformPrefs.GetInt("missing", 7));

                // Setting what is already stored (every start sets the fetched config) writes nothing.
                var file = Path.Combine(dir, PlatformPrefs.FileName);
                // With the file gone, its return or absence tells whether Save wrote anything. The
                // values themselves are still held in memory.
                File.Delete(file);
                PlatformPrefs.SetInt("a", 3);
                PlatformPrefs.SetString("b", "x");
                PlatformPrefs.Save();
                Assert.False(File.Exists(file));
                // A key holds one type: the same number as a float is a change.
                PlatformPrefs.SetFloat("a", 3f);
                PlatformPrefs.Save();
                Assert.True(File.Exists(file));
                // The key now holds a float, so asking for an int gives the default of 0 and not a
                // converted 3.
                Assert.Equal(0, PlatformPrefs.GetInt("a"));
                Assert.Equal(3f, PlatformPrefs.GetFloat("a"));
            }
            // Written between two hosts, so the new one meets broken JSON when it reads its
            // preferences. It must go on with defaults and a warning instead of throwing.
            File.WriteAllText(Path.Combine(dir, PlatformPrefs.FileName), "{ not json");
            using (var host = new HeadlessHost(dataPath: dir))
            {
                Assert.Equal(0, PlatformPrefs.GetInt("a"));
                Assert.Contains(host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("could not be read"));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_save_of_the_platform_prefs_that_fails_leaves_no_temporary_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "velmora-prefs-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // A folder where the file goes fails the last step of the save, as a full disk fails an earlier one.
            Directory.CreateDirectory(Path.Combine(dir, PlatformPrefs.FileName));
            using var host = new HeadlessHost(dataPath: dir);
            PlatformPrefs.SetInt("a", 3);
            PlatformPrefs.Save();
            // Save reports the failure in the log and doesn't throw. The value set before it also
            // stays readable for the rest of the run.
            Assert.Contains(host.Errors, m => m.Contains("[PlatformPrefs] could not save", StringComparison.Ordinal));
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
            Assert.Equal(3, PlatformPrefs.GetInt("a"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Each_run_keeps_the_previous_runs_log_and_adds_to_its_own()
    {
        var dir = Path.Combine(Path.GetTempPath(), "velmora-log-" + Guid.NewGuid().ToString("N")[..8]);
        // The switch is static, so its old value is kept and restored below for the tests that
        // follow.
        bool toFile = Debug.ToFile;
        Debug.ToFile = true;
        try
        {
            // Three runs are needed to show that only one earlier log is kept: the third run's
            // start moves the second's log aside, and the first's is lost. Each host is disposed
            // at the end of its pass, before the files are read.
            for (int run = 1; run <= 3; run++)
            {
                using var host = new HeadlessHost(dataPath: dir);
                Debug.Log("line of run " + run);
            }
            string log = File.ReadAllText(Path.Combine(dir, Debug.LogFileName));
            string previous = File.ReadAllText(Path.Combine(dir, Debug.PreviousLogFileName));
            Assert.Contains("line of run 3", log, StringComparison.Ordinal);
            Assert.DoesNotContain("line of run 2", log, StringComparison.Ordinal);
            Assert.Contains("line of run 2", previous, StringComparison.Ordinal);
            Assert.DoesNotContain("line of run 1", previous, StringComparison.Ordinal);
        }
        finally
        {
            Debug.ToFile = toFile;
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Console_lines_reach_the_console_at_the_frame_end_and_an_error_at_once()
    {
        using var host = new HeadlessHost();
        // Console writers belong to the whole process, so the old ones are kept for the finally
        // block.
        var (oldOut, oldError) = (Console.Out, Console.Error);
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        Console.SetOut(stdout);
        Console.SetError(stderr);
        Debug.ToConsole = true;
        try
        {
            string nl = Environment.NewLine;
            Debug.Log("one");
            Debug.LogWarning("two");
            // Both lines are held back until the frame ends. Plain lines then go to standard
            // output, while warnings and errors go to standard error with a prefix.
            Assert.Equal(("", ""), (stdout.ToString(), stderr.ToString()));
            host.Step();
            Assert.Equal(("one" + nl, "[warn] two" + nl), (stdout.ToString(), stderr.ToString()));
            // A line longer than the held text, then an error: everything out, whole and in order.
            Debug.Log(new string('x', 20_000));
            Debug.Log("three");
            Debug.LogError("four");
            // The writers are never cleared, so the expected text starts with what the earlier
            // step put out. No Step follows the error, which shows that LogError itself empties
            // the held lines.
            Assert.Equal("one" + nl + new string('x', 20_000) + nl + "three" + nl, stdout.ToString());
            Assert.Equal("[warn] two" + nl + "[error] four" + nl, stderr.ToString());
        }
        finally
        {
            Debug.ToConsole = false;
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
    }

    [Fact]
    public void Pause_and_quit_reach_behaviours_once()
    {
        using var host = new HeadlessHost();
        var l = new GameObject("l").AddComponent<AppListener>();
        host.Runtime.RaisePause(true);
        host.Runtime.RaisePause(false);
        Application.Quit();
        host.Step();
        // Quitting is asked for twice, by Application.Quit with a step and again here, yet the
        // listener must hear of it once.
        host.Runtime.RaiseQuit();
        Assert.Equal(new[] { "pause True", "pause False", "quit" }, l.events);
    }

    sealed class AppListener : Behaviour
    {
        public readonly List<string> events = new();
        public override void OnApplicationPause(bool paused) => events.Add($"pause {paused}");
        public override void OnApplicationQuit() => events.Add("quit");
    }

    [Fact]
    public void Time_clamps_large_frames_and_stops_fixed_steps_at_zero_scale()
    {
        // A frame of one second is longer than maximumDeltaTime, so deltaTime is cut to that limit
        // while unscaledDeltaTime keeps the full second.
        using var host = new HeadlessHost(frameTime: 1f);
        var f = new GameObject("f").AddComponent<FixedCounter>();
        host.Step();
        Assert.Equal(Time.maximumDeltaTime, Time.deltaTime, 5);
        Assert.Equal(1f, Time.unscaledDeltaTime);
        // Read before the scale drops to zero, so any fixed step in the next three frames would
        // show as a higher count.
        int steps = f.count;
        Time.timeScale = 0f;
        host.RunFrames(3);
        Assert.Equal(steps, f.count);
        Assert.Equal(0f, Time.deltaTime);
    }

    sealed class FixedCounter : Behaviour
    {
        public int count;
        public override void FixedUpdate() => count++;
    }
}
