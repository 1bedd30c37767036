using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.ExceptionServices;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Game.Tests.Profile;

namespace Velmora.Game.Tests.Bikes;

/// <summary>A test that needs a display; skipped (not failed) where there is none.</summary>
public sealed class BikeGpuFactAttribute : FactAttribute
{
    public BikeGpuFactAttribute()
    {
        if (!RaylibWindow.DisplayAvailable()) Skip = "no display (run under xvfb-run to draw)";
    }
}

/// <summary>One window for these pictures, on a thread of its own (the GPU context belongs to it).</summary>
internal static class BikePictureWindow
{
    public const int Width = 640, Height = 480;
    static readonly BlockingCollection<Action> s_work = new();
    static Thread? s_thread;
    static string? s_openError;

    /// <summary>Where a picture of that name is written: $VELMORA_TEST_PICTURES, else "pictures" beside the tests.</summary>
    public static string PicturePath(string name)
    {
        var dir = Environment.GetEnvironmentVariable("VELMORA_TEST_PICTURES");
        if (string.IsNullOrWhiteSpace(dir)) dir = Path.Combine(AppContext.BaseDirectory, "pictures");
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name);
    }

    /// <summary>Takes a picture in the window, says where it went, and checks the file is there.</summary>
    public static void Take(Xunit.Abstractions.ITestOutputHelper output, string name, Action<RaylibBackend, string> picture)
    {
        string file = PicturePath(name);
        Run(b => picture(b, file));
        output.WriteLine("picture: " + file);
        Assert.True(File.Exists(file), file);
    }

    /// <summary>The real game on the picture window, booted from its first scene to the lobby.</summary>
    public static HeadlessHost BootToLobby(RaylibBackend b)
    {
        GameSetup.Register();
        var host = new HeadlessHost(backend: b);
        host.LoadScene(GameSetup.FirstScene);
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == GameSetup.LobbyScene, 10f));
        return host;
    }

    public static void Run(Action<RaylibBackend> body, bool devices = true)
    {
        lock (s_work)
        {
            if (s_thread is null)
            {
                var ready = new ManualResetEventSlim();
                s_thread = new Thread(() =>
                {
                    if (!RaylibWindow.TryOpen(Width, Height, "Velmora bikes", hidden: false, out var error)) s_openError = error;
                    ready.Set();
                    foreach (var job in s_work.GetConsumingEnumerable()) job();
                }) { IsBackground = true, Name = "bike-gpu" };
                s_thread.Start();
                ready.Wait();
            }
        }
        if (s_openError is not null) throw new InvalidOperationException(s_openError);
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        s_work.Add(() =>
        {
            try { body(new RaylibBackend(paceFrames: false, hotkeys: false, devices: devices)); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
            finally { done.Set(); }
        });
        done.Wait();
        failure?.Throw();
    }
}

public class BikePictureTests
{
    [BikeGpuFact]
    public void A_bike_seen_from_the_side_shows_its_paint_its_dark_tyres_and_open_space_around_its_frame()
    {
        BikePictureWindow.Run(b =>
        {
            using var world = new ProfileWorld();
            var bikes = world.Data.motorbikeDatas;
            // The smallest and the largest: a scooter and a super sport.
            foreach (var data in new[] { bikes[0], bikes[^1] })
                Picture(b, data);
        });
    }

    // A neutral grey that no class paint comes near.
    static readonly Color Backdrop = new(0.4f, 0.4f, 0.4f);

    static bool NearBackdrop(Color32 p)
    {
        Color32 e = Backdrop;
        return Math.Abs(p.r - e.r) <= 12 && Math.Abs(p.g - e.g) <= 12 && Math.Abs(p.b - e.b) <= 12;
    }

    static void Picture(RaylibBackend b, MotorbikeData data)
    {
        {
            using var host = new HeadlessHost(backend: b);
            var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
            camGo.transform.position = new Vector3(-3.2f, 0.55f, 0f);
            camGo.transform.rotation = Quat.Euler(0f, 90f, 0f);
            var cam = camGo.AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Backdrop;
            var sun = new GameObject("Sun");
            sun.transform.eulerAngles = new Vector3(40f, 60f, 0f);
            sun.AddComponent<Light>().intensity = 1.1f;

            var m = MotorbikeModelBuilder.Build(data);
            host.RunFrames(2);
            var dir = Environment.GetEnvironmentVariable("VELMORA_TEST_PICTURES");
            if (!string.IsNullOrWhiteSpace(dir)) ScreenCapture.CaptureScreenshot(Path.Combine(dir, "bike-side-" + data.name + ".png"));
            b.CaptureNextFrame();
            host.Step();

            Color32 At(Vector3 world)
            {
                var s = cam.WorldToScreenPoint(world);
                return b.CapturedPixel((int)s.X, (int)s.Y);
            }
            static int Sum(Color32 c) => c.r + c.g + c.b;
            static int Strongest(Color32 c) => c.r >= c.g && c.r >= c.b ? 0 : c.g >= c.b ? 1 : 2;

            var tank = m.transform.Find("Render/Body/Tank")!;
            Color32 paint = MotorbikeModelBuilder.ClassColor(data.class_);
            var tankPx = At(tank.position + new Vector3(-0.17f, 0f, 0f));
            // Lit paint keeps the paint's hue: its strongest channel stays strongest.
            Assert.True(Strongest(tankPx) == Strongest(paint) && Sum(tankPx) > 400, $"{data.name} tank {tankPx} for paint {paint}");
            // The tyre's tread, a tyre radius below the axle... less half its width, reads dark.
            float r = m.tireRadius;
            var tyre = At(m.position.rearWheel!.position + new Vector3(0f, -(r - 0.03f), 0f));
            Assert.True(Sum(tyre) < 150, $"rear tyre {tyre}");
            // Above the seat and between the wheels under the engine is open backdrop.
            foreach (var open in new[] { m.riderPosition!.position + new Vector3(0f, 0.6f, 0f), m.position.bottom!.position + new Vector3(0f, 0.02f, m.position.frontWheel!.position.Z * 0.5f) })
                Assert.True(NearBackdrop(At(open)), $"{data.name} backdrop {At(open)} at {open}");
        }
    }
}
