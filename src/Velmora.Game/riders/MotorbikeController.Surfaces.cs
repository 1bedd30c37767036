/*
 * Lets the ground and the walls act on the bike. SurfaceCombiner starts one SurfaceRoutine for
 * each of four surfaces; each watches road, drives its sound, dust and wheel shake, and feeds its
 * own resistance record, which takes effect or decays. CombineSurfaces adds the records every
 * frame into drive.surfaceTotal and looseSurface, which the steering, grip and travel steps read.
 * SetUpSurfaces must fill the records and sound ids before the routines start. StepForwardProbe
 * works apart from this: it casts along the front point's movement and passes lap lines to
 * resultBoard and walls to RoadLimitProcess, which can also be called directly.
 */
using System.Collections;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A surface effect that acts at once and stops at once (the curb); also the summed effect of all
/// surfaces. Each base value is the effect at full level, each offset the effect now.
/// </summary>
[Serializable]
public sealed class FlagResistance
{
    /// <summary>
    /// Holds the level as passed in, without the cap of 1 that the offsets get; in the summed
    /// record it can exceed 1.
    /// </summary>
    public float resistance;
    public float brakeResistance = 0.3f, brakeResistanceOffset;
    /// <summary>
    /// Negative because StepDrive adds the offset to the steering rate, so the steering gets
    /// slower.
    /// </summary>
    public float handleResistance = -0.3f, handleResistanceOffset;
    public float moveResistance = 0.01f, moveResistanceOffset;
    public float curveMoveResistance = 0.0026316f, curveMoveResistanceOffset;
    public float curveResistance = 150f, curveResistanceOffset;

    /// <summary>Sets the level; false (and no effect) at 0 or below.</summary>
    public bool Apply(float level)
    {
        resistance = level;
        if (level <= 0f)
        {
            ClearOffsets();
            return false;
        }
        // A level above 1 acts like 1; a level of 0.5 with a brakeResistance of 0.3 gives an
        // offset of 0.15.
        float l = MathF.Min(level, 1f);
        brakeResistanceOffset = l * brakeResistance;
        handleResistanceOffset = l * handleResistance;
        moveResistanceOffset = l * moveResistance;
        curveMoveResistanceOffset = l * curveMoveResistance;
        curveResistanceOffset = l * curveResistance;
        return true;
    }

    public void Reset()
    {
        resistance = 0f;
        ClearOffsets();
    }

    void ClearOffsets() => brakeResistanceOffset = handleResistanceOffset = moveResistanceOffset = curveMoveResistanceOffset = curveResistanceOffset = 0f;

    internal void Set(float brake, float handle, float move, float curveMove, float curve)
    {
        brakeResistance = brake;
        handleResistance = handle;
        moveResistance = move;
        curveMoveResistance = curveMove;
        curveResistance = curve;
    }
}

/// <summary>
/// A loose surface's effect: it builds up with the distance ridden on the surface and is lost
/// <see cref="reduce"/> times faster off it.
/// </summary>
[Serializable]
public sealed class RoadDistanceResistance
{
    public float resistance, distance;
    /// <summary>
    /// The effect is full from overflowDistance on, but distance keeps growing up to limitDistance,
    /// and that surplus delays the decay after leaving. A limit below the overflow distance would
    /// keep the level under 1.
    /// </summary>
    public float overflowDistance = 5f, limitDistance = 10f, reduce = 1f;
    public float brakeResistance = 0.3f, brakeResistanceOffset;
    public float handleResistance = -0.3f, handleResistanceOffset;
    public float moveResistance = 0.01f, moveResistanceOffset;
    public float curveMoveResistance = 0.0026316f, curveMoveResistanceOffset;
    public float curveResistance = 150f, curveResistanceOffset;

    /// <summary>
    /// With overflow 30, limit 100 and reduce 2, a bike that has filled up to 100 keeps the full
    /// effect for 35 m after leaving at factor 1, and loses it over the next 15 m.
    /// </summary>
    public void Step(MotorbikeDrive.Speed speed, float factor, bool leaving)
    {
        if (leaving) distance -= speed.uNow_mms * factor * reduce;
        else distance += speed.uNow_mms * factor;
        // Also true on first contact at a standstill: nothing builds up until the bike moves.
        if (distance <= 0f)
        {
            Reset();
            return;
        }
        distance = MathF.Min(distance, limitDistance);
        // With no build-up distance, any distance above zero gives the full effect; the test also
        // avoids a division by zero.
        float level = overflowDistance > 0f ? MathF.Min(distance / overflowDistance, 1f) : 1f;
        resistance = level;
        brakeResistanceOffset = level * brakeResistance;
        handleResistanceOffset = level * handleResistance;
        moveResistanceOffset = level * moveResistance;
        curveMoveResistanceOffset = level * curveMoveResistance;
        curveResistanceOffset = level * curveResistance;
    }

    public void Reset() => resistance = distance = brakeResistanceOffset = handleResistanceOffset = moveResistanceOffset = curveMoveResistanceOffset = curveResistanceOffset = 0f;

    internal void Set(float overflow, float limit, float reduce, float brake, float handle, float move, float curveMove, float curve)
    {
        overflowDistance = overflow;
        limitDistance = limit;
        this.reduce = reduce;
        brakeResistance = brake;
        handleResistance = handle;
        moveResistance = move;
        curveMoveResistance = curveMove;
        curveResistance = curve;
    }
}

// Road surfaces, walls and lap lines.
public sealed partial class MotorbikeController
{
    public const string ROAD_NORMAL_DIRT_AUDIO_ID = "Road Normal Dirt";
    /// <summary>
    /// The shake is speed / WHEEL_BOUNCE, capped at the position limit, which is reached here at
    /// speed 100. The side changes every WHEEL_BOUNCE_SPEED / speed seconds.
    /// </summary>
    public const float ROAD_NORMAL_DIRT_WHEEL_BOUNCE = 10000f, ROAD_NORMAL_DIRT_WHEEL_BOUNCE_SPEED = 2.5f, ROAD_NORMAL_DIRT_WHEEL_BOUNCE_POSITION_LIMIT = 0.01f;
    public const float ROAD_NORMAL_DIRT_RESISTANCE_OVERFLOW_DISTANCE = 20f, ROAD_NORMAL_DIRT_RESISTANCE_LIMIT_DISTANCE = 30f, ROAD_NORMAL_DIRT_RESISTANCE_REDUCE = 2f;
    public static readonly Color ROAD_NORMAL_DIRT_RESISTANCE_WHEEL_COLOR = UIColors.FromBytes(167, 167, 167, 100);
    public const float ROAD_NORMAL_DIRT_RESISTANCE_BRAKE_RESISTANCE = 0.05f, ROAD_NORMAL_DIRT_RESISTANCE_HANDLE_RESISTANCE = -0.5f, ROAD_NORMAL_DIRT_RESISTANCE_MOVE_RESISTANCE = 0.2f;
    /// <summary>
    /// A negative curve resistance takes away cornering grip, since StepDrive adds it before
    /// dividing by the squared speed.
    /// </summary>
    public const float ROAD_NORMAL_DIRT_RESISTANCE_CURVE_MOVE_RESISTANCE = 0.0026316f, ROAD_NORMAL_DIRT_RESISTANCE_CURVE_RESISTANCE = -100f;

    public const string ROAD_CURB_AUDIO_ID = "Road Curb";
    public const float ROAD_CURB_WHEEL_BOUNCE = 15000f, ROAD_CURB_WHEEL_BOUNCE_SPEED = 2.5f, ROAD_CURB_WHEEL_BOUNCE_POSITION_LIMIT = 0.01f;
    public const float ROAD_CURB_RESISTANCE_BRAKE_RESISTANCE = 0.1f, ROAD_CURB_RESISTANCE_HANDLE_RESISTANCE = 0f, ROAD_CURB_RESISTANCE_MOVE_RESISTANCE = 0.03f;
    public const float ROAD_CURB_RESISTANCE_CURVE_MOVE_RESISTANCE = 0.0026316f, ROAD_CURB_RESISTANCE_CURVE_RESISTANCE = -50f;

    public const string ROAD_DIRT_AUDIO_ID = "Road Dirt";
    public const float ROAD_DIRT_WHEEL_BOUNCE = 10000f, ROAD_DIRT_WHEEL_BOUNCE_SPEED = 2.5f, ROAD_DIRT_WHEEL_BOUNCE_POSITION_LIMIT = 0.01f;
    public const float ROAD_DIRT_RESISTANCE_OVERFLOW_DISTANCE = 30f, ROAD_DIRT_RESISTANCE_LIMIT_DISTANCE = 100f, ROAD_DIRT_RESISTANCE_REDUCE = 2f;
    public static readonly Color ROAD_DIRT_RESISTANCE_WHEEL_COLOR = UIColors.FromBytes(255, 255, 255, 178);
    public const float ROAD_DIRT_RESISTANCE_BRAKE_RESISTANCE = 0.8f, ROAD_DIRT_RESISTANCE_HANDLE_RESISTANCE = -0.5f, ROAD_DIRT_RESISTANCE_MOVE_RESISTANCE = 0.2f;
    public const float ROAD_DIRT_RESISTANCE_CURVE_MOVE_RESISTANCE = 0.0026316f, ROAD_DIRT_RESISTANCE_CURVE_RESISTANCE = -100f;

    public const string ROAD_GRASS_AUDIO_ID = "Road Grass";
    public const float ROAD_GRASS_WHEEL_BOUNCE = 10000f, ROAD_GRASS_WHEEL_BOUNCE_SPEED = 2.5f, ROAD_GRASS_WHEEL_BOUNCE_POSITION_LIMIT = 0.01f;
    public const float ROAD_GRASS_RESISTANCE_OVERFLOW_DISTANCE = 30f, ROAD_GRASS_RESISTANCE_LIMIT_DISTANCE = 100f, ROAD_GRASS_RESISTANCE_REDUCE = 2f;
    public static readonly Color ROAD_GRASS_RESISTANCE_WHEEL_COLOR = UIColors.FromBytes(152, 131, 117, 178);
    public const float ROAD_GRASS_RESISTANCE_BRAKE_RESISTANCE = 0.8f, ROAD_GRASS_RESISTANCE_HANDLE_RESISTANCE = -0.5f, ROAD_GRASS_RESISTANCE_MOVE_RESISTANCE = 0.1f;
    public const float ROAD_GRASS_RESISTANCE_CURVE_MOVE_RESISTANCE = 0.0026316f, ROAD_GRASS_RESISTANCE_CURVE_RESISTANCE = -100f;

    public static readonly Color WHEEL_DEFAULT_COLOR = new(0f, 0f, 0f, 0f);
    /// <summary>
    /// Speed at which a surface sound reaches full volume; below it the volume falls in proportion,
    /// down to silence at a standstill.
    /// </summary>
    public const float ROAD_AUDIO_FADE_OUT_SPEED = 10f;
    public const float ROAD_EFFECT_FADE_OUT_SPEED = 50f;
    public const float ROAD_LIMIT_REDUCE_GRAVITY_DIV = 2f;
    /// <summary>
    /// Speed loss that lifts the rear by the full jackknife angle; smaller losses lift it in
    /// proportion.
    /// </summary>
    public const float ROAD_LIMIT_JACKKNIFE_SPEED = 100f;
    public const float ROAD_LIMIT_JACKKNIFE_ANGLE = 45f;
    public const string ROAD_LIMIT_CRASH_AUDIO_ID = "Crash";
    public const float ROAD_LIMIT_CRASH_AUDIO_DELAY = 0.5f;

    /// <summary>A bike sound: its catalog id and the player while it plays.</summary>
    [Serializable]
    public sealed class Audio
    {
        public string ID = "";
        [NonSerialized] public AudioObject? obj;
        [NonSerialized] public AudioController.Item? _baseItem;
        /// <summary>
        /// Tells this play from a later one on the same pooled player; live compares it.
        /// </summary>
        [NonSerialized] int _playId;

        /// <summary>
        /// Without an id, a controller or a catalog entry this stays silent and leaves obj null, so
        /// the volume and pitch setters then do nothing.
        /// </summary>
        public void Play(Transform? parent, float volume)
        {
            Stop();
            if (string.IsNullOrEmpty(ID)) return;
            var controller = AudioController.instance;
            if (controller == null) return;
            // Looked up once and kept, so ID has to be set before the first successful Play; a
            // later change of ID would not be noticed.
            _baseItem ??= controller.IDToBaseItem(ID);
            if (_baseItem == null) return;
            obj = controller.Play(_baseItem, parent, volume, _baseItem.pitch);
            _playId = obj.playId;
        }

        // The kept player while it still plays our sound: once a one-shot ends the pool hands it to others.
        AudioObject? live => obj != null && obj.IsPlay(_playId) ? obj : null;

        /// <summary>
        /// Reads 0 and ignores writes once our sound has ended, so SurfaceRoutine can set it each
        /// frame without checking.
        /// </summary>
        public float volume
        {
            get => live is { } o ? o.volume : 0f;
            set { if (live is { } o) o.volume = value; }
        }

        /// <summary>Pitch ratio over the sound's range.</summary>
        public float pitch
        {
            get => live is { } o ? o.pitch : 0f;
            set { if (live is { } o) o.pitch = value; }
        }

        public void Stop()
        {
            // Goes through live and not obj, since the pooled player may be sounding for someone
            // else by now.
            if (live is { } o) o.Stop();
            obj = null;
        }
    }

    public readonly FlagResistance roadCurbResistance = new();
    public readonly RoadDistanceResistance roadNormalDirtResistance = new(), roadDirtResistance = new(), roadGrassResistance = new();
    public readonly Audio roadNormalDirtAudio = new(), roadCurbAudio = new(), roadDirtAudio = new(), roadGrassAudio = new();
    public readonly Audio roadLimitCrashAudio = new(), windAudio = new(), backfireAudio = new();

    /// <summary>Surface constants into their records, and the sound ids.</summary>
    void SetUpSurfaces()
    {
        // The arguments are plain floats in the order overflow, limit, reduce, brake, handle,
        // move, curveMove, curve, so a swapped pair would still compile. Without these calls the
        // records run on their field defaults, such as 5 m to the full effect.
        roadNormalDirtResistance.Set(ROAD_NORMAL_DIRT_RESISTANCE_OVERFLOW_DISTANCE, ROAD_NORMAL_DIRT_RESISTANCE_LIMIT_DISTANCE, ROAD_NORMAL_DIRT_RESISTANCE_REDUCE,
            ROAD_NORMAL_DIRT_RESISTANCE_BRAKE_RESISTANCE, ROAD_NORMAL_DIRT_RESISTANCE_HANDLE_RESISTANCE, ROAD_NORMAL_DIRT_RESISTANCE_MOVE_RESISTANCE,
            ROAD_NORMAL_DIRT_RESISTANCE_CURVE_MOVE_RESISTANCE, ROAD_NORMAL_DIRT_RESISTANCE_CURVE_RESISTANCE);
        roadCurbResistance.Set(ROAD_CURB_RESISTANCE_BRAKE_RESISTANCE, ROAD_CURB_RESISTANCE_HANDLE_RESISTANCE, ROAD_CURB_RESISTANCE_MOVE_RESISTANCE,
            ROAD_CURB_RESISTANCE_CURVE_MOVE_RESISTANCE, ROAD_CURB_RESISTANCE_CURVE_RESISTANCE);
        roadDirtResistance.Set(ROAD_DIRT_RESISTANCE_OVERFLOW_DISTANCE, ROAD_DIRT_RESISTANCE_LIMIT_DISTANCE, ROAD_DIRT_RESISTANCE_REDUCE,
            ROAD_DIRT_RESISTANCE_BRAKE_RESISTANCE, ROAD_DIRT_RESISTANCE_HANDLE_RESISTANCE, ROAD_DIRT_RESISTANCE_MOVE_RESISTANCE,
            ROAD_DIRT_RESISTANCE_CURVE_MOVE_RESISTANCE, ROAD_DIRT_RESISTANCE_CURVE_RESISTANCE);
        roadGrassResistance.Set(ROAD_GRASS_RESISTANCE_OVERFLOW_DISTANCE, ROAD_GRASS_RESISTANCE_LIMIT_DISTANCE, ROAD_GRASS_RESISTANCE_REDUCE,
            ROAD_GRASS_RESISTANCE_BRAKE_RESISTANCE, ROAD_GRASS_RESISTANCE_HANDLE_RESISTANCE, ROAD_GRASS_RESISTANCE_MOVE_RESISTANCE,
            ROAD_GRASS_RESISTANCE_CURVE_MOVE_RESISTANCE, ROAD_GRASS_RESISTANCE_CURVE_RESISTANCE);
        // The ids are catalog keys; where the lookup finds no entry, Play stays silent and reports
        // nothing.
        roadNormalDirtAudio.ID = ROAD_NORMAL_DIRT_AUDIO_ID;
        roadCurbAudio.ID = ROAD_CURB_AUDIO_ID;
        roadDirtAudio.ID = ROAD_DIRT_AUDIO_ID;
        roadGrassAudio.ID = ROAD_GRASS_AUDIO_ID;
        roadLimitCrashAudio.ID = ROAD_LIMIT_CRASH_AUDIO_ID;
        windAudio.ID = "Wind";
        backfireAudio.ID = "Backfire";
    }

    /// <summary>
    /// The total is cleared as well, since CombineSurfaces refreshes it only on its next run and
    /// StepDrive could read the old sums before that.
    /// </summary>
    void ResetSurfaces()
    {
        roadNormalDirtResistance.Reset();
        roadCurbResistance.Reset();
        roadDirtResistance.Reset();
        roadGrassResistance.Reset();
        drive.surfaceTotal.Reset();
        roadNormalDirtAudio.Stop();
        roadCurbAudio.Stop();
        roadDirtAudio.Stop();
        roadGrassAudio.Stop();
    }

    /// <summary>Sums the surfaces' effects every frame and colours the wheels with dirt.</summary>
    IEnumerator SurfaceCombiner()
    {
        var w = workState;
        w.wheelDirtMaterial = model != null && model.rearWheelDirt != null ? model.rearWheelDirt.sharedMaterial : null;
        w.wheelDirtColour = WHEEL_DEFAULT_COLOR;
        // Each surface hands over one kind of record and null for the other: the curb a flag
        // record that acts at once, the loose surfaces a distance record.
        StartCoroutine(SurfaceRoutine(RoadSurface.NormalDirt, roadNormalDirtAudio, ROAD_NORMAL_DIRT_WHEEL_BOUNCE, ROAD_NORMAL_DIRT_WHEEL_BOUNCE_POSITION_LIMIT, ROAD_NORMAL_DIRT_WHEEL_BOUNCE_SPEED, null, roadNormalDirtResistance));
        StartCoroutine(SurfaceRoutine(RoadSurface.Curb, roadCurbAudio, ROAD_CURB_WHEEL_BOUNCE, ROAD_CURB_WHEEL_BOUNCE_POSITION_LIMIT, ROAD_CURB_WHEEL_BOUNCE_SPEED, roadCurbResistance, null));
        StartCoroutine(SurfaceRoutine(RoadSurface.Dirt, roadDirtAudio, ROAD_DIRT_WHEEL_BOUNCE, ROAD_DIRT_WHEEL_BOUNCE_POSITION_LIMIT, ROAD_DIRT_WHEEL_BOUNCE_SPEED, null, roadDirtResistance));
        StartCoroutine(SurfaceRoutine(RoadSurface.Grass, roadGrassAudio, ROAD_GRASS_WHEEL_BOUNCE, ROAD_GRASS_WHEEL_BOUNCE_POSITION_LIMIT, ROAD_GRASS_WHEEL_BOUNCE_SPEED, null, roadGrassResistance));
        while (true)
        {
            CombineSurfaces();
            yield return null;
        }
    }

    internal void CombineSurfaces()
    {
        var w = workState;
        var total = drive.surfaceTotal;
        var nd = roadNormalDirtResistance;
        var curb = roadCurbResistance;
        var dirt = roadDirtResistance;
        var grass = roadGrassResistance;
        // The curb is left out, because Travel uses this sum to shift the turning pivot on loose
        // ground. It can exceed 1 while one surface decays and another builds up.
        w.looseSurface = nd.resistance + dirt.resistance + grass.resistance;
        total.resistance = w.looseSurface + curb.resistance;
        total.brakeResistanceOffset = nd.brakeResistanceOffset + curb.brakeResistanceOffset + dirt.brakeResistanceOffset + grass.brakeResistanceOffset;
        total.handleResistanceOffset = nd.handleResistanceOffset + curb.handleResistanceOffset + dirt.handleResistanceOffset + grass.handleResistanceOffset;
        total.moveResistanceOffset = nd.moveResistanceOffset + curb.moveResistanceOffset + dirt.moveResistanceOffset + grass.moveResistanceOffset;
        total.curveMoveResistanceOffset = nd.curveMoveResistanceOffset + curb.curveMoveResistanceOffset + dirt.curveMoveResistanceOffset + grass.curveMoveResistanceOffset;
        total.curveResistanceOffset = nd.curveResistanceOffset + curb.curveResistanceOffset + dirt.curveResistanceOffset + grass.curveResistanceOffset;

        var a = ROAD_NORMAL_DIRT_RESISTANCE_WHEEL_COLOR;
        var b = ROAD_DIRT_RESISTANCE_WHEEL_COLOR;
        var c = ROAD_GRASS_RESISTANCE_WHEEL_COLOR;
        // Each loose surface adds its colour times its level: dirt at level 0.5 gives half its
        // colour and half its alpha, and with no dirt at all the result is fully transparent.
        w.targetDirtColour = new Color(
            a.r * nd.resistance + b.r * dirt.resistance + c.r * grass.resistance,
            a.g * nd.resistance + b.g * dirt.resistance + c.g * grass.resistance,
            a.b * nd.resistance + b.b * dirt.resistance + c.b * grass.resistance,
            a.a * nd.resistance + b.a * dirt.resistance + c.a * grass.resistance);
        var t = w.targetDirtColour;
        var o = w.wheelDirtColour;
        float d = (t.r - o.r) * (t.r - o.r) + (t.g - o.g) * (t.g - o.g) + (t.b - o.b) * (t.b - o.b) + (t.a - o.a) * (t.a - o.a);
        // This is a squared distance, so the material is left alone while the colours differ by
        // less than about 0.00001. The old colour is kept in that case, so slow changes add up
        // until they pass the threshold.
        if (d >= 1e-10f)
        {
            w.wheelDirtColour = t;
            if (w.wheelDirtMaterial != null) w.wheelDirtMaterial.color = t;
        }
    }

    /// <summary>One surface: its sound, wheel shake and resistance while the bike is on it.</summary>
    IEnumerator SurfaceRoutine(RoadSurface surface, Audio audio, float bounce, float bounceLimit, float bounceSpeed, FlagResistance? flag, RoadDistanceResistance? distance)
    {
        var w = workState;
        var dust = SurfaceDust(surface);
        // This routine's own view of being on the surface; it stays true through a jump, when road
        // is None.
        bool on = false;
        while (true)
        {
            if (!on)
            {
                if (road != surface)
                {
                    DecaySurface(flag, distance);
                    yield return null;
                    continue;
                }
                roadDirtEnterCount++;
                audio.Play(model != null ? model.audioListener : null, 1f);
                w.bounceTimer.Reset();
                on = true;
            }
            // In the air the surface is None, so a jump over a patch keeps it going.
            if (road != RoadSurface.None && road != surface)
            {
                audio.Stop();
                if (dust != null) dust.quantity = 0f;
                // wheelBounce is shared by the four routines, so the leaving one must take its
                // shake back; on normal road no other routine would clear it.
                w.wheelBounce = 0f;
                DecaySurface(flag, distance);
                on = false;
                yield return null;
                continue;
            }
            float v = speed.uNow;
            audio.volume = MathF.Min(v / ROAD_AUDIO_FADE_OUT_SPEED, 1f);
            if (dust != null) dust.quantity = MathF.Min(v / ROAD_EFFECT_FADE_OUT_SPEED, 1f);
            // At speed 50 with a bounce of 10000 the shake is 0.005, under the limit of 0.01, and
            // bounceSign picks the side.
            w.wheelBounce = MathF.Min(v / bounce, bounceLimit) * w.bounceSign;
            // At speed 50 and a bounceSpeed of 2.5 the side flips every 0.05 s. At a standstill
            // the division gives infinity, and at speed 2.5 or less the interval is 1 s or more,
            // so the side stays as it is.
            w.bounceTimer.checkTime = bounceSpeed / v;
            if (w.bounceTimer.checkTime < 1f && w.bounceTimer.Step(w.deltaTime)) w.bounceSign = -w.bounceSign;
            flag?.Apply(1f);
            // This goes on in the air too, so distance flown after leaving the patch counts as
            // ridden on it.
            distance?.Step(speed, 1f, false);
            yield return null;
        }
    }

    /// <summary>
    /// Runs each frame while the bike is off the surface. A flag record drops to zero at once,
    /// while a distance record shrinks with the speed and wheelSpinFactor, so a standing bike keeps
    /// its dirt. Records already at zero are left alone.
    /// </summary>
    void DecaySurface(FlagResistance? flag, RoadDistanceResistance? distance)
    {
        if (flag != null && flag.resistance > 0f) flag.Apply(0f);
        if (distance != null && distance.resistance > 0f) distance.Step(speed, drive.workState.wheelSpinFactor, true);
    }

    /// <summary>The front point's travel this frame meets lap lines and walls.</summary>
    void StepForwardProbe()
    {
        var m = model!;
        var w = workState;
        var fw = w.forwardProbe;
        // The segment runs from the last step's point to the current one, so a thin line or wall
        // between two positions is still met.
        fw.before = fw.now;
        fw.now = m.position.front != null ? m.position.front.position : m.root!.position;
        fw.UpdateDirection(GameEnvironment.instance.physicsRaycastGap);
        // A bike standing still has no segment to probe.
        if (fw.direction == Vector3.Zero) return;
        if (!fw.Cast(forwardLayerMask, QueryTriggerInteraction.Collide)) return;
        var collider = fw.hit.collider;
        // A hit without a collider gets -1, which matches no track layer and is ignored.
        int layer = collider != null ? collider.gameObject.layer : -1;
        switch (layer)
        {
            case TrackLayers.ForcedLapLine:
                resultBoard.PassLapLine(fw.hit, fw.distance, w.deltaTime, true);
                break;
            case TrackLayers.LapLine:
                resultBoard.PassLapLine(fw.hit, fw.distance, w.deltaTime, false);
                break;
            case TrackLayers.RoadLimit:
                // The depth is the part of the segment behind the wall: a length of 0.8 with the
                // hit at 0.5 leaves 0.3 to push back.
                RoadLimitProcess(fw.hit.normal, fw.hit.point, fw.distance - fw.hit.distance, true);
                break;
        }
    }

    /// <summary>
    /// The wall pushes the bike back out, takes speed in proportion to how head-on the hit was,
    /// lifts the rear on a hard hit and plays the crash sound.
    /// </summary>
    public void RoadLimitProcess(Vector3 normal, Vector3 point, float depth, bool moveForwardProbe)
    {
        var m = model;
        if (m == null || m.root == null) return;
        var root = m.root;
        var w = workState;

        // 1 head-on, 0 grazing, negative moving away.
        w.wallImpact = (Angle(normal, root.forward) - 90f) / 90f;

        // The wall only ever takes speed: moving away or grazing loses nothing, and never past a stop.
        float loss = speed.now * w.wallImpact;
        // With the normal at 120 degrees to the forward direction the impact is 1/3, so a speed of
        // 60 loses 20. The two branches keep the lower bound of Math.Clamp below the upper one,
        // since it throws otherwise.
        w.wallSpeedLoss = speed.now >= 0f ? Math.Clamp(loss, 0f, speed.now) : Math.Clamp(loss, speed.now, 0f);
        speed.Reduce(w.wallSpeedLoss);

        // An infinite or NaN depth would ruin the bike's position, so in that case it is not
        // pushed.
        if (float.IsFinite(depth)) root.Translate(normal * depth, Space.World);
        // The bike has just been moved, so the probe's end point is read again; otherwise the next
        // step's segment would start behind the wall.
        if (moveForwardProbe) w.forwardProbe.now = m.position.front != null ? m.position.front.position : root.position;

        // A loss of 20 gives 0.2, which lifts the rear by 9 degrees.
        w.jackknife = MathF.Min(w.wallSpeedLoss / ROAD_LIMIT_JACKKNIFE_SPEED, 1f);
        if (w.jackknife != 0f)
        {
            var about = m.position.frontWheelBottom != null ? m.position.frontWheelBottom.position : root.position;
            // Turning about the bottom of the front wheel keeps that point in place while the rear
            // rises.
            root.RotateAround(about, FlatRight(root), ROAD_LIMIT_JACKKNIFE_ANGLE * w.jackknife);
        }

        w.crashVolume = GameEnvironment.instance.motorbike.roadLimitCrashAudioVolumeGraph.Evaluate(w.wallSpeedLoss);
        float now = CTime.realTime;
        // Play cuts off a crash sound that is still running, so without this pause scraping along
        // a wall would restart it at each contact.
        if (w.crashVolume > 0f && now - w.lastCrashSoundTime > ROAD_LIMIT_CRASH_AUDIO_DELAY)
        {
            w.lastCrashSoundTime = now;
            roadLimitCrashAudio.Play(m.audioListener, w.crashVolume);
        }

        // Each call divides again, so two contacts in a row leave a quarter of the value unless it
        // is set in between.
        gravity /= ROAD_LIMIT_REDUCE_GRAVITY_DIV;
        // A bike in the air stays at 0. Otherwise the value is no longer 3, so WheelieConditions
        // fails until both wheels count as grounded again.
        if (wheelOnGround != 0) wheelOnGround = 1;
    }

    /// <summary>The impact of the latest wall response at the current speed.</summary>
    public float GetHitImpluse(Vector3 normal, Vector3 point) => speed.now * workState.wallImpact;

    /// <summary>Forgets the impact of an earlier wall response before a new contact is judged.</summary>
    public void ResetHitImpulse() => workState.wallImpact = 0f;
}
