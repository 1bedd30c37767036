using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Xunit.Abstractions;

namespace Velmora.Game.Tests.Bikes;

public class BikeOnTrackPictureTests(ITestOutputHelper output)
{
    // An orange class bike: its paint stands apart from asphalt, grass, sky and the walls' stripes.
    const int CatalogIndex = 2;

    [BikeGpuFact]
    public void A_bike_riding_the_first_track_seen_from_behind_shows_its_paint_and_tyre_on_the_road()
    {
        BikePictureWindow.Take(output, "bike-on-track.png", Picture);
    }


    [Fact]
    public void A_riding_bike_keeps_both_wheels_on_the_road_under_its_body()
    {
        using var world = new RideWorld(1, MapType.Normal);
        var bike = RideTwoSeconds(world);
        var m = bike.model!;
        var root = m.root!;
        float r = m.tireRadius;
        // The rear axle stands a tyre radius over the rear contact, give or take the suspension's travel.
        var rear = m.rearWheel!.position - root.position;
        Assert.True(MathF.Abs(rear.Y - r) < 0.06f && new Vector2(rear.X, rear.Z).Length() < 0.05f, $"rear axle at {rear} from the contact, tyre radius {r}");
        var front = m.frontWheel!.position - m.position.frontWheelBottom!.position;
        Assert.True((front - root.up * r).Length() < 0.1f, $"front axle at {front} from its contact, tyre radius {r}");
        // The seat sits between the wheels, above them.
        var seat = m.render!.Find("Body/Seat")!.position;
        float along = Vector3.Dot(seat - root.position, root.forward);
        Assert.True(along > 0f && along < bike.wheelBase && seat.Y > m.rearWheel.position.Y + r * 0.5f, $"seat at {seat}, {along} m along the bike");
    }

    static MotorbikeController RideTwoSeconds(RideWorld world)
    {
        var bike = world.Spawn(CatalogIndex);
        var rider = new ScriptedRider(bike, world.Road);
        for (int f = 0; f < 120; f++)
        {
            rider.Drive();
            world.Host.Step();
        }
        Assert.True(bike.speed.now > 30f && bike.road == MotorbikeController.RoadSurface.Normal, $"riding at {bike.speed.now} km/h on {bike.road}");
        return bike;
    }

    void Picture(RaylibBackend b, string file)
    {
        using var world = new RideWorld(1, MapType.Normal, b);
        var bike = RideTwoSeconds(world);

        // Stop the ride so the picture shows the bike where the camera was placed for it.
        bike.play = false;
        var root = bike.model!.root!;
        var forward = root.forward;
        forward.Y = 0f;
        forward = Vector3.Normalize(forward);
        var camGo = new GameObject("Test Camera") { tag = "MainCamera" };
        camGo.transform.position = root.position - forward * 4.5f + Vector3.UnitY * 1.5f;
        camGo.transform.LookAt(root.position + forward * 0.6f + Vector3.UnitY * 0.5f);
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = RenderSettings.fogColor;
        cam.fieldOfView = 45f;
        cam.depth = 100f;

        world.Host.Step();
        ScreenCapture.CaptureScreenshot(file);
        b.CaptureNextFrame();
        world.Host.Step();

        // Pixels in a small square around where a world point shows.
        int Count(Vector3 p, int half, Func<Color32, bool> match)
        {
            var s = cam.WorldToScreenPoint(p);
            int n = 0;
            for (int y = (int)s.Y - half; y <= (int)s.Y + half; y++)
                for (int x = (int)s.X - half; x <= (int)s.X + half; x++)
                    if (match(b.CapturedPixel(x, y))) n++;
            return n;
        }
        Color32 paint = MotorbikeModelBuilder.ClassColor(bike.data!.class_);
        // Lit paint keeps its hue: the channels keep their order and stay well apart.
        bool Paint(Color32 c) => Order(c) == Order(paint) && Max(c) > 150 && Max(c) - Min(c) > 100;
        bool Dark(Color32 c) => c.r + c.g + c.b < 150;
        // Asphalt: a grey of middling brightness.
        bool Road(Color32 c) => Max(c) - Min(c) < 24 && c.r + c.g + c.b is > 120 and < 420;

        var render = bike.model.render!;
        var tail = render.Find("Body/Tail")!.position;
        var rearWheel = bike.model.rearWheel!.position;
        float r = bike.model.tireRadius;
        var tread = rearWheel - forward * (r * 0.85f);

        var tailOnScreen = cam.WorldToScreenPoint(tail);
        Assert.True(Math.Abs(tailOnScreen.X - BikePictureWindow.Width * 0.5f) < BikePictureWindow.Width * 0.15f
            && tailOnScreen.Y > BikePictureWindow.Height * 0.25f && tailOnScreen.Y < BikePictureWindow.Height * 0.75f, $"tail at {tailOnScreen}");
        // The brake lamps sit in the middle of the tail: look at the square around them.
        int paintTail = Count(tail, 5, Paint);
        Assert.True(paintTail >= 45, $"paint {paint}: {paintTail} of 121 px at the tail");
        // The tread facing the camera shows dark, below the paint.
        Assert.True(cam.WorldToScreenPoint(tread).Y < tailOnScreen.Y, "the tyre shows below the tail");
        int tyre = Count(tread, 1, Dark);
        Assert.True(tyre >= 5, $"{tyre} dark px at the rear tyre");
        // Road on both sides of the bike, at the wheels and a little ahead.
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        foreach (var at in new[] { root.position - side * 2f, root.position + side * 2f, root.position + forward * 3f - side * 1.8f, root.position + forward * 3f + side * 1.8f })
        {
            int road = Count(at, 2, Road);
            Assert.True(road >= 20, $"{road} of 25 road px at {at}");
        }
    }

    static int Max(Color32 c) => Math.Max(c.r, Math.Max(c.g, c.b));

    static int Min(Color32 c) => Math.Min(c.r, Math.Min(c.g, c.b));

    // 0..5: which channel is strongest and which next.
    static int Order(Color32 c) => c.r >= c.g
        ? (c.g >= c.b ? 0 : c.r >= c.b ? 1 : 2)
        : (c.r >= c.b ? 3 : c.g >= c.b ? 4 : 5);
}
