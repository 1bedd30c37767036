/*
 * Rides a bike on a real drawing backend, captures one frame of the chase view and checks its
 * pixels. The test hands Picture to BikePictureWindow, which supplies the backend and the output
 * file. Picture lets a ScriptedRider bring the bike up to speed, then projects world points
 * through the race camera and counts matching colours around them. Small squares and colour
 * classes are used in place of exact pixels, so shading may vary.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Game.Tests.Bikes;
using Xunit.Abstractions;

namespace Velmora.Game.Tests.Cameras;

public class ChaseViewPictureTests(ITestOutputHelper output)
{
    [BikeGpuFact]
    public void The_medium_chase_view_shows_the_bike_low_in_the_middle_on_the_road_under_the_sky()
    {
        BikePictureWindow.Take(output, "chase-view.png", Picture);
    }

    static void Picture(RaylibBackend b, string file)
    {
        using var w = new CameraWorld(b);
        w.Initialize(1);
        var rider = new ScriptedRider(w.Bike, w.Ride.Road);
        for (int f = 0; f < 150; f++)
        {
            rider.Drive();
            w.Host.Step();
        }
        Assert.True(w.Bike.speed.now > 40f, $"riding at {w.Bike.speed.now}");
        // Both captures are requested before the step below, because that step draws the frame
        // they record. The camera is read only afterwards, so its projection matches the picture.
        ScreenCapture.CaptureScreenshot(file);
        b.CaptureNextFrame();
        rider.Drive();
        w.Host.Step();

        var cam = w.View;
        // Counts matches in a square of 2 * half + 1 pixels a side: half 3 gives 49 pixels, half 2
        // gives 25.
        int Count(Vector3 world, int half, Func<Color32, bool> match)
        {
            var s = cam.WorldToScreenPoint(world);
            int n = 0;
            for (int y = (int)s.Y - half; y <= (int)s.Y + half; y++)
                for (int x = (int)s.X - half; x <= (int)s.X + half; x++)
                    if (match(b.CapturedPixel(x, y))) n++;
            return n;
        }
        Color32 paint = MotorbikeModelBuilder.ClassColor(w.Bike.data!.class_);
        // Light changes the brightness of the paint but should keep the ranking of its channels,
        // so the ranking is compared and not the colour. The limits on brightness and spread keep
        // out dark and grey pixels.
        bool Paint(Color32 c) => Order(c) == Order(paint) && Max(c) > 120 && Max(c) - Min(c) > 80;
        // Road is nearly grey, with channels less than 24 apart, and neither very dark nor very
        // bright.
        bool Road(Color32 c) => Max(c) - Min(c) < 24 && c.r + c.g + c.b is > 120 and < 420;
        Color32 sky = RenderSettings.fogColor;
        bool Sky(Color32 c) => Math.Abs(c.r - sky.r) + Math.Abs(c.g - sky.g) + Math.Abs(c.b - sky.b) < 40;

        var render = w.Bike.model!.render!;
        var tail = render.Find("Body/Tail")!.position;
        var s = cam.WorldToScreenPoint(tail);
        int W = BikePictureWindow.Width, H = BikePictureWindow.Height;
        Assert.True(Math.Abs(s.X - W * 0.5f) < W * 0.2f && s.Y > H * 0.15f && s.Y < H * 0.55f, $"tail at {s}");
        int paintPx = Count(tail, 3, Paint);
        Assert.True(paintPx >= 15, $"paint {paint}: {paintPx} of 49 px at the tail");

        // Road beside the bike, the sky along the top edge.
        var fwd = Vector3.Normalize(new Vector3(render.forward.X, 0f, render.forward.Z));
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd));
        var ground = w.Bike.model.root!.position;
        foreach (var at in new[] { ground - side * 2.2f + fwd * 2f, ground + side * 2.2f + fwd * 2f })
        {
            int road = Count(at, 2, Road);
            Assert.True(road >= 15, $"{road} of 25 road px at {at}");
        }
        // Pixel rows count from the bottom, so H - 4 lies just under the top edge.
        int skyPx = 0;
        for (int x = 10; x < W; x += 20)
            if (Sky(b.CapturedPixel(x, H - 4))) skyPx++;
        Assert.True(skyPx >= 20, $"{skyPx} of 32 sky px along the top");
    }

    static int Max(Color32 c) => Math.Max(c.r, Math.Max(c.g, c.b));

    static int Min(Color32 c) => Math.Min(c.r, Math.Min(c.g, c.b));

    /// <summary>
    /// Numbers the six rankings of the channels from 0 to 5. For example (200, 60, 30) has r &gt;=
    /// g &gt;= b and gives 0, as does a darker (130, 40, 20).
    /// </summary>
    static int Order(Color32 c) => c.r >= c.g
        ? (c.g >= c.b ? 0 : c.r >= c.b ? 1 : 2)
        : (c.r >= c.b ? 3 : c.g >= c.b ? 4 : 5);
}
