using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Bikes;

/// <summary>A track scene with bikes on its grid, stepped frame by frame at a fixed step.</summary>
internal sealed class RideWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly TrackScene Track;
    public RoadData Road => Track.roadData!;

    /// <param name="backend">A drawing backend for pictures; none runs without a window.</param>
    public RideWorld(int mapID = 1, MapType mapType = MapType.Normal, IBackend? backend = null)
    {
        Host = new HeadlessHost(backend: backend);
        GameSetup.Register();
        Host.LoadScene(TrackScenes.BareSceneName(mapID, mapType));
        Host.Step();
        Physics.SyncTransforms();
        Track = TrackScene.current!;
    }

    public static MotorbikeData Catalog(int index) => GameData.instance.motorbikeDatas[index];

    /// <summary>A bike of the catalog on the grid, <paramref name="side"/> metres right of the start marker, ready to ride.</summary>
    public MotorbikeController Spawn(int catalogIndex = 0, bool user = true, float side = 0f, float back = 0f)
    {
        var start = Track.motorbikeStartPosition!;
        var bike = MotorbikeTemplates.Build(Catalog(catalogIndex));
        bike.InitializePlay(start.position + start.right * side - start.forward * back, start.forward, user);
        bike.turnOn = true;
        bike.accelerationBrakeHandleEnable = true;
        bike.resultBoard.Start();
        return bike;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// A rider that holds the throttle and steers toward the centre lane a little ahead, easing off
/// where the grip cannot give the curve it asks for.
/// </summary>
internal sealed class ScriptedRider
{
    readonly MotorbikeController _bike;
    readonly RoadData _road;
    int _line;
    public float lookAhead = 14f;

    public ScriptedRider(MotorbikeController bike, RoadData road)
    {
        _bike = bike;
        _road = road;
        road.drivingIndex = RoadData.CENTER_LANE;
    }

    public void Drive()
    {
        var root = _bike.model!.root!;
        var p = root.position;
        _road.GetData(p, ref _line, out _, out float pastLine);
        float v = _bike.speed.uNow;
        // Cross-lines lie far apart: the point ahead is measured from the bike, not from the line behind it.
        var to = Flat(_road.GetDrivingPoint(lookAhead + pastLine + v * 0.15f, 0f, _line) - p);
        var fwd = Flat(root.forward);
        // Pure pursuit: the arc through the point ahead, as a curve angle for this wheelbase.
        float alpha = Vector3Util.SignedAngle(fwd, to, Vector3.UnitY) * Mathf.Deg2Rad;
        float dist = MathF.Max(to.Length(), 1f);
        float wanted = MathF.Atan(2f * _bike.wheelBase * MathF.Sin(alpha) / dist) * Mathf.Rad2Deg;
        float available = MathF.Max(_bike.workState.maxCurveAngle, 0.01f);
        _bike.handle.target = Math.Clamp(wanted / available, -1f, 1f);

        // The speed the grip allows on the tightest bend of the next stretch, with a margin.
        float limit = float.MaxValue;
        for (float d = pastLine + 10f; d <= pastLine + 10f + v * 1.2f; d += 15f)
        {
            var a = _road.GetDrivingPoint(d, 0f, _line);
            var b = _road.GetDrivingPoint(d + 15f, 0f, _line);
            var c = _road.GetDrivingPoint(d + 30f, 0f, _line);
            float radius = Radius(Flat(a), Flat(b), Flat(c));
            float curveAngle = MathF.Atan(_bike.wheelBase / radius) * Mathf.Rad2Deg;
            limit = MathF.Min(limit, MathF.Sqrt(_bike.totalCurveResistance * _bike.handle.maxAngle / MathF.Max(curveAngle, 1e-4f)) * 0.8f);
        }
        if (v > limit + 5f) _bike.brake = 1f;
        else if (v > limit) _bike.accelerator = 0f;
        else _bike.accelerator = 1f;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    // The radius of the circle through three points; straight is very large.
    static float Radius(Vector3 a, Vector3 b, Vector3 c)
    {
        float ab = Vector3.Distance(a, b), bc = Vector3.Distance(b, c), ca = Vector3.Distance(c, a);
        float area2 = MathF.Abs(Vector3.Cross(b - a, c - a).Y);
        return area2 < 1e-4f ? 1e6f : ab * bc * ca / (2f * area2);
    }
}
