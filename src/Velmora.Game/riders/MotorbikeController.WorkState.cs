/*
 * Keeps the values that the bike's frame steps share, and puts the ride-dependent ones back to
 * their starting state. InitializePlay calls ResetWorkState after drive.Initialize and before it
 * builds the new model. DropToGround and BuildShadow then fill in the probes and shadow, and the
 * first StepFrame runs on the result.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

public sealed partial class MotorbikeController
{
    /// <summary>Everything a frame needs beyond the public fields, created once with the bike.</summary>
    public sealed partial class WorkState
    {
        /// <summary>
        /// Update and InitializePlay set this from CTime.frameTime just before StepFrame, so the
        /// steps of a frame share one value.
        /// </summary>
        public float deltaTime;
        public readonly Vector3Raycast frontProbe = new(), rearProbe = new(), forwardProbe = new();

        // Steering and travel.
        public float maxCurveAngle, turnRadius, degreesPerMetre;
        public Vector3 turnSide, turnAxis, pivot;
        public float wheeliePeak, wheelieTorque;
        public float forkAngle, handlebarAngle;

        // Ground.
        public int hitMask;
        public Vector3 frontHit, rearHit, frontNormal, rearNormal;
        public int frontHitLayer, rearHitLayer, groundLayer;
        public float frontGap, rearGap, fallStep;
        public Vector3 flyAngles, moveForward = Vector3Util.forward, slopeForward, groundNormal = Vector3Util.up, flatRight, groundSide;
        public float groundBank, shadowBank, shadowHeight;
        public Vector3 shadowForward, rootAngles;
        public float frontDrop, rearDrop, bodyDrop, lastBodyDrop, pitchTarget;
        public Quaternion renderRotation = Quaternion.Identity;
        /// <summary>
        /// These live outside the model's hierarchy, so RemoveModel must remove the root separately
        /// and null all three.
        /// </summary>
        public Transform? shadowRoot, leftHalfShadow, rightHalfShadow;
        /// <summary>
        /// Taken from the model's own shadow before that is removed; the left half negates X to
        /// mirror the right.
        /// </summary>
        public Vector3 shadowScale = Vector3.One;

        // Surfaces and walls.
        public float looseSurface, wheelBounce, bounceSign = 1f;
        public readonly TimeCount bounceTimer = new();
        public Material? wheelDirtMaterial;
        public Color wheelDirtColour, targetDirtColour;
        public float wallImpact, wallSpeedLoss, jackknife, crashVolume, lastCrashSoundTime;
    }

    void ResetWorkState()
    {
        var w = workState;
        w.groundNormal = w.turnAxis = Vector3Util.up;
        w.moveForward = Vector3Util.forward;
        // Equal ends leave no travel from the previous ride; DropToGround later sets both from the
        // new grid place.
        w.frontProbe.before = w.frontProbe.now;
        w.rearProbe.before = w.rearProbe.now;
        w.forwardProbe.before = w.forwardProbe.now;
        w.wheelBounce = 0f;
        w.bounceSign = 1f;
        w.looseSurface = 0f;
        w.lastCrashSoundTime = 0f;
        w.wallImpact = w.wallSpeedLoss = w.jackknife = 0f;
        w.frontDrop = w.rearDrop = w.bodyDrop = w.lastBodyDrop = 0f;
        w.wheeliePeak = 0f;
        // Uses the torque at this moment, so drive.torque must be assigned first: 40 with a zero
        // offset gives 40 times the ratio.
        w.wheelieTorque = (drive.torque + drive.torqueOffset1) * WILLY_ACTION_TORQUE_RATIO;
        ResetSoundState();
    }
}
