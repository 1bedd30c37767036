using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

// Ground contact without a physics simulation: two downward probes, gravity for a wheel in the air,
// the surface under the bike; and the display work: body angles, wheels, suspension, body pitch,
// shadow and the smoothed render copy.
public sealed partial class MotorbikeController
{
    public const float SUSPENSION_ROLL_FADE = 20f;

    void StepGround()
    {
        var m = model!;
        var root = m.root!;
        var w = workState;
        var env = GameEnvironment.instance;
        float dt = w.deltaTime;
        var fp = w.frontProbe;
        var rp = w.rearProbe;
        float gap = env.physicsRaycastGap + env.motorbike.physicsRaycastGroundCheckGap;

        // 1. Each probe starts above the higher of its previous and current points, so a fast drop is found.
        var frontNow = m.position.frontWheelBottom != null ? m.position.frontWheelBottom.position : root.position;
        SetProbe(fp, frontNow, gap);
        SetProbe(rp, root.localPosition, gap);

        // 2. Cast, and keep the heights met under the wheels.
        int mask = groundLayerMask;
        int hitMask = (fp.Cast(env.shadowDepth, mask) ? 1 : 0) | (rp.Cast(env.shadowDepth, mask) ? 2 : 0);
        w.hitMask = hitMask;
        w.frontHit = new Vector3(fp.now.X, fp.hit.point.Y, fp.now.Z);
        w.rearHit = new Vector3(rp.now.X, rp.hit.point.Y, rp.now.Z);
        w.frontNormal = fp.hit.normal;
        w.rearNormal = rp.hit.normal;
        w.frontHitLayer = (hitMask & 1) != 0 && fp.hit.collider != null ? fp.hit.collider.gameObject.layer : 0;
        w.rearHitLayer = (hitMask & 2) != 0 && rp.hit.collider != null ? rp.hit.collider.gameObject.layer : 0;

        // 3. Which wheels touch.
        switch (hitMask)
        {
            case 0:
                wheelOnGround = 0;
                w.frontNormal = w.rearNormal = Vector3Util.up;
                w.frontHit = fp.now - new Vector3(0f, env.shadowDepth, 0f);
                w.rearHit = rp.now - new Vector3(0f, env.shadowDepth, 0f);
                break;
            case 1:
                wheelOnGround = fp.hit.distance <= fp.distance ? 1 : 0;
                w.rearNormal = w.frontNormal;
                w.rearHit.Y = w.frontHit.Y;
                w.rearHitLayer = w.frontHitLayer;
                break;
            case 2:
                wheelOnGround = rp.hit.distance <= rp.distance ? 2 : 0;
                w.frontNormal = w.rearNormal;
                w.frontHit.Y = w.rearHit.Y;
                w.frontHitLayer = w.rearHitLayer;
                break;
            default:
                wheelOnGround = (fp.hit.distance <= fp.distance ? 1 : 0) + (rp.hit.distance <= rp.distance ? 2 : 0);
                break;
        }

        // 4. Gravity for whatever is in the air.
        if (wheelOnGround == 3)
        {
            gravity = 0f;
        }
        else
        {
            float g = env.gravityAcceleration * dt;
            gravity += g;
            suspensionHeightForce += env.GetSuspensionForce(g, speed.now);
            w.fallStep = gravity * dt;
            w.frontGap = fp.now.Y - w.frontHit.Y;
            w.rearGap = rp.now.Y - w.rearHit.Y;
            switch (wheelOnGround)
            {
                case 2: RearWheelDown(); break;
                case 1: FrontWheelDown(); break;
                default:
                    if (w.fallStep >= w.frontGap && w.fallStep >= w.rearGap)
                    {
                        wheelOnGround = 3;
                    }
                    else if (w.fallStep >= w.rearGap)
                    {
                        wheelOnGround = 2;
                        w.frontGap -= w.rearGap;
                        w.rearGap = 0f;
                        RearWheelDown();
                    }
                    else if (w.fallStep >= w.frontGap)
                    {
                        wheelOnGround = 1;
                        w.rearGap -= w.frontGap;
                        w.frontGap = 0f;
                        FrontWheelDown();
                    }
                    else
                    {
                        // Free flight: the nose settles toward the flying pitch while the bike falls.
                        w.flyAngles = root.localEulerAngles;
                        w.flyAngles.X = MathUtil.MoveTowards(MathUtil.WrapAngle180(w.flyAngles.X), env.motorbike.xAngleOnFly, dt * env.motorbike.xAngleOnFlyFade);
                        root.localEulerAngles = w.flyAngles;
                        root.Translate(new Vector3(0f, -w.fallStep, 0f), Space.World);
                    }
                    break;
            }
        }

        // 5. The ground frame under the bike.
        w.moveForward = root.forward;
        w.groundNormal = NormalOrUp(w.frontNormal + w.rearNormal);
        var rise = w.frontHit - w.rearHit;
        w.slopeForward = w.moveForward;
        w.slopeForward.Y = rise.LengthSquared() > 1e-15f ? Vector3.Normalize(rise).Y : 0f;
        w.slopeForward = NormalOr(w.slopeForward, w.moveForward);
        w.flatRight = FlatRight(root);
        w.groundSide = Vector3.Cross(w.groundNormal, w.slopeForward);
        w.groundBank = Angle(w.flatRight, w.groundSide);
        if (w.groundSide.Y <= 0f) w.groundBank = -w.groundBank;
        w.shadowHeight = w.rearHit.Y + env.shadowHeight;
        w.shadowForward = w.slopeForward;
        w.shadowBank = w.groundBank;

        // 6. Snap to the ground by contact.
        switch (wheelOnGround)
        {
            case 0:
                w.groundNormal = root.up;
                w.groundBank = 0f;
                w.groundLayer = 0;
                break;
            case 1:
                w.moveForward = w.slopeForward;
                root.localPosition = w.frontHit + (rp.now - fp.now);
                w.groundLayer = w.frontHitLayer;
                break;
            case 2:
                w.moveForward = w.slopeForward;
                root.localPosition = w.rearHit;
                w.groundLayer = w.rearHitLayer;
                break;
            default:
                w.moveForward = w.slopeForward;
                root.localPosition = w.rearHit;
                root.forward = w.slopeForward;
                w.groundLayer = w.frontHitLayer;
                break;
        }

        // 7. The surface comes from the layer of the ground met.
        road = w.groundLayer is >= TrackLayers.Road and <= TrackLayers.Grass ? (RoadSurface)(w.groundLayer - 10) : RoadSurface.None;
    }

    void SetProbe(Vector3Raycast probe, Vector3 now, float extraLength)
    {
        float previousY = probe.now.Y;
        probe.now = now;
        probe.before = new Vector3(now.X, MathF.Max(previousY, now.Y) + bodyHeight, now.Z);
        probe.UpdateDirection(extraLength);
    }

    // The nose drops about the rear contact until the front wheel's gap is covered.
    void RearWheelDown()
    {
        var w = workState;
        if (w.fallStep >= w.frontGap)
        {
            wheelOnGround = 3;
            return;
        }
        var root = model!.root!;
        w.flatRight = FlatRight(root);
        root.RotateAround(root.localPosition, w.flatRight, w.fallStep * gravityToAngle);
    }

    // The tail drops about the front contact until the rear wheel's gap is covered.
    void FrontWheelDown()
    {
        var w = workState;
        if (w.fallStep >= w.rearGap)
        {
            wheelOnGround = 3;
            return;
        }
        var m = model!;
        var root = m.root!;
        w.flatRight = FlatRight(root);
        var about = m.position.frontWheelBottom != null ? m.position.frontWheelBottom.position : root.position;
        root.RotateAround(about, w.flatRight, -w.fallStep * gravityToAngle);
    }

    static Vector3 FlatRight(Transform root)
    {
        var r = root.right;
        r.Y = 0f;
        return NormalOr(r, Vector3Util.right);
    }

    static Vector3 NormalOrUp(Vector3 v) => NormalOr(v, Vector3Util.up);

    static Vector3 NormalOr(Vector3 v, Vector3 fallback)
    {
        float l = v.LengthSquared();
        return l > 1e-15f && float.IsFinite(l) ? v / MathF.Sqrt(l) : fallback;
    }

    /// <summary>Unsigned angle in degrees; 0 when either vector is nearly zero long.</summary>
    static float Angle(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * Mathf.Rad2Deg;
    }

    void StepVisuals()
    {
        var m = model!;
        var root = m.root!;
        var w = workState;
        var env = GameEnvironment.instance;
        float dt = w.deltaTime;

        // 1. Body angles: pitch within its limits, roll from the lean.
        w.rootAngles = Vector3Util.WrapAngles180(root.localEulerAngles);
        w.rootAngles.X = xLimitAngleOnEnv.Clamp(w.rootAngles.X);
        w.rootAngles.Z = -lean.nowAngle;
        root.localEulerAngles = w.rootAngles;

        // 2. Wheels; a locked wheel stops spinning.
        if (speed.now != 0f)
        {
            float spin = speed.now_mms * drive.workState.wheelSpinFactor;
            if (m.frontWheel != null) m.frontWheel.Rotate(spin * speedToFrontWheelRotateAngle, 0f, 0f, Space.Self);
            if (m.rearWheel != null) m.rearWheel.Rotate(spin * speedToRearWheelRotateAngle, 0f, 0f, Space.Self);
        }

        // 3. Fork and handlebar.
        ShowSteering();

        // 4. Shadow on the ground, the half inside the lean shrinking and the outer one stretching.
        var shadowRoot = w.shadowRoot;
        if (shadowRoot != null)
        {
            var rp = root.localPosition;
            shadowRoot.localPosition = new Vector3(rp.X, w.shadowHeight, rp.Z);
            if (w.shadowForward.LengthSquared() > 1e-12f) shadowRoot.forward = w.shadowForward;
            shadowRoot.Rotate(0f, 0f, w.shadowBank, Space.Self);
            var sa = shadowRoot.localEulerAngles;
            sa.Y = root.localEulerAngles.Y;
            shadowRoot.localEulerAngles = sa;
            var scale = w.shadowScale;
            float s = shortShadowAddLength * lean.uNowRatio;
            if (scale.X + s < 0f) s = -scale.X;
            float l = longShadowAddLength * lean.uNowRatio;
            float left = lean.nowRatio < 0f ? s : l, right = lean.nowRatio < 0f ? l : s;
            if (w.leftHalfShadow != null) w.leftHalfShadow.localScale = new Vector3(-(scale.X + left), scale.Y, scale.Z);
            if (w.rightHalfShadow != null) w.rightHalfShadow.localScale = new Vector3(scale.X + right, scale.Y, scale.Z);
        }

        // 5. Suspension and body pitch; the exhaust's shake and the brake marks.
        StepSuspension(dt);
        StepMuffler(dt);
        StepSkidMarks();

        // 6-7. The visible model follows the root with smoothed height and pitch; the wheelie lifts its nose.
        var render = m.render;
        if (render != null)
        {
            var p = root.localPosition;
            p.Y += lean.tireHeightOffset * lean.uNowRatio;
            float pf = env.motorbike.rednerPositionFadeTime;
            p.Y = MathUtil.LerpClamped(render.localPosition.Y, p.Y, pf > 0f ? dt / pf : 1f);
            render.localPosition = p;
            float rf = env.motorbike.renderRotationFadeTime;
            w.renderRotation = QuaternionUtil.QuaternionLerp(w.renderRotation, root.localRotation, rf > 0f ? dt / rf : 1f);
            var angles = root.localEulerAngles;
            float x = Quat.ToEuler(w.renderRotation).X;
            if (x < 0f) x += 360f;
            angles.X = x - willy.nowAngle;
            render.localEulerAngles = angles;
        }

        // 8. Progress along the road.
        StepProgress();
    }

    void StepSuspension(float dt)
    {
        var m = model!;
        var root = m.root!;
        var w = workState;

        // The wheels hang down to the ground by up to 4 cm and shake on rough surfaces.
        float frontY = m.position.frontWheelBottom != null ? m.position.frontWheelBottom.position.Y : root.position.Y;
        w.frontDrop = Math.Clamp(frontY - w.frontHit.Y, 0f, frontSuspensionMaxLength);
        w.rearDrop = Math.Clamp(root.localPosition.Y - w.rearHit.Y, 0f, rearSuspensionMaxLength);
        if (m.frontFork != null) m.frontFork.PositionFixed(0f, w.wheelBounce - w.frontDrop, 0f);
        if (m.swingArm != null) m.swingArm.PositionFixed(0f, w.wheelBounce - w.rearDrop, 0f);

        // Seat: a landing compresses it by at most the down limit and it springs back.
        if (wheelOnGround != 0 && suspensionHeightForce > 0f)
        {
            float c = suspensionHeightCompressSpring - suspensionHeightForce * dt;
            suspensionHeightCompressSpring = c;
            suspensionHeightForce = MathF.Max(0f, suspensionHeightForce + dt * c * suspensionHeightDamping);
            w.bodyDrop = MathF.Max(c * suspensionHeightSpringLength, suspensionHeightDownLimit);
        }
        if (suspensionHeightCompressSpring < 0f)
        {
            suspensionHeightCompressSpring = MathF.Min(suspensionHeightCompressSpring + suspensionHeightSpringReturn * dt, 0f);
            w.bodyDrop = MathF.Max(suspensionHeightSpringLength * suspensionHeightCompressSpring, suspensionHeightDownLimit);
        }
        if (w.bodyDrop != w.lastBodyDrop)
        {
            w.lastBodyDrop = w.bodyDrop;
            if (m.body != null) m.body.PositionFixed(0f, w.bodyDrop, 0f);
        }

        // Body pitch: nose up while speeding up, down while slowing.
        float d = followSpeed.diff;
        if (d > 0f) w.pitchTarget = -MathF.Min(rearSuspensionMaxAngle, rearSuspensionMaxAngle * d / rearSuspensionDamping);
        else if (d < 0f) w.pitchTarget = MathF.Min(-frontSuspensionMaxAngle * d / frontSuspensionDamping, frontSuspensionMaxAngle);
        else w.pitchTarget = 0f;
        suspensionAngle = MathUtil.MoveTowards(suspensionAngle, w.pitchTarget, SUSPENSION_ROLL_FADE * dt);
        if (m.body != null) m.body.RotateFixed(suspensionAngle, 0f, 0f);
    }
}
