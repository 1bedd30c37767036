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
        Host.LoadScene(TrackScenes.SceneName(mapID, mapType));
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
        // Cross-lines lie far apart: the point ahead is measured from the bike, not from the line behind it.
        float ahead = lookAhead + pastLine + _bike.speed.uNow * 0.15f;
        var to = _road.GetDrivingPoint(ahead, 0f, _line) - p;
        to.Y = 0f;
        var fwd = root.forward;
        fwd.Y = 0f;
        // Pure pursuit: the arc through the point ahead, as a curve angle for this wheelbase.
        float alpha = Vector3Util.SignedAngle(fwd, to, Vector3.UnitY) * Mathf.Deg2Rad;
        float dist = MathF.Max(to.Length(), 1f);
        float wanted = MathF.Atan(2f * _bike.wheelBase * MathF.Sin(alpha) / dist) * Mathf.Rad2Deg;
        float available = MathF.Max(_bike.workState.maxCurveAngle, 0.01f);
        _bike.handle.target = Math.Clamp(wanted / available, -1f, 1f);
        float need = MathF.Abs(wanted) / available;
        if (need > 1.1f && _bike.speed.uNow > 30f) _bike.brake = 1f;
        else if (need > 0.85f) _bike.accelerator = 0f;
        else _bike.accelerator = 1f;
    }
}
