/*
 * Turns one AI bike's state into two inputs per frame, the pedal and the handle, both handed to
 * Send. The methods pass values to each other through the shared work record, so their order
 * matters. UpdateSpeedLimits and UpdatePose fill in the look-ahead distance, pose, frame time and
 * brake torque that the rest read. UpdateBrakingAndAvoidance sets the sideways target that
 * UpdateSteering then eases towards, and UpdateSteering leaves behind the wrong-way angle that the
 * braking step reads when no wall is hit.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

// One frame of driving: speed limits, pose, catch-up offsets, braking and avoidance, steering.
public partial class AIController
{
    /// <summary>Braking distance, endless when the bike has no brake to slow it.</summary>
    static float BrakingDistance(GameEnvironment env, float from, float to, float deceleration)
    {
        if (from <= to) return 0f;
        // An infinite distance drives the brake margin to minus infinity, which means full
        // braking, while the look-ahead cap in UpdateSpeedLimits turns it into a finite ray.
        return deceleration > 0f ? env.GetBrakingDistance(from, to, deceleration) : float.PositiveInfinity;
    }

    void UpdateSpeedLimits()
    {
        var w = work;
        var bike = w.motorbike;
        if (bike == null) return;
        w.topSpeed = MathF.Max(bike.speed.totalTopSub, TOP_SPEED_FLOOR);
        w.cornerSpeed = cornerTopSpeed;
        // Looks as far ahead as a full stop from top speed would take, so a wall is seen while
        // there is still room to brake.
        w.lookAheadDistance = MathF.Min(BrakingDistance(GameEnvironment.instance, w.topSpeed, 0f, bike.TotalBrakeTorque(w.topSpeed)), MAX_LOOK_AHEAD);
    }

    void UpdatePose(MotorbikeController bike)
    {
        var w = work;
        // The caller must have checked that the bike has a model with a root; nothing here tests
        // for it.
        var root = bike.model!.root!;
        w.deltaTime = CTime.frameTime;
        var p = root.position;
        w.flatPosition = new Vector3(p.X, 0f, p.Z);
        w.bodyCenter = BodyCenterOf(bike);
        w.forward = root.forward;
        var flat = new Vector3(w.forward.X, 0f, w.forward.Z);
        float l = flat.Length();
        // A bike pointing straight up or down has no flat heading. The zero vector then gives the
        // rays no direction, so they make no query and count as a miss.
        w.flatForward = l > 1e-6f ? flat / l : Vector3.Zero;
        w.brakeTorque = bike.TotalBrakeTorque(bike.speed.now);
    }

    void UpdateFollowOffsets(MotorbikeController bike)
    {
        var w = work;
        var manager = InGameManager.instance;
        var user = manager != null ? manager.userLink : null;
        var player = user?.motorbike;
        var speed = bike.speed;
        // Without a human-driven bike to measure against, the offsets are cleared, so values from
        // an earlier frame don't linger.
        if (bike.user || user == null || user.aiController != null || player == null || player.model == null || player.model.root == null)
        {
            speed.topOffset2 = 0f;
            bike.torqueOffset2 = bike.curveResistanceOffset2 = bike.brakeTorqueOffset2 = 0f;
            return;
        }
        var pp = player.model.root.position;
        float dist = Vector3.Distance(w.flatPosition, new Vector3(pp.X, 0f, pp.Z));
        var front = followFrontData;
        if (bike.positionValue >= player.positionValue)
        {
            // Level or ahead, the front offsets fade out with distance: with a front distance of
            // 50, a gap of 10 gives r = 0.8, and from 50 on nothing is left.
            float r = 1f - MathF.Min(Ratio(dist, front.distance), 1f);
            speed.topOffset2 = r * front.topSpeedOffset;
            bike.torqueOffset2 = r * front.torqueOffset;
            bike.curveResistanceOffset2 = r * front.curveResistanceOffset;
            bike.brakeTorqueOffset2 = r * front.brakeTorqueOffset;
        }
        else
        {
            var back = followBackwardData;
            float r = MathF.Min(Ratio(dist, back.distance), 1f);
            // Behind, the full front offset applies and the back offset grows on top of it. At
            // zero gap both branches give exactly the front offset, so changing places causes no
            // jump.
            speed.topOffset2 = front.topSpeedOffset + r * back.topSpeedOffset;
            bike.torqueOffset2 = front.torqueOffset + r * back.torqueOffset;
            bike.curveResistanceOffset2 = front.curveResistanceOffset + r * back.curveResistanceOffset;
            bike.brakeTorqueOffset2 = front.brakeTorqueOffset + r * back.brakeTorqueOffset;
        }
    }

    // A record without a distance counts as complete at once rather than dividing by zero.
    static float Ratio(float dist, float distance) => distance > 0f ? dist / distance : 1f;

    /// <summary>Decides the pedal and the sideways step; false when this frame's work ends here.</summary>
    bool UpdateBrakingAndAvoidance(MotorbikeController bike)
    {
        var w = work;
        var env = GameEnvironment.instance;
        var road = RaceSeams.roadData;
        float halfWidth = road != null ? road.halfWidth : 0f;
        float now = bike.speed.now;
        float dt = w.deltaTime;
        var rayEnd = w.bodyCenter + w.flatForward * w.lookAheadDistance;

        // 1. Walls ahead: brake in time for the speed the wall's angle allows.
        var ray = w.roadLineRay;
        ray.before = w.bodyCenter;
        ray.now = rayEnd;
        ray.UpdateDirection(0f);
        // This overload leaves the old hit in place on a miss, so the hit may be read only when it
        // returns true.
        if (ray.Cast(raycastRoadLineLayerMask, QueryTriggerInteraction.UseGlobal))
        {
            var hit = ray.hit;
            // A margin of zero or more means no need to brake, so a wall this close is left out of
            // the decision.
            if (hit.distance < ROAD_LINE_SKIP_DISTANCE) w.brakeMargin = 0f;
            else
            {
                float a = Angle(hit.normal, w.flatForward);
                // Head-on (180 degrees) the allowed speed is 0, and along the wall (90 degrees) it
                // is the full corner speed. At 135 degrees and a corner speed of 20 it is 10.
                float target = w.cornerSpeed * (180f - a) / 90f;
                w.brakeMargin = hit.distance - (BrakingDistance(env, now, target, w.brakeTorque) + halfWidth);
            }
        }
        else if (w.drivingWrongAngle > WRONG_WAY_ANGLE)
        {
            w.brakeMargin = bike.roadDistanceFromLine - (BrakingDistance(env, now, MIN_SPEED, w.brakeTorque) + halfWidth);
        }
        else w.brakeMargin = 0f;

        // 2. Bikes ahead: brake when right behind one, step aside from one a little further.
        var bikeRay = w.motorbikeRay;
        bikeRay.before = w.bodyCenter;
        bikeRay.now = rayEnd;
        bikeRay.UpdateDirection(0f);
        w.frontBrake = 0f;
        w.obstacleDistance = 0f;
        if (bikeRay.Cast(raycastMotorbikeLayerMask, QueryTriggerInteraction.UseGlobal))
        {
            float h = bikeRay.hit.distance;
            // Any negative value makes the pedal step below brake, whatever the wall margin says.
            if (h <= MOTORBIKE_TO_MOTORBIKE_FRONT_BRAKING_SPACE) w.frontBrake = -1f;
            var manager = InGameManager.instance;
            var link = h > MOTORBIKE_TO_MOTORBIKE_FRONT_SPACE || manager == null ? null : manager.MotorbikePhysicsRootToLink(bikeRay.hit.transform);
            if (link?.motorbike is { } other && other && other.model != null)
            {
                w.obstacleDistance = h;
                w.obstaclePosition = BodyCenterOf(other);
            }
        }

        // 3. The bike being kept away from: overtaken, it is let go and told to keep away in turn.
        var target2 = w.followTarget;
        if (target2 != null)
        {
            var targetBike = target2.motorbike;
            if (targetBike == null || targetBike.model == null)
            {
                w.followTarget = null;
            }
            else if (bike.positionValue > targetBike.positionValue)
            {
                w.followTarget = null;
                var targetAI = target2.aiController;
                if (targetAI != null && bike.model!.root != null) targetAI.OnOtherMotorbikeEnterStay(bike.model.root);
                // Ends before the pedal step: nothing is sent from here, and the pedal and
                // sideways target keep their last values.
                return false;
            }
            else
            {
                var centre = BodyCenterOf(targetBike);
                float d = Vector3.Distance(w.bodyCenter, centre);
                w.followDistance = d;
                w.followPosition = centre;
                if (d > MOTORBIKE_TO_MOTORBIKE_SPACE) w.followTarget = null;
                else if (d > w.obstacleDistance)
                {
                    w.obstacleDistance = d;
                    w.obstaclePosition = centre;
                }
            }
        }

        // 4. Pass an obstacle on its far side.
        if (w.obstacleDistance <= 0f) w.lateralOffsetTarget = 0f;
        else if (Vector3Util.IsLeftOfLineXZ(w.obstaclePosition, w.bodyCenter, rayEnd))
            w.lateralOffsetTarget = DRIVING_POINT_RIGHT_BASE_RANGE.max + DRIVING_POINT_RIGHT_ADD_RANGE.max * dt;
        else
            w.lateralOffsetTarget = DRIVING_POINT_RIGHT_BASE_RANGE.min + DRIVING_POINT_RIGHT_ADD_RANGE.min * dt;

        // 5. The pedal.
        if (w.frontBrake < 0f)
            w.acceleratorBrake = MathUtil.MoveTowards(w.acceleratorBrake, -1f, dt / BRAKE_FADE_TIME);
        else if (w.brakeMargin >= 0f || now < MIN_SPEED)
            w.acceleratorBrake = MathUtil.MoveTowards(w.acceleratorBrake, 1f, dt / ACCELERATOR_FADE_TIME);
        else
            w.acceleratorBrake = -1f;
        // Behind a bike the pedal slides towards -1, but a negative wall margin sets it to -1 at
        // once. Below MIN_SPEED the margin is ignored, so a bike stopped near a wall can pull away
        // again.
        Send(InputCode.AcceleratorBrake, w.acceleratorBrake);
        return true;
    }

    void UpdateSteering(MotorbikeController bike)
    {
        var w = work;
        var road = RaceSeams.roadData;
        float dt = w.deltaTime;

        // 1. Now and then another lane, blended in over a moment.
        if (w.handleEnable >= 1f && w.laneTimer.Step(dt))
        {
            w.laneBlend = true;
            w.laneBlendTime = w.laneBlendTimeBox.random;
            w.laneBlendProgress = 0f;
            w.laneTimer.checkTime = w.laneIntervalBox.random;
            // The draw doesn't know how many lanes this road has; the clamp further down brings it
            // into range.
            w.lane = w.laneBox.random;
        }

        // 2-4. The point to aim at, further ahead the faster the bike goes.
        w.roadLookAhead = DRIVING_POINT_PRE_DISTANCE.Clamp(bike.speed.now / drivingPointPreDistancePerSpeed);
        // Covers a share of the remaining gap each frame: at a share of 0.1 towards 1, it goes
        // 0.1, then 0.19.
        w.lateralOffset = MathUtil.LerpClamped(w.lateralOffset, w.lateralOffsetTarget, dt / DRIVING_POINT_RIGHT_FADE_TIME);
        if (road == null || road.datas.Length == 0) return;
        w.lane = Math.Clamp(w.lane, 0, Math.Max(0, road.drivingsLength - 1));
        // The lookups below take no lane argument, so the lane is set on the shared road object
        // before them.
        road.drivingIndex = w.lane;
        int line = Math.Clamp(bike.roadLineIndex, 0, road.datas.Length - 1);
        float along = bike.roadDistanceFromLine + w.roadLookAhead;
        w.drivingPoint = road.GetDrivingPoint(along, w.lateralOffset, line);

        // 5. Steer by the angle to it.
        var toPoint = new Vector3(w.drivingPoint.X - w.flatPosition.X, 0f, w.drivingPoint.Z - w.flatPosition.Z);
        float l = toPoint.Length();
        if (l > 1e-6f) toPoint /= l;
        w.drivingPointAngle = l > 1e-6f ? Vector3Util.SignedAngle(w.flatForward, toPoint, Vector3Util.up) : 0f;
        // With a divisor of 30, 15 degrees gives half handle; 60 degrees gives 2, which the clamp
        // below cuts to 1.
        w.handleTarget = drivingPointAngleToHandleAngle != 0f ? w.drivingPointAngle / drivingPointAngleToHandleAngle : 0f;

        // 6. How far the bike is turned from the road there.
        var roadForward = road.GetDrivingForward(along, w.lateralOffset, line);
        roadForward.Y = 0f;
        float rl = roadForward.Length();
        if (rl <= 1e-6f)
        {
            // Cross-lines no bike has tracked yet have no direction: the lane's own step tells it.
            var ds = road.datas;
            int i = road.GetLineIndex(along, line);
            var here = ds[i].drivings;
            // The last cross-line is followed by the first, treating the road as a loop.
            var next = ds[i == ds.Length - 1 ? 0 : i + 1].drivings;
            // Neighbouring lines may hold different lane counts: lane 3 between lines of 4 and 3
            // lanes becomes lane 2.
            int lane = Math.Min(w.lane, Math.Min(here.Length, next.Length) - 1);
            roadForward = next[lane].point - here[lane].point;
            roadForward.Y = 0f;
            rl = roadForward.Length();
        }
        w.drivingWrongAngle = rl > 1e-6f ? Angle(roadForward / rl, w.flatForward) : 0f;

        // 7. The handle, eased in during a lane change.
        if (w.laneBlend)
        {
            float step = w.laneBlendTime > 0f ? dt / w.laneBlendTime : 1f;
            w.laneBlendProgress += step;
            // Each step closes part of the remaining gap, so the blend ends short of the target:
            // four steps of 0.25 towards 1 reach about 0.68, and the next frame takes the target
            // directly.
            w.handleOutput = MathUtil.LerpClamped(w.handleOutput, w.handleTarget, step);
            if (w.laneBlendProgress >= 1f) w.laneBlend = false;
        }
        else w.handleOutput = w.handleTarget;
        w.handleOutput = Math.Clamp(w.handleOutput, -1f, 1f);
        // The enable factor scales only what is sent; the stored output stays unscaled, so the
        // next blend starts from the true value.
        Send(InputCode.Handle, w.handleOutput * w.handleEnable);
    }

    /// <summary>Unsigned angle in degrees; 0 when either vector is nearly zero long.</summary>
    static float Angle(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f) return 0f;
        // Rounding can push the cosine of parallel vectors just past 1, where Acos would return
        // NaN, hence the clamp.
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * Mathf.Rad2Deg;
    }
}
