/*
 * Moves a riding rider by writing plain angle fields and flags that LateUpdate later copies into
 * the pose player and the hand bones. StartRoutine runs first and launches the looping routines
 * only when its clip has ended, so none of them changes the pose during that clip. The loops talk
 * through shared state: ApplyAcceleratorBrake raises reverseRequested, the input and hand routines
 * then leave the base motions alone, and ReverseRoutine lowers the flag when it is done.
 * clipDriven and poseBlendSuspended tell LateUpdate whether to lay offsets on a clip, blend
 * recorded motions or do neither. InitializePlay must have set the fields and stopped older
 * coroutines beforehand.
 */
using System.Collections;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

// Play mode: the start clip, then seven routines that keep the pose offsets and the bike's pedals
// up to date. Every per-frame step runs on state created once with the rider.
public sealed partial class RiderController
{
    const float GEAR_SHIFT_HOLD_TIME = 0.1f;
    /// <summary>
    /// Serves both as the wait between breath updates and as the amount the loop advances, so
    /// changing it alters the smoothness and not the pace; at 0.1 a 3 second cycle takes about 30
    /// updates.
    /// </summary>
    const float BREATH_STEP = 0.1f;
    const float BREATH_CYCLE = 3f;
    const int RANDOM_PRESETS = 50;

    /// <summary>
    /// The head and hang-off routines can be waiting at the same time, so each has its own wait
    /// object; with one shared object, either routine would overwrite the other's seconds.
    /// </summary>
    [NonSerialized] readonly Velmora.Engine.WaitForSeconds _headWait = new(0f);
    [NonSerialized] readonly Velmora.Engine.WaitForSeconds _hangOffWait = new(0f);
    [NonSerialized] readonly TimeLoop _breathLoop = new(BREATH_CYCLE);
    [NonSerialized] readonly TimeCount _hangOffTime = new(0f);

    // Head look: ready time, target x and z, step, step delay and hold.
    [NonSerialized] readonly floatRandomBox _headReadyTime = new(3f, 10f, RANDOM_PRESETS);
    [NonSerialized] readonly floatRandomBox _headTargetX = new(-30f, 30f, RANDOM_PRESETS);
    [NonSerialized] readonly floatRandomBox _headTargetZ = new(-14f, 11f, RANDOM_PRESETS);
    [NonSerialized] readonly floatRandomBox _headStep = new(1f, 3f, RANDOM_PRESETS);
    [NonSerialized] readonly floatRandomBox _headStepDelay = new(0.01f, 0.05f, RANDOM_PRESETS);
    [NonSerialized] readonly floatRandomBox _headHold = new(0.1f, 1f, RANDOM_PRESETS);

    // Hang-off: wait, active time and the activation check.
    [NonSerialized] readonly floatRandomBox _hangOffWaitTime = new(1f, 3f, RANDOM_PRESETS);
    [NonSerialized] readonly floatRandomBox _hangOffActiveTime = new(1f, 5f, RANDOM_PRESETS);
    [NonSerialized] readonly RandomBoxCheck _hangOffCheck = new(2, 0.3f, RANDOM_PRESETS);

    /// <summary>
    /// Returns the same object it was given, with a new length, so the result should be yielded at
    /// once and by one routine only.
    /// </summary>
    static Velmora.Engine.WaitForSeconds Wait(Velmora.Engine.WaitForSeconds wait, float seconds)
    {
        wait.seconds = seconds;
        return wait;
    }

    /// <summary>
    /// Without a bike the speed reads 0, which puts the rider in the leg-down pose and fails the
    /// hang-off speed test.
    /// </summary>
    float BikeSpeed => motorbike != null ? motorbike.speed.now : 0f;

    IEnumerator StartRoutine()
    {
        var player = riderAnimation;
        if (player != null) player.Play(START_ANIMATION);
        // From here LateUpdate only adds offsets to what the clip poses; a motion blend would
        // overwrite the clip.
        clipDriven = true;
        yield return Yielder.WaitSeconds(START_AUDIO_PRE_DELAY);
        if (!IsScooter && motorbike != null && motorbike.model != null)
            AudioController.instance.Play(START_AUDIO_ID, motorbike.model.audioListener);
        while (player != null && player.isPlaying) yield return null;

        clipDriven = false;
        var pose = posePlayer;
        if (pose is not null)
        {
            // Both bases get the same motion, so the pose does not depend on the crossfade ratio
            // before the routines set it. The blend of 1 takes the pose at once instead of by
            // LateUpdate's small per-frame share.
            SetBaseMotions(pose, motions.hangOffRightLegDown, motions.hangOffRightLegDown, pose.baseFrameRatio);
            pose.BlendMotion(1f);
        }

        StartCoroutine(InputAndLeanRoutine());
        StartCoroutine(HandsAndFeetRoutine());
        StartCoroutine(ReverseRoutine());
        StartCoroutine(BreathRoutine());
        StartCoroutine(HeadLookRoutine());
        StartCoroutine(GearShiftRoutine());
        StartCoroutine(HangOffRoutine());
    }

    /// <summary>
    /// Sets both base motions and the frame ratio. The player keeps its frame index while the ratio
    /// stays, so an index valid for the old motions is brought inside the new ones.
    /// </summary>
    static void SetBaseMotions(BipController pose, BipManager.BipMotion? first, BipManager.BipMotion? second, float ratio)
    {
        pose.base1Motion = first;
        pose.base2Motion = second;
        pose.baseFrameRatio = ratio;
        // A missing motion is still assigned, but there is no length to check the index against.
        if (first is null || second is null) return;
        var shorter = first.bipFrames.Length <= second.bipFrames.Length ? first : second;
        // The index is used in both motions, so the shorter one sets the limit: with 40 and 30
        // frames, index 35 is recomputed from the ratio, while index 12 stays.
        if (pose.baseFrameIndex >= shorter.bipFrames.Length) pose.baseFrameIndex = BipManager.FrameIndexAt(shorter, ratio);
    }

    /// <summary>Turns a changed accelerator/brake input into throttle, brake or a reverse request.</summary>
    public void ApplyAcceleratorBrake()
    {
        var bike = motorbike;
        if (bike == null || !acceleratorBrakeInput.isChanged) return;
        float input = acceleratorBrakeInput.now;
        // Reverse needs a press that starts from exactly 0 on a standing bike. With input -0.5, a
        // bike at speed 5 brakes by 0.5; at speed 0 after an input of 0 it requests reverse; at
        // speed 0 after an input of 0.3 nothing happens until the input has been back at 0. A bike
        // whose own handle flag is off brakes even at a standstill.
        reverseReady = acceleratorBrakeInput.before == 0f && bike.accelerationBrakeHandleEnable && bike.speed.now == 0f;
        if (input >= 0f) bike.accelerator = input;
        else if (bike.speed.now > 0f || !bike.accelerationBrakeHandleEnable) bike.brake = -input;
        else if (reverseReady) reverseRequested = true;
    }

    IEnumerator InputAndLeanRoutine()
    {
        while (true)
        {
            var bike = motorbike;
            if (bike != null)
            {
                if (accelerationBrakeHandleEnable) ApplyAcceleratorBrake();
                var pose = posePlayer;
                // During a reverse the base motions belong to ReverseRoutine, and setting them
                // here would replace its motion in the middle of the fade.
                if (!reverseRequested && pose is not null)
                {
                    float h = bike.handle.now;
                    var m = motions;
                    // The steering's sign picks the side and its size the frame. Leg-down is the
                    // first base and leg-up the second, because HandsAndFeetRoutine crossfades
                    // from first to second as speed rises.
                    if (h < 0f) SetBaseMotions(pose, m.hangOffLeftLegDown, m.hangOffLeft, -h);
                    else SetBaseMotions(pose, m.hangOffRightLegDown, m.hangOffRight, h);
                }
                headBase = LEAN_HEAD_ROTATION * bike.lean.nowRatio;
                // X and Y mirror with the lean but Z keeps one sign: a ratio of -0.5 gives about
                // (6.1, -8.3, 5), not -5 in Z.
                headBase.Z = MathF.Abs(headBase.Z);
            }
            yield return null;
        }
    }

    IEnumerator HandsAndFeetRoutine()
    {
        while (true)
        {
            if (reverseRequested)
            {
                // Only the throttle hand is released for reversing; fingers, foot and leg keep
                // their last values until the request ends.
                rightHandTwist.Z = 0f;
                rightHandShift = Vector3.Zero;
            }
            else
            {
                float a = acceleratorBrakeInput.now;
                float v = BikeSpeed;
                // Cleared every frame, so letting go of the brake or throttle leaves no angle
                // behind from the other branch.
                rightHandTwist.Z = rightFoot.Z = rightFinger1.Z = rightFinger11.Z = 0f;
                rightHandShift = Vector3.Zero;
                // 0 is standing with the leg down, 1 is LEG_DOWN_SPEED or faster: speed 5 gives
                // 0.5, halfway between the stop and riding angles for thigh and calf as well.
                float ratio = Mathf.Clamp01(v / LEG_DOWN_SPEED);
                if (posePlayer is { } pose) pose.base1ToBase2CrossFadeRatio = ratio;
                var rp = motorbike != null ? motorbike.riderPosition : null;
                if (rp is not null)
                {
                    rightThighBase = Vector3Util.Lerp(rp.BIP_STOP_R_THIGH, rp.BIP_R_THIGH, ratio);
                    rightCalfBase = Vector3Util.Lerp(rp.BIP_STOP_R_CALF, rp.BIP_R_CALF, ratio);
                }
                if (a >= 0f)
                {
                    rightHandTwist.Z = 30f * a;
                    rightHandShift = RIGHT_HAND_ACCELERATOR_POSITION * a;
                }
                else
                {
                    rightFinger1.Z = 30f;
                    // Input is negative here, so harder braking lowers the angle: 39 degrees at
                    // -0.5 and 24 at -1. The foot joins in only at LEG_DOWN_SPEED or above, where
                    // the leg is fully up.
                    rightFinger11.Z = 54f + 30f * a;
                    if (v >= LEG_DOWN_SPEED) rightFoot.Z = -15f * a;
                }
            }
            yield return null;
        }
    }

    IEnumerator ReverseRoutine()
    {
        while (true)
        {
            while (!reverseRequested) yield return null;

            if (motorbike != null) motorbike.reverse = true;
            var pose = posePlayer;
            if (pose is not null)
            {
                // Must come before the base motions change, since the fade below starts from the
                // pose captured here.
                pose.CaptureFrame(0);
                SetBaseMotions(pose, motions.reverse, motions.reverse, 0f);
                pose.base1ToBase2CrossFadeRatio = 0f;
            }
            // Keeps LateUpdate from blending too, so this routine alone sets the pose during the
            // fade.
            poseBlendSuspended = true;
            float t = 0f;
            while (t < 1f)
            {
                t += CTime.frameTime / REVERSE_ANIMATION_CROSS_FADE_TIME;
                if (pose is not null) pose.BlendMotion(pose.capturedMotion, 0, t);
                yield return null;
            }

            if (riderAnimation != null) riderAnimation.CrossFade(REVERSE_ANIMATION);
            // Set before the suspension is lifted, so no frame falls back to LateUpdate's motion
            // blend between the fade and the clip.
            clipDriven = true;
            poseBlendSuspended = false;
            while (acceleratorBrakeInput.now < 0f) yield return null;

            // The fade does not look at the input, so a press released early still runs it to the
            // end and then stops the clip straight away.
            if (riderAnimation != null) riderAnimation.Stop();
            clipDriven = false;
            if (motorbike != null) motorbike.reverse = false;
            // Hands the base motions, hands and feet back to the other routines, so it comes after
            // the clip and the bike's reverse are off.
            reverseRequested = false;
            yield return null;
        }
    }

    IEnumerator BreathRoutine()
    {
        var graph = GameEnvironment.instance.rider.breathGraph;
        while (true)
        {
            float t = _breathLoop.Step(BREATH_STEP);
            float b = graph.Evaluate(t);
            var rp = motorbike != null ? motorbike.riderPosition : null;
            if (rp is not null)
            {
                // The two spine bones get equal and opposite Z angles around the bike's seated
                // pose, so the second largely undoes the tilt of the first.
                spine1 = rp.BIP_SPINE1 + new Vector3(0f, 0f, b);
                spine2 = rp.BIP_SPINE2 - new Vector3(0f, 0f, b);
            }
            yield return Yielder.WaitSeconds(BREATH_STEP);
        }
    }

    IEnumerator HeadLookRoutine()
    {
        yield return Wait(_headWait, _headReadyTime.random);
        while (true)
        {
            var follow = Vector3.Zero;
            var target = new Vector3(_headTargetX.random, 0f, _headTargetZ.random);
            // The first turn goes out to the random target and the second returns to zero, so
            // headExtra ends at zero before the next long wait.
            for (int turn = 0; turn < 2; turn++)
            {
                // The exact comparison relies on the move landing on the target instead of passing
                // it.
                while (follow != target)
                {
                    follow = Vector3Util.MoveTowardsPerAxis(follow, target, _headStep.random);
                    headExtra = follow;
                    yield return Wait(_headWait, _headStepDelay.random);
                }
                yield return Wait(_headWait, _headHold.random);
                // Then back to straight ahead.
                target.X = target.Z = 0f;
            }
            yield return Wait(_headWait, _headReadyTime.random);
        }
    }

    IEnumerator GearShiftRoutine()
    {
        while (true)
        {
            if (motorbike != null)
            {
                gear.now = motorbike.gearPosition;
                if (gear.isChanged)
                {
                    int from = gear.before, to = gear.now;
                    // Moves the foot for any downshift and for upshifts into gear 2 or higher;
                    // going from 0 to 1 shows nothing.
                    if (to < from || to >= 2)
                    {
                        leftFinger1.Z = 30f;
                        leftFinger11.Z = 54f;
                        leftFoot.Z = to < from ? 20f : -20f;
                        // A gear changed during this hold is noticed on the next pass, when
                        // gear.now is read again.
                        yield return Yielder.WaitSeconds(GEAR_SHIFT_HOLD_TIME);
                        leftFinger1.Z = leftFinger11.Z = leftFoot.Z = 0f;
                    }
                }
            }
            yield return null;
        }
    }

    IEnumerator HangOffRoutine()
    {
        while (true)
        {
            // 1-2. Wait, then swing a leg out only into a corner that deepened meanwhile.
            var bike = motorbike;
            // Remembered before the wait so that the lean afterwards can be compared with it.
            float mark = bike != null ? bike.lean.nowRatio : 0f;
            yield return Wait(_hangOffWait, _hangOffWaitTime.random);
            bike = motorbike;
            // Each rejection leads back to the random wait above, so the loop cannot spin without
            // yielding.
            if (bike == null || !_hangOffCheck.Roll()) continue;
            var lean = bike.lean;
            if (BikeSpeed < MURVEN_HANG_OFF_MIN_SPEED || !InHangOffRange(lean.uNowRatio)) continue;
            // A mark of -0.2 needs -0.2 or lower now, a mark of 0.1 needs 0.1 or higher. A mark of
            // 0 counts as the positive side, so a negative lean is refused.
            if (mark < 0f ? lean.nowRatio > mark : lean.nowRatio < mark) continue;

            // 3-4. Active while time is left, the lean stays in range and does not back off.
            _hangOffTime.checkTime = _hangOffActiveTime.random;
            _hangOffTime.Reset();
            float begin = lean.nowRatio, deepest = begin;
            while (true)
            {
                hangOffDeltaTime = CTime.frameTime;
                if (_hangOffTime.Step(hangOffDeltaTime)) break;
                if (motorbike == null || BikeSpeed < MURVEN_HANG_OFF_MIN_SPEED || !InHangOffRange(lean.uNowRatio)) break;
                float now = lean.nowRatio;
                // Tracks the deepest lean on the starting side: after 0.4, easing to 0.35 is
                // tolerated, but 0.29 is more than 0.1 back and ends the hang-off.
                if (begin >= 0f ? now >= deepest : now <= deepest) deepest = now;
                else if (MathF.Abs(deepest - now) > MURVEN_HANG_OFF_BREAK_LEAN_RANGE_RATIO) break;

                // Falls from 1 at a lean of 0.1 to 0 at 0.65. Values of 0.6 and up snap to 1, so
                // the leg is fully out until a lean of about 0.32; at 0.4 it is out by about 0.45.
                float g = 1f - (lean.uNowRatio - MURVEN_HANG_OFF_LEAN_MIN_RATIO) / MURVEN_HANG_OFF_LEAN_RANGE_RATIO;
                if (g >= MURVEN_HANG_OFF_IGNORE_LEAN_RATIO) g = 1f;
                var rp = motorbike.riderPosition;
                if (now < 0f)
                {
                    leftThigh = rp.BIP_L_THIGH + MURVEN_HANG_OFF_THIGH[0] * g;
                    leftCalf = rp.BIP_L_CALF + MURVEN_HANG_OFF_CALF[0] * g;
                }
                else
                {
                    // Only the extra is written, because HandsAndFeetRoutine rewrites the right
                    // leg's base every frame. The left leg has no such split, so its seated angle
                    // is added in above.
                    rightThighExtra = MURVEN_HANG_OFF_THIGH[1] * g;
                    rightCalfExtra = MURVEN_HANG_OFF_CALF[1] * g;
                }
                yield return null;
            }

            // 5. Ease the legs back.
            var fromLeftThigh = leftThigh;
            var fromLeftCalf = leftCalf;
            var fromRightThigh = rightThighExtra;
            var fromRightCalf = rightCalfExtra;
            // With no bike to read a seated pose from, the left leg's target is where it already
            // is.
            var endLeftThigh = motorbike != null ? motorbike.riderPosition.BIP_L_THIGH : leftThigh;
            var endLeftCalf = motorbike != null ? motorbike.riderPosition.BIP_L_CALF : leftCalf;
            float f = 0f;
            while (true)
            {
                f += hangOffDeltaTime / MURVEN_HANG_OFF_MOTION_RETURN_TIME;
                if (f >= 1f) break;
                leftThigh = Vector3Util.Lerp(fromLeftThigh, endLeftThigh, f);
                leftCalf = Vector3Util.Lerp(fromLeftCalf, endLeftCalf, f);
                rightThighExtra = Vector3Util.Lerp(fromRightThigh, Vector3.Zero, f);
                rightCalfExtra = Vector3Util.Lerp(fromRightCalf, Vector3.Zero, f);
                yield return null;
                // The step is this frame's: a frame time of 0 kept from the last active frame
                // (the game clock paused) would hold the legs out for good.
                hangOffDeltaTime = CTime.frameTime;
            }
            // The loop leaves before drawing the last step, so the exact end pose is written here.
            leftThigh = endLeftThigh;
            leftCalf = endLeftCalf;
            rightThighExtra = rightCalfExtra = Vector3.Zero;
            yield return null;
        }
    }

    /// <summary>
    /// Both bounds are included; within them the leg's share stays between 0 and 1.
    /// </summary>
    static bool InHangOffRange(float uRatio) =>
        uRatio >= MURVEN_HANG_OFF_LEAN_MIN_RATIO && uRatio <= MURVEN_HANG_OFF_LEAN_MAX_RATIO;
}
