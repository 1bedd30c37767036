using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The longitudinal model of a bike: throttle, brake and reverse become a speed in km/h each frame,
/// with the speed-dependent torque and brake tapers, the resistances, a six-speed gearbox with its
/// clutch cut, the variable drive of scooters, the engine speed ratio and the mileage.
/// Allocates nothing per frame: every intermediate value lives in <see cref="workState"/>.
/// </summary>
[Serializable]
public sealed class MotorbikeDrive
{
    public const float CHANGE_GEAR_CLUTCH_TIME = 0.3f;
    public const float CHANGE_GEAR_CLUTCH_RATIO = 0.45f;
    public const float CVT_TOP_SPIN_TIME = 2.5f;
    public const float CVT_FADE_SPIN_TIME = 3f;
    public const float CVT_SPIN_RATIO = 1.75f;
    public const float OVER_RPM_RATIO = 1.04f;

    /// <summary>Contact mask bits of <see cref="wheelOnGround"/>.</summary>
    public const int FRONT_WHEEL = 1, REAR_WHEEL = 2;

    /// <summary>Speed of the previous and the current frame, km/h, signed (negative when reversing).</summary>
    [Serializable]
    public sealed class Speed
    {
        public float top, topOffset1, topOffset2, topSubOffset1;
        public float before, now, uNow, now_ms, uNow_ms, now_mms, uNow_mms, reduce;
        public int int_before, int_now, int_uNow;
        public bool int_isDiff;
        public float modifier = 1f;
        public float extraSpeed;

        public float totalTop => (top + topOffset1 + topOffset2 + extraSpeed) * modifier;

        /// <summary>The hard cap of the speed.</summary>
        public float totalTopSub => (top + topOffset1 + topOffset2 + topSubOffset1 + extraSpeed) * modifier;

        public void Update(float value, float deltaTime, float kphToMsec)
        {
            before = now;
            now = value - reduce;
            // What a wall takes stops the bike at most; it never sends it the other way.
            if (reduce != 0f && (value >= 0f ? now < 0f : now > 0f)) now = 0f;
            uNow = MathF.Abs(now);
            now_ms = kphToMsec > 0f ? now / kphToMsec : 0f;
            uNow_ms = MathF.Abs(now_ms);
            now_mms = now_ms * deltaTime;
            uNow_mms = uNow_ms * deltaTime;
            reduce = 0f;
            int_before = int_now;
            int_now = (int)now;
            int_uNow = Math.Abs(int_now);
            int_isDiff = int_before != int_now;
        }

        public void Reset(float kphToMsec)
        {
            reduce = 0f;
            Update(0f, 0f, kphToMsec);
            int_isDiff = false;
        }

        public void Reduce(float amount) => reduce += amount;
    }

    /// <summary>A copy of the speed that jumps up with it and falls back at most <see cref="force"/> km/h per second.</summary>
    [Serializable]
    public sealed class FollowSpeed
    {
        public float force = 500f;
        public float now;

        /// <summary>km/h per second; read by the body pitch.</summary>
        public float diff;

        public void Update(float target, float deltaTime)
        {
            // A paused frame has no rate of change.
            diff = deltaTime > 0f ? (target - now) / deltaTime : 0f;
            bool away = target >= 0f ? target > now : target < now;
            if (away)
                now = target;
            else
            {
                float step = force * MathF.Max(deltaTime, 0f);
                now = target > now ? MathF.Min(now + step, target) : MathF.Max(now - step, target);
            }
        }

        public void Reset()
        {
            now = 0f;
            diff = 0f;
        }
    }

    /// <summary>Per-frame working state of the drive.</summary>
    public sealed class WorkState
    {
        public float deltaTime;
        public int gearCount;
        public float[] gearSpeeds = Array.Empty<float>();
        public int lastGearIndex, lastGear;
        public bool gearChanged;
        public int gearDelta;
        public bool shifting, overRevFlip;
        public bool cvtArmed, cvtSpinning;
        public float cvtHoldTime, cvtFadeTime, cvtSpinTarget, cvtSpin;
        public float topLimit;
        public float wheelSpinFactor = 1f;
        public readonly FlagResistance surfaceTotal = new();
    }

    // Set-up.
    public bool user;
    public bool CVT;
    public float[] changeGearSpeedRatios = { 0f, 0.17f, 0.33f, 0.5f, 0.67f, 0.83f };
    public float downGearSpeedGap = 10f;
    public float reverseTorque = 5f;
    public float reverseTopSpeed = -1.2f;
    public float frontBrakePerformanceRatio = 0.9f, rearBrakePerformanceRatio = 0.1f;
    public float tireLockBrakeOilPressure = 0.7f, tireLockBrakeOilPressureElse = 0.3f;
    public float idleRPMRatio = 0.1f, idleRPMRatioElse = 0.9f;
    public float begin2ToNGearRPMRatio = 0.75f, begin2ToNGearRPMRatioElse = 0.25f;
    public float curveMoveResistance = 0.026316f;
    public float torqueResistance, brakeTorqueResistance;

    // Power.
    public readonly Speed speed = new();
    public readonly FollowSpeed followSpeed = new();
    public float torque, torqueOffset1, torqueOffset2, torqueOffset3;
    public float brakeTorque, brakeTorqueOffset1, brakeTorqueOffset2;
    public float forceModifier = 1f, extraForce;
    public float brakeStartSpeed;

    // State the other steps write.
    public bool turnOn;
    public bool accelerationBrakeHandleEnable;
    public bool neutralRPMEnable;
    public int wheelOnGround;

    /// <summary>Pitch of the model's root, local x angle in degrees.</summary>
    public float pitchAngle;

    /// <summary>Absolute steering, 0 to 1.</summary>
    public float handleUNow;

    /// <summary>Pedal state of the player's bike; the latch of the brake-start speed reads it.</summary>
    [NonSerialized] public ZuroManager? pedals;

    [NonSerialized] public GameEnvironment environment;

    // Outputs.
    public float fuelInjection, clutch = 1f, accelerationForce, reverseForce;
    public float brakeOilPressure, brakeForce, tireLock;
    public float moveResistanceForce, angleMoveResistanceForce, curveMoveResistanceForce, totalMoveResistanceForce;
    public int gearPosition = 1;
    public float nowRPMRatio;
    public float mileage;

    [NonSerialized] public readonly WorkState workState = new();

    /// <summary>Summed offsets of the surfaces under the bike.</summary>
    public FlagResistance surfaceTotal => workState.surfaceTotal;

    float _accelerator, _brake;
    bool _reverse;

    public MotorbikeDrive(GameEnvironment environment) => this.environment = environment;

    // Copies of a bike template are made without arguments; they read the shared environment.
    MotorbikeDrive() : this(GameEnvironment.instance) { }

    public float accelerator
    {
        get => _accelerator;
        set { _accelerator = value; fuelInjection = value; _reverse = false; brakeOilPressure = 0f; _brake = 0f; }
    }

    public float brake
    {
        get => _brake;
        set { fuelInjection = 0f; _accelerator = 0f; _reverse = false; _brake = value; brakeOilPressure = value; }
    }

    public bool reverse
    {
        get => _reverse;
        set { _accelerator = 0f; fuelInjection = 0f; _reverse = value; _brake = 0f; brakeOilPressure = 0f; }
    }

    /// <summary>Puts the drive at rest in first gear, with shift points from the top speed as it is now.</summary>
    public void Initialize()
    {
        speed.Reset(environment.KPH_To_msec);
        followSpeed.Reset();
        _accelerator = _brake = 0f;
        _reverse = false;
        fuelInjection = brakeOilPressure = nowRPMRatio = mileage = 0f;
        accelerationForce = reverseForce = brakeForce = tireLock = 0f;
        clutch = 1f;
        gearPosition = 1;
        turnOn = accelerationBrakeHandleEnable = neutralRPMEnable = false;

        var w = workState;
        int count = changeGearSpeedRatios?.Length ?? 0;
        w.gearCount = count;
        if (w.gearSpeeds.Length != count) w.gearSpeeds = new float[count];
        float top = speed.totalTop;
        for (int i = 0; i < count; i++) w.gearSpeeds[i] = top * changeGearSpeedRatios![i];
        w.lastGearIndex = count - 1;
        w.lastGear = 1;
        w.shifting = w.gearChanged = w.overRevFlip = false;
        w.gearDelta = 0;
        w.cvtArmed = true;
        w.cvtSpinning = false;
        w.cvtSpin = w.cvtSpinTarget = w.cvtHoldTime = w.cvtFadeTime = 0f;
        w.topLimit = top;
        w.wheelSpinFactor = 1f;
        w.surfaceTotal.Reset();
    }

    /// <summary>Moves the force and speed multipliers toward <paramref name="value"/>: at once, or by twice the frame time's share.</summary>
    public void SetModifier(float value, bool instant, float frameTime)
    {
        float t = instant ? 1f : Math.Clamp(2f * frameTime, 0f, 1f);
        forceModifier += (value - forceModifier) * t;
        speed.modifier += (value - speed.modifier) * t;
    }

    /// <summary>The same for the force and speed additions.</summary>
    public void SetExtraValue(float value, bool instant, float frameTime)
    {
        float t = instant ? 1f : Math.Clamp(2f * frameTime, 0f, 1f);
        extraForce += (value - extraForce) * t;
        speed.extraSpeed += (value - speed.extraSpeed) * t;
    }

    public float TotalTorque(float speedNow)
    {
        float r = forceModifier * (torque + torqueOffset1 + torqueOffset2 + torqueOffset3 + extraForce);
        r -= speedNow * 0.01f * (r * 0.01f * environment.motorbike.torqueResistance);
        if (!user || speed.top <= 0f) return r;
        float q = speedNow / speed.top;
        return q < 0.7f ? r : q < 0.9f ? r * 0.7f : r * 0.6f;
    }

    public float TotalBrakeTorque(float speedNow)
    {
        if (user && pedals != null && pedals.isInputBrake && pedals.isBrakeRelease)
        {
            Debug.Log("currentSpeed " + brakeStartSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture));
            brakeStartSpeed = speedNow;
            pedals.isBrakeRelease = false;
        }
        float r = forceModifier * (brakeTorque + brakeTorqueOffset1 + brakeTorqueOffset2 + extraForce);
        r -= speedNow * 0.01f * (r * 0.01f * environment.motorbike.brakeTorqueResistance);
        if (!user) return r;
        // No press latched yet: full torque while moving, the low share at standstill.
        if (brakeStartSpeed <= 0f) return speedNow > 0f ? r : r * 0.1f;
        float q = speedNow / brakeStartSpeed;
        return q > 0.85f ? r : q > 0.7f ? r * 0.6f : r * 0.1f;
    }

    public float TotalLocalTorque(float speedNow) => torque + torqueOffset1 + torqueOffset2 + torqueOffset3 - speedNow * 0.01f * torqueResistance;

    public float TotalLocalBrakeTorque(float speedNow) => brakeTorque + brakeTorqueOffset1 + brakeTorqueOffset2 - speedNow * 0.01f * brakeTorqueResistance;

    /// <summary>Forces, braking and resistances (before steering), for a frame of <paramref name="deltaTime"/>.</summary>
    public void StepForces(float deltaTime)
    {
        var w = workState;
        w.deltaTime = deltaTime;
        accelerationForce = 0f;
        reverseForce = 0f;
        if (accelerationBrakeHandleEnable)
        {
            if (turnOn && (wheelOnGround & REAR_WHEEL) != 0 && fuelInjection > 0f)
                accelerationForce = TotalTorque(speed.now) * fuelInjection * clutch;
            if (_reverse && wheelOnGround != 0)
                reverseForce = reverseTorque;
        }

        brakeForce = 0f;
        tireLock = 0f;
        if (accelerationBrakeHandleEnable && brakeOilPressure > 0f)
        {
            float b = TotalBrakeTorque(speed.uNow) * brakeOilPressure;
            b = wheelOnGround switch
            {
                0 => 0f,
                REAR_WHEEL => b * rearBrakePerformanceRatio,
                FRONT_WHEEL => b * frontBrakePerformanceRatio,
                _ => b,
            };
            float c = w.surfaceTotal.brakeResistanceOffset;
            brakeForce = c > 1f ? 0f : b - c * b;
            tireLock = tireLockBrakeOilPressureElse > 0f
                ? MathF.Max(0f, brakeOilPressure - tireLockBrakeOilPressure) / tireLockBrakeOilPressureElse
                : (brakeOilPressure > tireLockBrakeOilPressure ? 1f : 0f);
        }
        w.wheelSpinFactor = 1f - tireLock;

        if (speed.uNow != 0f)
        {
            var env = environment.motorbike;
            moveResistanceForce = MathF.Max(speed.uNow * (env.moveResistance + w.surfaceTotal.moveResistanceOffset), env.moveResistanceMinForce);
            float pitch = pitchAngle % 360f;
            if (pitch > 180f) pitch -= 360f;
            else if (pitch < -180f) pitch += 360f;
            float a = Math.Clamp(pitch / -90f, -1f, 1f);
            angleMoveResistanceForce = a * speed.uNow * env.angleMoveResistance;
            curveMoveResistanceForce = handleUNow * speed.uNow * (curveMoveResistance + w.surfaceTotal.curveMoveResistanceOffset);
        }
        else
        {
            moveResistanceForce = angleMoveResistanceForce = curveMoveResistanceForce = 0f;
        }
    }

    /// <summary>New speed, gearbox or variable drive, engine ratio and mileage (after steering and lean).</summary>
    public void StepSpeed()
    {
        var w = workState;
        float dt = w.deltaTime;
        float v = speed.now + (accelerationForce - reverseForce) * dt;
        v = MathF.Max(v, reverseTopSpeed);
        totalMoveResistanceForce = moveResistanceForce + angleMoveResistanceForce + curveMoveResistanceForce;
        float d = (totalMoveResistanceForce + brakeForce) * dt;
        if (v >= 0f) v = MathF.Max(v - d, 0f);
        else v = MathF.Min(v + d, 0f);
        v = MathF.Min(v, speed.totalTopSub);
        speed.Update(v, dt, environment.KPH_To_msec);
        followSpeed.Update(speed.now, dt);
        w.topLimit = speed.totalTop;

        if (CVT) StepVariableDrive(dt);
        else StepGearbox(dt);

        nowRPMRatio = turnOn ? EngineRatio() : 0f;
        mileage = MathF.Min(mileage + speed.now_mms, 9_000_000f);
    }

    /// <summary>The whole longitudinal step of one frame, for a bike that does not steer.</summary>
    public void Step(float deltaTime)
    {
        StepForces(deltaTime);
        StepSpeed();
    }

    void StepGearbox(float dt)
    {
        var w = workState;
        w.gearChanged = false;
        if (speed.int_isDiff)
        {
            for (int j = Math.Min(w.lastGearIndex, w.gearSpeeds.Length - 1); j >= 0; j--)
            {
                if (speed.now < w.gearSpeeds[j]) continue;
                int g = j + 1;
                if (g >= gearPosition || speed.now <= w.gearSpeeds[g] - downGearSpeedGap) gearPosition = g;
                break;
            }
        }
        if (gearPosition != w.lastGear)
        {
            clutch = 1f;
            w.shifting = true;
            w.gearChanged = true;
            w.gearDelta = gearPosition - w.lastGear;
            w.lastGear = gearPosition;
        }
        if (w.shifting)
        {
            clutch -= dt / CHANGE_GEAR_CLUTCH_TIME;
            if (clutch <= CHANGE_GEAR_CLUTCH_RATIO)
            {
                clutch = 1f;
                w.shifting = false;
            }
        }
    }

    void StepVariableDrive(float dt)
    {
        var w = workState;
        if (!turnOn)
        {
            w.cvtArmed = true;
            w.cvtSpinning = false;
            w.cvtSpin = 0f;
            return;
        }
        if (accelerationForce <= 0f)
        {
            w.cvtArmed = true;
            w.cvtSpinning = false;
        }
        else if (w.cvtArmed)
        {
            w.cvtArmed = false;
            w.cvtSpinning = true;
            // At or past the limit (or with no limit) there is no burst left to give.
            float m = w.topLimit > 0f ? Math.Clamp(1f - speed.now / w.topLimit, 0f, 1f) : 0f;
            w.cvtHoldTime = CVT_TOP_SPIN_TIME * m;
            w.cvtFadeTime = CVT_FADE_SPIN_TIME * m;
            w.cvtSpinTarget = MathF.Min(CVT_SPIN_RATIO * m, 1f);
        }
        if (w.cvtSpinning)
        {
            w.cvtHoldTime -= dt;
            if (w.cvtHoldTime <= 0f)
            {
                w.cvtHoldTime = 0f;
                if (w.cvtFadeTime > 0f) w.cvtSpinTarget -= dt / w.cvtFadeTime;
                else w.cvtSpinTarget = 0f;
                if (w.cvtSpinTarget <= 0f)
                {
                    w.cvtSpinTarget = 0f;
                    w.cvtSpinning = false;
                }
            }
        }
        else
        {
            w.cvtSpinTarget = 0f;
        }
        w.cvtSpin = Mathf.Lerp(w.cvtSpin, w.cvtSpinTarget, dt / 0.1f);
    }

    float EngineRatio()
    {
        var w = workState;
        float r;
        if (neutralRPMEnable)
        {
            r = MathF.Max(idleRPMRatio, fuelInjection);
            return r >= 1f ? OverRev() : NoOverRev(r);
        }
        if (CVT)
        {
            if (speed.now < 0f) return idleRPMRatio;
            float m = fuelInjection * w.cvtSpin;
            float part = w.topLimit > 0f ? speed.now / w.topLimit : 1f;
            r = idleRPMRatio + m * idleRPMRatioElse + (1f - m) * idleRPMRatioElse * part;
            return r >= 1f ? OverRev() : NoOverRev(r);
        }
        if (speed.now <= 0f) return idleRPMRatio;
        int g = gearPosition;
        if (g <= 1)
        {
            // First gear climbs to the second shift point; without one, to the limit.
            float span = w.gearSpeeds.Length > 1 && w.gearSpeeds[1] > 0f ? w.gearSpeeds[1] : w.topLimit;
            return idleRPMRatio + Fraction(speed.now, span) * idleRPMRatioElse;
        }
        float from = w.gearSpeeds[Math.Min(g - 1, w.gearSpeeds.Length - 1)];
        if (g < w.gearCount)
            return begin2ToNGearRPMRatio + Fraction(speed.now - from, w.gearSpeeds[g] - from) * begin2ToNGearRPMRatioElse;
        r = begin2ToNGearRPMRatio + Fraction(speed.now - from, w.topLimit - from) * begin2ToNGearRPMRatioElse;
        return r >= 1f ? OverRev() : NoOverRev(r);
    }

    // A span that is gone (the top speed lowered below the shift point) reads as the end of the gear.
    static float Fraction(float value, float span) => span > 0f ? value / span : 1f;

    float OverRev()
    {
        var w = workState;
        w.overRevFlip = !w.overRevFlip;
        return w.overRevFlip ? OVER_RPM_RATIO : 1f;
    }

    float NoOverRev(float r)
    {
        workState.overRevFlip = false;
        return r;
    }
}
