/*
 * Runs the riding step of a motorbike: steering, cornering grip, lean, wheelies and the move over
 * the ground. StepDrive is the hub: it moves the steering, hands it to drive, derives the
 * reachable curve angle from grip and speed, and ends with Travel, which moves the root along a
 * line or an arc. Handle, Curve, Lean and Willy hold the state passed between these steps, so
 * their order matters. WheelieRoutine runs beside it as a coroutine and sets the wheelie's target
 * angle, while StepWheelie does the motion. ShowSteering turns the results into fork and handlebar
 * rotation.
 */
using System.Collections;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

// Steering, cornering grip, lean, wheelie and the travel along a straight line or an arc.
public sealed partial class MotorbikeController
{
    /// <summary>
    /// Turn radius from which Travel treats the curve as a straight line.
    /// </summary>
    public const float CURVE_PIVOT_POINT_MAX_WIDTH = 5000f;
    public const float WILLY_ACTION_FADE = 3f;
    public const float WILLY_OFF_ADD_OUT = 400f;
    public const float WILLY_OFF_SUSPENSION_HEIGHT_FORCE = 15f;
    public const float WILLY_ACTION_TORQUE_RATIO = 0.05f;
    public static readonly floatMinMax WILLY_READY_TIME = new(1f, 3f);
    public const float WILLY_READY_MIN_SPEED = 10f;
    public const float WILLY_READY_LEAN_RATIO = 0.4f;
    public const int WILLY_READY_RANDOM_COUNT = 5;
    public const float WILLY_READY_RANDOM_PERCENT = 0.1f;
    public static readonly floatMinMax WILLY_ACTION_TIME = new(2f, 4f);

    /// <summary>Steering: follows its target at a limited rate.</summary>
    [Serializable]
    public sealed class Handle
    {
        public float fade = 3f;

        /// <summary>-1 full left to 1 full right; written by the rider from the input.</summary>
        public float target;
        /// <summary>
        /// Set keeps now, uNow, nowAngle and sign in step; showNow is separate and is written by
        /// ShowSteering.
        /// </summary>
        public float now, uNow, showNow, nowAngle;
        public float maxAngle = 45f, showMaxAngle = 22f;
        public float sign = 1f;

        /// <summary>
        /// Does not limit the value, so the range -1 to 1 depends on target. Zero counts as right,
        /// which keeps sign usable as a factor.
        /// </summary>
        public void Set(float value)
        {
            now = value;
            uNow = MathF.Abs(value);
            nowAngle = value * maxAngle;
            sign = value >= 0f ? 1f : -1f;
        }

        /// <summary>
        /// extraRate comes from the surfaces and may be negative: with fade 3 and -0.5, going from
        /// centre to full lock takes 0.4 s instead of 0.33 s.
        /// </summary>
        public void Step(float extraRate, float deltaTime) => Set(MathUtil.MoveTowards(now, target, (fade + extraRate) * deltaTime));

        public void Reset()
        {
            target = 0f;
            Set(0f);
            showNow = 0f;
        }
    }

    /// <summary>The curve angle achieved and what the grip could not give.</summary>
    [Serializable]
    public sealed class Curve
    {
        public float nowAngle, uNowAngle, losingAngle, uLosingAngle;

        /// <summary>
        /// Half steering of 22.5 degrees with a curve angle of 10 leaves a losingAngle of 12.5.
        /// </summary>
        public void Set(float steeringAngle, float curveAngle)
        {
            nowAngle = curveAngle;
            uNowAngle = MathF.Abs(curveAngle);
            losingAngle = steeringAngle - curveAngle;
            uLosingAngle = MathF.Abs(losingAngle);
        }

        public void Reset() => nowAngle = uNowAngle = losingAngle = uLosingAngle = 0f;
    }

    /// <summary>
    /// Lean in degrees, signed like the steering, with ratios against maxAngle. limitAngleRatio is
    /// the curveResistanceForce below which the lean target shrinks.
    /// </summary>
    [Serializable]
    public sealed class Lean
    {
        public float fade = 4f;
        public float targetAngle, nowAngle, nowRatio, uNowAngle, uNowRatio;
        public float maxAngle = 60f, limitAngleRatio = 0.015f, tireHeightOffset = 0.045f;

        public void Set(float angle)
        {
            nowAngle = angle;
            nowRatio = angle / maxAngle;
            uNowAngle = MathF.Abs(angle);
            uNowRatio = uNowAngle / maxAngle;
        }

        public void Reset() => nowAngle = nowRatio = uNowAngle = uNowRatio = 0f;
    }

    /// <summary>
    /// Wheelie state: a targetAngle other than zero means rising or held, zero means falling or
    /// down, and offReduceAngle is the current fall rate.
    /// </summary>
    [Serializable]
    public sealed class Willy
    {
        public float targetAngle, nowAngle, nowRatio;
        public float minAngle = 20f, maxAngle = 30f;
        public float offReduceAngle;

        public void Reset() => targetAngle = nowAngle = nowRatio = offReduceAngle = 0f;
    }

    public readonly Handle handle = new();
    public Vector3 translateForward = Vector3Util.forward;
    public readonly Curve curve = new();
    public readonly Lean lean = new();
    public readonly Willy willy = new();

    /// <summary>The drive step: forces, steering, resistances, lean, speed, gears and travel.</summary>
    void StepDrive()
    {
        var w = workState;
        var root = model!.root!;
        float dt = w.deltaTime;
        var total = drive.surfaceTotal;

        // Steering first: the steering resistance of the drive reads it.
        handle.Step(total.handleResistanceOffset, dt);
        drive.handleUNow = handle.uNow;
        drive.pitchAngle = root.localEulerAngles.X;
        StepBrakeLights();
        drive.StepForces(dt);
        StepBrakeSkid();

        // Cornering grip: the full steering angle at walking pace, falling with the square of the speed.
        if (speed.uNow != 0f)
        {
            // With a sum of 400, for example, the force is 1 at speed 20 and gives the full 45
            // degrees; at speed 40 it is 0.25 and leaves 11.25.
            curveResistanceForce = (totalCurveResistance + total.curveResistanceOffset) / (speed.uNow * speed.uNow);
            w.maxCurveAngle = MathF.Min(curveResistanceForce * handle.maxAngle, handle.maxAngle);
        }
        else
        {
            // Avoids a division by zero; curveResistanceForce keeps its last value here.
            w.maxCurveAngle = handle.maxAngle;
        }

        // Lean into the curve.
        float f = GameEnvironment.instance.motorbike.beginLeanAngleRatioGraph.Evaluate(speed.now);
        // Once the graph reaches 1, grip decides: a force of 0.0075 against 0.015 gives half the
        // lean, 30 degrees at full steering.
        if (f >= 1f) f = MathF.Min(curveResistanceForce / lean.limitAngleRatio, 1f);
        lean.targetAngle = f * lean.maxAngle * handle.now;
        lean.Set(MathUtil.LerpClamped(lean.nowAngle, lean.targetAngle, lean.fade * dt));

        StepWheelie(dt);
        // Needs this step's maxCurveAngle and must come before Travel, which takes the turn radius
        // from curve.
        curve.Set(handle.nowAngle, w.maxCurveAngle * handle.now);

        drive.StepSpeed();
        StepEngineSound();
        StepWind();
        StepCurveSkid();
        Travel(dt);
    }

    void StepWheelie(float dt)
    {
        var w = workState;
        if (willy.targetAngle != 0f)
        {
            willy.nowAngle = MathUtil.LerpClamped(willy.nowAngle, willy.targetAngle, WILLY_ACTION_FADE * dt);
            willy.offReduceAngle = 0f;
            willy.nowRatio = willy.nowAngle / willy.maxAngle;
            w.wheeliePeak = MathF.Max(w.wheeliePeak, willy.nowRatio);
        }
        else if (willy.nowAngle > 0f)
        {
            // A wheelie that ends falls back faster and faster, and the landing pushes the seat.
            willy.offReduceAngle += WILLY_OFF_ADD_OUT * dt;
            // With steps of 0.02 s the rate is 8, then 16 degrees per second, so the angle drops
            // by 0.16, then by 0.32.
            willy.nowAngle -= dt * willy.offReduceAngle;
            if (willy.nowAngle <= 0f)
            {
                // The push scales with the highest ratio reached, since the current one is near
                // zero at landing.
                suspensionHeightForce += GameEnvironment.instance.GetSuspensionForce(w.wheeliePeak * WILLY_OFF_SUSPENSION_HEIGHT_FORCE, speed.now);
                willy.nowAngle = 0f;
                willy.offReduceAngle = 0f;
            }
            willy.nowRatio = willy.nowAngle / willy.maxAngle;
        }
        drive.torqueOffset3 = w.wheelieTorque * willy.nowRatio;
    }

    void Travel(float dt)
    {
        var w = workState;
        var root = model!.root!;

        // Climbing follows the ground at once; a drop is smoothed.
        translateForward.X = w.moveForward.X;
        translateForward.Z = w.moveForward.Z;
        float fade = GameEnvironment.instance.motorbike.translateVectorFadeTime;
        translateForward.Y = w.moveForward.Y > translateForward.Y
            ? w.moveForward.Y
            : MathUtil.LerpClamped(translateForward.Y, w.moveForward.Y, fade > 0f ? dt / fade : 1f);

        if (speed.now == 0f) return;
        // Equals wheelBase / tan(angle): a wheel base of 1.4 and a curve of 10 degrees give a
        // radius of about 7.9.
        w.turnRadius = wheelBase * MathF.Tan((90f - curve.uNowAngle) * Mathf.Deg2Rad);
        // Near zero degrees the tangent grows huge and rounding can even make it negative, so such
        // angles go straight ahead.
        if (curve.uNowAngle == 0f || w.turnRadius < 0f || w.turnRadius >= CURVE_PIVOT_POINT_MAX_WIDTH)
        {
            root.Translate(translateForward * speed.now_mms, Space.World);
            return;
        }

        // An arc of exactly the distance travelled about a pivot beside the bike.
        float r = w.turnRadius * handle.sign;
        // The sign of r flips both the pivot side and the rotation, so left and right share this
        // code. A radius of 8 gives 7.16 degrees per metre.
        w.degreesPerMetre = Mathf.Rad2Deg / r;
        w.turnSide = Vector3.Normalize(Vector3.Cross(w.groundNormal, translateForward));
        w.turnAxis = Vector3.Normalize(Vector3.Cross(translateForward, w.turnSide));
        // Normalising a zero vector, as when the normal is parallel to the direction, gives NaN in
        // each component, so testing X is enough.
        if (!float.IsFinite(w.turnSide.X + w.turnAxis.X))
        {
            root.Translate(translateForward * speed.now_mms, Space.World);
            return;
        }
        float s = tireSlip + w.looseSurface;
        var pivotBase = root.localPosition;
        // On loose ground or in a wheel spin the bike swings about a point nearer the front wheel.
        if (s > 0f && model.position.frontWheelBottom != null)
            pivotBase = Vector3.Lerp(pivotBase, model.position.frontWheelBottom.position, Math.Clamp(s, 0f, 1f));
        w.pivot = pivotBase + r * w.turnSide;
        root.RotateAround(w.pivot, w.turnAxis, w.degreesPerMetre * speed.now_mms);
    }

    /// <summary>Fork and handlebar show the steering the lean does not already give.</summary>
    void ShowSteering()
    {
        var w = workState;
        // A curve of 20 degrees with a lean of 15 leaves 5 for the fork; showNow is then 0.11 and
        // the handlebar turns 2.4 degrees.
        float fork = curve.uNowAngle - lean.uNowAngle;
        if (fork <= 0f)
        {
            w.forkAngle = 0f;
            w.handlebarAngle = 0f;
            handle.showNow = 0f;
        }
        else
        {
            w.forkAngle = fork * handle.sign;
            handle.showNow = w.forkAngle / handle.maxAngle;
            w.handlebarAngle = handle.showNow * handle.showMaxAngle;
        }
        if (model!.frontFork != null) model.frontFork.RotateFixed(0f, w.forkAngle, 0f);
        if (model.handle != null) model.handle.RotateFixed(0f, w.handlebarAngle, 0f);
    }

    /// <summary>
    /// Arms wheelies at random moments of a straight, fast, full-throttle ride with both wheels on
    /// asphalt or curb. Started by whoever wants wheelies in a race.
    /// </summary>
    public IEnumerator WheelieRoutine()
    {
        var readyTime = new floatRandomBox(WILLY_READY_TIME.min, WILLY_READY_TIME.max, 10).FillPresets();
        var readyCheck = new RandomBoxCheck(WILLY_READY_RANDOM_COUNT, WILLY_READY_RANDOM_PERCENT, 50).FillPresets();
        var actionTime = new floatRandomBox(WILLY_ACTION_TIME.min, WILLY_ACTION_TIME.max, 10).FillPresets();
        var actionTimer = new TimeCount();
        var angles = new floatRandomBox(willy.minAngle, willy.maxAngle, 10).FillPresets();
        while (true)
        {
            float wait = readyTime.random;
            while (wait > 0f)
            {
                wait -= CTime.frameTime;
                yield return null;
            }
            // A failed roll starts a fresh random wait.
            if (!readyCheck.Roll()) continue;
            while (!WheelieConditions() || willy.nowRatio > 0f) yield return null;
            // The loop above also waits for the last wheelie to land, because clearing wheeliePeak
            // earlier would weaken its landing push.
            willy.targetAngle = angles.random;
            workState.wheeliePeak = 0f;
            actionTimer.checkTime = actionTime.random;
            actionTimer.Reset();
            while (true)
            {
                yield return null;
                float dt = CTime.frameTime;
                if (!WheelieConditions() || actionTimer.Step(dt)) break;
            }
            // From here StepWheelie takes its falling branch and lets the bike down.
            willy.targetAngle = 0f;
        }
    }

    /// <summary>
    /// The value 3 stands for both wheels on the ground; the lean limit of 0.4 is 24 degrees at a
    /// maxAngle of 60.
    /// </summary>
    bool WheelieConditions() => wheelOnGround == 3 && (road == RoadSurface.Normal || road == RoadSurface.Curb)
        && speed.now > WILLY_READY_MIN_SPEED && fuelInjection > 0f && lean.uNowRatio < WILLY_READY_LEAN_RATIO;
}
