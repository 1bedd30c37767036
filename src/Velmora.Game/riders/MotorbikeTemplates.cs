using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Bike templates made in code: a <see cref="MotorbikeController"/> on the root with the bike's
/// model inside, its drive values set from the bike's type; and the small objects every bike uses
/// (the half shadows and the start marker).
/// </summary>
public static class MotorbikeTemplates
{
    public const string HALF_SHADOW_LEFT_PATH = "Prefab/Motorbike/HalfShadowLeft";
    public const string HALF_SHADOW_RIGHT_PATH = "Prefab/Motorbike/HalfShadowRight";

    public static void Register()
    {
        Templates.Register(HALF_SHADOW_LEFT_PATH, static () => HalfShadow("HalfShadowLeft"));
        Templates.Register(HALF_SHADOW_RIGHT_PATH, static () => HalfShadow("HalfShadowRight"));
        Templates.Register(MotorbikeController.RACER_START_PATH, StartMarker);
        Templates.Register(TireSkidManager.ASSET_PATH, TireSkidManager.BuildTemplate);
    }

    /// <summary>The template of a catalog bike, ready to clone.</summary>
    public static MotorbikeController Build(MotorbikeData data)
    {
        var shape = MotorbikeModelBuilder.ShapeOf(data.type);
        var go = new GameObject(string.IsNullOrEmpty(data.name) ? "Motorbike" : data.name);
        var bike = go.AddComponent<MotorbikeController>();
        go.AddComponent<MotorbikePerformanceCheck>();
        bike.data = data;
        var model = MotorbikeModelBuilder.Build(data);
        model.transform.SetParent(go.transform, false);
        model.motorbike = bike;
        bike.modelOriginal = model;

        float r = shape.tireRadius, half = shape.wheelBase * 0.5f;
        bike.wheelBase = shape.wheelBase;
        bike.frontWheelPosition = new Vector3(0f, r, half);
        bike.rearWheelPosition = new Vector3(0f, r, -half);
        // A wheel turns once per circumference travelled.
        bike.speedToFrontWheelRotateAngle = bike.speedToRearWheelRotateAngle = 360f / (2f * MathF.PI * r);
        // One wheel down: the other follows the fall at about the falling speed.
        bike.gravityToAngle = Mathf.Rad2Deg / shape.wheelBase;
        bike.bodyHeight = 0.5f;
        var drive = bike.drive;
        drive.CVT = data.type == MotorbikeData.MotorbikeType.Scooter;
        drive.idleRPMRatioElse = 1f - drive.idleRPMRatio;
        drive.begin2ToNGearRPMRatioElse = 1f - drive.begin2ToNGearRPMRatio;
        bike.riderPosition = RiderFit(model);
        bike.SetSoundIDs(MotorbikeEffectsBuilder.EngineClass(data));
        return bike;
    }

    static readonly Dictionary<(float, float, float, float), MotorbikeController.RiderPosition> s_fits = new();

    /// <summary>The rider's angles for this model's seat, grips and ground (one fit per shape).</summary>
    public static MotorbikeController.RiderPosition RiderFit(MotorbikeModel model)
    {
        var seat = model.riderPosition!;
        var left = seat.InverseTransformPoint(model.leftHandPosition!.position);
        var right = seat.InverseTransformPoint(model.rightHandPosition!.position);
        float ground = seat.InverseTransformPoint(model.transform.position).Y;
        var key = (right.X, right.Y, right.Z, ground);
        MotorbikeController.RiderPosition fit;
        lock (s_fits)
        {
            if (!s_fits.TryGetValue(key, out fit!)) s_fits[key] = fit = RiderPoses.FitTo(left, right, ground);
        }
        // Each bike its own record.
        return new MotorbikeController.RiderPosition
        {
            BIP_SPINE1 = fit.BIP_SPINE1, BIP_SPINE2 = fit.BIP_SPINE2,
            BIP_L_UPPERARM = fit.BIP_L_UPPERARM, BIP_L_FOREARM = fit.BIP_L_FOREARM,
            BIP_R_UPPERARM = fit.BIP_R_UPPERARM, BIP_R_FOREARM = fit.BIP_R_FOREARM,
            BIP_L_THIGH = fit.BIP_L_THIGH, BIP_L_CALF = fit.BIP_L_CALF, BIP_R_THIGH = fit.BIP_R_THIGH, BIP_R_CALF = fit.BIP_R_CALF,
            BIP_STOP_R_THIGH = fit.BIP_STOP_R_THIGH, BIP_STOP_R_CALF = fit.BIP_STOP_R_CALF,
        };
    }

    // Half of a soft dark oval, from the centre line to the right edge; the left half is mirrored by scale.
    static GameObject HalfShadow(string name)
    {
        // Drawn with the bike: the minimap leaves it out, the race camera past the bike distance.
        var go = new GameObject(name) { layer = MotorbikeModel.LAYER_BIKE };
        var b = new MeshBuilder();
        const int steps = 12;
        int centre = b.AddVertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= steps; i++)
        {
            float a = MathF.PI * i / steps - MathF.PI * 0.5f;
            var p = new Vector3(MathF.Cos(a) * 0.5f, 0f, MathF.Sin(a) * 0.5f);
            b.AddVertex(p, Vector3.UnitY, new Vector2(0.5f + p.X, 0.5f + p.Z));
            // Both faces: the left half is this one mirrored by a negative scale.
            if (i > 0)
            {
                b.AddTriangle(centre, centre + i, centre + i + 1);
                b.AddTriangle(centre, centre + i + 1, centre + i);
            }
        }
        go.AddComponent<MeshFilter>().sharedMesh = b.ToMesh(name);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.TransparentUnlit) { color = new Color(0f, 0f, 0f, 0.45f) };
        return go;
    }

    // A painted grid box on the road.
    static GameObject StartMarker()
    {
        var go = new GameObject("racer start");
        // The two side bars and the front bar: one mesh, one draw.
        var mb = new MeshBuilder();
        for (int side = -1; side <= 1; side += 2)
            mb.AddBox(new Vector3(side * 0.6f, -0.24f, 0f), new Vector3(0.12f, 0.01f, 2.6f));
        mb.AddBox(new Vector3(0f, -0.24f, 1.3f), new Vector3(1.32f, 0.01f, 0.12f));
        go.AddComponent<MeshFilter>().sharedMesh = mb.ToMesh("Grid Box");
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Unlit) { color = new Color(0.92f, 0.92f, 0.92f) };
        return go;
    }
}
