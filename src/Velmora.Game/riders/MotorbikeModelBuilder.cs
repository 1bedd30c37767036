using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Makes a bike's model in code: a simple, readable silhouette over the rig that
/// <see cref="MotorbikeModel"/> names. Proportions follow the bike's type, paint its class.
/// </summary>
public static class MotorbikeModelBuilder
{
    /// <summary>Proportions of one kind of bike, in metres.</summary>
    public readonly record struct Shape(float wheelBase, float tireRadius, float tireWidth, float seatHeight, bool fairing);

    public static Shape ShapeOf(MotorbikeData.MotorbikeType type) => type switch
    {
        MotorbikeData.MotorbikeType.Scooter => new(1.30f, 0.26f, 0.11f, 0.40f, true),
        MotorbikeData.MotorbikeType.Touring => new(1.52f, 0.31f, 0.14f, 0.46f, true),
        MotorbikeData.MotorbikeType.Adventure => new(1.50f, 0.34f, 0.12f, 0.52f, false),
        MotorbikeData.MotorbikeType.Cruiser => new(1.62f, 0.33f, 0.15f, 0.36f, false),
        MotorbikeData.MotorbikeType.DualSport => new(1.45f, 0.34f, 0.10f, 0.54f, false),
        MotorbikeData.MotorbikeType.SuperSport => new(1.40f, 0.31f, 0.14f, 0.48f, true),
        _ => new(1.42f, 0.31f, 0.13f, 0.46f, true),
    };

    /// <summary>Paint of a bike class; any unknown class takes the entry class's paint.</summary>
    public static Color32 ClassColor(string? class_) => class_ switch
    {
        "B" => new Color32(255, 160, 0, 255),
        "A" => new Color32(178, 255, 0, 255),
        "S" => new Color32(0, 255, 255, 255),
        "SS" => new Color32(255, 216, 0, 255),
        _ => new Color32(178, 223, 255, 255),
    };

    static readonly Quaternion AxleX = Quat.Euler(0f, 0f, 90f);
    static readonly Quaternion AlongZ = Quat.Euler(90f, 0f, 0f);

    /// <summary>The exhaust pipe: its length and its tilt under the muffler pivot, tail end down at the back.</summary>
    public const float MUFFLER_LENGTH = 0.55f;
    public static readonly Quaternion MUFFLER_TILT = Quat.Euler(80f, 0f, 0f);

    /// <summary>Builds the model of a catalog bike, named after it.</summary>
    public static MotorbikeModel Build(MotorbikeData data) => Build(data.type, data.class_, data.name);

    public static MotorbikeModel Build(MotorbikeData.MotorbikeType type, string? class_, string? name)
    {
        var s = ShapeOf(type);
        var paint = new Material(Shader.Lit) { color = ClassColor(class_) };
        var frame = new Material(Shader.Lit) { color = new Color(0.16f, 0.16f, 0.18f) };
        var black = new Material(Shader.Lit) { color = new Color(0.05f, 0.05f, 0.05f) };
        var metal = new Material(Shader.Lit) { color = new Color(0.78f, 0.79f, 0.82f) };
        var headlight = new Material(Shader.Unlit) { color = new Color(1f, 0.97f, 0.8f) };
        var dirt = new Material(Shader.Transparent) { color = new Color(0.35f, 0.25f, 0.15f, 0f) };

        float r = s.tireRadius, half = s.wheelBase * 0.5f;
        float seatY = r + s.seatHeight;

        var rootGo = new GameObject(string.IsNullOrEmpty(name) ? "Motorbike" : name);
        var root = rootGo.transform;
        var model = rootGo.AddComponent<MotorbikeModel>();
        model.root = root;
        model.tireRadius = r;
        // Round parts lose segments with distance from the race camera; the boxes stay as they are.
        var lod = rootGo.AddComponent<DistanceLOD>();
        lod.Initialize(LodDistances);
        model.distanceLOD = lod;

        // The body box: what walls and other bikes meet.
        var box = rootGo.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, (seatY + 0.25f) * 0.5f + 0.05f, half);
        // A little past both tyres, so a wall the front probe stops the bike at still touches the box.
        box.size = new Vector3(0.55f, seatY + 0.15f, s.wheelBase + 2f * r + 0.1f);
        model.bodyBoxColider = box;
        // A dynamic body, so that walls and other bikes raise contacts; the bike moves itself and
        // zeroes the body's velocities every step, so the solver never carries it away.
        var body = rootGo.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.isKinematic = false;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        body.mass = 300f;
        body.drag = 0f;

        // The root sits at the rear tyre's contact point, which the rear ground ray follows.
        // Reference points stay on the root: the render part is detached in play.
        var points = Child(root, "Position", Vector3.Zero);
        var p = model.position;
        p.bottom = Child(points, "Bottom", Vector3.Zero);
        p.front = Child(points, "Front", new Vector3(0f, r, 2f * half + r));
        p.frontWheel = Child(points, "FrontWheel", new Vector3(0f, r, 2f * half));
        p.frontWheelBottom = Child(points, "FrontWheelBottom", new Vector3(0f, 0f, 2f * half));
        p.rearWheel = Child(points, "RearWheel", new Vector3(0f, r, 0f));
        p.rearWheelBottom = Child(points, "RearWheelBottom", Vector3.Zero);
        p.bodyBoxColiderCenter = Child(points, "BodyBoxColiderCenter", box.center);

        model.audioListener = Child(root, "AudioListener", new Vector3(0f, seatY, half));
        var shadow = Child(root, "Shadow", new Vector3(0f, 0.02f, half));
        shadow.localScale = new Vector3(0.7f, 1f, s.wheelBase + 2f * r);
        model.shadow = shadow;

        var render = Child(root, "Render", Vector3.Zero);
        model.render = render;

        // Body: frame, engine, tank, seat, tail, exhaust and lights.
        var bodyT = Child(render, "Body", new Vector3(0f, 0f, half));
        // Parts that never move apart are one mesh per material: each is a draw of its own.
        Part(bodyT, "Frame", Merged(
            (Meshes.Box(new Vector3(0.12f, 0.12f, s.wheelBase * 0.62f)), At(new Vector3(0f, r + 0.3f, 0.02f), Quaternion.Identity)),
            (Meshes.Box(new Vector3(0.1f, 0.1f, 0.5f)), At(new Vector3(0f, r + 0.2f, half * 0.55f), Quat.Euler(-40f, 0f, 0f))),
            (Meshes.Box(new Vector3(0.32f, 0.3f, 0.38f)), At(new Vector3(0f, r + 0.02f, 0f), Quaternion.Identity))), frame, Vector3.Zero, Quaternion.Identity);
        // The painted shell is built around the tank; the tail keeps a marker of where it sits.
        var tankAt = new Vector3(0f, seatY + 0.02f, half * 0.3f);
        var tankTurn = Quat.Euler(-8f, 0f, 0f);
        Matrix4x4.Invert(At(tankAt, tankTurn), out var toTank);
        var tailAt = new Vector3(0f, seatY + 0.02f, -half * 0.8f);
        var tailTurn = Quat.Euler(-10f, 0f, 0f);
        var painted = new List<(Mesh, Matrix4x4)>
        {
            (Meshes.Box(new Vector3(0.32f, 0.2f, 0.46f)), Matrix4x4.Identity),
            (Meshes.Box(new Vector3(0.24f, 0.12f, 0.34f)), At(tailAt, tailTurn) * toTank),
        };
        if (s.fairing) painted.Add((Meshes.Box(new Vector3(0.42f, 0.42f, 0.3f)), At(new Vector3(0f, seatY - 0.05f, half * 0.78f), Quat.Euler(-25f, 0f, 0f)) * toTank));
        Part(bodyT, "Tank", Merged([.. painted]), paint, tankAt, tankTurn);
        Child(bodyT, "Tail", tailAt).localRotation = tailTurn;
        Part(bodyT, "Seat", Meshes.Box(new Vector3(0.28f, 0.08f, 0.5f)), black, new Vector3(0f, seatY - 0.02f, -half * 0.35f), Quaternion.Identity);
        // The muffler is a pivot that shakes with the engine; the pipe hangs under it at its own tilt.
        var muffler = Child(bodyT, "Muffler", new Vector3(0.2f, r * 0.8f, -half * 0.6f));
        Detailed(lod, muffler, "Pipe", k => Meshes.Cylinder(0.06f, MUFFLER_LENGTH, Seg(12, k)), metal, Vector3.Zero, MUFFLER_TILT);
        model.muffler = muffler;
        // The rider sits on the seat's top where the grips come to hand: as far behind the bar as the
        // rider's rest pose reaches, kept on the seat.
        float seatZ = -half * 0.35f;
        float riderZ = Math.Clamp(half - 0.06f - RiderSkeleton.REST_RIGHT_GRIP.Z, seatZ - 0.15f, seatZ + 0.2f);
        var riderPosition = Child(bodyT, "RiderPosition", new Vector3(0f, seatY + 0.02f, riderZ));
        model.riderPosition = riderPosition;
        model.body = MotorbikeModel.GetOrAddTransformHelper(bodyT);

        // Front: the fork turns about its own vertical axis above the front axle.
        float forkLength = seatY + 0.12f - r;
        var fork = Child(bodyT, "FrontFork", new Vector3(0f, r + forkLength, half));
        float legX = s.tireWidth * 0.5f + 0.03f;
        Detailed(lod, fork, "Forks", k => Merged(
            (Meshes.Cylinder(0.025f, forkLength, Seg(10, k)), At(new Vector3(-legX, 0f, 0f), Quaternion.Identity)),
            (Meshes.Cylinder(0.025f, forkLength, Seg(10, k)), At(new Vector3(legX, 0f, 0f), Quaternion.Identity))), metal, new Vector3(0f, -forkLength * 0.5f, 0f), Quaternion.Identity);
        Detailed(lod, fork, "Headlight", k => Meshes.Sphere(0.08f, Seg(12, k), Seg(8, k)), headlight, new Vector3(0f, -0.05f, 0.12f), Quaternion.Identity);
        var handle = Child(fork, "Handle", new Vector3(0f, 0.1f, -0.06f));
        Part(handle, "Bar", Meshes.Box(new Vector3(0.7f, 0.035f, 0.035f)), frame, Vector3.Zero, Quaternion.Identity);
        // The grips carry the hand's frame, so a hand pinned to one keeps its shape.
        model.leftHandPosition = Child(handle, "LeftHandPosition", new Vector3(-RiderSkeleton.REST_RIGHT_GRIP.X, 0f, 0f));
        model.rightHandPosition = Child(handle, "RightHandPosition", new Vector3(RiderSkeleton.REST_RIGHT_GRIP.X, 0f, 0f));
        model.leftHandPosition.localRotation = model.rightHandPosition.localRotation = RiderSkeleton.GRIP_ROTATION;
        model.handle = MotorbikeModel.GetOrAddTransformHelper(handle);
        var frontWheel = Wheel(lod, fork, "FrontWheel", new Vector3(0f, -forkLength, 0f), s, black, metal, dirt, model.frontTires, out model.frontWheelDirt);
        model.frontWheel = frontWheel;
        model.frontFork = MotorbikeModel.GetOrAddTransformHelper(fork);

        // Rear: the swing arm pivots behind the engine and carries the rear wheel.
        float pivotZ = -half * 0.12f, armLength = half - half * 0.12f;
        var arm = Child(render, "SwingArm", new Vector3(0f, r + 0.06f, half + pivotZ));
        Part(arm, "Arms", Merged(
            (Meshes.Box(new Vector3(0.04f, 0.06f, armLength)), At(new Vector3(-legX, 0f, 0f), Quaternion.Identity)),
            (Meshes.Box(new Vector3(0.04f, 0.06f, armLength)), At(new Vector3(legX, 0f, 0f), Quaternion.Identity))), frame, new Vector3(0f, -0.03f, -armLength * 0.5f), Quaternion.Identity);
        var rearWheel = Wheel(lod, arm, "RearWheel", new Vector3(0f, -0.06f, -armLength), s, black, metal, dirt, model.rearTires, out model.rearWheelDirt);
        model.rearWheel = rearWheel;
        model.swingArm = MotorbikeModel.GetOrAddTransformHelper(arm);

        // Each helper remembers its part's built pose as the rest pose: set-up for play and show
        // promotes the memory to the default, and a part with no memory would jump to its parent's origin.

        MotorbikeEffectsBuilder.Build(model, bodyT, new Vector3(0f, seatY + 0.03f, -half * 0.8f - 0.18f));

        SetLayer(root, MotorbikeModel.LAYER_BIKE);
        model.TuneUp();
        return model;
    }

    static Transform Wheel(DistanceLOD lod, Transform parent, string name, Vector3 local, Shape s, Material tire, Material rim, Material dirt, Renderer?[] tires, out Renderer? dirtRenderer)
    {
        var wheel = Child(parent, name, local);
        float minor = s.tireWidth * 0.5f, major = s.tireRadius - minor;
        // One tyre per detail level: the tyre fitted is put on all of them.
        var levels = Detailed(lod, wheel, "Tire", k => Meshes.Torus(major, minor, Seg(28, k), Seg(10, k)), tire, Vector3.Zero, AxleX);
        for (int k = 0; k < levels.Length && k < tires.Length; k++) tires[k] = levels[k];
        Detailed(lod, wheel, "Rim", k => Meshes.Cylinder(major - minor * 0.2f, 0.05f, Seg(20, k)), rim, Vector3.Zero, AxleX);
        // Close up only: the hub and the dirt overlay.
        lod.Add(0, Part(wheel, "Hub", Meshes.Cylinder(0.05f, s.tireWidth + 0.04f, 10), rim, Vector3.Zero, AxleX));
        dirtRenderer = Part(wheel, "Dirt", Meshes.Torus(major, minor + 0.004f, 28, 10), dirt, Vector3.Zero, AxleX);
        lod.Add(0, dirtRenderer);
        return wheel;
    }

    /// <summary>Near, middle and far: the first two distances of the table; the last level takes the rest.</summary>
    static readonly float[] LodDistances = [MotorbikeModel.DISTANCE_LODS[0], MotorbikeModel.DISTANCE_LODS[1], MotorbikeModel.DISTANCE_LODS[2]];

    /// <summary>Segments of a round part at detail level <paramref name="k"/>: full, half, a third (at least 4).</summary>
    static int Seg(int full, int k) => Math.Max(4, full / (k + 1));

    /// <summary>One copy of a round part per detail level, each on its own level.</summary>
    static MeshRenderer[] Detailed(DistanceLOD lod, Transform parent, string name, Func<int, Mesh> meshAt, Material material, Vector3 localPosition, Quaternion localRotation)
    {
        var parts = new MeshRenderer[LodDistances.Length];
        for (int k = 0; k < parts.Length; k++)
        {
            parts[k] = Part(parent, k == 0 ? name : name + " LOD" + k.ToString(System.Globalization.CultureInfo.InvariantCulture), meshAt(k), material, localPosition, localRotation);
            lod.Add(k, parts[k]);
        }
        return parts;
    }

    /// <summary>Shapes placed in one mesh, each by its own matrix.</summary>
    static Mesh Merged(params (Mesh mesh, Matrix4x4 place)[] parts)
    {
        var mb = new MeshBuilder();
        foreach (var (mesh, place) in parts) mb.AddMesh(mesh, place);
        return mb.ToMesh(parts[0].mesh.name);
    }

    static Matrix4x4 At(Vector3 position, Quaternion turn) => Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(position);

    internal static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = localPosition;
        return t;
    }

    internal static MeshRenderer Part(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition, Quaternion localRotation)
    {
        var t = Child(parent, name, localPosition);
        t.localRotation = localRotation;
        t.gameObject.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = t.gameObject.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        return renderer;
    }

    static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
