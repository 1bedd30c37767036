using System.Collections;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

// Engine, gear, wind and skid sounds, and the effects the bike drives every frame: brake lights,
// backfires, brake dust, skid marks, the muffler's shake and the wheel spin of a free rev let go.
public sealed partial class MotorbikeController
{
    public const float ENGINE_AUDIO_RATIO_FADE_TIME = 0.1f;
    public const float ENGINE_AUDIO_PITCH_RATIO_BY_RPM_ON_GROUND = 0.9f;
    public const float ENGINE_AUDIO_PITCH_RATIO_BY_FUEL_INJECTION_ON_GROUND = 0.1f;
    public const float ENGINE_AUDIO_PITCH_RATIO_BY_FUEL_INJECTION_ON_FLY = 0.77f;
    public const float ENGINE_AUDIO_PITCH_RATIO_BY_RPM_ON_FLY = 0.23f;
    public const int GEAR_UP_AUDIO_RANDOM_COUNT = 3;
    public const float GEAR_UP_AUDIO_RANDOM_PERCENT = 0.5f;
    public const float WIND_AUDIO_VOLUME_VALUE = 200f;
    public const float WIND_AUDIO_PITCH_VALUE = 300f;
    public const int BACKFIRE_RANDOM_COUNT = 4;
    public const float BACKFIRE_RANDOM_PERCENT = 0.3f;
    public const float NEUTRAL_RPM_TURN_OFF_TIRE_SLIP_MAX_TIME = 1f;
    public const float TIRE_BRAKE_SKID_RIGHT_OFFSET = 0.1f;
    public const float TIRE_BRAKE_SKID_WIDTH = 0.03f;
    public const float MUFFLER_WAVE_BASE_AMPLITUDE = 0.1f;
    public const float MUFFLER_WAVE_AMPLITUDE_BY_RPM = 0.12f;
    public const float MUFFLER_WAVE_AMPLITUDE_X_TO_Y_RATIO = 0.8f;
    public const float MUFFLER_WAVE_BASE_FREQUENCY = 9f;
    public const float MUFFLER_WAVE_FREQUENCY = 20f;
    const int RANDOM_CHECK_PRESETS = 50;

    /// <summary>The idle loop (engineAudio1) and the loop under load (engineAudio2), cross-faded.</summary>
    public readonly Audio engineAudio1 = new(), engineAudio2 = new();
    public readonly Audio gearUpAudio = new(), gearDownAudio = new(), tireBrakeSkidAudio = new(), tireCurveSkidAudio = new();

    /// <summary>Volume of the idle loop over the engine sound ratio; the loop under load gets the rest.</summary>
    public AnimationCurve engineCrossAudioVolumeGraph = DefaultEngineCrossAudioVolumeGraph();

    /// <summary>Pitch ratio of the loop under load over the engine sound ratio.</summary>
    public AnimationCurve enginePitchGraph = DefaultEnginePitchGraph();

    public sealed partial class WorkState
    {
        public float groundSoundBlend = 1f, engineSoundRatio;
        public float engineVolume1, engineVolume2, enginePitch;
        public float windVolume, windPitch;
        public float brakeSkidVolume, curveSkidVolume, skidVolume;
        public readonly RandomBoxCheck gearUpSoundCheck = new(GEAR_UP_AUDIO_RANDOM_COUNT, GEAR_UP_AUDIO_RANDOM_PERCENT, RANDOM_CHECK_PRESETS);
        public readonly RandomBoxCheck backfireCheck = new(BACKFIRE_RANDOM_COUNT, BACKFIRE_RANDOM_PERCENT, RANDOM_CHECK_PRESETS);
        public int backfireCount;
        public float neutralStartRatio;
        public readonly TimeCount neutralTimer = new();
        public Coroutine? neutralRoutine;
        public float mufflerAmplitude, mufflerStep;
        public readonly floatPingPong mufflerWaveX = new(), mufflerWaveY = new();
        public Vector3 mufflerAngles;
    }

    // The idle loop rules at idle and is gone by a third of the rev range.
    static AnimationCurve DefaultEngineCrossAudioVolumeGraph() => new(
        new Keyframe(0f, 1f, KeyMode.Smooth), new Keyframe(0.1f, 0.9f, KeyMode.Smooth),
        new Keyframe(0.35f, 0.2f, KeyMode.Smooth), new Keyframe(0.6f, 0f, KeyMode.Smooth));

    // The loop under load climbs with the revs; the limiter's flicker above 1 still rises a little.
    static AnimationCurve DefaultEnginePitchGraph() => new(
        new Keyframe(0f, 0f, KeyMode.Smooth), new Keyframe(0.5f, 0.38f, KeyMode.Smooth),
        new Keyframe(1f, 0.8f, KeyMode.Smooth), new Keyframe(1.1f, 0.86f, KeyMode.Smooth));

    /// <summary>Sound ids of a bike of <paramref name="engineClass"/> ("C" … "SS", "Scooter").</summary>
    public void SetSoundIDs(string engineClass)
    {
        engineAudio1.ID = $"Engine {engineClass} Idle";
        engineAudio2.ID = $"Engine {engineClass} Rev";
        gearUpAudio.ID = "Gear Up";
        gearDownAudio.ID = "Gear Down";
        tireBrakeSkidAudio.ID = "Skid Brake";
        tireCurveSkidAudio.ID = "Skid Curve";
    }

    void SetNeutralRPMEnable(bool value)
    {
        if (value == drive.neutralRPMEnable) return;
        if (value)
        {
            drive.neutralRPMEnable = true;
            return;
        }
        // Let go: the routine decides whether the wheel spins, and clears the flag when it ends.
        var w = workState;
        if (w.neutralRoutine != null) StopCoroutine(w.neutralRoutine);
        w.neutralRoutine = null;
        if (isActiveAndEnabled) w.neutralRoutine = StartCoroutine(NeutralRpmOffRoutine());
        else drive.neutralRPMEnable = false;
    }

    /// <summary>A free rev let go spins the rear wheel for up to a second while the throttle stays open.</summary>
    IEnumerator NeutralRpmOffRoutine()
    {
        var w = workState;
        if (!drive.turnOn || drive.nowRPMRatio <= drive.idleRPMRatio)
        {
            drive.neutralRPMEnable = false;
            w.neutralRoutine = null;
            yield break;
        }
        w.neutralStartRatio = MathF.Min(drive.nowRPMRatio, 1f);
        w.neutralTimer.checkTime = w.neutralStartRatio * NEUTRAL_RPM_TURN_OFF_TIRE_SLIP_MAX_TIME;
        w.neutralTimer.Reset();
        var graph = GameEnvironment.instance.motorbike.neutralRPMTurnOffFadeGraph;
        while (drive.turnOn && drive.nowRPMRatio >= w.neutralStartRatio && !w.neutralTimer.Step(w.deltaTime))
        {
            tireSlip = wheelOnGround != 0 ? graph.Evaluate(w.neutralTimer.elapsedTime / w.neutralTimer.checkTime) : 0f;
            yield return null;
        }
        drive.neutralRPMEnable = false;
        tireSlip = 0f;
        w.neutralRoutine = null;
    }

    void SetTurnOn(bool value)
    {
        if (!value && drive.turnOn)
        {
            engineAudio1.volume = 0f;
            engineAudio2.volume = 0f;
        }
        drive.turnOn = value;
    }

    void ResetSoundState()
    {
        var w = workState;
        w.groundSoundBlend = 1f;
        w.engineSoundRatio = 0f;
        w.skidVolume = w.brakeSkidVolume = w.curveSkidVolume = 0f;
        w.backfireCount = 0;
        w.gearUpSoundCheck.Reset();
        w.gearUpSoundCheck.FillPresets();
        w.backfireCheck.Reset();
        w.backfireCheck.FillPresets();
        w.neutralRoutine = null;
    }

    /// <summary>Set-up for play: the skid marks, the player's listener and wind, and the looping sounds at volume 0.</summary>
    void StartSoundsAndEffects()
    {
        var m = model!;
        if (m.frontRearTireSkid != null) m.frontRearTireSkid.Initialize(m);
        var at = m.audioListener;
        if (user && at != null)
        {
            if (at.GetComponent<AudioListener>() == null) at.gameObject.AddComponent<AudioListener>();
            windAudio.Play(at, 0f);
        }
        engineAudio1.Play(at, 0f);
        engineAudio2.Play(at, 0f);
        tireBrakeSkidAudio.Play(at, 0f);
        tireCurveSkidAudio.Play(at, 0f);
        Prewarm(m.roadSkidDust);
        Prewarm(m.roadNormalDirtDust);
        Prewarm(m.roadDirtDust);
        Prewarm(m.roadGrassDust);
        // One-shots load their clips now rather than at the first shift or crash of the race.
        Prepare(gearUpAudio);
        Prepare(gearDownAudio);
        Prepare(backfireAudio);
        Prepare(roadLimitCrashAudio);
    }

    static void Prewarm(ParticleController? dust)
    {
        if (dust != null) dust.Prewarm();
    }

    static void Prepare(Audio audio)
    {
        if (string.IsNullOrEmpty(audio.ID)) return;
        var controller = AudioController.instance;
        if (controller == null) return;
        audio._baseItem ??= controller.IDToBaseItem(audio.ID);
        audio._baseItem?.ResolveClips();
    }

    void StopSounds()
    {
        engineAudio1.Stop();
        engineAudio2.Stop();
        tireBrakeSkidAudio.Stop();
        tireCurveSkidAudio.Stop();
        windAudio.Stop();
    }

    /// <summary>The brake light shows the brake: the lit lamp while the brake is on, else the unlit one.</summary>
    void StepBrakeLights()
    {
        var m = model!;
        if (m.brakeLightOff == null || m.brakeLightOn == null) return;
        // The lamp going dark first, so no more lamps are drawn at once than before.
        if (drive.brakeOilPressure > 0f)
        {
            m.brakeLightOff.active = false;
            m.brakeLightOn.active = true;
        }
        else
        {
            m.brakeLightOn.active = false;
            m.brakeLightOff.active = true;
        }
    }

    /// <summary>Brake squeal and tyre smoke: a locked wheel on firm ground, or a spinning one anywhere.</summary>
    void StepBrakeSkid()
    {
        var w = workState;
        float v;
        if (drive.accelerationBrakeHandleEnable && drive.brakeOilPressure > 0f)
        {
            if (tireSlip > 0f) v = tireSlip;
            else if (w.looseSurface > 0f) v = 0f;
            else v = wheelOnGround != 0 && speed.uNow != 0f ? drive.tireLock : 0f;
        }
        else
        {
            v = tireSlip > 0f ? tireSlip : 0f;
        }
        w.brakeSkidVolume = v;
        tireBrakeSkidAudio.volume = v;
        var dust = model!.roadSkidDust;
        if (dust != null) dust.quantity = v;
    }

    /// <summary>Cornering squeal: the steering the grip refuses, on firm ground, while the bike runs on an arc.</summary>
    void StepCurveSkid()
    {
        var w = workState;
        float v = 0f;
        if (speed.now != 0f && curve.uNowAngle != 0f)
        {
            float radius = wheelBase * MathF.Tan((90f - curve.uNowAngle) * Mathf.Deg2Rad);
            if (radius >= 0f && radius < CURVE_PIVOT_POINT_MAX_WIDTH)
                v = wheelOnGround == 0 || w.looseSurface > 0f || handle.maxAngle <= 0f ? 0f : curve.uLosingAngle / handle.maxAngle;
        }
        w.curveSkidVolume = v;
        tireCurveSkidAudio.volume = v;
    }

    // Bike sounds are heard the same wherever the bike is, so the short ones play at the scene root:
    // a player that ends there goes straight back to the pool instead of resting under a bike,
    // where other bikes' sounds would take it from and grow the bikes' child lists mid-race.

    /// <summary>Gear sounds, then the two engine loops from the revs and the throttle (in the air more from the throttle).</summary>
    void StepEngineSound()
    {
        if (!drive.turnOn) return;
        var w = workState;
        var d = drive.workState;
        float dt = w.deltaTime;
        if (d.gearChanged)
        {
            if (d.gearDelta < 0) gearDownAudio.Play(null, 1f);
            else if (w.gearUpSoundCheck.Roll()) gearUpAudio.Play(null, 1f);
            TryBackfire();
        }

        w.groundSoundBlend = MathUtil.MoveTowards(w.groundSoundBlend, wheelOnGround != 0 ? 1f : 0f, dt / ENGINE_AUDIO_RATIO_FADE_TIME);
        float g = w.groundSoundBlend, rpm = drive.nowRPMRatio, fuel = drive.fuelInjection;
        w.engineSoundRatio = g * (rpm * ENGINE_AUDIO_PITCH_RATIO_BY_RPM_ON_GROUND + fuel * ENGINE_AUDIO_PITCH_RATIO_BY_FUEL_INJECTION_ON_GROUND)
            + (1f - g) * (fuel * ENGINE_AUDIO_PITCH_RATIO_BY_FUEL_INJECTION_ON_FLY + rpm * ENGINE_AUDIO_PITCH_RATIO_BY_RPM_ON_FLY);
        w.engineVolume1 = engineCrossAudioVolumeGraph.Evaluate(w.engineSoundRatio);
        w.engineVolume2 = engineAudioMasterVolume * (1f - w.engineVolume1);
        w.enginePitch = enginePitchGraph.Evaluate(w.engineSoundRatio);
        engineAudio1.volume = w.engineVolume1;
        engineAudio2.volume = w.engineVolume2;
        engineAudio2.pitch = w.enginePitch;
    }

    /// <summary>Every fourth try has a chance to pop the exhaust: the sound and every flame of the model.</summary>
    public void TryBackfire()
    {
        var m = model;
        if (m == null || !workState.backfireCheck.Roll()) return;
        var flames = m.backfires;
        if (flames == null || flames.Length == 0) return;
        workState.backfireCount++;
        backfireAudio.Play(null, 1f);
        foreach (var flame in flames)
            if (flame != null) flame.active = true;
    }

    /// <summary>The player hears the wind rise with the speed.</summary>
    void StepWind()
    {
        if (!user) return;
        var w = workState;
        float v = speed.now;
        w.windVolume = v <= 0f ? 0f : v / WIND_AUDIO_VOLUME_VALUE;
        w.windPitch = v <= 0f ? 0f : v / WIND_AUDIO_PITCH_VALUE;
        windAudio.volume = w.windVolume;
        windAudio.pitch = w.windPitch;
    }

    /// <summary>The dust a surface throws up; the curb throws none.</summary>
    ParticleController? SurfaceDust(RoadSurface surface)
    {
        var m = model;
        if (m == null) return null;
        return surface switch
        {
            RoadSurface.NormalDirt => m.roadNormalDirtDust,
            RoadSurface.Dirt => m.roadDirtDust,
            RoadSurface.Grass => m.roadGrassDust,
            _ => null,
        };
    }

    /// <summary>Brake marks as wide as the squeal is loud, shifted with the lean; a wheelie marks with the rear tyre only.</summary>
    void StepSkidMarks()
    {
        var w = workState;
        w.skidVolume = w.brakeSkidVolume;
        var skid = model!.frontRearTireSkid;
        if (skid == null) return;
        if (w.skidVolume > 0f)
        {
            skid.brakeRightOffset = lean.nowRatio * TIRE_BRAKE_SKID_RIGHT_OFFSET;
            skid.brakeWidth = TIRE_BRAKE_SKID_WIDTH * w.skidVolume;
            if (willy.nowRatio != 0f)
            {
                // The front wheel is off the road: its strip ends rather than stretching across the gap.
                if (skid.frontTireBrakeSkid != null) skid.frontTireBrakeSkid.Unactive();
                if (skid.rearTireBrakeSkid != null) skid.rearTireBrakeSkid.AddSkid();
            }
            else
            {
                skid.AddBrake();
            }
        }
        else
        {
            skid.UnactiveBrake();
        }
    }

    /// <summary>The exhaust shakes with the engine, faster and wider with the revs.</summary>
    void StepMuffler(float dt)
    {
        var muffler = model!.muffler;
        if (muffler == null) return;
        var w = workState;
        w.mufflerAmplitude = MUFFLER_WAVE_AMPLITUDE_BY_RPM * w.engineSoundRatio + MUFFLER_WAVE_BASE_AMPLITUDE;
        w.mufflerStep = (w.engineSoundRatio * MUFFLER_WAVE_FREQUENCY + MUFFLER_WAVE_BASE_FREQUENCY) * dt;
        w.mufflerWaveX.range = w.mufflerAmplitude;
        w.mufflerWaveY.range = MUFFLER_WAVE_AMPLITUDE_X_TO_Y_RATIO * w.mufflerAmplitude;
        w.mufflerAngles.X = w.mufflerWaveX.Step(w.mufflerStep);
        w.mufflerAngles.Y = w.mufflerWaveY.Step(w.mufflerStep);
        w.mufflerAngles.Z = 0f;
        muffler.localEulerAngles = w.mufflerAngles;
    }
}
