using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The effect objects of a code-built bike: the brake light's two lamps, the exhaust flame, the
/// brake marks of both tyres and the four dust sprays, wired into the model's rig.
/// </summary>
public static class MotorbikeEffectsBuilder
{
    public static readonly Color BRAKE_LIGHT_OFF_COLOR = new(0.38f, 0.02f, 0.02f);
    public static readonly Color BRAKE_LIGHT_ON_COLOR = new(1f, 0.12f, 0.08f);
    public static readonly Color FLAME_COLOR = new(1f, 0.52f, 0.08f);
    public static readonly Color SKID_SMOKE_COLOR = new(0.86f, 0.86f, 0.86f, 0.55f);
    public static readonly Color NORMAL_DIRT_DUST_COLOR = new(0.62f, 0.57f, 0.5f, 0.5f);
    public static readonly Color DIRT_DUST_COLOR = new(0.74f, 0.6f, 0.42f, 0.6f);
    public static readonly Color GRASS_DUST_COLOR = new(0.5f, 0.45f, 0.3f, 0.5f);

    /// <summary>Puffs per metre ridden at full quantity.</summary>
    public const float DUST_RATE_MIN = 1.5f, DUST_RATE_MAX = 2.5f;

    /// <summary>Length of the flame at unit scale, metres.</summary>
    public const float FLAME_LENGTH = 0.22f;

    /// <summary>The engine sound class of a catalog bike: scooters have their own, unknown classes sound like the entry class.</summary>
    public static string EngineClass(MotorbikeData data)
    {
        if (data.type == MotorbikeData.MotorbikeType.Scooter) return "Scooter";
        return data.class_ is "C" or "B" or "A" or "S" or "SS" ? data.class_ : "C";
    }

    /// <param name="body">The body part the lamps sit on.</param>
    /// <param name="tailLight">Where the tail lamp sits on the body.</param>
    public static void Build(MotorbikeModel model, Transform body, Vector3 tailLight)
    {
        var render = model.render!;

        // Brake light: a dark lamp, and a brighter, slightly larger one that shows while braking.
        model.brakeLightOff = Lamp(body, "BrakeLightOff", new Vector3(0.14f, 0.05f, 0.03f), BRAKE_LIGHT_OFF_COLOR, tailLight, true);
        model.brakeLightOn = Lamp(body, "BrakeLightOn", new Vector3(0.15f, 0.058f, 0.036f), BRAKE_LIGHT_ON_COLOR, tailLight, false);

        // Exhaust flame at the pipe's tail end, shaking with the muffler.
        var muffler = model.muffler;
        if (muffler != null)
        {
            var axis = Vector3.Transform(Vector3.UnitY, MotorbikeModelBuilder.MUFFLER_TILT);
            var tail = (axis.Z < 0f ? axis : -axis) * (MotorbikeModelBuilder.MUFFLER_LENGTH * 0.5f + 0.01f);
            model.backfires = new BackfireController?[] { Flame(muffler, tail) };
        }

        // Brake marks: taken out to the scene root when the bike is set up for a race.
        var skidGo = new GameObject("TireSkid");
        skidGo.transform.SetParent(render, false);
        var skid = skidGo.AddComponent<FrontRearTireSkidController>();
        skid.frontTireBrakeSkid = SkidTyre(skidGo.transform, "FrontTire");
        skid.rearTireBrakeSkid = SkidTyre(skidGo.transform, "RearTire");
        skidGo.SetActive(false);
        model.frontRearTireSkid = skid;

        // Dust at the rear tyre: tyre smoke for the brake, and one per loose surface.
        model.roadSkidDust = Dust(render, "RoadSkidDust", SKID_SMOKE_COLOR);
        model.roadNormalDirtDust = Dust(render, "RoadNormalDirtDust", NORMAL_DIRT_DUST_COLOR);
        model.roadDirtDust = Dust(render, "RoadDirtDust", DIRT_DUST_COLOR);
        model.roadGrassDust = Dust(render, "RoadGrassDust", GRASS_DUST_COLOR);
    }

    static BrakeLightController Lamp(Transform parent, string name, Vector3 size, Color color, Vector3 at, bool lit)
    {
        var renderer = MotorbikeModelBuilder.Part(parent, name, Meshes.Box(size), new Material(Shader.Unlit) { color = color }, at, Quaternion.Identity);
        renderer.enabled = lit;
        var lamp = renderer.gameObject.AddComponent<BrakeLightController>();
        lamp.renderer = renderer;
        return lamp;
    }

    static BackfireController Flame(Transform parent, Vector3 at)
    {
        var go = new GameObject("Backfire");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.AddComponent<MeshFilter>().sharedMesh = FlameMesh();
        var material = new Material(Shader.Unlit) { color = FLAME_COLOR };
        material.SetFloat("_Cull", 0f);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        var flame = go.AddComponent<BackfireController>();
        flame.renderer = renderer;
        return flame;
    }

    // A cone from the pipe's mouth backwards along -Z, so the flame's z scale sets its length.
    static Mesh FlameMesh()
    {
        const int segments = 10;
        const float radius = 0.045f;
        var b = new MeshBuilder();
        int tip = b.AddVertex(new Vector3(0f, 0f, -FLAME_LENGTH), -Vector3.UnitZ, new Vector2(0.5f, 1f));
        int centre = b.AddVertex(Vector3.Zero, Vector3.UnitZ, new Vector2(0.5f, 0f));
        int ring = centre + 1;
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.PI * 2f * i / segments;
            var p = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f);
            b.AddVertex(p, Vector3.Normalize(new Vector3(p.X, p.Y, radius * 0.5f)), new Vector2((float)i / segments, 0f));
        }
        for (int i = 0; i < segments; i++)
        {
            int j = ring + (i + 1) % segments;
            b.AddTriangle(ring + i, j, tip);
            b.AddTriangle(centre, j, ring + i);
        }
        return b.ToMesh("Flame");
    }

    static TireSkidController SkidTyre(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<TireSkidController>();
    }

    static ParticleController Dust(Transform parent, string name, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(0f, MotorbikeModel.ROAD_DUST_Y, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.loop = true;
        main.playOnAwake = true;
        main.startLifetime = new MinMaxCurve(0.6f, 1.1f);
        main.startSpeed = new MinMaxCurve(0.3f, 1.2f);
        main.startSize = new MinMaxCurve(0.3f, 0.55f);
        main.startColor = color;
        main.gravityModifier = -0.03f;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.maxParticles = 96;
        ps.emission.rateOverTime = 0f;
        ps.emission.rateOverDistance = new MinMaxCurve(DUST_RATE_MIN, DUST_RATE_MAX);
        ps.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        ps.shape.radius = 0.15f;
        // Puffs swell and thin out as they drift.
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = new MinMaxCurve(1f, new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(1f, 1.8f)));
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = new MinMaxGradient(new Gradient(
            new[] { new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) }));
        var dust = go.AddComponent<ParticleController>();
        dust.particleSystem = ps;
        // Shown only on request.
        go.SetActive(false);
        return dust;
    }
}
